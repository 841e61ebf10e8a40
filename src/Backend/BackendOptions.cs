namespace Movra.Backend;

/// <summary>
/// Deployment settings of the embedded backend, bound from configuration (section "Backend"). Nothing
/// secret has a built-in value: the shared client password is made per installation on first run.
/// </summary>
public sealed class BackendOptions
{
    /// <summary>The app's data folder; the backend keeps its files in its "backend" subfolder.</summary>
    public string DataDirectory { get; set; } = "";

    /// <summary>The database URL the apps report; informational for the embedded backend.</summary>
    public string DatabaseUrl { get; set; } = "movra-embedded://local";

    /// <summary>The storage URL that download URLs start with.</summary>
    public string StorageUrl { get; set; } = "movra-embedded://storage";

    /// <summary>The text appended to a bare user name to make its e-mail address.</summary>
    public string EmailDomain { get; set; } = "@movra.local";

    /// <summary>The shared client password (11 characters); when empty, the one kept in the data folder (made on first run).</summary>
    public string ClientPassword { get; set; } = "";

    /// <summary>The profile picture URL of new client accounts.</summary>
    public string DefaultAvatarUrl { get; set; } = "";

    /// <summary>The URL of a public IP-echo service; empty: none is asked.</summary>
    public string IpEchoUrl { get; set; } = "";

    /// <summary>The user manual (the default how-to link).</summary>
    public string UserManualUrl { get; set; } = "";

    /// <summary>The help video address seeded for the supported app version.</summary>
    public string HelpVideoUrl { get; set; } = "https://movralabs.com/help";

    /// <summary>The app's package id; the seeded game information is stored under the game name made from it.</summary>
    public string PackageId { get; set; } = "com.movralabs.springhare";

    /// <summary>The app version seeded as supported.</summary>
    public string SupportedVersion { get; set; } = "2-5-1";

    /// <summary>A new database's catalogue gets its pictures (stored under "images/"); the app's configuration switches it on.</summary>
    public bool SeedPictures { get; set; }

    /// <summary>The largest upload accepted, in bytes.</summary>
    public long MaxUploadBytes { get; set; } = 32L * 1024 * 1024;

    /// <summary>PBKDF2 iterations for new password hashes (at least 100,000).</summary>
    public int PasswordIterations { get; set; } = 600_000;

    /// <summary>How often this installation looks for push messages left for it by other processes.</summary>
    public TimeSpan MessagePollInterval { get; set; } = TimeSpan.FromSeconds(2);

    /// <summary>The folder of the backend's own files: database, stored files, the client password.</summary>
    public string BackendDirectory => Path.Combine(DataDirectory, "backend");

    /// <summary>The SQLite file.</summary>
    public string DatabasePath => Path.Combine(BackendDirectory, "movra.db");

    /// <summary>The folder of stored files.</summary>
    public string StorageDirectory => Path.Combine(BackendDirectory, "files");

    /// <summary>The file that keeps the generated client password.</summary>
    public string ClientPasswordPath => Path.Combine(BackendDirectory, "client-password");
}
