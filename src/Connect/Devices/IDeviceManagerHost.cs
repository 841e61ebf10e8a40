namespace MovraConnect;

/// <summary>
/// What the device manager needs from the app around it: the signed-in user and the host app's identity
/// (from the network manager), the clock of stored time stamps, and the screen's sleep setting.
/// </summary>
public interface IDeviceManagerHost
{
    /// <summary>The signed-in user's id, or none.</summary>
    string? UserId { get; }

    /// <summary>The host app's package id.</summary>
    string? PackageName { get; }

    /// <summary>Whole seconds since 1970 of the stored time stamps.</summary>
    long UnixTimeNow();

    /// <summary>Asks the platform never to dim or lock the screen.</summary>
    void KeepScreenOn();
}

/// <summary>A host with nobody signed in, for runs without the network manager.</summary>
public sealed class NoDeviceManagerHost : IDeviceManagerHost
{
    /// <summary>The shared instance.</summary>
    public static readonly NoDeviceManagerHost Instance = new();

    public string? UserId => null;
    public string? PackageName => null;
    public long UnixTimeNow() => DateTimeOffset.UtcNow.ToUnixTimeSeconds();
    public void KeepScreenOn() { }
}
