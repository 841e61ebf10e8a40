namespace MovraConnect;

/// <summary>
/// File storage: objects named by slash-separated paths that stay inside the storage. A bad path or a
/// foreign URL does not throw where the reference is made: its operations return faulted tasks instead.
/// </summary>
public interface ICloudStorage
{
    /// <summary>The object at <paramref name="path"/>.</summary>
    IStorageReference GetReference(string path);

    /// <summary>The object a download URL names (the URL's token grants its download).</summary>
    IStorageReference GetReferenceFromUrl(string url);
}

/// <summary>One stored object.</summary>
public interface IStorageReference
{
    /// <summary>The object's full path.</summary>
    string Path { get; }

    /// <summary>The last part of the path.</summary>
    string Name { get; }

    /// <summary>Stores <paramref name="bytes"/> as the object's content, replacing what was there.</summary>
    CloudTask PutBytesAsync(byte[] bytes);

    /// <summary>The URL that downloads the object; its last part is the URL-encoded path, "?alt=media&amp;token=" and a token.</summary>
    CloudTask<string> GetDownloadUrlAsync();

    /// <summary>Writes the object's content to the local file <paramref name="localPath"/> (replacing it whole, or not at all).</summary>
    CloudTask GetFileAsync(string localPath);
}
