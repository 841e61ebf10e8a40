using Movra.Common.Scheduling;
using MovraConnect;

namespace Movra.Connect.Tests.Devices;

/// <summary>Records what devices hand back to their manager.</summary>
internal sealed class RecordingOwner : IDeviceOwner
{
    public readonly List<string> Calls = new();
    public void DisconnectDevice(Device device) { Calls.Add("DisconnectDevice(" + device.Name + ")"); device.Disconnect(false); }
    public void ErrorDisconnectDevice(Device device) { Calls.Add("ErrorDisconnectDevice(" + device.Name + ")"); device.Disconnect(false); }
}

/// <summary>One device on a scripted adapter, a manual clock and a recording owner.</summary>
internal sealed class DeviceRig
{
    public const string Address = "AA:01";
    public readonly MainThreadScheduler Scheduler = new();
    public readonly ScriptedBleAdapter Adapter = new();
    public readonly RecordingOwner Owner = new();
    public readonly List<DEVICE_CONNECTION_STATUS> Reports = new();
    public readonly Device Device;

    public DeviceRig(string name = "movra-test")
    {
        Device = new Device(Address, name, Adapter, Scheduler, Owner);
    }

    public void Connect() => Device.Connect(Reports.Add);

    /// <summary>Connect, link up, report the characteristics, confirm: the device is CONNECTED.</summary>
    public void ConnectFully()
    {
        Connect();
        Adapter.LinkUp(Address);
        Adapter.ReportCharacteristics(Address);
        Adapter.Confirm(Address);
    }

    /// <summary>Frames of <paramref name="frame"/> seconds until <paramref name="seconds"/> have passed.</summary>
    public void Run(double seconds, double frame = 0.03) => Scheduler.Run(seconds, frame);
}

/// <summary>Builds raw sensor packets.</summary>
internal static class Packets
{
    public static byte[] Of(params byte[] prefix)
    {
        var p = new byte[20];
        prefix.CopyTo(p, 0);
        return p;
    }

    /// <summary>A packet with the given header bytes and orientation codes (w, x, y, z in ten-thousandths).</summary>
    public static byte[] With(int calibration = 3, int type = 0, int firmware = 9, int battery = 100,
        short w = 10000, short x = 0, short y = 0, short z = 0, short w2 = 10000, short x2 = 0, short y2 = 0, short z2 = 0)
    {
        var p = new byte[20];
        Put(p, 0, w); Put(p, 2, x); Put(p, 4, y); Put(p, 6, z);
        Put(p, 8, w2); Put(p, 10, x2); Put(p, 12, y2); Put(p, 14, z2);
        p[16] = (byte)calibration; p[17] = (byte)type; p[18] = (byte)firmware; p[19] = (byte)battery;
        return p;
    }

    private static void Put(byte[] p, int at, short v) { p[at] = (byte)((ushort)v >> 8); p[at + 1] = (byte)v; }
}
