/*
 * Runs the device manager against a simulated radio, frame by frame, and checks scanning,
 * automatic connection, pairing into players, recovery and the editor mode. Tests get their
 * manager from Rig, then let time pass with Run or RunUntil until the state they need is there.
 * The manager is a single process-wide instance and so is the log factory, which is why the class
 * belongs to the shared collection. A test that needs a second working manager must dispose the
 * first rig before it makes the next.
 */
using System.Numerics;
using Movra.Common.Logging;
using Movra.Common.Mathematics;
using MovraConnect;
using static MovraConnect.DEVICE_CONNECTION_STATUS;

namespace Movra.Connect.Tests.Devices;

[Collection(ProcessWideState.Name)]
public sealed class DeviceManagerTests : IDisposable
{
    private readonly CapturingLoggerProvider logs = new();
    private readonly List<ManagerRig> rigs = new();

    public DeviceManagerTests() => AppLog.Factory = logs;

    public void Dispose()
    {
        // Some tests have already disposed a rig themselves, so disposing one twice must be
        // harmless. The rigs go before the factory is cleared, so the managers are torn down while
        // logging still works.
        foreach (var r in rigs) r.Dispose();
        AppLog.Factory = null!;
    }

    /// <summary>
    /// Settings that the manager reads while starting, such as a failing adapter or the package
    /// name, must be made in beforeStart; later they would have no effect. A null userId means that
    /// nobody is signed in.
    /// </summary>
    private ManagerRig Rig(int players = 0, bool editorMode = false, bool debugMode = false, Action<ManagerRig>? beforeStart = null, string? userId = "user-1")
    {
        var rig = new ManagerRig(players, editorMode, debugMode, beforeStart, userId);
        rigs.Add(rig);
        return rig;
    }

    [Fact]
    public void A_second_manager_removes_itself()
    {
        var rig = Rig();
        var second = new DeviceManager(rig.Scheduler, rig.Sim);
        // Awake returns false when another manager already holds the instance. The newcomer marks
        // itself destroyed and leaves the first in charge.
        Assert.False(second.Awake());
        Assert.True(second.IsDestroyed);
        Assert.Same(rig.Manager, DeviceManager.instance);
        rig.Manager.OnDestroy();
        Assert.Null(DeviceManager.instance);
    }

    [Fact]
    public void Creation_makes_one_player_keeps_the_screen_on_and_switches_automatic_connection_on()
    {
        var rig = Rig();
        // Zero players were asked for, yet one is created: the manager does not run without a
        // player.
        Assert.Equal((1, "Player1", true, 1), (rig.Manager.NumberOfPlayers, rig.Manager.DevicePairs[0].PlayerName, rig.Manager.ShouldAutoConnect, rig.Host.KeepScreenOnCalls));
        // Frees the single instance; otherwise the next manager would remove itself.
        rig.Dispose();
        var three = Rig(players: 3);
        Assert.Equal(new[] { "Player1", "Player2", "Player3" }, three.Manager.DevicePairs.Select(p => p.PlayerName));
    }

    [Fact]
    public void After_the_adapter_starts_a_signed_in_user_gets_a_scan()
    {
        var rig = Rig();
        rig.Run(0.1);
        Assert.True(rig.Manager.IsBluetoothEnabled);
        Assert.True(rig.Manager.IsScanning);
        Assert.True(rig.Sim.IsScanning);
        rig.Dispose();
        var nobody = Rig(userId: null);
        // The adapter still starts without a user, but no scan follows even after a full second.
        nobody.Run(1);
        Assert.True(nobody.Manager.IsBluetoothEnabled);
        Assert.False(nobody.Manager.IsScanning);
    }

    [Fact]
    public void A_failed_adapter_start_is_retried_once_its_countdown_has_run_out()
    {
        // One failure means that the first start fails and the retry succeeds.
        var rig = Rig(beforeStart: r => r.Sim.FailInitializations = 1);
        rig.Run(0.1);
        Assert.False(rig.Manager.IsBluetoothEnabled);
        // The countdown runs by the last frame's duration once per tick, a tick every second frame at 60 fps.
        rig.Run(3.8);
        // At 60 fps the countdown loses one frame's time in every two, so it runs at half speed:
        // 3.9 s takes about 1.95 s off it, and the 4.3 s reached below about 2.15 s.
        Assert.False(rig.Manager.IsBluetoothEnabled);
        rig.Run(0.4);
        Assert.True(rig.Manager.IsBluetoothEnabled);
    }

    /// <summary>
    /// The prefix test is case-sensitive and looks at the start of the name. The bare prefix is
    /// enough and no separator has to follow it.
    /// </summary>
    [Theory]
    [InlineData("movra", true)]
    [InlineData("movra-sim-1", true)]
    [InlineData("movraXYZ", true)]
    [InlineData("Movra-1", false)]
    [InlineData("MOVRA", false)]
    [InlineData("movr", false)]
    [InlineData("my-movra", false)]
    [InlineData("", false)]
    public void Only_names_starting_with_movra_are_taken(string name, bool taken)
    {
        var rig = Rig();
        rig.Sim.AddSensor(name);
        rig.Run(0.5);
        Assert.Equal(taken, rig.Found(name) != null);
    }

    [Fact]
    public void The_same_name_seen_again_keeps_its_device_and_state()
    {
        var rig = Rig();
        rig.Sim.AddSensor();
        rig.RunUntil(() => rig.Found("movra-sim-1")?.IsConnected == true);
        var device = rig.Found("movra-sim-1");
        // Devices are keyed by name, so a new address under a known name must not replace a
        // connected device.
        rig.Manager.HandleDeviceFound("movra-sim-1", "another-address");
        Assert.Same(device, rig.Found("movra-sim-1"));
        Assert.Equal(CONNECTED, device!.ConnectionStatus);
    }

    [Fact]
    public void With_one_player_two_of_three_sensors_connect_one_at_a_time_and_the_third_is_refused()
    {
        var rig = Rig(debugMode: true);
        // The half-second link delay keeps a device in CONNECTING long enough for the polling
        // condition below to see it.
        for (int i = 0; i < 3; i++) rig.Sim.AddSensor().LinkDelaySeconds = 0.5;
        var overlaps = 0;
        var order = new List<string>();
        rig.RunUntil(() =>
        {
            var connecting = rig.Manager.Devices.Where(d => d.ConnectionStatus == CONNECTING).ToList();
            if (connecting.Count > 1) overlaps++;
            foreach (var d in connecting) if (!order.Contains(d.Name)) order.Add(d.Name);
            return rig.Manager.IsConnected;
        });
        Assert.Equal(0, overlaps);
        Assert.Equal(new[] { "movra-sim-1", "movra-sim-2" }, order);
        // Two devices per player is the limit, so one player is full. The 30 s give automatic
        // connection ample time to try the third sensor wrongly.
        rig.Run(30);
        var third = rig.Found("movra-sim-3")!;
        Assert.Equal(DISCONNECTED, third.ConnectionStatus);
        Assert.True(rig.Manager.IsDeviceConnectionLimitReached());
        // The limit also holds for a request made by hand. The refusal shows up in the log and not
        // as an exception, which is why debug mode is on.
        rig.Manager.ConnectToDevice(third);
        Assert.Equal(DISCONNECTED, third.ConnectionStatus);
        Assert.Equal("Need to add more players to connect more devices", logs.Messages[^1]);
        // The pair is filled in the order of connecting, first slot first.
        var pair = rig.Manager.GetDevicePair(0);
        Assert.Equal(("movra-sim-1", "movra-sim-2"), (pair.Device1!.Name, pair.Device2!.Name));
    }

    [Fact]
    public void A_manual_request_while_another_device_connects_is_refused()
    {
        var rig = Rig(debugMode: true);
        // Three seconds keep the first sensor in CONNECTING while the second is requested.
        rig.Sim.AddSensor().LinkDelaySeconds = 3;
        rig.Sim.AddSensor();
        rig.RunUntil(() => rig.Found("movra-sim-1")?.ConnectionStatus == CONNECTING);
        rig.Manager.ConnectToDevice(rig.Found("movra-sim-2")!);
        Assert.Equal(DISCONNECTED, rig.Found("movra-sim-2")!.ConnectionStatus);
        Assert.Contains("Currently connecting to device 'movra-sim-2', please wait", logs.Messages);
    }

    [Fact]
    public void A_timed_out_sensor_is_forgotten_and_found_again_by_the_restarted_scan()
    {
        var rig = Rig();
        var s = rig.Sim.AddSensor();
        s.NoLink = true;
        rig.RunUntil(() => rig.Found("movra-sim-1")?.ConnectionStatus == CONNECTING);
        var first = rig.Found("movra-sim-1");
        int scans = rig.Sim.ScanCount;
        // Nine seconds leave room for the 8 s connection timeout, after which the manager removes
        // the device from its list.
        rig.RunUntil(() => rig.Found("movra-sim-1") == null, limitSeconds: 9);
        Assert.Contains("movra-sim-1 MovraDevice connection attempt timed out", logs.Messages);
        s.NoLink = false;
        rig.RunUntil(() => rig.Found("movra-sim-1") != null, limitSeconds: 2);
        // Exactly one new scan must have been started by the failure; without it the sensor could
        // not be found again.
        Assert.Equal(scans + 1, rig.Sim.ScanCount);
        // The sensor comes back as a new object, so code that kept the old reference holds a dead
        // device.
        Assert.NotSame(first, rig.Found("movra-sim-1"));
        rig.RunUntil(() => rig.Found("movra-sim-1")!.IsConnected, limitSeconds: 30);
    }

    [Fact]
    public void A_sensor_whose_data_stops_is_forgotten_and_connects_again_when_it_comes_back()
    {
        var rig = Rig();
        rig.Sim.AddSensor();
        rig.Sim.AddSensor();
        rig.RunUntil(() => rig.Manager.IsConnected);
        // A gap of 3 s outlasts the 2 s data watch, so the device is given up although the sensor
        // itself returns afterwards.
        rig.Sim.Sensors[1].StartPacketGap(3);
        rig.RunUntil(() => rig.Found("movra-sim-2") == null, limitSeconds: 3);
        // The loss is limited to one slot; the other device of the pair stays connected.
        Assert.Equal(DEVICE_PAIR_CONNECTION_STATUS.ONE_CONNECTED_DEVICE, rig.Manager.GetDevicePair(0).ConnectionStatus);
        rig.RunUntil(() => rig.Manager.IsConnected, limitSeconds: 40);
    }

    [Fact]
    public void Pair_indexes_are_clamped()
    {
        var rig = Rig(players: 2);
        Assert.Same(rig.Manager.DevicePairs[1], rig.Manager.GetDevicePair(7));
        Assert.Same(rig.Manager.DevicePairs[0], rig.Manager.GetDevicePair(-3));
        // With two players the valid indexes are 0 and 1, so 99 becomes 1 and the smallest integer
        // becomes 0 without overflowing.
        Assert.Equal((1, 0), (rig.Manager.ClampIndex(99), rig.Manager.ClampIndex(int.MinValue)));
    }

    [Fact]
    public void Removing_a_player_disconnects_its_devices_and_the_last_player_stays()
    {
        var rig = Rig(players: 2);
        for (int i = 0; i < 4; i++) rig.Sim.AddSensor();
        rig.RunUntil(() => rig.Manager.IsConnected, limitSeconds: 60);
        var second = rig.Manager.GetDevicePair(1);
        // Kept in locals because the pair lets go of its devices when the player is removed.
        var (d1, d2) = (second.Device1!, second.Device2!);
        // Index 5 is clamped to 1, so this removes the second player.
        rig.Manager.RemovePlayer(5);
        Assert.Equal((1, DISCONNECTED, DISCONNECTED, (Device?)null), (rig.Manager.NumberOfPlayers, d1.ConnectionStatus, d2.ConnectionStatus, second.Device1));
        Assert.Equal(new[] { "Player1" }, rig.Manager.DevicePairs.Select(p => p.PlayerName));
        rig.Manager.RemovePlayer(0);
        Assert.Single(rig.Manager.DevicePairs);
        rig.Manager.AddPlayer();
        // The new name follows from the number of players, so the freed name is used again.
        Assert.Equal("Player2", rig.Manager.DevicePairs[1].PlayerName);
    }

    [Fact]
    public void Settings_expire_600_s_after_the_positions_were_completed_except_for_a_linear_unit()
    {
        var rig = Rig(players: 2);
        rig.Sim.AddSensor();
        rig.Sim.AddSensor();
        // A unit of type 8 fills a pair alone, so three sensors are enough for two players.
        rig.Sim.AddSensor(unitType: 8);
        rig.RunUntil(() => rig.Manager.IsConnected, limitSeconds: 60);
        rig.Manager.SetStartPosition(0);
        rig.Manager.SetEndPosition(Quat.FromAxisAngle(Vector3.UnitX, 60), 0);
        Assert.False(rig.Manager.isSettingsExpired);
        // 599 s and then 2 s more lie on either side of the 600 s limit.
        rig.Run(599);
        Assert.False(rig.Manager.isSettingsExpired);
        rig.Run(2);
        Assert.True(rig.Manager.isSettingsExpired);
        // Recording a start position again takes the first pair out of its expired state.
        rig.Manager.SetStartPosition(0);
        Assert.False(rig.Manager.isSettingsExpired); // the linear unit's pair never expires
        Assert.True(rig.Manager.ArePairsReady);
    }

    [Fact]
    public void The_auto_connect_toggle_report_changes_nothing_and_setAutoConnect_switches_it()
    {
        var rig = Rig();
        // The two methods differ in the case of one letter: this one reports the toggle and leaves
        // the setting alone, while setAutoConnect below changes it.
        rig.Manager.SetAutoConnect(false);
        Assert.True(rig.Manager.ShouldAutoConnect);
        rig.Manager.setAutoConnect(false);
        rig.Sim.AddSensor();
        // Long enough for automatic connection to have acted if it were still on.
        rig.Run(20);
        Assert.Equal(DISCONNECTED, rig.Found("movra-sim-1")!.ConnectionStatus);
        rig.Manager.setAutoConnect(true);
        rig.RunUntil(() => rig.Found("movra-sim-1")!.IsConnected, limitSeconds: 30);
    }

    [Fact]
    public void While_a_scan_restart_waits_on_a_connecting_device_ticks_do_nothing()
    {
        var rig = Rig();
        var a = rig.Sim.AddSensor(motion: new InputMotion());
        var b = rig.Sim.AddSensor(motion: new InputMotion());
        rig.RunUntil(() => rig.Manager.IsConnected);
        // Makes room for a third sensor, which one player would refuse.
        rig.Manager.AddPlayer();
        var slow = rig.Sim.AddSensor();
        slow.LinkDelaySeconds = 5;
        // Reports the sensor directly, so the test does not depend on when the scan would see it.
        rig.Manager.HandleDeviceFound(slow.Name, slow.Address);
        rig.RunUntil(() => rig.Found(slow.Name)?.ConnectionStatus == CONNECTING, limitSeconds: 30);
        // The restart can't go ahead while the slow sensor is in CONNECTING, a state that its 5 s
        // link delay holds.
        rig.Manager.RestartScan();
        var before = rig.Manager.GetRelativeQuaternion(0);
        ((InputMotion)b.Motion).Orientation = Quat.FromAxisAngle(Vector3.UnitX, 50);
        rig.Run(2);
        // The second sensor has already turned by 50 degrees, but the relative orientation is
        // computed in the tick, so the old value stays for as long as the restart waits.
        Assert.Equal(before, rig.Manager.GetRelativeQuaternion(0));
        rig.RunUntil(() => rig.Found(slow.Name)?.ConnectionStatus != CONNECTING, limitSeconds: 10);
        rig.Run(0.5);
        // Ticks run again once the attempt is over, and the 50 degrees appear, within a tolerance
        // of 1 degree.
        Assert.Equal(50f, Quat.Angle(Quat.Identity, rig.Manager.GetRelativeQuaternion(0)), 1f);
    }

    [Fact]
    public void A_restart_with_nothing_connected_drops_every_link_and_unconnected_device_at_once()
    {
        var rig = Rig();
        rig.Sim.AddSensor().NoLink = true;
        rig.Run(0.5);
        Assert.NotNull(rig.Found("movra-sim-1"));
        rig.Manager.setAutoConnect(false);
        // Starting up may already have dropped links, so the count is compared with this value and
        // not with zero.
        int before = rig.Sim.DisconnectAllCount;
        rig.Manager.RestartScan();
        // Checked without letting time pass: with nothing connected the restart does not wait for
        // a later tick.
        Assert.Equal((before + 1, 0), (rig.Sim.DisconnectAllCount, rig.Manager.Devices.Count));
    }

    [Fact]
    public void The_list_listener_hears_at_registration_and_on_every_change()
    {
        var rig = Rig();
        var heard = new List<int>();
        rig.Manager.SetDeviceListChangeCallback(list => heard.Add(list.Count));
        // Registering calls the listener straight away with the current list, so it needs no
        // separate first read.
        Assert.Equal(new[] { 0 }, heard);
        rig.Sim.AddSensor();
        rig.RunUntil(() => rig.Found("movra-sim-1")?.IsConnected == true);
        Assert.Contains(1, heard);
        // Registration and the find account for two calls; the others come from status changes,
        // which are announced although the number of devices stays the same.
        Assert.True(heard.Count >= 4);
    }

    [Fact]
    public void A_simulated_device_is_listed_and_connects_without_the_radio()
    {
        var rig = Rig();
        rig.Manager.AddSimulatedDevice("movra-fake");
        rig.Manager.ConnectToDevice(rig.Found("movra-fake")!);
        // No time passes between the request and this check, so a simulated device joins the pair
        // within the call itself.
        Assert.Same(rig.Found("movra-fake"), rig.Manager.GetDevicePair(0).Device1);
    }

    [Fact]
    public void Recording_or_resetting_a_posture_marks_the_session()
    {
        var rig = Rig();
        rig.Manager.SetStartPosition(0);
        rig.Manager.SetStartPosition(Quat.Identity, 0);
        rig.Manager.SetEndPosition(0);
        rig.Manager.SetEndPosition(Quat.Identity, 0);
        rig.Manager.ResetStartEndPositions(0);
        rig.Manager.StartAdjusting(0);
        // Six calls give five marks: two starts, two ends and one reset. StartAdjusting records
        // nothing and must not mark the session.
        Assert.Equal(5, rig.Marker.Marks);
        rig.Manager.SessionMarker = null;
        rig.Manager.SetStartPosition(0); // no recorder: nothing to mark
    }

    [Fact]
    public void Device_records_give_database_updates_for_connected_devices()
    {
        var rig = Rig();
        var s = rig.Sim.AddSensor();
        s.Firmware = 12;
        s.Battery = 90;
        // This sensor is found but can't link, so its record must add no keys to the updates
        // below.
        rig.Sim.AddSensor().NoLink = true;
        rig.RunUntil(() => rig.Found("movra-sim-1")?.IsConnected == true);
        rig.Run(1);
        // A first sighting stores the record before the device exists, so it is linked from the next sighting on.
        Assert.Empty(rig.Manager.GetDeviceUpdates());
        // The second sighting links the stored record to the device that now exists, and from here
        // on updates are produced.
        rig.Manager.HandleDeviceFound("movra-sim-1", s.Address);
        var updates = rig.Manager.GetDeviceUpdates();
        // Sorted first, so the check does not depend on the order of the dictionary.
        Assert.Equal(new[] { "devices/movra-sim-1/batteryLevel", "devices/movra-sim-1/firmwareVersion", "devices/movra-sim-1/lastUpdated", "devices/movra-sim-1/lastUser" },
            updates.Keys.OrderBy(k => k, StringComparer.Ordinal));
        Assert.Equal(12, updates["devices/movra-sim-1/firmwareVersion"]);
        Assert.InRange((int)updates["devices/movra-sim-1/batteryLevel"]!, 80, 90);
        Assert.Equal("user-1", updates["devices/movra-sim-1/lastUser"]);
        Assert.Equal(1_700_000_000L, updates["devices/movra-sim-1/lastUpdated"]);
        // A record without a linked device gives an empty result, not null and not an exception.
        Assert.Empty(new DeviceInfo("movra-x").GetUpdateData(rig.Host));
    }

    [Fact]
    public void The_raw_orientations_open_for_the_hoopshot_package()
    {
        // The name must be in place before the manager starts, when it is compared with the
        // package that opens the raw orientations.
        var rig = Rig(beforeStart: r => r.Host.PackageName = DeviceManager.OPEN_QUATERNION_PACKAGE);
        Assert.True(rig.Manager.openQuaternion);
        rig.Dispose();
        Assert.False(Rig().Manager.openQuaternion);
    }

    [Fact]
    public void The_loop_ticks_every_30_ms_of_real_time()
    {
        var rig = Rig(editorMode: true);
        rig.Manager.fakeLinearPos = -1;
        rig.Keys.RightArrowHeld = true;
        rig.Run(0.5); // 30 frames at 60 fps: a tick every second frame
        // One frame of 16.7 ms is under the 30 ms interval and two make 33.3 ms. So 30 frames give
        // 15 ticks of 0.05, and the position goes from -1 to -0.25.
        Assert.Equal(-1f + 15 * 0.05f, rig.Manager.GetLinearPosition(0), 3);
    }

    [Fact]
    public void In_editor_mode_pairs_read_connected_and_ready_and_the_arrow_keys_move_the_position()
    {
        var rig = Rig(editorMode: true);
        rig.Run(0.1);
        // All of this holds without a sensor. The settings read as expired too, since no posture
        // has been recorded.
        Assert.Equal((true, true, true, true, true), (rig.Manager.IsBluetoothEnabled, rig.Manager.IsConnected, rig.Manager.ArePairsReady, rig.Manager.IsReady, rig.Manager.isSettingsExpired));
        rig.Keys.RightArrowHeld = true;
        // Three seconds are about 90 ticks, or 4.5 units of travel, so the result of 1 shows that
        // the position is clamped.
        rig.Run(3);
        Assert.Equal(1f, rig.Manager.GetLinearPosition(0));
        rig.Keys.LeftArrowHeld = true; // right wins while both are held
        rig.Run(0.2);
        Assert.Equal(1f, rig.Manager.GetLinearPosition(0));
        rig.Keys.RightArrowHeld = false;
        // The full way from 1 to -1 takes 40 ticks, about 1.3 s, so the lower clamp is reached as
        // well.
        rig.Run(3);
        Assert.Equal(-1f, rig.Manager.GetLinearPosition(0));
    }

    [Fact]
    public void Disconnecting_by_hand_keeps_the_device_listed_until_the_next_scan()
    {
        var rig = Rig();
        rig.Sim.AddSensor();
        rig.RunUntil(() => rig.Found("movra-sim-1")?.IsConnected == true);
        var d = rig.Found("movra-sim-1")!;
        // Without this the manager could connect the device again right after the disconnect.
        rig.Manager.setAutoConnect(false);
        rig.Manager.DisconnectDevice(d);
        Assert.Equal((DISCONNECTED, (DevicePair?)null), (d.ConnectionStatus, d.Pair));
        Assert.Same(d, rig.Found("movra-sim-1"));
        rig.Manager.StopScanning();
        rig.Manager.StartScanning();
        // Starting a scan clears devices that are not connected, even before the radio reports
        // anything; the sensor is then listed anew when it is seen.
        Assert.Null(rig.Found("movra-sim-1"));
        rig.Run(0.5);
        Assert.NotNull(rig.Found("movra-sim-1"));
    }

    [Fact]
    public void Disconnect_all_forgets_every_device()
    {
        var rig = Rig();
        rig.Sim.AddSensor();
        rig.Sim.AddSensor();
        rig.RunUntil(() => rig.Manager.IsConnected);
        rig.Manager.DisconnectAll();
        Assert.Empty(rig.Manager.Devices);
        // The tracked records are emptied along with the device list, so nothing remains to
        // produce updates from.
        Assert.Empty(rig.Manager.TrackedDevices);
        Assert.Equal(DEVICE_PAIR_CONNECTION_STATUS.NO_CONNECTED_DEVICES, rig.Manager.GetDevicePair(0).ConnectionStatus);
    }

    [Fact]
    public void Without_debug_mode_the_manager_writes_no_diagnostic_lines()
    {
        var rig = Rig();
        rig.Sim.AddSensor();
        // One connected sensor fills half of the only pair, so the device is connected while the
        // manager as a whole is not.
        rig.RunUntil(() => rig.Manager.IsConnected == false && rig.Found("movra-sim-1")?.IsConnected == true);
        rig.Manager.ConnectToDevice(rig.Found("movra-sim-1")!);
        // Filtered by category, because devices log some lines of their own even without debug
        // mode.
        Assert.DoesNotContain(logs.Lines, l => l.Category == nameof(DeviceManager));
    }
}
