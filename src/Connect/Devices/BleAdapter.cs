using Movra.Common.Scheduling;

namespace MovraConnect;

/// <summary>
/// The device layer's only way to Bluetooth LE. Device addresses are opaque strings compared exactly;
/// UUIDs pass in the platform's form (see <see cref="BleUuid"/>). Every callback an implementation raises
/// reaches the device layer on the main thread: an implementation whose radio reports on other threads
/// hands its events to <see cref="OnMainThread"/>.
/// </summary>
public abstract class BleAdapter
{
    private readonly MainThreadDispatcher? dispatcher;

    /// <param name="dispatcher">The main thread's dispatcher; needed only by implementations that report from other threads.</param>
    protected BleAdapter(MainThreadDispatcher? dispatcher = null) => this.dispatcher = dispatcher;

    /// <summary>The adapter the app runs on, installed by <see cref="BlueToothInitialiserScript"/>.</summary>
    public static BleAdapter? Instance { get; set; }

    /// <summary>True where the platform passes UUIDs in their 4-digit form (the phone plug-in on iOS).</summary>
    public virtual bool UsesShortUuids => false;

    /// <summary>Starts the radio; later exactly one of <paramref name="action"/> or <paramref name="errorAction"/> is called.</summary>
    public abstract void Initialize(bool asCentral, bool asPeripheral, Action action, Action<string> errorAction);

    /// <summary>
    /// Enables notifications of one characteristic: <paramref name="notificationAction"/>(address, notification)
    /// once enabled, then <paramref name="action"/>(address, characteristic, data) per notification. The data
    /// array is only valid during the call: the receiver decodes it in place and must not keep it.
    /// </summary>
    public abstract void SubscribeCharacteristicWithDeviceAddress(string name, string service, string characteristic,
        Action<string, string>? notificationAction, Action<string, string, byte[]> action);

    /// <summary>Starts discovery; <paramref name="action"/>(address, name) once per address per scan started.</summary>
    public abstract void ScanForPeripheralsWithServices(string[]? serviceUUIDs, Action<string, string> action,
        Action<string, string, int, byte[]>? actionAdvertisingInfo, bool rssiOnly);

    /// <summary>Ends discovery.</summary>
    public abstract void StopScan();

    /// <summary>Writes <paramref name="length"/> bytes of <paramref name="data"/>; <paramref name="action"/>(message) when the write completes.</summary>
    public abstract void WriteCharacteristic(string name, string service, string characteristic, byte[] data, int length,
        bool withResponse, Action<string>? action);

    /// <summary>Disables notifications of one characteristic.</summary>
    public abstract void UnSubscribeCharacteristic(string name, string service, string characteristic, Action<string>? action);

    /// <summary>
    /// Links to a peripheral: <paramref name="connectAction"/>(address) when linked, <paramref name="serviceAction"/>(address, service)
    /// per service, <paramref name="characteristicAction"/>(address, service, characteristic) once per discovered characteristic,
    /// <paramref name="disconnectAction"/>(address) when the link drops.
    /// </summary>
    public abstract void ConnectToPeripheral(string name, Action<string>? connectAction, Action<string, string>? serviceAction,
        Action<string, string, string>? characteristicAction, Action<string>? disconnectAction);

    /// <summary>Drops one link.</summary>
    public abstract void DisconnectPeripheral(string name, Action<string>? action);

    /// <summary>Writes to the plug-in's own log.</summary>
    public abstract void Log(string message);

    /// <summary>Shuts the radio down.</summary>
    public abstract void DeInitialize(Action? action);

    /// <summary>Completes a shutdown begun by <see cref="DeInitialize"/>.</summary>
    public abstract void FinishDeInitialize();

    /// <summary>Drops every link.</summary>
    public abstract void DisconnectAll();

    /// <summary>Runs <paramref name="action"/> now when called on the main thread, otherwise at the next frame start on it.</summary>
    protected void OnMainThread(Action action)
    {
        if (dispatcher == null || dispatcher.IsMainThread) action();
        else dispatcher.Post(action);
    }
}
