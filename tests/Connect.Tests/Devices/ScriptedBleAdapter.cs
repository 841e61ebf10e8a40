/*
 * Stands in for the Bluetooth plug-in: the overridden calls store the callbacks they are given,
 * and nothing but an unsubscribe completion comes back until a test raises it. Handlers are kept
 * per device address in Links, filled partly by the connect call and partly by the subscribe call.
 * So a device must have connected before LinkUp, Characteristic or Drop is raised for it, and have
 * subscribed before Confirm or Packet; otherwise the raising method throws. Calls and Writes then
 * show what the code under test asked for, in order.
 */
using MovraConnect;

namespace Movra.Connect.Tests.Devices;

/// <summary>
/// A fake adapter that records every call and lets a test raise each plug-in event by hand, in any order.
/// </summary>
internal sealed class ScriptedBleAdapter : BleAdapter
{
    /// <summary>
    /// Tests compare these entries as whole strings, for example
    /// "Write(address,characteristic,5,True)", so a change of format breaks them.
    /// </summary>
    public readonly List<string> Calls = new();
    public readonly List<(string Address, string Characteristic, byte[] Data)> Writes = new();
    /// <summary>
    /// Entries outlive a disconnect, so a test can still raise a late event on a link that has
    /// ended.
    /// </summary>
    public readonly Dictionary<string, Links> ByAddress = new();
    public Action? InitSuccess;
    public Action<string>? InitError;
    public Action<string, string>? ScanFound;
    /// <summary>
    /// A write counts as outstanding until CompleteWrites runs, which lets a test watch retries.
    /// </summary>
    public readonly List<Action<string>> WriteCompletions = new();
    public bool ShortUuids;

    public override bool UsesShortUuids => ShortUuids;

    public sealed class Links
    {
        public Action<string>? Connect;
        public Action<string, string, string>? Characteristic;
        public Action<string>? Disconnect;
        public Action<string, string>? Confirm;
        public Action<string, string, byte[]>? Packet;
    }

    /// <summary>
    /// Creates the entry on first use, so connect and subscribe fill the same object in either
    /// order. The raising methods index ByAddress directly instead, and throw for an address that
    /// was never used.
    /// </summary>
    private Links For(string address) => ByAddress.TryGetValue(address, out var l) ? l : ByAddress[address] = new Links();

    public override void Initialize(bool asCentral, bool asPeripheral, Action action, Action<string> errorAction)
    {
        Calls.Add($"Initialize({asCentral},{asPeripheral})");
        InitSuccess = action;
        InitError = errorAction;
    }

    public override void SubscribeCharacteristicWithDeviceAddress(string name, string service, string characteristic,
        Action<string, string>? notificationAction, Action<string, string, byte[]> action)
    {
        Calls.Add($"Subscribe({name},{service},{characteristic})");
        // The plug-in's "name" argument carries the device address, which is the key here.
        var l = For(name);
        l.Confirm = notificationAction;
        l.Packet = action;
    }

    public override void ScanForPeripheralsWithServices(string[]? serviceUUIDs, Action<string, string> action,
        Action<string, string, int, byte[]>? actionAdvertisingInfo, bool rssiOnly)
    {
        Calls.Add("Scan");
        // Only the plain scan callback is kept; the service filter and the advertising callback
        // have no effect.
        ScanFound = action;
    }

    public override void StopScan() => Calls.Add("StopScan");

    public override void WriteCharacteristic(string name, string service, string characteristic, byte[] data, int length,
        bool withResponse, Action<string>? action)
    {
        Calls.Add($"Write({name},{characteristic},{length},{withResponse})");
        // Copies the first length bytes, so a caller that reuses its buffer cannot alter the
        // record.
        Writes.Add((name, characteristic, data.AsSpan(0, length).ToArray()));
        if (action != null) WriteCompletions.Add(action);
    }

    public override void UnSubscribeCharacteristic(string name, string service, string characteristic, Action<string>? action)
    {
        Calls.Add($"UnSubscribe({name})");
        // Completes inside the call, unlike a write. The stored Packet handler stays, so packets
        // can still be raised afterwards.
        action?.Invoke("unsubscribed");
    }

    public override void ConnectToPeripheral(string name, Action<string>? connectAction, Action<string, string>? serviceAction,
        Action<string, string, string>? characteristicAction, Action<string>? disconnectAction)
    {
        Calls.Add($"Connect({name})");
        var l = For(name);
        l.Connect = connectAction;
        l.Characteristic = characteristicAction;
        l.Disconnect = disconnectAction;
    }

    /// <summary>
    /// The completion is not invoked; a test that wants the disconnect event raises it with Drop.
    /// </summary>
    public override void DisconnectPeripheral(string name, Action<string>? action) => Calls.Add($"DisconnectPeripheral({name})");
    public override void Log(string message) { }
    public override void DeInitialize(Action? action) { }
    public override void FinishDeInitialize() { }
    public override void DisconnectAll() => Calls.Add("DisconnectAll");

    // Events, raised as the plug-in would. "handlersOf" picks whose stored handlers receive an event
    // carrying "address" (to send another device's address to a device).

    public void LinkUp(string handlersOf, string? address = null) => ByAddress[handlersOf].Connect!(address ?? handlersOf);

    /// <summary>
    /// With address left null the event carries the receiver's own address; a different one tests
    /// how a device treats an event meant for another.
    /// </summary>
    public void Characteristic(string handlersOf, string service, string characteristic, string? address = null) =>
        ByAddress[handlersOf].Characteristic!(address ?? handlersOf, service, characteristic);

    /// <summary>The three characteristics a sensor reports after link-up, in full form.</summary>
    public void ReportCharacteristics(string address)
    {
        Characteristic(address, DeviceSensors.DEVICE_SENSORS_SERVICE_ADDRESS_PORTION, DeviceSensors.DEVICE_SENSORS_READY_CHARACTERISTIC_ADDRESS_PORTION);
        Characteristic(address, DeviceOperationalComponents.DEVICE_OPERATIONAL_COMPONENTS_SERVICE_ADDRESS_PORTION, DeviceStatusLED.RGB_CHARACTERISTIC_ADDRESS_PORTION);
        Characteristic(address, DeviceOperationalComponents.DEVICE_OPERATIONAL_COMPONENTS_SERVICE_ADDRESS_PORTION, DeviceConnectionMaintenance.GREEN_RGB_CHARACTERISTIC_ADDRESS_PORTION);
    }

    public void Confirm(string handlersOf, string? address = null) =>
        ByAddress[handlersOf].Confirm!(address ?? handlersOf, DeviceSensors.DEVICE_SENSORS_READY_CHARACTERISTIC_ADDRESS_PORTION);

    public void Packet(string handlersOf, byte[] data, string? address = null) =>
        ByAddress[handlersOf].Packet!(address ?? handlersOf, DeviceSensors.DEVICE_SENSORS_READY_CHARACTERISTIC_ADDRESS_PORTION, data);

    public void Drop(string address) => ByAddress[address].Disconnect!(address);

    public void CompleteWrites()
    {
        // Copies and clears before invoking, so a completion that starts a new write neither
        // disturbs the loop nor gets completed in the same round.
        var c = WriteCompletions.ToArray();
        WriteCompletions.Clear();
        foreach (var a in c) a("done");
    }
}
