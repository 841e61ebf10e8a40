namespace Movra.Common.Files;

/// <summary>Paths inside a folder, for names that come from outside and must not lead out of it.</summary>
public static class FolderPath
{
    /// <summary>
    /// The full path of <paramref name="name"/> taken relative to <paramref name="root"/>, or null when it
    /// leads outside the folder (through "..", a rooted name, or by naming the folder itself as ".").
    /// </summary>
    public static string? Below(string root, string name)
    {
        string fullRoot = Path.GetFullPath(root);
        string prefix = Path.EndsInDirectorySeparator(fullRoot) ? fullRoot : fullRoot + Path.DirectorySeparatorChar;
        string full = Path.GetFullPath(Path.Combine(fullRoot, name));
        return full.StartsWith(prefix, StringComparison.Ordinal) ? full : null;
    }
}
