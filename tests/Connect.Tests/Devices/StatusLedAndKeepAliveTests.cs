/*
 * Checks what a connected device writes to its status LED and its keep-alive characteristic, and
 * when. Both are driven by DeviceUpdate, which Tick calls once per 0.03 s frame, and both hold
 * back while the device's ioLock is held. The scripted adapter records the writes but leaves them
 * uncompleted until CompleteWrites, so a test decides whether an LED write is retried. Most tests
 * connect the rig fully, set a colour or hold the lock, tick a known number of frames and count
 * the writes.
 */
using MovraConnect;

namespace Movra.Connect.Tests.Devices;

public sealed class StatusLedAndKeepAliveTests
{
    private const string A = DeviceRig.Address;
    private const string Led = DeviceStatusLED.RGB_CHARACTERISTIC_ADDRESS_PORTION;
    private const string KeepAlive = DeviceConnectionMaintenance.GREEN_RGB_CHARACTERISTIC_ADDRESS_PORTION;

    /// <summary>
    /// LED and keep-alive writes land in one list, so counts are taken per characteristic.
    /// </summary>
    private static List<byte[]> WritesTo(DeviceRig rig, string characteristic) =>
        rig.Adapter.Writes.Where(w => w.Characteristic == characteristic).Select(w => w.Data).ToList();

    /// <summary>
    /// Ticks the device as the manager does: one frame of 0.03 s with a packet streamed in, then the device
    /// update. With <paramref name="busy"/> the flag is held again after the packet, as a long operation would.
    /// </summary>
    private static void Tick(DeviceRig rig, int ticks = 1, bool busy = false)
    {
        for (int i = 0; i < ticks; i++)
        {
            rig.Scheduler.Step(0.03);
            rig.Adapter.Packet(A, Packets.With());
            if (busy) rig.Device.ioLock.Lock();
            // A device torn down during the frame is not updated; a test that wants that case
            // calls DeviceUpdate itself.
            if (rig.Device.IsConnected) rig.Device.DeviceUpdate();
        }
    }

    /// <summary>
    /// Whole-number colours are clamped to 0..255, and fractions are scaled by 255 and cut: 0.5
    /// gives 127 and 0.999 gives 254, while NaN gives 0. Times are divided by ten, cut and clamped:
    /// 15 gives 1, 9 gives 0, 5000 gives 500 and so 255.
    /// </summary>
    public static TheoryData<Action<Device>, byte[]> Colours => new()
    {
        { d => d.SetDeviceLED(300, -5, 128, 1000, 5000), new byte[] { 255, 0, 128, 100, 255 } },
        { d => d.SetDeviceLED(0.5f, 1.0f, 2.0f, 15, 9), new byte[] { 127, 255, 255, 1, 0 } },
        { d => d.SetDeviceLED(-1f, float.NaN, 0.999f, -20, 2559), new byte[] { 0, 0, 254, 0, 255 } },
    };

    [Theory]
    [MemberData(nameof(Colours))]
    public void Colours_and_times_are_clamped_into_the_command_bytes(Action<Device> set, byte[] expected)
    {
        var rig = new DeviceRig();
        rig.ConnectFully();
        set(rig.Device);
        // The bytes are ready as soon as the colour is set; the write itself waits for the tenth
        // tick.
        Assert.Equal(expected, rig.Device.statusLED!.PendingColourBytes);
        Tick(rig, 10);
        Assert.Equal(new[] { expected }, WritesTo(rig, Led));
        Assert.Contains($"Write({A},{Led},5,True)", rig.Adapter.Calls);
    }

    [Fact]
    public void A_colour_set_before_the_led_is_discovered_is_dropped()
    {
        var rig = new DeviceRig();
        rig.Connect();
        rig.Adapter.LinkUp(A);
        // The link is up but the LED has not been reported yet. The colour is not kept for later,
        // so the 30 ticks below, three attempts' worth, write nothing.
        rig.Device.SetDeviceLED(10, 20, 30, 100, 100);
        rig.Adapter.ReportCharacteristics(A);
        rig.Adapter.Confirm(A);
        Tick(rig, 30);
        Assert.Empty(WritesTo(rig, Led));
    }

    [Fact]
    public void Of_two_colours_set_between_attempts_only_the_second_is_written()
    {
        var rig = new DeviceRig();
        rig.ConnectFully();
        rig.Device.SetDeviceLED(1, 1, 1, 0, 0);
        rig.Device.SetDeviceLED(2, 2, 2, 0, 0);
        Tick(rig, 10);
        Assert.Equal(new[] { new byte[] { 2, 2, 2, 0, 0 } }, WritesTo(rig, Led));
    }

    [Fact]
    public void A_write_is_attempted_every_10th_tick_until_it_completes()
    {
        var rig = new DeviceRig();
        rig.ConnectFully();
        rig.Device.SetDeviceLED(9, 9, 9, 0, 0);
        Tick(rig, 9);
        Assert.Empty(WritesTo(rig, Led));
        Tick(rig, 1);
        Assert.Single(WritesTo(rig, Led));
        Tick(rig, 20);
        // Ticks 10, 20 and 30 each made an attempt, as no completion had been raised.
        Assert.Equal(3, WritesTo(rig, Led).Count); // not completed yet: retried
        rig.Adapter.CompleteWrites();
        // Three more attempts would fall in these 30 ticks; completion has cleared
        // needColourUpdate, so none is made.
        Tick(rig, 30);
        Assert.Equal(3, WritesTo(rig, Led).Count);
        Assert.False(rig.Device.statusLED!.needColourUpdate);
    }

    [Fact]
    public void Nothing_is_written_while_the_device_is_busy()
    {
        var rig = new DeviceRig();
        rig.ConnectFully();
        rig.Device.SetDeviceLED(9, 9, 9, 0, 0);
        // Covers ten LED attempts and three keep-alive periods, and neither may write.
        Tick(rig, 100, busy: true);
        Assert.Empty(rig.Adapter.Writes);
        rig.Device.ioLock.Unlock();
        Tick(rig, 10);
        Assert.Single(WritesTo(rig, Led));
        // The write has not been completed at this point, yet it does not leave the device marked
        // busy.
        Assert.False(rig.Device.ioLock.IsLocked());
    }

    [Fact]
    public void The_keep_alive_writes_the_byte_1_every_second()
    {
        var rig = new DeviceRig();
        rig.ConnectFully();
        var times = new List<double>();
        for (int i = 0; i < 150; i++)
        {
            int before = WritesTo(rig, KeepAlive).Count;
            Tick(rig);
            if (WritesTo(rig, KeepAlive).Count > before) times.Add(rig.Scheduler.Clock.RealTime);
        }
        Assert.All(WritesTo(rig, KeepAlive), d => Assert.Equal(new byte[] { 1 }, d));
        // 150 ticks are 4.5 s. The first whole tick past a second is the 34th, at 1.02 s, so
        // writes fall near ticks 34, 68, 102 and 136.
        Assert.Equal(4, times.Count);
        Assert.All(times.Zip(times.Skip(1), (a, b) => b - a), gap => Assert.InRange(gap, 1.0, 1.07));
        Assert.Contains($"Write({A},{KeepAlive},1,True)", rig.Adapter.Calls);
    }

    [Fact]
    public void After_a_3_s_busy_period_the_keep_alive_writes_once_at_once_then_every_second()
    {
        var rig = new DeviceRig();
        rig.ConnectFully();
        Tick(rig, 100, busy: true);
        Assert.Empty(WritesTo(rig, KeepAlive));
        // The timer keeps counting down below zero while the device is busy, by about 3 s here.
        Assert.True(rig.Device.connectionMaintenance!.connectionUpdateTimer < -1.5f);
        rig.Device.ioLock.Unlock();
        Tick(rig);
        Assert.Single(WritesTo(rig, KeepAlive));
        // 32 ticks are 0.96 s. The overdue time is not made up with extra writes: the timer starts
        // again from a full second, and the next write comes within the two ticks that follow.
        Tick(rig, 32);
        Assert.Single(WritesTo(rig, KeepAlive));
        Tick(rig, 2);
        Assert.Equal(2, WritesTo(rig, KeepAlive).Count);
    }

    [Fact]
    public void A_teardown_stops_the_keep_alive_and_drops_a_waiting_colour()
    {
        var rig = new DeviceRig();
        rig.ConnectFully();
        rig.Device.SetDeviceLED(9, 9, 9, 0, 0);
        rig.Device.Disconnect(false);
        Assert.False(rig.Device.statusLED!.needColourUpdate);
        Assert.False(rig.Device.connectionMaintenance!.RunConnectionUpdate);
        // Called directly because Tick skips a disconnected device; even so, nothing may be
        // written.
        rig.Device.DeviceUpdate();
        Assert.Empty(rig.Adapter.Writes);
    }

    [Fact]
    public void The_led_and_keep_alive_become_ready_only_on_their_first_report()
    {
        var rig = new DeviceRig();
        var led = rig.Device.statusLED!;
        const string svc = DeviceOperationalComponents.DEVICE_OPERATIONAL_COMPONENTS_SERVICE_ADDRESS_PORTION;
        Assert.False(led.IsCorrectServiceCharacteristic(svc, KeepAlive));
        Assert.False(led.IsCorrectServiceCharacteristic(DeviceSensors.DEVICE_SENSORS_SERVICE_ADDRESS_PORTION, Led));
        // The check has a side effect: the first full match of service and characteristic makes
        // the LED ready, and a repeat returns false. The two mismatches before it must not use up
        // that first match.
        Assert.True(led.IsCorrectServiceCharacteristic(svc, Led));
        Assert.False(led.IsCorrectServiceCharacteristic(svc, Led));
        Assert.True(led.IsReady);
    }
}
