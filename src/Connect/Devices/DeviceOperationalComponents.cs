namespace MovraConnect;

/// <summary>Names the sensor's operational service, which carries the LED and keep-alive characteristics.</summary>
public class DeviceOperationalComponents : DeviceComponent
{
    /// <summary>The operational service, full form.</summary>
    public const string DEVICE_OPERATIONAL_COMPONENTS_SERVICE_ADDRESS_PORTION = "000074bd-0000-1000-8000-00805f9b34fb";
}
