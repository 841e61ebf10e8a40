namespace MovraConnect;

/// <summary>
/// What a <see cref="Device"/> hands itself to when its link is torn down: the device manager.
/// </summary>
public interface IDeviceOwner
{
    /// <summary>An orderly disconnect: the device stays known.</summary>
    void DisconnectDevice(Device device);

    /// <summary>A timeout or sensor error: the device is forgotten and the scan restarted.</summary>
    void ErrorDisconnectDevice(Device device);
}
