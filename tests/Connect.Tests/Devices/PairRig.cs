using System.Numerics;
using Movra.Common.Mathematics;
using Movra.Common.Scheduling;
using MovraConnect;

namespace Movra.Connect.Tests.Devices;

/// <summary>
/// A pair with two connected devices on a scripted adapter; the test sets their orientations by sending
/// packets and updates the pair by hand.
/// </summary>
internal sealed class PairRig
{
    public readonly MainThreadScheduler Scheduler = new();
    public readonly ScriptedBleAdapter Adapter = new();
    public readonly DeviceManager Manager;
    public readonly DevicePair Pair;
    public readonly Device D1, D2;

    public PairRig(int type1 = 0, int type2 = 0, bool addBoth = true)
    {
        Manager = new DeviceManager(Scheduler, Adapter);
        Pair = new DevicePair(Manager, "Player1");
        D1 = NewConnected("P1", "movra-left");
        D2 = NewConnected("P2", "movra-right");
        Send(D1, Quat.Identity, Quat.Identity, type1, calibration: 3);
        Send(D2, Quat.Identity, Quat.Identity, type2, calibration: 3);
        Pair.AddDeviceToPair(D1);
        if (addBoth) Pair.AddDeviceToPair(D2);
    }

    public Device NewConnected(string address, string name)
    {
        var d = new Device(address, name, Adapter, Scheduler);
        d.Connect(null);
        Adapter.LinkUp(address);
        Adapter.ReportCharacteristics(address);
        Adapter.Confirm(address);
        return d;
    }

    public void Send(Device d, Quaternion q, Quaternion? q2 = null, int type = 0, int calibration = 3, byte linear = 0)
    {
        var packet = new byte[20];
        SensorPacket.Encode(packet, new MotionSample { Orientation = q, Orientation2 = q2 ?? Quat.Identity, Linear = linear }, type, 9, calibration, 100);
        Adapter.Packet(d.Address, packet);
    }

    /// <summary>Puts the joint at <paramref name="degrees"/> about x and updates until the smoothing has settled.</summary>
    public void Hold(double degrees, int ticks = 40)
    {
        Send(D1, Quat.Identity);
        Send(D2, Quat.FromAxisAngle(Vector3.UnitX, (float)degrees));
        Update(ticks);
    }

    /// <summary>Puts the joint at an arbitrary relative orientation and settles.</summary>
    public void HoldRelative(Quaternion relative, int ticks = 40)
    {
        Send(D1, Quat.Identity);
        Send(D2, relative);
        Update(ticks);
    }

    public void Update(int ticks = 1)
    {
        for (int i = 0; i < ticks; i++) Pair.UpdateValues();
    }

    /// <summary>Start at 0 and end at 90 degrees about x.</summary>
    public void SetStartAndEnd90()
    {
        Hold(0);
        Pair.SetStartPosition(0);
        Hold(90);
        Pair.SetEndPosition(0);
    }
}
