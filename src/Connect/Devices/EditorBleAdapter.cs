/*
 * Lets code written against BleAdapter run with no radio behind it: the only callback ever invoked
 * is the success action of Initialize, so no device, link or packet is reported through it. It
 * keeps no state, so its calls may come in any order.
 */
namespace MovraConnect;

/// <summary>
/// The adapter of editor mode (the desktop authoring host): start-up succeeds at once without a radio and
/// every other operation does nothing.
/// </summary>
public sealed class EditorBleAdapter : BleAdapter
{
    /// <summary>
    /// Runs the action before returning, so the caller's state must be ready for it beforehand;
    /// SimulatedBleAdapter delivers it in a later frame instead. errorAction is never called.
    /// </summary>
    public override void Initialize(bool asCentral, bool asPeripheral, Action action, Action<string> errorAction) => action();
    public override void SubscribeCharacteristicWithDeviceAddress(string name, string service, string characteristic,
        Action<string, string>? notificationAction, Action<string, string, byte[]> action) { }
    public override void ScanForPeripheralsWithServices(string[]? serviceUUIDs, Action<string, string> action,
        Action<string, string, int, byte[]>? actionAdvertisingInfo, bool rssiOnly) { }
    public override void StopScan() { }
    /// <summary>
    /// The completion is dropped, so state that waits for it, such as needColourUpdate in
    /// DeviceStatusLED, is not cleared by a write here.
    /// </summary>
    public override void WriteCharacteristic(string name, string service, string characteristic, byte[] data, int length,
        bool withResponse, Action<string>? action) { }
    public override void UnSubscribeCharacteristic(string name, string service, string characteristic, Action<string>? action) { }
    public override void ConnectToPeripheral(string name, Action<string>? connectAction, Action<string, string>? serviceAction,
        Action<string, string, string>? characteristicAction, Action<string>? disconnectAction) { }
    public override void DisconnectPeripheral(string name, Action<string>? action) { }
    public override void Log(string message) { }
    /// <summary>
    /// The action is not invoked, so shutdown steps placed in it do not run with this adapter.
    /// </summary>
    public override void DeInitialize(Action? action) { }
    public override void FinishDeInitialize() { }
    public override void DisconnectAll() { }
}
