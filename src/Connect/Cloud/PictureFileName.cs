namespace MovraConnect;

/// <summary>
/// The local cache file name of a picture, taken from its storage download URL. A download URL ends in the
/// URL-encoded object path and a query ("o/images%2Fpic.png?alt=media&amp;token=..."), so the object's own
/// name is what follows the last encoded slash, before the query.
/// </summary>
public static class PictureFileName
{
    /// <summary>The file name under which the picture at <paramref name="url"/> is cached.</summary>
    public static string FromUrl(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        string name = AfterLastSlash(url);
        if (name.Contains('?'))
        {
            name = name[..name.LastIndexOf('?')].Replace("%2F", "/");
            name = AfterLastSlash(name);
        }
        return name;
    }

    private static string AfterLastSlash(string text) => text[(text.LastIndexOf('/') + 1)..];
}
