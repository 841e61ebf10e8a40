namespace MovraConnect;

/// <summary>
/// Deployment settings of the account side. They belong to the installation (configuration file,
/// environment, command line), never to the code; the shared client password in particular is generated
/// per installation and must never be logged.
/// </summary>
public sealed record CloudOptions
{
    /// <summary>The package id this app runs under; the game name under which data is stored derives from it.</summary>
    public string PackageId { get; init; } = "com.movralabs.springhare";

    /// <summary>The realtime database URL handed to the backend apps ("" for the embedded backend).</summary>
    public string DatabaseUrl { get; init; } = "";

    /// <summary>Appended to a bare user name to form the account's e-mail address, for example "@clients.example".</summary>
    public string UsernameEmailDomain { get; init; } = "";

    /// <summary>Password of every account a clinician creates; bare user names sign in with it.</summary>
    public string SharedClientPassword { get; init; } = "";

    /// <summary>Profile picture URL given to new client accounts.</summary>
    public string DefaultAvatarUrl { get; init; } = "";

    /// <summary>A service answering a plain GET with the caller's IP address; none skips the look-up.</summary>
    public string? IpEchoUrl { get; init; }

    /// <summary>The user manual, used when the game information carries no how-to link.</summary>
    public string UserManualLink { get; init; } = "";

    /// <summary>Version string of this build as looked up in the database.</summary>
    public string PluginVersion { get; init; } = "2-5-1";

    /// <summary>Folder for persistent files of this installation (the picture cache lives here).</summary>
    public string DataFolder { get; init; } = "";

    /// <summary>Folder of the picture cache; none puts it in "pictures" inside <see cref="DataFolder"/>.</summary>
    public string? PictureCacheFolder { get; init; }

    /// <summary>The folder the picture cache uses.</summary>
    public string PictureCachePath => PictureCacheFolder ?? Path.Combine(DataFolder, "pictures");

    /// <summary>This installation's unique id, the key of its push tokens.</summary>
    public string DeviceUniqueId { get; init; } = "";

    /// <summary>True on Android, where the store link is the Android store's; elsewhere the iOS store's.</summary>
    public bool IsAndroid { get; init; }

    /// <summary>Keeps the password out of logs and debugger displays.</summary>
    public override string ToString() =>
        $"CloudOptions {{ PackageId = {PackageId}, DatabaseUrl = {DatabaseUrl}, UsernameEmailDomain = {UsernameEmailDomain}, " +
        $"SharedClientPassword = ***, IpEchoUrl = {IpEchoUrl ?? "none"}, DataFolder = {DataFolder} }}";
}
