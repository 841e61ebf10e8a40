namespace MovraConnect;

/// <summary>
/// Base of the parts of a <see cref="Device"/> that each own one GATT characteristic of the sensor.
/// </summary>
public abstract class DeviceComponent
{
    /// <summary>What goes before a 16-bit UUID to widen it onto the Bluetooth base UUID.</summary>
    public const string BLE_ADDRESS_PREFIX = BleUuid.BasePrefix;

    /// <summary>What goes after a 16-bit UUID to widen it onto the Bluetooth base UUID.</summary>
    public const string BLE_ADDRESS_SUFFIX = BleUuid.BaseSuffix;

    /// <summary>The form of a full UUID that the adapter passes: itself, or its four upper-case digits where the platform uses those.</summary>
    protected static string PlatformForm(string fullUuid, BleAdapter? adapter) =>
        adapter is { UsesShortUuids: true } ? BleUuid.Shorten(fullUuid) ?? fullUuid : fullUuid;
}
