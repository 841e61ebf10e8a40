namespace Movra.App.Shell;

/// <summary>
/// This installation's unique id (the key of its push tokens): made once, kept in the data folder as
/// "device-id". A missing or unreadable file gets a new id.
/// </summary>
public static class DeviceId
{
    public const string FileName = "device-id";

    /// <summary>The stored id, or a new one stored now.</summary>
    public static string LoadOrCreate(string dataDir)
    {
        string path = Path.Combine(dataDir, FileName);
        try
        {
            if (File.Exists(path) && File.ReadAllText(path).Trim() is { Length: >= 16 } known && known.All(char.IsAsciiLetterOrDigit))
                return known;
        }
        catch (IOException) { /* unreadable: replaced below */ }
        string id = Guid.NewGuid().ToString("N");
        Directory.CreateDirectory(dataDir);
        string temp = path + ".tmp";
        File.WriteAllText(temp, id);
        File.Move(temp, path, overwrite: true);
        return id;
    }
}
