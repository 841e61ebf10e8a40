namespace Movra.Backend.Files;

/// <summary>
/// Download URLs: the storage URL, "/o/", the URL-encoded object path, "?alt=media&amp;token=" and the
/// object's token. The token is what grants the download, so a URL can be handed on like a picture link.
/// </summary>
public static class DownloadUrl
{
    /// <summary>The download URL of <paramref name="path"/> with <paramref name="token"/>.</summary>
    public static string Build(string storageUrl, string path, string token) =>
        storageUrl.TrimEnd('/') + "/o/" + Uri.EscapeDataString(path) + "?alt=media&token=" + token;

    /// <summary>The object path and token named by <paramref name="url"/>; throws <see cref="BackendException"/> for a URL of another storage.</summary>
    public static (string Path, string? Token) Parse(string storageUrl, string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        string prefix = storageUrl.TrimEnd('/') + "/o/";
        if (!url.StartsWith(prefix, StringComparison.Ordinal))
            throw new BackendException($"\"{url}\" is not a download URL of this storage ({prefix}...).");
        string rest = url[prefix.Length..];
        int q = rest.IndexOf('?');
        string encoded = q < 0 ? rest : rest[..q];
        string? token = null;
        if (q >= 0)
        {
            foreach (var pair in rest[(q + 1)..].Split('&'))
                if (pair.StartsWith("token=", StringComparison.Ordinal)) token = Uri.UnescapeDataString(pair[6..]);
        }
        return (StoragePath.Normalize(Uri.UnescapeDataString(encoded)), token);
    }
}
