namespace MovraConnect;

/// <summary>
/// The rules for database paths and keys, shared by every backend so that a path refused by one is
/// refused by all. A key is never empty and holds none of . # $ [ ] / or control characters.
/// </summary>
public static class DatabasePath
{
    private const string Forbidden = ".#$[]";

    /// <summary>
    /// The path in its plain form (keys joined by "/", no leading or trailing slash). Throws
    /// <see cref="ArgumentException"/> naming the fault for an empty key, "..", or a forbidden character.
    /// </summary>
    public static string Normalize(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        string p = path;
        if (p.StartsWith('/')) p = p[1..];
        if (p.EndsWith('/')) p = p[..^1];
        if (p.Length == 0) return "";
        foreach (var key in p.Split('/')) CheckKey(key, path);
        return p;
    }

    /// <summary>Joins a normalized base path and a child path, checking the child.</summary>
    public static string Join(string basePath, string childPath)
    {
        string child = Normalize(childPath);
        if (child.Length == 0) throw new ArgumentException($"The child path \"{childPath}\" is empty.", nameof(childPath));
        return basePath.Length == 0 ? child : basePath + "/" + child;
    }

    /// <summary>True when <paramref name="key"/> may be one key of a path (or of a JSON object written to the tree).</summary>
    public static bool IsValidKey(string key) => Fault(key) is null;

    /// <summary>Throws <see cref="ArgumentException"/> unless <paramref name="key"/> is a valid key.</summary>
    public static void CheckKey(string key, string? inPath = null)
    {
        var fault = Fault(key);
        if (fault is null) return;
        string where = inPath is null ? "" : $" in the path \"{inPath}\"";
        throw new ArgumentException($"Invalid key \"{key}\"{where}: {fault}.");
    }

    /// <summary>The last key of a normalized path, or null for the root.</summary>
    public static string? LastKey(string path) => path.Length == 0 ? null : path[(path.LastIndexOf('/') + 1)..];

    private static string? Fault(string key)
    {
        if (key.Length == 0) return "a key may not be empty";
        if (key == "..") return "\"..\" is not a key";
        foreach (char c in key)
        {
            if (Forbidden.Contains(c)) return $"a key may not contain '{c}'";
            if (c == '/') return "a key may not contain '/'";
            if (char.IsControl(c)) return "a key may not contain control characters";
        }
        return null;
    }
}
