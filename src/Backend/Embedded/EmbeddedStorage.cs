using Movra.Backend.Files;
using MovraConnect;

namespace Movra.Backend.Embedded;

/// <summary>File storage as one app's signed-in user sees it.</summary>
internal sealed class EmbeddedStorage : ICloudStorage
{
    private readonly EmbeddedBackend backend;
    private readonly EmbeddedAuth auth;

    public EmbeddedStorage(EmbeddedBackend backend, EmbeddedAuth auth)
    {
        this.backend = backend;
        this.auth = auth;
    }

    public IStorageReference GetReference(string path)
    {
        try { return new EmbeddedStorageReference(backend, auth, StoragePath.Normalize(path), null, null); }
        catch (BackendException e) { return new EmbeddedStorageReference(backend, auth, path, null, e.Message); }
    }

    public IStorageReference GetReferenceFromUrl(string url)
    {
        try
        {
            var (path, token) = backend.Core.ParseDownloadUrl(url);
            return new EmbeddedStorageReference(backend, auth, path, token, null);
        }
        catch (BackendException e) { return new EmbeddedStorageReference(backend, auth, url ?? "", null, e.Message); }
    }
}

/// <summary>
/// One stored object. As with database paths, a bad path makes every operation fail with the reason.
/// A reference made from a download URL carries its token, which grants the download by itself.
/// </summary>
internal sealed class EmbeddedStorageReference : IStorageReference
{
    private readonly EmbeddedBackend backend;
    private readonly EmbeddedAuth auth;
    private readonly string? token;
    private readonly string? fault;

    public EmbeddedStorageReference(EmbeddedBackend backend, EmbeddedAuth auth, string path, string? token, string? fault)
    {
        this.backend = backend;
        this.auth = auth;
        Path = path;
        this.token = token;
        this.fault = fault;
    }

    public string Path { get; }

    public string Name => Path[(Path.LastIndexOf('/') + 1)..];

    public CloudTask PutBytesAsync(byte[] bytes)
    {
        var copy = bytes?.ToArray();
        return Run(actor =>
        {
            backend.Core.PutFile(actor, Path, copy ?? throw new BackendException("No bytes were given to upload."));
            return true;
        });
    }

    public CloudTask<string> GetDownloadUrlAsync() => Run(actor => backend.Core.GetDownloadUrl(actor, Path));

    public CloudTask GetFileAsync(string localPath) => Run(actor =>
    {
        backend.Core.CopyFileTo(actor, Path, token, localPath);
        return true;
    });

    // The operation acts as the user signed in when it is called, not when the worker reaches it.
    private CloudTask<T> Run<T>(Func<Rules.Actor, T> work)
    {
        if (fault is not null) return CloudTask<T>.Faulted(fault);
        var actor = EmbeddedBackend.ActorOf(auth.CurrentUser);
        var source = new CloudTaskSource<T>(backend.Dispatcher);
        backend.Run(source, () => work(actor));
        return source.Task;
    }
}
