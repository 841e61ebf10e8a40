namespace MovraConnect;

/// <summary>The network manager as the device manager's host: who is signed in, which app this is, the stamps' clock.</summary>
public sealed class NetworkManagerDeviceHost : IDeviceManagerHost
{
    private readonly NetworkManager network;
    private readonly Action? keepScreenOn;

    /// <param name="network">The network manager.</param>
    /// <param name="keepScreenOn">The platform's "never dim or lock the screen", when it has one.</param>
    public NetworkManagerDeviceHost(NetworkManager network, Action? keepScreenOn = null)
    {
        this.network = network ?? throw new ArgumentNullException(nameof(network));
        this.keepScreenOn = keepScreenOn;
    }

    public string? UserId => network.userId;
    public string? PackageName => network.packageName;
    public long UnixTimeNow() => NetworkManager.UnixTimeNow();
    public void KeepScreenOn() => keepScreenOn?.Invoke();
}
