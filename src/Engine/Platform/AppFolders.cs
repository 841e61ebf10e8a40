namespace Movra.Engine.Platform;

/// <summary>
/// Where the app keeps its files. By default the XDG folders: settings in $XDG_CONFIG_HOME/movra (~/.config/movra),
/// data (database, save game, pictures, logs) in $XDG_DATA_HOME/movra (~/.local/share/movra). With a data folder
/// given (--data-dir) every file goes below it instead.
/// </summary>
public sealed record AppFolders(string ConfigDir, string DataDir)
{
    /// <summary>The settings store's file.</summary>
    public string SettingsFile => Path.Combine(ConfigDir, "settings.json");

    /// <summary>The save-game store's file.</summary>
    public string SaveGameFile => Path.Combine(DataDir, "savegame.json");

    /// <summary>The folder of the log files.</summary>
    public string LogDir => Path.Combine(DataDir, "logs");

    /// <summary>Folders below <paramref name="dataDir"/> when given, else the XDG folders of <paramref name="environment"/>.</summary>
    public static AppFolders Resolve(string? dataDir, Func<string, string?>? environment = null)
    {
        if (!string.IsNullOrWhiteSpace(dataDir))
        {
            var root = Path.GetFullPath(dataDir);
            return new AppFolders(root, root);
        }
        environment ??= Environment.GetEnvironmentVariable;
        var home = environment("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string Xdg(string variable, string fallback) =>
            environment(variable) is { Length: > 0 } v && Path.IsPathRooted(v) ? v : Path.Combine(home, fallback);
        return new AppFolders(
            Path.Combine(Xdg("XDG_CONFIG_HOME", ".config"), "movra"),
            Path.Combine(Xdg("XDG_DATA_HOME", Path.Combine(".local", "share")), "movra"));
    }

    /// <summary>Creates both folders.</summary>
    public void Create()
    {
        Directory.CreateDirectory(ConfigDir);
        Directory.CreateDirectory(DataDir);
    }
}
