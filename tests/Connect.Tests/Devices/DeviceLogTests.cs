/*
 * Pins down the exact lines that a device and its sensor log, with the sensor's debug mode off and
 * on. The log factory is process-wide, so the class sits in a shared collection that keeps its
 * tests from running beside others that replace the factory. Every test gives its device a name of
 * its own and filters the captured lines by that name.
 */
using Movra.Common.Logging;
using MovraConnect;

namespace Movra.Connect.Tests.Devices;

[Collection(ProcessWideState.Name)]
public sealed class DeviceLogTests : IDisposable
{
    private readonly CapturingLoggerProvider logs = new();

    public DeviceLogTests() => AppLog.Factory = logs;
    public void Dispose() => AppLog.Factory = null!;

    private IEnumerable<string> LinesOf(string name) => logs.Messages.Where(m => m.Contains(name));

    [Fact]
    public void Without_debug_mode_a_timeout_logs_only_its_two_lines()
    {
        var rig = new DeviceRig("movra-log-1");
        rig.Connect();
        rig.Run(8.1);
        Assert.Equal(new[]
        {
            "movra-log-1 MovraDevice connection attempt timed out",
            "Device Disconnect movra-log-1",
            "Device Disconnect movra-log-1", // the manager's second call only logs
        }, LinesOf("movra-log-1"));
    }

    [Fact]
    public void Without_debug_mode_streaming_and_a_data_timeout_log_only_the_disconnect_lines()
    {
        var rig = new DeviceRig("movra-log-2");
        rig.ConnectFully();
        for (int i = 0; i < 10; i++) rig.Adapter.Packet(DeviceRig.Address, Packets.With());
        rig.Adapter.Packet(DeviceRig.Address, new byte[3]);
        rig.Run(2.1);
        // The 3-byte packet leaves no trace without debug mode. Assert.All passes on an empty
        // sequence, so the check after it is needed to prove that something was logged.
        Assert.All(LinesOf("movra-log-2"), l => Assert.Equal("Device Disconnect movra-log-2", l));
        Assert.NotEmpty(LinesOf("movra-log-2"));
    }

    [Fact]
    public void In_debug_mode_the_sensor_writes_its_diagnostic_lines()
    {
        var rig = new DeviceRig("movra-log-3");
        // Must be set before connecting, or the subscription lines would be missing from the start
        // of the list.
        rig.Device.sensor.debugMode = true;
        rig.ConnectFully();
        rig.Adapter.Packet(DeviceRig.Address, Packets.With(battery: 77));
        rig.Adapter.Packet(DeviceRig.Address, new byte[3]);
        rig.Device.Disconnect(false);
        var lines = LinesOf("movra-log-3").ToList();
        // The order is part of the check: the data timer is disposed before the unsubscribe call
        // goes out. The battery is logged as its raw value, 77, not as a percentage.
        Assert.Equal(new[]
        {
            "movra-log-3-->\t | Attempting to subscribe",
            "movra-log-3-->\t | Successfull subscription to data",
            "movra-log-3-->\t | Subscription Timer Disposed",
            "movra-log-3-->\t | Action Callback",
            "movra-log-3 --> Data Received | battery 77",
            "movra-log-3-->\t | Short packet dropped (3 bytes)",
            "Device Disconnect movra-log-3",
            "movra-log-3-->\t | Sensor Disconnect",
            "movra-log-3-->\t | Data Timer Disposed",
            "movra-log-3-->\t | UnSub Characterisctic called",
            "movra-log-3-->\t | UnSubCharateristic Message: unsubscribed",
            "Device Disconnect movra-log-3",
            "Device Disconnect movra-log-3",
        }, lines);
    }

    [Fact]
    public void In_debug_mode_a_data_timeout_is_an_error_unsubscribe()
    {
        var rig = new DeviceRig("movra-log-4");
        rig.Device.sensor.debugMode = true;
        rig.ConnectFully();
        // Drops the connection lines so that the timeout message can be expected at index 0.
        logs.Clear();
        rig.Run(2.1);
        var lines = LinesOf("movra-log-4").ToList();
        Assert.Equal("movra-log-4-->\t | Data Time out", lines[0]);
        Assert.Contains("movra-log-4-->\t | Is an error unsubscribe", lines);
        // An error unsubscribe does not call the radio, so the line that goes with that call must
        // be absent.
        Assert.DoesNotContain("movra-log-4-->\t | UnSub Characterisctic called", lines);
    }

    [Fact]
    public void A_name_with_braces_is_logged_as_it_is()
    {
        // Braces mark placeholders in log templates, so the name must be passed as a value and not
        // become part of the template.
        var rig = new DeviceRig("movra-{0}-{x}");
        rig.Connect();
        rig.Run(8.1);
        Assert.Contains("movra-{0}-{x} MovraDevice connection attempt timed out", logs.Messages);
    }
}
