/*
 * Imitates the cloud backend with plain collections: one JSON tree for the database, a table of
 * accounts and a table of files. MemoryBackend owns this state, and the app, auth, database and
 * storage objects are thin views on it, so apps see the same data while each keeps its own
 * signed-in user. The asynchronous operations go through Later, which posts the work to the
 * dispatcher, applies the failure switches and then posts the answer. Nothing is answered until
 * the dispatcher is pumped, so a test must step frames after each call.
 */
using System.Text.Json.Nodes;
using Movra.Common.Scheduling;
using MovraConnect;

namespace Movra.Connect.Tests.Cloud.Support;

/// <summary>
/// A backend kept in memory, without access rules, whose answers arrive through the dispatcher like the
/// real ones. Its switches make it unreachable or fail chosen writes, which the real backend never does on
/// demand; tests of the happy paths run against the embedded backend instead.
/// </summary>
public sealed class MemoryBackend : ICloudBackend
{
    public const string NetworkError = "A network error (such as timeout, interrupted connection or unreachable host) has occurred.";

    internal readonly MainThreadDispatcher Dispatcher;
    internal readonly JsonObject Tree = new();
    /// <summary>
    /// Keyed by email without regard to case, so "Ann@x" and "ann@x" are one account. Passwords are
    /// compared exactly.
    /// </summary>
    internal readonly Dictionary<string, (string id, string password)> Accounts = new(StringComparer.OrdinalIgnoreCase);
    internal readonly Dictionary<string, byte[]> Files = new();
    internal readonly PushKeyGenerator Keys = new();

    /// <summary>Every database write asked for, as "set path", "setRaw path" or "remove path", in call order.</summary>
    public List<string> Writes { get; } = new();
    /// <summary>
    /// Holds the apps made by name; DefaultApp is kept apart and is not looked up here.
    /// </summary>
    private readonly Dictionary<string, MemoryApp> apps = new();
    /// <summary>
    /// Shared by AddAccount and NewUserId, so seeded accounts and those created through an app draw
    /// on one sequence (user1, user2, ...) and their ids never collide.
    /// </summary>
    private int nextUser;

    public MemoryBackend(MainThreadDispatcher dispatcher)
    {
        Dispatcher = dispatcher;
        DefaultApp = new MemoryApp(this, "[DEFAULT]");
    }

    /// <summary>Every operation fails with a network error.</summary>
    public bool Unreachable { get; set; }

    /// <summary>Writes to a path for which this answers a message fail with it.</summary>
    public Func<string, string?> FailWrite { get; set; } = _ => null;

    public ICloudApp DefaultApp { get; }
    public MemoryMessaging MemoryMessaging { get; } = new();
    public ICloudMessaging Messaging => MemoryMessaging;

    /// <summary>
    /// A second call with the same name returns the same app, still with its signed-in user. A new
    /// name gives an app with nobody signed in, over the same accounts, tree and files.
    /// </summary>
    public ICloudApp CreateApp(string name)
    {
        if (!apps.TryGetValue(name, out var app)) apps[name] = app = new MemoryApp(this, name);
        return app;
    }

    /// <summary>Adds an account without going through any app.</summary>
    public string AddAccount(string email, string password)
    {
        string id = "user" + (++nextUser);
        Accounts[email] = (id, password);
        return id;
    }

    internal string NewUserId() => "user" + (++nextUser);

    /// <summary>
    /// The switches are read when the posted action runs, not when the operation is asked for, so
    /// setting Unreachable after a call but before the next pump still fails that call. A failed
    /// check skips the work, leaving the data unchanged. Only an InvalidOperationException turns
    /// into a failed task; the work must throw that type for a failure the caller is meant to see.
    /// Operations without a writePath are not offered to FailWrite.
    /// </summary>
    internal CloudTask<T> Later<T>(Func<T> work, string? writePath = null)
    {
        var source = new CloudTaskSource<T>(Dispatcher);
        Dispatcher.Post(() =>
        {
            if (Unreachable) { Fail(source, NetworkError); return; }
            if (writePath != null && FailWrite(writePath) is { } fault) { Fail(source, fault); return; }
            try { Succeed(source, work()); }
            catch (InvalidOperationException e) { Fail(source, e.Message); }
        });
        return source.Task;
    }

    // The source posts once more; answering from inside the posted action keeps one extra frame of delay.
    private static void Succeed<T>(CloudTaskSource<T> source, T value) => source.PostResult(value);
    private static void Fail<T>(CloudTaskSource<T> source, string message) => source.PostFault(message);

    /// <summary>
    /// Walks down one key at a time and gives null as soon as a key is missing or the node is not a
    /// map. An empty path gives the whole tree. The result is the live node, not a copy, so it must
    /// pass through Sorted before it is handed out.
    /// </summary>
    internal JsonNode? Get(string path)
    {
        JsonNode? node = Tree;
        foreach (var key in Split(path))
            node = node is JsonObject o && o.TryGetPropertyValue(key, out var next) ? next : null;
        return node;
    }

    /// <summary>
    /// Writes or, for null, removes the node at a path. Missing maps on the way are created, and a
    /// plain value in the way is replaced by a map: with a/b holding 5, putting 1 at a/b/c leaves
    /// a/b as a map with c = 1.
    /// </summary>
    internal void Put(string path, JsonNode? value)
    {
        var keys = Split(path);
        if (keys.Length == 0) throw new InvalidOperationException("The root cannot be replaced.");
        JsonObject parent = Tree;
        foreach (var key in keys[..^1])
        {
            if (parent[key] is not JsonObject child)
            {
                // Removing something below a path that does not exist must not create empty maps
                // on the way.
                if (value == null) return;
                child = new JsonObject();
                parent[key] = child;
            }
            parent = child;
        }
        if (value == null) parent.Remove(keys[^1]);
        else parent[keys[^1]] = value;
    }

    /// <summary>
    /// An empty path gives no keys, where a plain split would give one empty key; Get and Put rely
    /// on this to recognise the root.
    /// </summary>
    internal static string[] Split(string path) => DatabasePath.Normalize(path) is { Length: > 0 } p ? p.Split('/') : [];

    /// <summary>A deep copy with the children of every map in key order, as snapshots expect.</summary>
    internal static JsonNode? Sorted(JsonNode? node) => node switch
    {
        null => null,
        JsonObject o => new JsonObject(o.OrderBy(p => p.Key, KeyOrder.Instance)
            .Select(p => KeyValuePair.Create(p.Key, Sorted(p.Value)))),
        _ => JsonNode.Parse(node.ToJsonString()),
    };
}

public sealed class MemoryApp(MemoryBackend backend, string name) : ICloudApp
{
    public string Name => name;
    public string DatabaseUrl => "";
    public ICloudAuth Auth { get; } = new MemoryAuth(backend);
    public ICloudDatabase Database { get; } = new MemoryDatabase(backend);
    public ICloudStorage Storage { get; } = new MemoryStorage(backend);
}

public sealed class MemoryAuth(MemoryBackend backend) : ICloudAuth
{
    public event Action? StateChanged;
    public CloudUser? CurrentUser { get; private set; }

    /// <summary>
    /// An unknown email and a wrong password fail with different messages, and neither touches
    /// CurrentUser, so an earlier user stays signed in.
    /// </summary>
    public CloudTask<CloudUser> SignInWithEmailAndPassword(string email, string password) => backend.Later(() =>
    {
        if (!backend.Accounts.TryGetValue(email, out var account)) throw new InvalidOperationException(AuthMessages.UserNotFound);
        if (account.password != password) throw new InvalidOperationException(AuthMessages.WrongPassword);
        return Become(new CloudUser(account.id, email));
    });

    /// <summary>
    /// Creating an account also signs the app in as the new user, replacing whoever was signed in
    /// on it. Code that must keep its own user while registering another therefore needs a second
    /// app.
    /// </summary>
    public CloudTask<CloudUser> CreateUserWithEmailAndPassword(string email, string password) => backend.Later(() =>
    {
        if (backend.Accounts.ContainsKey(email)) throw new InvalidOperationException(AuthMessages.EmailInUse);
        string id = backend.NewUserId();
        backend.Accounts[email] = (id, password);
        return Become(new CloudUser(id, email));
    });

    /// <summary>
    /// The user is cleared at once, but listeners hear of it only when the dispatcher runs. Without
    /// a signed-in user no event is raised.
    /// </summary>
    public void SignOut()
    {
        if (CurrentUser == null) return;
        CurrentUser = null;
        backend.Dispatcher.Post(() => StateChanged?.Invoke());
    }

    /// <summary>
    /// Runs inside the work given to Later, so StateChanged is posted before the task's own result.
    /// CurrentUser is already set when either arrives.
    /// </summary>
    private CloudUser Become(CloudUser user)
    {
        CurrentUser = user;
        backend.Dispatcher.Post(() => StateChanged?.Invoke());
        return user;
    }
}

public sealed class MemoryDatabase(MemoryBackend backend) : ICloudDatabase
{
    public IDatabaseReference RootReference { get; } = new MemoryReference(backend, "");
}

public sealed class MemoryReference(MemoryBackend backend, string path) : IDatabaseReference
{
    public string? Key => DatabasePath.LastKey(path);
    public string Path => path;

    public IDatabaseReference Child(string child) => new MemoryReference(backend, DatabasePath.Join(path, child));
    public IDatabaseReference Push() => new MemoryReference(backend, DatabasePath.Join(path, backend.Keys.Next()));

    /// <summary>
    /// The tree is read when the posted work runs, so the snapshot reflects the writes carried out
    /// before it. Sorted makes a deep copy, which keeps later writes from changing a snapshot
    /// already given out.
    /// </summary>
    public CloudTask<DataSnapshot> GetValueAsync() =>
        backend.Later(() => new DataSnapshot(Key, MemoryBackend.Sorted(backend.Get(path))));

    /// <summary>
    /// A null value removes the node, yet the write is still listed as "set".
    /// </summary>
    public CloudTask SetValueAsync(object? value) => Record("set", () =>
    {
        backend.Put(path, value == null ? null : JsonValue.Create(value));
        return true;
    });

    public CloudTask SetRawJsonValueAsync(string json) => Record("setRaw", () =>
    {
        backend.Put(path, JsonNode.Parse(json));
        return true;
    });

    public CloudTask RemoveValueAsync() => Record("remove", () =>
    {
        backend.Put(path, null);
        return true;
    });

    /// <summary>
    /// The write is listed at the moment of the call, before it is carried out, so Writes also
    /// contains those that fail later. Passing the path on to Later is what lets FailWrite choose
    /// them.
    /// </summary>
    private CloudTask Record(string operation, Func<bool> write)
    {
        backend.Writes.Add(operation + " " + path);
        return backend.Later(write, path);
    }
}

public sealed class MemoryStorage(MemoryBackend backend) : ICloudStorage
{
    private const string Prefix = "memory://storage/o/";

    public IStorageReference GetReference(string path) => new MemoryStorageReference(backend, path.Trim('/'));

    /// <summary>
    /// Undoes UrlOf: cuts the prefix and the query, then unescapes, so "a%2Fb.png?alt=media" after
    /// the prefix gives the path a/b.png. The token is not looked at. A foreign URL throws directly
    /// from this call, not through a task.
    /// </summary>
    public IStorageReference GetReferenceFromUrl(string url)
    {
        if (!url.StartsWith(Prefix, StringComparison.Ordinal)) throw new ArgumentException("Not a URL of this storage: " + url);
        string encoded = url[Prefix.Length..];
        int q = encoded.IndexOf('?');
        return GetReference(Uri.UnescapeDataString(q < 0 ? encoded : encoded[..q]));
    }

    /// <summary>
    /// Escaping turns the slashes of the path into %2F, so the path stays one segment that
    /// GetReferenceFromUrl can restore. Each call makes a new token, so two URLs of one file
    /// differ.
    /// </summary>
    internal static string UrlOf(string path) => Prefix + Uri.EscapeDataString(path) + "?alt=media&token=" + Guid.NewGuid().ToString("N");
}

public sealed class MemoryStorageReference(MemoryBackend backend, string path) : IStorageReference
{
    public string Path => path;
    /// <summary>
    /// "a/b.png" gives "b.png"; without a slash LastIndexOf is -1, so the slice starts at 0 and
    /// gives the whole path.
    /// </summary>
    public string Name => path[(path.LastIndexOf('/') + 1)..];

    /// <summary>
    /// The bytes are copied when the posted work runs, so the caller must leave the array alone
    /// until then. The "storage:" prefix lets FailWrite tell an upload from a database write;
    /// uploads are not listed in Writes.
    /// </summary>
    public CloudTask PutBytesAsync(byte[] bytes) => backend.Later(() =>
    {
        backend.Files[path] = bytes.ToArray();
        return true;
    }, "storage:" + path);

    public CloudTask<string> GetDownloadUrlAsync() => backend.Later(() =>
        backend.Files.ContainsKey(path) ? MemoryStorage.UrlOf(path) : throw new InvalidOperationException("Object does not exist at location."));

    /// <summary>
    /// A missing object fails before anything is written, so no empty local file is left behind.
    /// </summary>
    public CloudTask GetFileAsync(string localPath) => backend.Later(() =>
    {
        if (!backend.Files.TryGetValue(path, out var bytes)) throw new InvalidOperationException("Object does not exist at location.");
        File.WriteAllBytes(localPath, bytes);
        return true;
    });
}

public sealed class MemoryMessaging : ICloudMessaging
{
    public event Action<string>? TokenReceived;
    public event Action<IReadOnlyDictionary<string, string>>? MessageReceived;

    public void RaiseToken(string token) => TokenReceived?.Invoke(token);
    public void RaiseMessage(IReadOnlyDictionary<string, string> data) => MessageReceived?.Invoke(data);
}
