/*
 * Turns calls on tree paths into work for the backend's single worker thread. References are
 * immutable: Child and Push build new ones and touch no data. Reads and writes enter the same
 * queue, so a read queued after a write sees its result. Outcomes come back through a task source
 * tied to the dispatcher.
 */
using MovraConnect;

namespace Movra.Backend.Embedded;

/// <summary>The tree as one app's signed-in user sees it.</summary>
internal sealed class EmbeddedDatabase : ICloudDatabase
{
    public EmbeddedDatabase(EmbeddedBackend backend, EmbeddedAuth auth) =>
        RootReference = new EmbeddedReference(backend, auth, "", null);

    public IDatabaseReference RootReference { get; }
}

/// <summary>
/// A path of the tree. A bad path does not throw where it is built: every operation on it fails with
/// the reason instead, so a caller's continuation always runs. Each operation acts as the user signed
/// in when it is called.
/// </summary>
internal sealed class EmbeddedReference : IDatabaseReference
{
    private readonly EmbeddedBackend backend;
    private readonly EmbeddedAuth auth;
    private readonly string? fault;

    public EmbeddedReference(EmbeddedBackend backend, EmbeddedAuth auth, string path, string? fault)
    {
        this.backend = backend;
        this.auth = auth;
        Path = path;
        this.fault = fault;
    }

    /// <summary>
    /// A faulted path is sliced as plain text: "/x" gives "x", and with no slash LastIndexOf
    /// returns -1, so the whole text is the key.
    /// </summary>
    public string? Key => fault is null ? DatabasePath.LastKey(Path) : Path[(Path.LastIndexOf('/') + 1)..];

    public string Path { get; }

    public IDatabaseReference Child(string path)
    {
        // Descendants keep the first fault, as no further join is tried.
        if (fault is not null) return new EmbeddedReference(backend, auth, Path + "/" + path, fault);
        try { return new EmbeddedReference(backend, auth, DatabasePath.Join(Path, path), null); }
        catch (ArgumentException e) { return new EmbeddedReference(backend, auth, Path + "/" + path, e.Message); }
    }

    /// <summary>
    /// Only makes a key; nothing is stored until the new reference is written.
    /// </summary>
    public IDatabaseReference Push() => Child(backend.PushKeys.Next());

    public CloudTask<DataSnapshot> GetValueAsync()
    {
        if (fault is not null) return CloudTask<DataSnapshot>.Faulted(fault);
        var source = new CloudTaskSource<DataSnapshot>(backend.Dispatcher);
        // Captured before queueing, so a sign-out while the read waits does not change whose
        // rights are checked.
        var actor = EmbeddedBackend.ActorOf(auth.CurrentUser);
        backend.Run(source, () => new DataSnapshot(DatabasePath.LastKey(Path), backend.Core.Read(actor, Path)));
        return source.Task;
    }

    public CloudTask SetValueAsync(object? value)
    {
        var actor = EmbeddedBackend.ActorOf(auth.CurrentUser);
        return Write(() => backend.Core.PrepareValue(actor, Path, value));
    }

    public CloudTask SetRawJsonValueAsync(string json)
    {
        var actor = EmbeddedBackend.ActorOf(auth.CurrentUser);
        return Write(() => backend.Core.PrepareJson(actor, Path, json));
    }

    public CloudTask RemoveValueAsync()
    {
        var actor = EmbeddedBackend.ActorOf(auth.CurrentUser);
        return Write(() => backend.Core.PrepareValue(actor, Path, null));
    }

    private CloudTask Write(Func<PreparedWrite> prepare)
    {
        if (fault is not null) return CloudTask<bool>.Faulted(fault);
        var source = new CloudTaskSource<bool>(backend.Dispatcher);
        // The worker runs prepare, so a refused rule or malformed JSON arrives here as an error,
        // not as an exception to the caller.
        backend.Worker.EnqueueWrite(prepare, error =>
        {
            if (error is null) source.PostResult(true);
            else source.PostFault(backend.FaultMessage(error));
        });
        return source.Task;
    }

    public override string ToString() => "/" + Path;
}
