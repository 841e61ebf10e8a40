using Movra.Common.Scheduling;

namespace MovraConnect;

/// <summary>
/// The start-up object that builds the BLE adapter the configuration asks for and installs it as
/// <see cref="BleAdapter.Instance"/>: the editor adapter in editor mode, otherwise the simulated sensors
/// (the adapter used wherever no Bluetooth adapter is configured).
/// </summary>
public sealed class BlueToothInitialiserScript
{
    private readonly BleOptions options;
    private readonly MainThreadScheduler scheduler;

    public BlueToothInitialiserScript(BleOptions options, MainThreadScheduler scheduler)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(scheduler);
        options.Validate();
        this.options = options;
        this.scheduler = scheduler;
    }

    /// <summary>The adapter built by <see cref="Awake"/>.</summary>
    public BleAdapter? Adapter { get; private set; }

    /// <summary>Builds the adapter and installs it as <see cref="BleAdapter.Instance"/>.</summary>
    public BleAdapter Awake()
    {
        if (Adapter != null) return Adapter;
        if (options.EditorMode)
        {
            Adapter = new EditorBleAdapter();
        }
        else
        {
            var simulated = new SimulatedBleAdapter(scheduler);
            simulated.AddSensors(options.Simulated);
            Adapter = simulated;
        }
        BleAdapter.Instance = Adapter;
        return Adapter;
    }

    /// <summary>Stops a simulated adapter and uninstalls it.</summary>
    public void OnDestroy()
    {
        if (Adapter is SimulatedBleAdapter simulated) simulated.Dispose();
        if (ReferenceEquals(BleAdapter.Instance, Adapter)) BleAdapter.Instance = null;
    }
}
