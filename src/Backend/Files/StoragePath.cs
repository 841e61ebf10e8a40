using Movra.Common.Files;

namespace Movra.Backend.Files;

/// <summary>
/// Object paths of file storage: relative, slash-separated names that stay inside the storage folder.
/// Refused: empty names, "." and "..", backslashes, control characters and a drive or root prefix.
/// </summary>
public static class StoragePath
{
    /// <summary>The path in plain form; throws <see cref="BackendException"/> naming the fault.</summary>
    public static string Normalize(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        string p = path.StartsWith('/') ? path[1..] : path;
        if (p.Length == 0) throw new BackendException("The storage path is empty.");
        foreach (var part in p.Split('/'))
        {
            if (part.Length == 0) throw new BackendException($"The storage path \"{path}\" has an empty name.");
            if (part is "." or "..") throw new BackendException($"The storage path \"{path}\" leaves the storage folder.");
            if (part.Contains('\\') || part.Contains(':') || part.Any(char.IsControl))
                throw new BackendException($"The storage path \"{path}\" holds a character that is not allowed (\\, : or a control character).");
        }
        return p;
    }

    /// <summary>The local file of object <paramref name="path"/> under <paramref name="root"/>, checked to stay inside it.</summary>
    public static string ToLocal(string root, string path)
    {
        return FolderPath.Below(root, Normalize(path))
            ?? throw new BackendException($"The storage path \"{path}\" leaves the storage folder.");
    }
}
