using System.Numerics;
using Movra.Common.Mathematics;
using Movra.Common.Scheduling;

namespace MovraConnect;

/// <summary>
/// One simulated sensor as the radio sees it: it advertises its name, links up after a short delay,
/// reports the data, LED and keep-alive characteristics, confirms its subscription and then streams
/// 20-byte packets at a steady rate from its motion source. Faults can be switched on for tests and
/// demonstrations. All its time is the scheduler's clock.
/// </summary>
public sealed class VirtualSensor
{
    private static readonly byte[] KeepAliveByte = [1];
    private readonly byte[] packet = new byte[SensorPacket.Length];
    private byte[] shortPacket = new byte[12];
    private readonly Random random;
    private MotionSample sample = MotionSample.Rest;
    private int unitType;
    private double packetsPerSecond = 50;

    internal VirtualSensor(string name, string address, int unitType, IMotionSource motion, int seed, IClock clock)
    {
        this.clock = clock;
        Name = name;
        Address = address;
        UnitType = unitType;
        Motion = motion;
        random = new Random(seed);
    }

    /// <summary>Advertised name.</summary>
    public string Name { get; }

    /// <summary>The address the adapter reports and expects.</summary>
    public string Address { get; }

    /// <summary>Unit type written in every packet: 0 single orientation, 7 dual orientation, 8 linear.</summary>
    public int UnitType
    {
        get => unitType;
        set => unitType = value is 0 or 7 or 8 ? value : throw new ArgumentOutOfRangeException(nameof(value), "A virtual sensor is of unit type 0, 7 or 8.");
    }

    /// <summary>Firmware version written in every packet.</summary>
    public int Firmware { get; set; } = 9;

    /// <summary>Battery level written in every packet, percent.</summary>
    public int Battery { get; set; } = 100;

    /// <summary>Seconds from the subscription until the calibration value reaches 3 (it rises in steps of 1).</summary>
    public double WarmUpSeconds { get; set; } = 2;

    /// <summary>Where the orientation comes from.</summary>
    public IMotionSource Motion { get; set; }

    /// <summary>Packets per second once subscribed.</summary>
    public double PacketsPerSecond
    {
        get => packetsPerSecond;
        set => packetsPerSecond = value > 0 && value <= 1000 ? value : throw new ArgumentOutOfRangeException(nameof(value), "Packets per second must lie in 0 (exclusive) to 1000.");
    }

    /// <summary>Seconds from a connection request to the link coming up.</summary>
    public double LinkDelaySeconds { get; set; } = 0.2;

    /// <summary>Seconds from a subscription request to its confirmation.</summary>
    public double ConfirmDelaySeconds { get; set; } = 0.05;

    /// <summary>False while the sensor is switched off or out of range: scans do not see it.</summary>
    public bool Advertising { get; set; } = true;

    // Faults.

    /// <summary>Connection requests never link up.</summary>
    public bool NoLink { get; set; }

    /// <summary>The subscription is never confirmed and nothing is sent.</summary>
    public bool NoSubscriptionConfirmation { get; set; }

    /// <summary>The first packet goes out before the subscription confirmation (as some plug-ins report).</summary>
    public bool PacketBeforeConfirmation { get; set; }

    /// <summary>Packets are cut to <see cref="ShortPacketLength"/> bytes.</summary>
    public bool ShortPackets { get; set; }

    /// <summary>Length of a cut packet, 0..19 bytes.</summary>
    public int ShortPacketLength
    {
        get => shortPacket.Length;
        set => shortPacket = value is >= 0 and < SensorPacket.Length ? new byte[value] : throw new ArgumentOutOfRangeException(nameof(value));
    }

    /// <summary>The orientation bytes of each packet are random.</summary>
    public bool GarbledPackets { get; set; }

    /// <summary>Each orientation is turned by a random angle up to this many degrees about a random axis.</summary>
    public double OrientationNoiseDegrees { get; set; }

    /// <summary>Stops packets for <paramref name="seconds"/> from now (the link stays up).</summary>
    public void StartPacketGap(double seconds)
    {
        if (!(seconds >= 0)) throw new ArgumentOutOfRangeException(nameof(seconds));
        gapUntil = Now + seconds;
    }

    /// <summary>Drops the link as a sensor going out of range does; the host hears of it at the next frame.</summary>
    public void DropLink()
    {
        if (!IsLinked) return;
        IsLinked = false;
        IsNotifying = false;
        subscribePending = false;
        dropPending = true;
    }

    // What the host did to it.

    /// <summary>True while linked to the host.</summary>
    public bool IsLinked { get; private set; }

    /// <summary>True while notifications stream.</summary>
    public bool IsNotifying { get; private set; }

    /// <summary>Packets sent so far (cut and garbled ones included).</summary>
    public int PacketsSent { get; private set; }

    /// <summary>Every write to the LED characteristic.</summary>
    public WriteLog LedWrites { get; } = new();

    /// <summary>Every write to the keep-alive characteristic.</summary>
    public WriteLog KeepAliveWrites { get; } = new();

    /// <summary>The calibration value the sensor reports at <paramref name="time"/>.</summary>
    public int CalibrationAt(double time)
    {
        if (WarmUpSeconds <= 0) return 3;
        double t = time - subscribedAt;
        return (int)Math.Clamp(Math.Floor(3 * t / WarmUpSeconds), 0, 3);
    }

    // Link state driven by the adapter.
    private readonly IClock clock;
    private double Now => clock.RealTime;
    internal bool ReportedThisScan;
    internal bool ConnectPending;
    internal double ConnectRequestedAt;
    internal Action<string>? ConnectAction;
    internal Action<string, string>? ServiceAction;
    internal Action<string, string, string>? CharacteristicAction;
    internal Action<string>? DisconnectAction;
    private bool subscribePending;
    private double subscribeRequestedAt;
    private double subscribedAt;
    private string subscribedCharacteristic = "";
    private Action<string, string>? notificationAction;
    private Action<string, string, byte[]>? packetAction;
    private double nextPacketAt;
    private double gapUntil = double.NegativeInfinity;
    private bool dropPending;
    private bool confirmAfterPacket;

    internal void RequestConnect(double now, Action<string>? connect, Action<string, string>? service,
        Action<string, string, string>? characteristic, Action<string>? disconnect)
    {
        // A new request replaces whatever link the sensor had.
        IsLinked = false;
        IsNotifying = false;
        subscribePending = false;
        ConnectPending = true;
        ConnectRequestedAt = now;
        ConnectAction = connect;
        ServiceAction = service;
        CharacteristicAction = characteristic;
        DisconnectAction = disconnect;
    }

    internal void RequestSubscribe(double now, string characteristic, Action<string, string>? notification, Action<string, string, byte[]> action)
    {
        if (!IsLinked) return;
        subscribePending = true;
        subscribeRequestedAt = now;
        subscribedCharacteristic = characteristic;
        notificationAction = notification;
        packetAction = action;
    }

    internal void Unsubscribe()
    {
        subscribePending = false;
        IsNotifying = false;
    }

    internal void Unlink()
    {
        ConnectPending = false;
        subscribePending = false;
        IsLinked = false;
        IsNotifying = false;
    }

    internal void RecordWrite(double now, string characteristic, byte[] data, int length)
    {
        if (BleUuid.SameUuid(characteristic, DeviceStatusLED.RGB_CHARACTERISTIC_ADDRESS_PORTION))
            LedWrites.Add(now, data.AsSpan(0, Math.Min(length, data.Length)).ToArray());
        else if (BleUuid.SameUuid(characteristic, DeviceConnectionMaintenance.GREEN_RGB_CHARACTERISTIC_ADDRESS_PORTION))
            KeepAliveWrites.Add(now, KeepAliveByte);
    }

    /// <summary>Advances the sensor to <paramref name="now"/>, raising what became due.</summary>
    internal void Update(double now)
    {
        if (dropPending)
        {
            dropPending = false;
            DisconnectAction?.Invoke(Address);
        }

        if (ConnectPending && !NoLink && now >= ConnectRequestedAt + LinkDelaySeconds)
        {
            ConnectPending = false;
            IsLinked = true;
            ConnectAction?.Invoke(Address);
            // Each report may make the host act on the link (subscribe, or drop it); report on only while it lasts.
            if (IsLinked) ServiceAction?.Invoke(Address, DeviceSensors.DEVICE_SENSORS_SERVICE_ADDRESS_PORTION);
            if (IsLinked) CharacteristicAction?.Invoke(Address, DeviceSensors.DEVICE_SENSORS_SERVICE_ADDRESS_PORTION, DeviceSensors.DEVICE_SENSORS_READY_CHARACTERISTIC_ADDRESS_PORTION);
            if (IsLinked) ServiceAction?.Invoke(Address, DeviceOperationalComponents.DEVICE_OPERATIONAL_COMPONENTS_SERVICE_ADDRESS_PORTION);
            if (IsLinked) CharacteristicAction?.Invoke(Address, DeviceOperationalComponents.DEVICE_OPERATIONAL_COMPONENTS_SERVICE_ADDRESS_PORTION, DeviceStatusLED.RGB_CHARACTERISTIC_ADDRESS_PORTION);
            if (IsLinked) CharacteristicAction?.Invoke(Address, DeviceOperationalComponents.DEVICE_OPERATIONAL_COMPONENTS_SERVICE_ADDRESS_PORTION, DeviceConnectionMaintenance.GREEN_RGB_CHARACTERISTIC_ADDRESS_PORTION);
        }

        if (subscribePending && IsLinked && !NoSubscriptionConfirmation && now >= subscribeRequestedAt + ConfirmDelaySeconds)
        {
            subscribePending = false;
            IsNotifying = true;
            subscribedAt = now;
            nextPacketAt = now;
            confirmAfterPacket = PacketBeforeConfirmation;
            if (!confirmAfterPacket) notificationAction?.Invoke(Address, subscribedCharacteristic);
        }

        if (IsNotifying && IsLinked)
        {
            double interval = 1.0 / packetsPerSecond;
            // After a long frame, catch up at most half a second; a real sensor does not queue more.
            if (now - nextPacketAt > 0.5) nextPacketAt = now - 0.5;
            while (IsNotifying && IsLinked && nextPacketAt <= now + 1e-9)
            {
                double t = nextPacketAt;
                nextPacketAt += interval;
                if (t < gapUntil) continue;
                SendPacket(t);
                if (confirmAfterPacket)
                {
                    confirmAfterPacket = false;
                    notificationAction?.Invoke(Address, subscribedCharacteristic);
                }
            }
        }
    }

    private void SendPacket(double time)
    {
        Motion.Sample(time, ref sample);
        if (OrientationNoiseDegrees > 0)
        {
            sample.Orientation = AddNoise(sample.Orientation);
            sample.Orientation2 = AddNoise(sample.Orientation2);
        }
        SensorPacket.Encode(packet, sample, UnitType, Firmware, CalibrationAt(time), Battery);
        if (GarbledPackets)
            for (int i = 0; i < 16; i++) packet[i] = (byte)random.Next(256);
        PacketsSent++;
        if (ShortPackets)
        {
            packet.AsSpan(0, shortPacket.Length).CopyTo(shortPacket);
            packetAction?.Invoke(Address, subscribedCharacteristic, shortPacket);
        }
        else
        {
            packetAction?.Invoke(Address, subscribedCharacteristic, packet);
        }
    }

    private Quaternion AddNoise(Quaternion q)
    {
        Vector3 axis;
        do
        {
            axis = new Vector3((float)(random.NextDouble() * 2 - 1), (float)(random.NextDouble() * 2 - 1), (float)(random.NextDouble() * 2 - 1));
        } while (axis.LengthSquared() < 1e-4f || axis.LengthSquared() > 1f);
        float degrees = (float)(random.NextDouble() * OrientationNoiseDegrees);
        return Quat.Multiply(q, Quat.FromAxisAngle(axis, degrees));
    }
}
