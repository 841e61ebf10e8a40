/*
 * Runs real Device objects against the simulated adapter and its virtual sensors, to check both
 * the simulation and the device's handling of it. The adapter and the devices share one scheduler,
 * so time passes only when a test calls Run or Step, and events come out of those frames. A
 * typical test adds a sensor, sets its faults or motion, connects, runs some seconds and then
 * reads the device, the list of reported statuses and the owner's recorded calls.
 */
using System.Numerics;
using Movra.Common.Mathematics;
using Movra.Common.Scheduling;
using MovraConnect;
using static MovraConnect.DEVICE_CONNECTION_STATUS;

namespace Movra.Connect.Tests.Devices;

public sealed class SimulatedSensorTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so clock, adapter and owner start
    /// afresh every time.
    /// </summary>
    private readonly MainThreadScheduler scheduler = new();
    private readonly SimulatedBleAdapter sim;
    private readonly RecordingOwner owner = new();

    public SimulatedSensorTests() => sim = new SimulatedBleAdapter(scheduler);

    /// <summary>
    /// Advances virtual time in frames of 1/60 s; no real waiting takes place.
    /// </summary>
    private void Run(double seconds) => scheduler.Run(seconds, 1.0 / 60);

    private Device DeviceFor(VirtualSensor s) => new(s.Address, s.Name, sim, scheduler, owner);

    /// <summary>
    /// Only issues the request. The returned list fills as later frames run, so it is normally read
    /// after a Run.
    /// </summary>
    private (Device Device, List<DEVICE_CONNECTION_STATUS> Reports) Connect(VirtualSensor s)
    {
        var d = DeviceFor(s);
        var reports = new List<DEVICE_CONNECTION_STATUS>();
        d.Connect(reports.Add);
        return (d, reports);
    }

    [Fact]
    public void A_scan_reports_each_advertising_sensor_once_under_its_movra_name()
    {
        sim.AddSensor();
        sim.AddSensor();
        // Takes part in the address check at the end but must stay out of both scans.
        sim.AddSensor().Advertising = false;
        var found = new List<string>();
        sim.ScanForPeripheralsWithServices(null, (address, name) => found.Add(name), null, false);
        Run(1);
        Assert.Equal(new[] { "movra-sim-1", "movra-sim-2" }, found);
        sim.StopScan();
        sim.ScanForPeripheralsWithServices(null, (address, name) => found.Add(name), null, false);
        Run(1);
        // A new scan reports the two advertising sensors again: 2 + 2 = 4. The once-only rule
        // holds within one scan.
        Assert.Equal(4, found.Count);
        Assert.Equal(sim.Sensors.Select(s => s.Address).Distinct().Count(), sim.Sensors.Count);
    }

    [Fact]
    public void Initialize_reports_success_in_a_later_frame_or_fails_as_asked()
    {
        var results = new List<string>();
        // Counts failures still to come: the first call uses it up and the second succeeds.
        sim.FailInitializations = 1;
        sim.Initialize(true, false, () => results.Add("ok"), e => results.Add("error: " + e));
        // Still empty here because the result arrives in a later frame, not inside the call.
        Assert.Empty(results);
        scheduler.Step(0.016);
        sim.Initialize(true, false, () => results.Add("ok"), e => results.Add("error: " + e));
        scheduler.Step(0.016);
        Assert.Equal(new[] { "error: Bluetooth is not available", "ok" }, results);
    }

    public static TheoryData<int> UnitTypes => new() { 0, 7 };

    [Theory]
    [MemberData(nameof(UnitTypes))]
    public void A_connected_sensor_delivers_its_orientation_battery_and_calibration_after_warm_up(int type)
    {
        var q1 = Quat.FromAxisAngle(new Vector3(1, 2, 3), 71);
        var q2 = Quat.FromAxisAngle(new Vector3(-1, 0, 1), 133);
        var s = sim.AddSensor(unitType: type, motion: new FixedPose(q1, q2));
        s.Battery = 64;
        s.Firmware = 11;
        var (d, reports) = Connect(s);
        Run(0.5);
        Assert.Equal(new[] { CONNECTING, CONNECTED }, reports);
        // After half a second the link is up but the warm-up is not over, so calibration must
        // still be below 3.
        Assert.InRange(d.CalibrationValue, 0, 2);
        Run(2.0);
        // Battery reads 63 for a sensor set to 64, as the average drops fractions: 32, 48, 56, 60,
        // 62, 63, and then (63 + 64) / 2 = 63 for good.
        Assert.Equal((3, SENSOR_STATUS.CALIBRATED, DEVICE_READY_STATUS.CONNECTED_SUBSCRIBED_CALIBATED, 63, 11, type),
            (d.CalibrationValue, d.sensor.SensorStatus, d.ReadyStatus, d.BatteryPercentage, d.FirmwareVersion, d.SensorType));
        AssertClose(q1, d.GetDeviceQuaternion(0));
        // Only type 7 carries a second orientation; for type 0 the device keeps identity there.
        AssertClose(type == 7 ? q2 : Quat.Identity, d.GetDeviceQuaternion(1));
    }

    [Fact]
    public void A_linear_unit_delivers_its_reading()
    {
        var input = new InputMotion { Linear = 40 };
        var (d, _) = Connect(sim.AddSensor(unitType: 8, motion: input));
        Run(0.5);
        // A linear unit counts as calibrated without a warm-up, so half a second is enough here.
        Assert.Equal((40, 3, true), (d.GetLinearValueByte(), d.CalibrationValue, d.IsCalibrated()));
        input.Linear = 250;
        Run(0.1);
        Assert.Equal(250, d.GetLinearValueByte());
    }

    [Fact]
    public void The_calibration_rises_to_3_over_the_warm_up()
    {
        var s = sim.AddSensor();
        s.WarmUpSeconds = 3;
        var (d, _) = Connect(s);
        var seen = new List<int>();
        // Samples for 4 s, longer than the 3 s warm-up, and skips the time before the connection,
        // when the value says nothing about the sensor.
        for (int i = 0; i < 40; i++) { Run(0.1); if (d.IsConnected) seen.Add(d.CalibrationValue); }
        Assert.Equal(new[] { 0, 1, 2, 3 }, seen.Distinct());
        // Equal to its own sorted copy, so the value never falls along the way.
        Assert.Equal(seen.OrderBy(v => v), seen);
    }

    [Fact]
    public void Packets_come_at_a_steady_50_per_second_and_follow_the_input()
    {
        var input = new InputMotion();
        var s = sim.AddSensor(motion: input);
        var (d, _) = Connect(s);
        Run(0.5);
        int before = s.PacketsSent;
        Run(2);
        // Two seconds at 50 per second make 100 packets, with one either way for where the window
        // starts.
        Assert.InRange(s.PacketsSent - before, 99, 101);
        var turned = Quat.FromAxisAngle(Vector3.UnitY, 40);
        input.Orientation = turned;
        // Longer than the 0.02 s between packets, so at least one carries the new orientation.
        Run(0.05);
        AssertClose(turned, d.GetDeviceQuaternion(0));
    }

    [Fact]
    public void A_scripted_sweep_moves_the_orientation_between_its_two_angles()
    {
        var joint = new ScriptedJoint(JointScript.Sweeping(10, 70, 2), Vector3.UnitX);
        var (d, _) = Connect(sim.AddSensor(motion: joint.Distal));
        Run(0.3);
        var angles = new List<float>();
        // Samples every 1/30 s for 4 s. A sample can miss the exact turning point, which is why
        // the limits below reach about a degree inwards.
        for (int i = 0; i < 120; i++) { Run(1.0 / 30); angles.Add(Quat.Angle(Quat.Identity, d.GetDeviceQuaternion(0))); }
        Assert.InRange(angles.Min(), 9.9f, 11f);
        Assert.InRange(angles.Max(), 69f, 70.1f);
    }

    [Fact]
    public void A_sensor_without_a_link_times_out()
    {
        var s = sim.AddSensor();
        s.NoLink = true;
        var (d, reports) = Connect(s);
        Run(8.2);
        // CONNECTING is missing because it is reported only once the link is up, which never
        // happens here.
        Assert.Equal(new[] { ERROR, DISCONNECTED }, reports);
        Assert.Equal(new[] { "ErrorDisconnectDevice(movra-sim-1)" }, owner.Calls);
    }

    [Fact]
    public void A_sensor_that_never_confirms_is_torn_down_2_s_after_its_link()
    {
        var s = sim.AddSensor();
        s.NoSubscriptionConfirmation = true;
        var (d, reports) = Connect(s);
        // The 2 s count from the link, which comes a little after the connect call, so at 2.1 s
        // the device is still waiting and at 2.3 s it has given up.
        Run(2.1);
        Assert.Equal(CONNECTING, d.ConnectionStatus);
        Run(0.2);
        Assert.Equal(new[] { CONNECTING, DISCONNECTED }, reports);
        Assert.Single(owner.Calls);
    }

    [Fact]
    public void A_sensor_whose_first_packet_precedes_the_confirmation_still_connects()
    {
        var s = sim.AddSensor();
        s.PacketBeforeConfirmation = true;
        var (d, reports) = Connect(s);
        Run(1);
        // The early packet must neither break the handshake nor add a report.
        Assert.Equal(new[] { CONNECTING, CONNECTED }, reports);
    }

    [Fact]
    public void A_gap_of_more_than_2_s_in_the_packets_ends_the_connection_and_a_shorter_one_does_not()
    {
        var s = sim.AddSensor();
        var (d, _) = Connect(s);
        Run(1);
        s.StartPacketGap(1.5);
        // Outlasts the 1.5 s gap, so packets are flowing again when the state is checked.
        Run(2);
        Assert.True(d.IsConnected);
        s.StartPacketGap(2.5);
        // The 2.5 s gap ends within this run too, yet the device stays disconnected: returning
        // packets do not revive it.
        Run(3);
        Assert.Equal(DISCONNECTED, d.ConnectionStatus);
        Assert.Single(owner.Calls);
    }

    [Fact]
    public void A_dropped_link_is_reported_to_the_device()
    {
        var s = sim.AddSensor();
        var (d, _) = Connect(s);
        Run(1);
        s.DropLink();
        Run(0.05);
        Assert.Equal((DISCONNECTED, false), (d.ConnectionStatus, s.IsLinked));
    }

    [Fact]
    public void Short_packets_are_counted_and_end_the_connection_by_the_data_watch()
    {
        var s = sim.AddSensor();
        var (d, _) = Connect(s);
        Run(1);
        s.ShortPackets = true;
        Run(2.1);
        // About 2 s of packets at 50 per second, so near 100. They are counted but do not feed the
        // data watch, which is why the connection ends although something keeps arriving.
        Assert.InRange(d.sensor.ShortPacketCount, 90, 110);
        Assert.Equal(DISCONNECTED, d.ConnectionStatus);
    }

    [Fact]
    public void Garbled_packets_do_not_replace_the_orientation_with_one_off_unit_length()
    {
        var q = Quat.FromAxisAngle(Vector3.UnitZ, 25);
        var s = sim.AddSensor(motion: new FixedPose(q));
        var (d, _) = Connect(s);
        Run(1);
        s.GarbledPackets = true;
        for (int i = 0; i < 100; i++)
        {
            Run(0.02);
            var now = d.GetDeviceQuaternion(0);
            // The dot product with itself is the squared length. A refused packet leaves the
            // previous orientation in place, so each sample has to lie in the decoder's accepted
            // range.
            float len2 = Quat.Dot(now, now);
            Assert.InRange(len2, 0.98f, 1.02f);
        }
        Assert.True(d.IsConnected);
    }

    [Fact]
    public void Orientation_noise_stays_within_its_amplitude()
    {
        var q = Quat.FromAxisAngle(Vector3.UnitX, 45);
        var s = sim.AddSensor(motion: new FixedPose(q));
        // The lower limit of 0.5 below shows that noise is really applied; the upper one, 2.8, is
        // this amplitude plus the measuring error.
        s.OrientationNoiseDegrees = 2;
        var (d, _) = Connect(s);
        Run(0.5);
        var angles = new List<float>();
        for (int i = 0; i < 100; i++) { Run(0.02); angles.Add(Quat.Angle(q, d.GetDeviceQuaternion(0))); }
        // The angle formula magnifies the 1/10000 quantisation near 0, by up to about 0.7 degrees.
        Assert.InRange(angles.Max(), 0.5f, 2.8f);
    }

    [Fact]
    public void Every_led_and_keep_alive_write_is_recorded()
    {
        var s = sim.AddSensor();
        var (d, _) = Connect(s);
        Run(0.5);
        d.SetDeviceLED(255, 0, 0, 500, 500);
        // DeviceUpdate does the LED and keep-alive work and is called here by hand after each
        // frame. 105 frames of 0.03 s are 3.15 s, enough for three keep-alives.
        for (int i = 0; i < 105; i++) { scheduler.Step(0.03); d.DeviceUpdate(); }
        Assert.Equal(1, s.LedWrites.Count);
        // Times go out in units of ten, so 500 becomes 50.
        Assert.Equal(new byte[] { 255, 0, 0, 50, 50 }, s.LedWrites.Recent[0].Data);
        Assert.Equal(3, s.KeepAliveWrites.Count);
        Assert.All(s.KeepAliveWrites.Recent, w => Assert.Equal(new byte[] { 1 }, w.Data));
    }

    [Fact]
    public void An_orderly_disconnect_unlinks_the_sensor_and_stops_its_packets()
    {
        var s = sim.AddSensor();
        var (d, _) = Connect(s);
        Run(0.5);
        d.Disconnect(false);
        // Read straight after the disconnect, so even one packet in the following second fails the
        // test.
        int sent = s.PacketsSent;
        Run(1);
        Assert.Equal((false, false, sent), (s.IsLinked, s.IsNotifying, s.PacketsSent));
    }

    [Fact]
    public void A_stopped_simulation_reports_nothing_more()
    {
        var s = sim.AddSensor();
        var (d, reports) = Connect(s);
        // Stopped before any frame has run, so the pending link event is discarded. The device's
        // own status is already CONNECTING, but no report was made.
        sim.Dispose();
        Run(1);
        Assert.Equal(CONNECTING, d.ConnectionStatus);
        Assert.Empty(reports);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(9)]
    public void Virtual_sensors_accept_only_unit_types_0_7_and_8(int type)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => sim.AddSensor(unitType: type));
    }

    [Fact]
    public void Two_sensors_cannot_share_a_name()
    {
        sim.AddSensor("movra-a");
        Assert.Throws<ArgumentException>(() => sim.AddSensor("movra-a"));
    }

    /// <summary>
    /// Compares component by component, so q and -q count as different although they are the same
    /// rotation. The limit is just above the half step of 0.00005 that rounding can cost.
    /// </summary>
    private static void AssertClose(Quaternion expected, Quaternion actual)
    {
        // Components are sent as ten-thousandths.
        Assert.InRange(Math.Abs(expected.X - actual.X), 0, 0.00006f);
        Assert.InRange(Math.Abs(expected.Y - actual.Y), 0, 0.00006f);
        Assert.InRange(Math.Abs(expected.Z - actual.Z), 0, 0.00006f);
        Assert.InRange(Math.Abs(expected.W - actual.W), 0, 0.00006f);
    }
}
