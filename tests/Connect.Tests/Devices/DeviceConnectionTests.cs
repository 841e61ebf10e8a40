/*
 * Drives one device through its connection life with a scripted adapter and a stepped clock, and
 * checks what it reports to its caller, to its owner and to the adapter. The full path is Connect,
 * LinkUp, ReportCharacteristics, Confirm and then packets; the tests stop that path at some point,
 * or send an event late, twice or with a wrong address. Two time limits matter throughout: 8 s for
 * the link to come up, and 2 s of silence once it is up. Tests share no state, because they build
 * their own rig or device.
 */
using Movra.Common.Mathematics;
using MovraConnect;
using static MovraConnect.DEVICE_CONNECTION_STATUS;

namespace Movra.Connect.Tests.Devices;

public sealed class DeviceConnectionTests
{
    /// <summary>
    /// Names the rig's device twice over: it selects the device whose events the adapter raises,
    /// and it is the address expected inside the recorded call strings.
    /// </summary>
    private const string A = DeviceRig.Address;

    [Fact]
    public void A_found_device_is_disconnected_but_reads_ready_status_connected()
    {
        // ConnectionStatus and ReadyStatus are separate scales. Readiness is derived from the
        // sensor status, and UNSUBSCRIBED maps to CONNECTED, so a device without a link can still
        // read CONNECTED there.
        var rig = new DeviceRig();
        Assert.Equal((DISCONNECTED, DEVICE_READY_STATUS.CONNECTED, SENSOR_STATUS.UNSUBSCRIBED),
            (rig.Device.ConnectionStatus, rig.Device.ReadyStatus, rig.Device.sensor.SensorStatus));
    }

    [Fact]
    public void The_first_report_after_link_up_is_connecting_and_connected_comes_with_the_subscription()
    {
        var rig = new DeviceRig();
        rig.Connect();
        Assert.Equal(CONNECTING, rig.Device.ConnectionStatus);
        rig.Adapter.LinkUp(A);
        // The status was CONNECTING as soon as Connect returned, but the callback hears of it at
        // link-up. A caller that needs to know earlier has to read the property.
        Assert.Equal(new[] { CONNECTING }, rig.Reports);
        rig.Adapter.ReportCharacteristics(A);
        Assert.Equal(CONNECTING, rig.Device.ConnectionStatus);
        // The lock is held from the subscription request until the confirmation, so other input
        // and output has to wait while the subscription is pending.
        Assert.True(rig.Device.ioLock.IsLocked());
        rig.Adapter.Confirm(A);
        Assert.Equal(new[] { CONNECTING, CONNECTED }, rig.Reports);
        Assert.Equal((CONNECTED, DEVICE_READY_STATUS.CONNECTED_SUBSCRIBED, false),
            (rig.Device.ConnectionStatus, rig.Device.ReadyStatus, rig.Device.ioLock.IsLocked()));
        // The subscription must name the service and the ready characteristic by their address
        // portions, in this order.
        Assert.Contains($"Subscribe({A},{DeviceSensors.DEVICE_SENSORS_SERVICE_ADDRESS_PORTION},{DeviceSensors.DEVICE_SENSORS_READY_CHARACTERISTIC_ADDRESS_PORTION})", rig.Adapter.Calls);
    }

    [Fact]
    public void Connect_on_a_connecting_or_connected_device_changes_nothing_and_keeps_the_callback()
    {
        var rig = new DeviceRig();
        var other = new List<DEVICE_CONNECTION_STATUS>();
        rig.Connect();
        rig.Device.Connect(other.Add);
        // The second request must stop before it reaches the adapter, or the recorded calls would
        // hold two connects.
        Assert.Single(rig.Adapter.Calls, c => c.StartsWith("Connect("));
        rig.Adapter.LinkUp(A);
        rig.Adapter.ReportCharacteristics(A);
        rig.Adapter.Confirm(A);
        rig.Device.Connect(other.Add);
        Assert.Equal(CONNECTED, rig.Device.ConnectionStatus);
        // The second callback must not replace the first or be added beside it; later reports
        // still go to the one given when the attempt began.
        Assert.Empty(other);
        Assert.Equal(new[] { CONNECTING, CONNECTED }, rig.Reports);
        Assert.Single(rig.Adapter.Calls, c => c.StartsWith("Connect("));
    }

    [Fact]
    public void Events_carrying_another_address_are_ignored()
    {
        var rig = new DeviceRig();
        rig.Connect();
        // The event reaches the handlers registered for A but carries BB:02, so it is the device's
        // own address check that has to reject it.
        rig.Adapter.LinkUp(A, address: "BB:02");
        Assert.Empty(rig.Reports);
        rig.Adapter.LinkUp(A);
        // Service and characteristic are the right ones here, so the address is the sole reason
        // not to subscribe.
        rig.Adapter.Characteristic(A, DeviceSensors.DEVICE_SENSORS_SERVICE_ADDRESS_PORTION, DeviceSensors.DEVICE_SENSORS_READY_CHARACTERISTIC_ADDRESS_PORTION, address: "BB:02");
        Assert.DoesNotContain(rig.Adapter.Calls, c => c.StartsWith("Subscribe"));
        rig.Adapter.ReportCharacteristics(A);
        rig.Adapter.Confirm(A, address: "BB:02");
        rig.Adapter.Packet(A, Packets.With(battery: 100), address: "BB:02");
        // A raw battery value of 100 reads as 50 percent when accepted, so 0 shows that the packet
        // was dropped before decoding. The foreign confirmation likewise left the status at
        // CONNECTING.
        Assert.Equal((CONNECTING, 0), (rig.Device.ConnectionStatus, rig.Device.BatteryPercentage));
    }

    [Fact]
    public void A_connection_timeout_reports_error_then_disconnected_and_hands_the_device_to_the_error_path()
    {
        var rig = new DeviceRig();
        rig.Connect();
        // 7.9 s and then 0.2 s more put the two checks on either side of the 8 s limit.
        rig.Run(7.9);
        Assert.Equal(CONNECTING, rig.Device.ConnectionStatus);
        rig.Run(0.2);
        // CONNECTING is missing because that report belongs to link-up, which did not happen.
        // ERROR comes first so that the caller can tell a failed attempt from a plain disconnect.
        Assert.Equal(new[] { ERROR, DISCONNECTED }, rig.Reports);
        Assert.Equal((DISCONNECTED, DEVICE_READY_STATUS.DISCONNECTED), (rig.Device.ConnectionStatus, rig.Device.ReadyStatus));
        Assert.Equal(new[] { "ErrorDisconnectDevice(movra-test)" }, rig.Owner.Calls);
        // There was no link and no subscription, so the adapter is not asked to undo either;
        // cleaning up is left to the owner's error path.
        Assert.DoesNotContain(rig.Adapter.Calls, c => c.StartsWith("DisconnectPeripheral") || c.StartsWith("UnSubscribe"));
    }

    [Fact]
    public void A_link_up_after_the_timeout_belongs_to_no_attempt()
    {
        var rig = new DeviceRig();
        rig.Connect();
        rig.Run(8.1);
        // Emptied so that a report caused by the late events below would stand out from those of
        // the timeout.
        rig.Reports.Clear();
        rig.Adapter.LinkUp(A);
        rig.Adapter.ReportCharacteristics(A);
        Assert.Empty(rig.Reports);
        Assert.Equal(DISCONNECTED, rig.Device.ConnectionStatus);
        Assert.DoesNotContain(rig.Adapter.Calls, c => c.StartsWith("Subscribe"));
    }

    [Fact]
    public void Once_linked_the_connection_timer_is_gone()
    {
        var rig = new DeviceRig();
        rig.Connect();
        rig.Adapter.LinkUp(A);
        rig.Adapter.ReportCharacteristics(A);
        rig.Adapter.Confirm(A);
        // 500 steps of 0.02 s make 10 s, which is past the 8 s connection limit. A packet before
        // every step keeps the 2 s data watch quiet, so a leftover connection timer is what would
        // make this fail.
        for (int i = 0; i < 10 * 50; i++) { rig.Adapter.Packet(A, Packets.With()); rig.Scheduler.Step(0.02); }
        Assert.Equal(CONNECTED, rig.Device.ConnectionStatus);
        Assert.Empty(rig.Owner.Calls);
    }

    [Fact]
    public void Disconnect_on_a_connecting_device_does_nothing()
    {
        var rig = new DeviceRig();
        rig.Connect();
        // Both values of the flag are tried, since neither the orderly nor the error form may cut
        // short an attempt in progress.
        rig.Device.Disconnect(false);
        rig.Device.Disconnect(true);
        Assert.Equal(CONNECTING, rig.Device.ConnectionStatus);
        Assert.Empty(rig.Owner.Calls);
    }

    [Fact]
    public void An_orderly_disconnect_unsubscribes_drops_the_link_and_tells_the_manager()
    {
        var rig = new DeviceRig();
        rig.ConnectFully();
        rig.Device.Disconnect(false);
        // Unlike a timeout, an orderly disconnect reports DISCONNECTED without an ERROR before it.
        Assert.Equal(new[] { CONNECTING, CONNECTED, DISCONNECTED }, rig.Reports);
        Assert.Equal((DISCONNECTED, DEVICE_READY_STATUS.DISCONNECTED, SENSOR_STATUS.UNSUBSCRIBED),
            (rig.Device.ConnectionStatus, rig.Device.ReadyStatus, rig.Device.sensor.SensorStatus));
        Assert.Contains($"UnSubscribe({A})", rig.Adapter.Calls);
        Assert.Contains($"DisconnectPeripheral({A})", rig.Adapter.Calls);
        Assert.Equal(new[] { "DisconnectDevice(movra-test)" }, rig.Owner.Calls);
        // The LED and maintenance helpers must stop being ready together with the link, so that
        // they send nothing to a device that has gone.
        Assert.False(rig.Device.statusLED!.IsReady);
        Assert.False(rig.Device.connectionMaintenance!.IsReady);
    }

    [Fact]
    public void A_second_disconnect_does_nothing()
    {
        var rig = new DeviceRig();
        rig.ConnectFully();
        rig.Device.Disconnect(false);
        // Taken after the first disconnect as the baseline; neither the device nor its sensor may
        // add an adapter call when asked again.
        int calls = rig.Adapter.Calls.Count;
        rig.Device.Disconnect(false);
        rig.Device.sensor.Disconnect(false);
        Assert.Equal(calls, rig.Adapter.Calls.Count);
        Assert.Single(rig.Owner.Calls);
    }

    [Fact]
    public void A_link_drop_only_changes_the_status_and_the_data_watch_ends_the_subscription()
    {
        var rig = new DeviceRig();
        rig.ConnectFully();
        rig.Adapter.Drop(A);
        Assert.Equal(DISCONNECTED, rig.Device.ConnectionStatus);
        Assert.Equal(SENSOR_STATUS.SUBSCRIBED, rig.Device.sensor.SensorStatus);
        Assert.True(rig.Device.statusLED!.IsReady);
        // The drop is not passed to the callback, so a caller relying on reports alone still
        // believes the device is connected.
        Assert.Equal(new[] { CONNECTING, CONNECTED }, rig.Reports);
        rig.Run(2.1);
        Assert.Equal(SENSOR_STATUS.UNSUBSCRIBED, rig.Device.sensor.SensorStatus);
        // When the data watch fires, the device already reads DISCONNECTED, so its teardown does
        // nothing further and the owner is not told.
        Assert.Empty(rig.Owner.Calls);
    }

    [Fact]
    public void No_packet_for_2_s_tears_a_connected_device_down_without_asking_the_radio()
    {
        var rig = new DeviceRig();
        rig.ConnectFully();
        rig.Adapter.Packet(A, Packets.With());
        // The packet restarts the 2 s watch: 1.9 s of silence is tolerated, 2.1 s is not.
        rig.Run(1.9);
        Assert.Equal(CONNECTED, rig.Device.ConnectionStatus);
        rig.Run(0.2);
        Assert.Equal(DISCONNECTED, rig.Device.ConnectionStatus);
        Assert.Equal(new[] { "ErrorDisconnectDevice(movra-test)" }, rig.Owner.Calls);
        Assert.DoesNotContain(rig.Adapter.Calls, c => c.StartsWith("DisconnectPeripheral") || c.StartsWith("UnSubscribe"));
    }

    [Fact]
    public void Packets_keep_the_data_watch_from_expiring()
    {
        var rig = new DeviceRig();
        rig.ConnectFully();
        // This covers 30 s in gaps of 1.5 s. Every gap is under the 2 s limit, so the watch must
        // restart with each packet and not just with the first.
        for (int i = 0; i < 20; i++) { rig.Run(1.5); rig.Adapter.Packet(A, Packets.With()); }
        Assert.Equal(CONNECTED, rig.Device.ConnectionStatus);
    }

    [Fact]
    public void A_short_packet_is_counted_and_dropped_without_refreshing_the_data_watch()
    {
        var rig = new DeviceRig();
        rig.ConnectFully();
        rig.Adapter.Packet(A, Packets.With(battery: 100));
        rig.Run(1.0);
        // Nineteen bytes is already too short, and an empty array must be handled as well. Both
        // add to the count and leave the earlier battery reading of 50 in place.
        rig.Adapter.Packet(A, new byte[19]);
        rig.Adapter.Packet(A, Array.Empty<byte>());
        Assert.Equal((2, 50), (rig.Device.sensor.ShortPacketCount, rig.Device.BatteryPercentage));
        // The last full packet is now 2.1 s old and the short ones 1.1 s. Had they refreshed the
        // watch, the device would still be connected.
        rig.Run(1.1);
        Assert.Equal(DISCONNECTED, rig.Device.ConnectionStatus);
        Assert.Equal(new[] { "ErrorDisconnectDevice(movra-test)" }, rig.Owner.Calls);
    }

    [Fact]
    public void A_packet_before_the_confirmation_is_taken_as_the_confirmation()
    {
        var rig = new DeviceRig();
        rig.Connect();
        rig.Adapter.LinkUp(A);
        rig.Adapter.ReportCharacteristics(A);
        // Data proves that the subscription works, so the packet releases the lock and brings the
        // CONNECTED report. Its calibration value of 3 takes the sensor straight to CALIBRATED.
        rig.Adapter.Packet(A, Packets.With(calibration: 3));
        Assert.Equal(new[] { CONNECTING, CONNECTED }, rig.Reports);
        Assert.Equal((SENSOR_STATUS.CALIBRATED, false), (rig.Device.sensor.SensorStatus, rig.Device.ioLock.IsLocked()));
        rig.Adapter.Confirm(A); // the late confirmation changes nothing
        Assert.Equal(new[] { CONNECTING, CONNECTED }, rig.Reports);
        Assert.Equal(SENSOR_STATUS.CALIBRATED, rig.Device.sensor.SensorStatus);
        rig.Run(2.5);
        Assert.Equal(DISCONNECTED, rig.Device.ConnectionStatus); // and the subscription watch did not fire early
    }

    [Fact]
    public void A_linked_device_whose_subscription_never_comes_is_torn_down_like_a_connected_one()
    {
        var rig = new DeviceRig();
        rig.Connect();
        rig.Adapter.LinkUp(A);
        rig.Adapter.ReportCharacteristics(A);
        rig.Run(1.9);
        Assert.Equal(CONNECTING, rig.Device.ConnectionStatus);
        rig.Run(0.2);
        // This has no ERROR, unlike the connection timeout: the link did come up, so the failure
        // takes the same route as lost data.
        Assert.Equal(new[] { CONNECTING, DISCONNECTED }, rig.Reports);
        // The lock was taken for the pending subscription and has to be released here, or a later
        // attempt would find it still held.
        Assert.Equal((DISCONNECTED, SENSOR_STATUS.UNSUBSCRIBED, false),
            (rig.Device.ConnectionStatus, rig.Device.sensor.SensorStatus, rig.Device.ioLock.IsLocked()));
        Assert.Equal(new[] { "ErrorDisconnectDevice(movra-test)" }, rig.Owner.Calls);
    }

    [Fact]
    public void A_linked_device_whose_characteristic_is_never_reported_is_torn_down_too()
    {
        var rig = new DeviceRig();
        rig.Connect();
        rig.Adapter.LinkUp(A);
        // The 2 s limit applies from link-up, so it also covers a device that is stuck before a
        // subscription could be requested.
        rig.Run(2.1);
        Assert.Equal(DISCONNECTED, rig.Device.ConnectionStatus);
        Assert.Equal(new[] { "ErrorDisconnectDevice(movra-test)" }, rig.Owner.Calls);
    }

    [Fact]
    public void A_confirmation_after_the_teardown_does_not_revive_the_device()
    {
        var rig = new DeviceRig();
        rig.Connect();
        rig.Adapter.LinkUp(A);
        rig.Adapter.ReportCharacteristics(A);
        rig.Run(2.1);
        rig.Reports.Clear();
        // The sensor is no longer waiting for a confirmation, so a late one must not set the
        // device to CONNECTED after its owner was told to drop it.
        rig.Adapter.Confirm(A);
        Assert.Empty(rig.Reports);
        Assert.Equal(DISCONNECTED, rig.Device.ConnectionStatus);
    }

    [Fact]
    public void A_device_reconnects_after_an_orderly_disconnect()
    {
        var rig = new DeviceRig();
        rig.ConnectFully();
        rig.Device.Disconnect(false);
        rig.Reports.Clear();
        // The same device object goes through the whole sequence again, so a disconnect must leave
        // no timer, lock or status behind that would block a new attempt.
        rig.ConnectFully();
        Assert.Equal(new[] { CONNECTING, CONNECTED }, rig.Reports);
    }

    [Theory]
    [InlineData(SENSOR_STATUS.ERROR, DEVICE_READY_STATUS.DISCONNECTED)]
    [InlineData(SENSOR_STATUS.UNSUBSCRIBED, DEVICE_READY_STATUS.CONNECTED)]
    [InlineData(SENSOR_STATUS.UNSUBSCRIBING, DEVICE_READY_STATUS.CONNECTED_SUBSCRIBED_CALIBATED)]
    [InlineData(SENSOR_STATUS.SUBSCRIBING, DEVICE_READY_STATUS.CONNECTED_SUBSCRIBED_CALIBATED)]
    [InlineData(SENSOR_STATUS.SUBSCRIBED, DEVICE_READY_STATUS.CONNECTED_SUBSCRIBED)]
    [InlineData(SENSOR_STATUS.RECEIVING, DEVICE_READY_STATUS.CONNECTED_SUBSCRIBED)]
    [InlineData(SENSOR_STATUS.CALIBRATED, DEVICE_READY_STATUS.CONNECTED_SUBSCRIBED_CALIBATED)]
    public void Readiness_follows_the_sensor_status(SENSOR_STATUS status, DEVICE_READY_STATUS expected)
    {
        var rig = new DeviceRig();
        // Starting from CALIBRATED makes the in-between states visible: UNSUBSCRIBING and
        // SUBSCRIBING keep the readiness that was there before, while the other rows set a value
        // of their own.
        rig.Device.UpdateCalibration(SENSOR_STATUS.CALIBRATED);
        rig.Device.UpdateCalibration(status);
        Assert.Equal(expected, rig.Device.ReadyStatus);
    }

    [Fact]
    public void Any_index_but_0_reads_the_second_orientation()
    {
        var rig = new DeviceRig();
        // The two orientations turn about different axes, x and y, so reading the wrong one would
        // be noticed.
        rig.Device.sensor.DecodeSensorData(Packets.With(type: 7, w: 0, x: 10000, w2: 0, y2: 10000));
        Assert.Equal(rig.Device.sensor.quaternion, rig.Device.GetDeviceQuaternion(0));
        Assert.Equal(rig.Device.sensor.quaternion2, rig.Device.GetDeviceQuaternion(1));
        Assert.Equal(rig.Device.sensor.quaternion2, rig.Device.GetDeviceQuaternion(5));
        // The index is not range-checked: 5 and -1 give the second orientation and do not throw.
        Assert.Equal(rig.Device.sensor.quaternion2, rig.Device.GetDeviceQuaternion(-1));
    }

    /// <summary>
    /// The reading is raw / 255 * 2 - 1. For 51 that is 0.2 * 2 - 1 = -0.6.
    /// </summary>
    [Theory]
    [InlineData(0, -1f)]
    [InlineData(255, 1f)]
    [InlineData(51, -0.6f)]
    public void The_linear_reading_maps_onto_minus_1_to_plus_1(byte raw, float expected)
    {
        var rig = new DeviceRig();
        var p = Packets.With(type: 8);
        // In a type 8 packet the linear reading is taken from the first byte, which is overwritten
        // here after the packet is built.
        p[0] = raw;
        rig.Device.sensor.DecodeSensorData(p);
        Assert.Equal(raw, rig.Device.GetLinearValueByte());
        Assert.Equal(expected, rig.Device.GetLinearValue(), 5);
    }

    [Fact]
    public void A_simulated_device_connects_and_disconnects_at_once_without_an_adapter()
    {
        var d = new Device("movra-fake");
        Assert.Equal((DISCONNECTED, DEVICE_READY_STATUS.CONNECTED_SUBSCRIBED_CALIBATED, 100, true), (d.ConnectionStatus, d.ReadyStatus, d.BatteryPercentage, d.fake));
        var reports = new List<DEVICE_CONNECTION_STATUS>();
        d.Connect(reports.Add);
        // There is no CONNECTING step, as no radio is involved. Readiness falls from calibrated to
        // CONNECTED on connecting, so it can't be used to tell that a simulated device has been
        // connected.
        Assert.Equal((CONNECTED, DEVICE_READY_STATUS.CONNECTED), (d.ConnectionStatus, d.ReadyStatus));
        // A simulated device has no status LED object, so the update and LED calls must cope with
        // null.
        d.DeviceUpdate();
        d.SetDeviceLED(1, 2, 3, 4, 5);
        d.Disconnect(false);
        Assert.Equal((DISCONNECTED, DEVICE_READY_STATUS.DISCONNECTED), (d.ConnectionStatus, d.ReadyStatus));
        // The disconnect changes the status but is not reported to the callback.
        Assert.Equal(new[] { CONNECTED }, reports);
        Assert.Equal(Quat.Identity, d.GetDeviceQuaternion(0));
        Assert.Null(d.statusLED);
    }

    [Fact]
    public void Devices_match_by_address()
    {
        var rig = new DeviceRig();
        // Same address under another name matches; the same name under another address does not,
        // and null gives false instead of throwing.
        var same = new Device(A, "other-name", rig.Adapter, rig.Scheduler);
        var other = new Device("BB:02", "movra-test", rig.Adapter, rig.Scheduler);
        Assert.True(rig.Device.Match(same));
        Assert.False(rig.Device.Match(other));
        Assert.False(rig.Device.Match(null));
    }
}
