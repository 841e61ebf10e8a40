using System.Collections;
using Movra.Common.Lifetime;
using Movra.Common.Scheduling;

namespace MovraConnect;

/// <summary>
/// Virtual sensors that behave like the real ones on the wire, for running the app and its tests without a
/// radio. Everything happens on the main thread, in a routine that advances every sensor once per frame on
/// the scheduler's clock; completions of requests are delivered in a later frame, as a radio would.
/// </summary>
public sealed class SimulatedBleAdapter : BleAdapter, ILifetimeOwner, IDisposable
{
    private readonly MainThreadScheduler scheduler;
    private readonly List<VirtualSensor> sensors = new();
    private readonly List<Completion> completions = new();
    private readonly List<Completion> running = new();
    private Action<string, string>? scanAction;
    private double scanStartedAt;
    private int nextSeed;

    private readonly record struct Completion(Action<string>? WithMessage, Action? Plain, string Message);

    /// <summary>An adapter with no sensors yet (add them with <see cref="AddSensor"/>).</summary>
    public SimulatedBleAdapter(MainThreadScheduler scheduler) : base(scheduler?.Dispatcher)
    {
        ArgumentNullException.ThrowIfNull(scheduler);
        this.scheduler = scheduler;
        scheduler.Coroutines.Start(Pump(), this);
    }

    /// <summary>The virtual sensors, in the order they were added.</summary>
    public IReadOnlyList<VirtualSensor> Sensors => sensors;

    /// <summary>The joints that drive the sensors added from options (in option order).</summary>
    public IReadOnlyList<ScriptedJoint> Joints => joints;

    private readonly List<ScriptedJoint> joints = new();

    /// <summary>Seconds from the start of a scan until each advertising sensor is reported.</summary>
    public double ScanReportDelaySeconds { get; set; } = 0.1;

    /// <summary>The next this many <see cref="Initialize"/> calls fail (for tests of the retry).</summary>
    public int FailInitializations { get; set; }

    /// <summary>True after a successful <see cref="Initialize"/>.</summary>
    public bool IsInitialized { get; private set; }

    /// <summary>True while a scan runs.</summary>
    public bool IsScanning { get; private set; }

    /// <summary>Number of scans started.</summary>
    public int ScanCount { get; private set; }

    /// <summary>Number of <see cref="DisconnectAll"/> calls.</summary>
    public int DisconnectAllCount { get; private set; }

    public bool IsDestroyed { get; private set; }
    public bool IsActiveAndEnabled => !IsDestroyed;

    /// <summary>Adds a sensor named "movra-sim-" + its number unless a name is given; it advertises at once.</summary>
    public VirtualSensor AddSensor(string? name = null, int unitType = 0, IMotionSource? motion = null)
    {
        int number = sensors.Count + 1;
        name ??= "movra-sim-" + number;
        if (sensors.Any(s => s.Name == name)) throw new ArgumentException("A virtual sensor named '" + name + "' exists already.", nameof(name));
        string address = "5A:11:00:00:" + (number >> 8).ToString("X2") + ":" + (number & 0xFF).ToString("X2");
        var sensor = new VirtualSensor(name, address, unitType, motion ?? FixedPose.Rest, ++nextSeed, scheduler.Clock);
        sensors.Add(sensor);
        return sensor;
    }

    /// <summary>Adds the sensors the options describe, each pair of single sensors (or each dual or linear unit) on one scripted joint.</summary>
    public void AddSensors(SimulatedBleOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        options.Validate();
        int perJoint = options.UnitType == 0 ? 2 : 1;
        ScriptedJoint? joint = null;
        double lo = Math.Min(options.FromDegrees, options.ToDegrees);
        double hi = Math.Max(options.FromDegrees, options.ToDegrees);
        if (hi <= lo) hi = lo + 1;
        for (int i = 0; i < options.Sensors; i++)
        {
            if (i % perJoint == 0)
            {
                joint = new ScriptedJoint(options.CreateJointAngle(), options.ParseAxis(), linearMinDegrees: lo, linearMaxDegrees: hi);
                joints.Add(joint);
            }
            IMotionSource motion = options.UnitType switch
            {
                7 => joint!.DualUnit,
                8 => joint!.LinearUnit,
                _ => i % 2 == 0 ? joint!.Proximal : joint!.Distal,
            };
            var sensor = AddSensor(null, options.UnitType, motion);
            sensor.Firmware = options.Firmware;
            sensor.Battery = options.Battery;
            sensor.WarmUpSeconds = options.WarmUpSeconds;
            sensor.PacketsPerSecond = options.PacketsPerSecond;
            sensor.LinkDelaySeconds = options.LinkDelayMs / 1000.0;
            sensor.OrientationNoiseDegrees = options.NoiseDegrees;
            if (options.Faults.TryGetValue(i + 1, out var faults)) options.ApplyFaults(i + 1, faults, sensor);
        }
    }

    /// <summary>The sensor with this name, or none.</summary>
    public VirtualSensor? Find(string name) => sensors.FirstOrDefault(s => s.Name == name);

    /// <summary>Stops the simulation; nothing more is reported.</summary>
    public void Dispose() => IsDestroyed = true;

    private double Now => scheduler.Clock.RealTime;

    private VirtualSensor? ByAddress(string address)
    {
        foreach (var s in sensors) if (s.Address == address) return s;
        return null;
    }

    public override void Initialize(bool asCentral, bool asPeripheral, Action action, Action<string> errorAction)
    {
        ArgumentNullException.ThrowIfNull(action);
        ArgumentNullException.ThrowIfNull(errorAction);
        if (FailInitializations > 0)
        {
            FailInitializations--;
            completions.Add(new Completion(errorAction, null, "Bluetooth is not available"));
            return;
        }
        IsInitialized = true;
        completions.Add(new Completion(null, action, ""));
    }

    public override void SubscribeCharacteristicWithDeviceAddress(string name, string service, string characteristic,
        Action<string, string>? notificationAction, Action<string, string, byte[]> action)
    {
        var s = ByAddress(name);
        if (s == null) return;
        if (!BleUuid.SameUuid(service, DeviceSensors.DEVICE_SENSORS_SERVICE_ADDRESS_PORTION)
            || !BleUuid.SameUuid(characteristic, DeviceSensors.DEVICE_SENSORS_READY_CHARACTERISTIC_ADDRESS_PORTION)) return;
        s.RequestSubscribe(Now, characteristic, notificationAction, action);
    }

    public override void ScanForPeripheralsWithServices(string[]? serviceUUIDs, Action<string, string> action,
        Action<string, string, int, byte[]>? actionAdvertisingInfo, bool rssiOnly)
    {
        ArgumentNullException.ThrowIfNull(action);
        scanAction = action;
        IsScanning = true;
        ScanCount++;
        scanStartedAt = Now;
        foreach (var s in sensors) s.ReportedThisScan = false;
    }

    public override void StopScan()
    {
        IsScanning = false;
        scanAction = null;
    }

    public override void WriteCharacteristic(string name, string service, string characteristic, byte[] data, int length,
        bool withResponse, Action<string>? action)
    {
        var s = ByAddress(name);
        string message;
        if (s is { IsLinked: true })
        {
            s.RecordWrite(Now, characteristic, data, length);
            message = "Write complete";
        }
        else
        {
            message = "Error: not connected";
        }
        if (action != null) completions.Add(new Completion(action, null, message));
    }

    public override void UnSubscribeCharacteristic(string name, string service, string characteristic, Action<string>? action)
    {
        ByAddress(name)?.Unsubscribe();
        if (action != null) completions.Add(new Completion(action, null, "Unsubscribed"));
    }

    public override void ConnectToPeripheral(string name, Action<string>? connectAction, Action<string, string>? serviceAction,
        Action<string, string, string>? characteristicAction, Action<string>? disconnectAction)
    {
        // An unknown address never links up, as with a sensor that has gone away.
        ByAddress(name)?.RequestConnect(Now, connectAction, serviceAction, characteristicAction, disconnectAction);
    }

    public override void DisconnectPeripheral(string name, Action<string>? action)
    {
        ByAddress(name)?.Unlink();
        if (action != null) completions.Add(new Completion(action, null, name));
    }

    public override void Log(string message) { }

    public override void DeInitialize(Action? action)
    {
        IsInitialized = false;
        DisconnectAll();
        if (action != null) completions.Add(new Completion(null, action, ""));
    }

    public override void FinishDeInitialize() { }

    public override void DisconnectAll()
    {
        DisconnectAllCount++;
        foreach (var s in sensors) s.Unlink();
    }

    private IEnumerator Pump()
    {
        while (true)
        {
            Update();
            yield return null;
        }
    }

    /// <summary>One frame of the simulation: completions due, scan reports, links, subscriptions and packets.</summary>
    private void Update()
    {
        double now = Now;
        if (completions.Count > 0)
        {
            running.Clear();
            running.AddRange(completions);
            completions.Clear();
            foreach (var c in running)
            {
                if (c.WithMessage != null) c.WithMessage(c.Message);
                else c.Plain?.Invoke();
            }
            running.Clear();
        }
        for (int i = 0; i < sensors.Count; i++)
        {
            var s = sensors[i];
            if (IsScanning && s.Advertising && !s.ReportedThisScan && now >= scanStartedAt + ScanReportDelaySeconds)
            {
                s.ReportedThisScan = true;
                scanAction?.Invoke(s.Address, s.Name);
            }
            s.Update(now);
        }
    }
}
