namespace MovraConnect;

/// <summary>
/// What the device manager keeps per device name; mirrors a stored device record, of which this app fills
/// only the name and the device, and from which a database update for the device is built.
/// </summary>
public sealed class DeviceInfo
{
    /// <summary>The device name and map key.</summary>
    public readonly string name;

    /// <summary>The device, once it is found; not owned.</summary>
    public Device? device { get; private set; }

    public string? MACAddress;
    public string? ownerID;
    public Dictionary<string, bool> holders = new();
    public string? lastUser;
    public int batteryLevel;
    public bool isEnabled = true;
    public long lastUpdated;

    public DeviceInfo(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        this.name = name;
    }

    /// <summary>Links the record to its device.</summary>
    public void SetDevice(Device? device) => this.device = device;

    /// <summary>
    /// Database path to value for a connected device ("devices/" + name + "/firmwareVersion", "batteryLevel",
    /// "lastUser", "lastUpdated"); empty when the device is absent or not connected.
    /// </summary>
    public Dictionary<string, object?> GetUpdateData(IDeviceManagerHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var map = new Dictionary<string, object?>();
        if (device is not { IsConnected: true }) return map;
        string p = "devices/" + name + "/";
        map[p + "firmwareVersion"] = device.FirmwareVersion;
        map[p + "batteryLevel"] = device.BatteryPercentage;
        map[p + "lastUser"] = host.UserId;
        map[p + "lastUpdated"] = host.UnixTimeNow();
        return map;
    }

    /// <summary><see cref="GetUpdateData(IDeviceManagerHost)"/> with the running device manager's host.</summary>
    public Dictionary<string, object?> GetUpdateData() =>
        GetUpdateData(DeviceManager.instance?.Host ?? NoDeviceManagerHost.Instance);
}
