using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;
using Movra.Backend.Accounts;
using Movra.Backend.Files;
using Movra.Backend.Messaging;
using Movra.Backend.Rules;
using Movra.Backend.Seed;
using Movra.Backend.Store;
using MovraConnect;

namespace Movra.Backend;

/// <summary>
/// The backend of one installation over its SQLite file and files folder: the JSON tree, accounts,
/// access rules, stored files and messages. Every operation names its actor and is checked against the
/// rules. Calls are synchronous and must come from one thread at a time (the embedded backend's worker,
/// or a command-line tool); each write is committed durably before the call returns.
/// </summary>
public sealed class BackendCore : IDisposable
{
    private const string SeededKey = "seeded";
    private readonly SqliteConnection conn;
    private readonly JsonTreeStore tree;
    private readonly AccountStore accounts;
    private readonly FileStore files;
    private readonly MessageBox messages;

    private BackendCore(BackendOptions options, SqliteConnection conn)
    {
        if (options.PasswordIterations < PasswordHasher.MinimumIterations)
            throw new BackendException($"PasswordIterations must be at least {PasswordHasher.MinimumIterations}.");
        Options = options;
        this.conn = conn;
        tree = new JsonTreeStore(conn);
        accounts = new AccountStore(conn);
        files = new FileStore(conn, options.StorageDirectory, options.MaxUploadBytes);
        messages = new MessageBox(conn);
        Rules = new AccessRules(accounts.Get);
    }

    /// <summary>
    /// Opens (or creates and seeds) the backend in <see cref="BackendOptions.DataDirectory"/>. A damaged
    /// database throws <see cref="StoreCorruptedException"/> naming the file, which stays untouched.
    /// </summary>
    public static BackendCore Open(BackendOptions options)
    {
        if (string.IsNullOrWhiteSpace(options.DataDirectory))
            throw new BackendException("No data folder is set for the backend.");
        var conn = BackendDatabase.Open(options.DatabasePath);
        try
        {
            var core = new BackendCore(options, conn);
            core.ClientPassword = Movra.Backend.ClientPassword.LoadOrCreate(options);
            core.SeedOnce();
            return core;
        }
        catch
        {
            conn.Dispose();
            throw;
        }
    }

    /// <summary>The settings this backend was opened with.</summary>
    public BackendOptions Options { get; }

    /// <summary>The shared client password of this installation.</summary>
    public string ClientPassword { get; private set; } = "";

    /// <summary>The access rules in force.</summary>
    public AccessRules Rules { get; }

    // ---- database ----

    /// <summary>The subtree at <paramref name="path"/> (children in key order), or null when nothing is there.</summary>
    public JsonNode? Read(Actor actor, string path)
    {
        string p = CheckedPath(path);
        Demand(Rules.AllowsDatabase(actor, Access.Read, p), "read", p);
        return tree.Read(p);
    }

    /// <summary>Replaces the value at <paramref name="path"/> with the JSON text <paramref name="json"/>.</summary>
    public void SetRawJson(Actor actor, string path, string json) => Write(PrepareJson(actor, path, json));

    /// <summary>Replaces the value at <paramref name="path"/> with a text, number or bool (null removes it).</summary>
    public void SetValue(Actor actor, string path, object? value) => Write(PrepareValue(actor, path, value));

    /// <summary>Removes the value at <paramref name="path"/> and everything below it.</summary>
    public void Remove(Actor actor, string path) => Write(PrepareValue(actor, path, null));

    /// <summary>Checks a JSON write fully (path, rules, text) without touching the store.</summary>
    internal PreparedWrite PrepareJson(Actor actor, string path, string json)
    {
        string p = CheckedWritePath(actor, path);
        return new PreparedWrite(p, JsonFlattener.FromJson(p, json));
    }

    /// <summary>Checks a value write fully (path, rules, value) without touching the store.</summary>
    internal PreparedWrite PrepareValue(Actor actor, string path, object? value)
    {
        string p = CheckedWritePath(actor, path);
        return new PreparedWrite(p, JsonFlattener.FromValue(p, value));
    }

    /// <summary>Commits checked writes in order in one durable transaction; per write, null or what undid it.</summary>
    internal Exception?[] WriteAll(IReadOnlyList<PreparedWrite> writes) =>
        tree.WriteAll(writes.Select(w => (w.Path, w.Leaves)).ToList());

    private void Write(PreparedWrite w) => tree.Write(w.Path, w.Leaves);

    private string CheckedWritePath(Actor actor, string path)
    {
        string p = CheckedPath(path);
        Demand(Rules.AllowsDatabase(actor, Access.Write, p), "write", p);
        return p;
    }

    private static string CheckedPath(string path)
    {
        try { return DatabasePath.Normalize(path); }
        catch (ArgumentException e) { throw new BackendException(e.Message); }
    }

    private static void Demand(bool allowed, string operation, string path)
    {
        if (!allowed) throw new PermissionDeniedException(operation, path);
    }

    // ---- accounts ----

    /// <summary>The account of <paramref name="userId"/>, or null.</summary>
    public Account? FindAccount(string userId) => accounts.Get(userId);

    /// <summary>Makes the salted hash of a new password (slow by design; safe off the store's thread).</summary>
    public (byte[] Hash, byte[] Salt) HashPassword(string password)
    {
        CheckPassword(password);
        return PasswordHasher.Hash(password, Options.PasswordIterations);
    }

    /// <summary>
    /// Adds a client account registered by <paramref name="sponsor"/>, who must be a signed-in clinician.
    /// Throws with the fixed texts for a malformed or taken address.
    /// </summary>
    public Account CreateClientAccount(Actor sponsor, string email, (byte[] Hash, byte[] Salt) password)
    {
        AccountStore.NormalizeEmail(email);
        if (sponsor.UserId is null || accounts.Get(sponsor.UserId)?.Role != AccountRoles.Clinician)
            throw new BackendException(AuthMessages.NotAllowedToCreate);
        return accounts.Create(email, password.Hash, password.Salt, Options.PasswordIterations, AccountRoles.Client, sponsor.UserId);
    }

    /// <summary>Adds a clinician account (administration only).</summary>
    public Account CreateClinicianAccount(string email, string password)
    {
        AccountStore.NormalizeEmail(email);
        var (hash, salt) = HashPassword(password);
        return accounts.Create(email, hash, salt, Options.PasswordIterations, AccountRoles.Clinician, null);
    }

    /// <summary>True once any clinician account exists (a new installation has none, and nobody can sign in to register clients).</summary>
    public bool HasClinicianAccount() => accounts.AnyWithRole(AccountRoles.Clinician);

    /// <summary>The stored hash for signing in with <paramref name="email"/>; throws the unknown-user text when there is no account.</summary>
    public SignInCandidate FindForSignIn(string email)
    {
        var found = accounts.FindForSignIn(email) ?? throw new BackendException(AuthMessages.UserNotFound);
        return new SignInCandidate(found.Account, found.Hash, found.Salt, found.Iterations);
    }

    /// <summary>Checks <paramref name="password"/> against a candidate (slow by design; safe off the store's thread).</summary>
    public static Account VerifySignIn(SignInCandidate candidate, string password)
    {
        if (password is null || !PasswordHasher.Verify(password, candidate.Hash, candidate.Salt, candidate.Iterations))
            throw new BackendException(AuthMessages.WrongPassword);
        return candidate.Account;
    }

    /// <summary>Signs in on the calling thread: the account, or the fixed unknown-user or wrong-password text.</summary>
    public Account SignIn(string email, string password) => VerifySignIn(FindForSignIn(email), password);

    private static void CheckPassword(string password)
    {
        if (password is null || password.Length < 6) throw new BackendException(AuthMessages.WeakPassword);
    }

    /// <summary>The user id an app was signed in as when the backend last ran, or null.</summary>
    internal string? SavedSignIn(string appName) => BackendDatabase.GetMeta(conn, "signed-in:" + appName);

    /// <summary>Remembers (or, with null, forgets) the user id an app is signed in as.</summary>
    internal void SaveSignIn(string appName, string? userId)
    {
        if (userId is null) BackendDatabase.DeleteMeta(conn, "signed-in:" + appName);
        else BackendDatabase.SetMeta(conn, "signed-in:" + appName, userId);
    }

    // ---- file storage ----

    /// <summary>Stores <paramref name="bytes"/> at the object path <paramref name="path"/>.</summary>
    public void PutFile(Actor actor, string path, byte[] bytes)
    {
        string p = StoragePath.Normalize(path);
        Demand(Rules.AllowsStorage(actor, Access.Write, p), "upload", p);
        files.Put(p, bytes, limited: !actor.IsAdministrator);
    }

    /// <summary>The download URL of a stored object.</summary>
    public string GetDownloadUrl(Actor actor, string path)
    {
        string p = StoragePath.Normalize(path);
        Demand(Rules.AllowsStorage(actor, Access.Read, p), "download", p);
        string token = files.TokenOf(p) ?? throw new BackendException($"No object exists at \"{p}\".");
        return DownloadUrl.Build(Options.StorageUrl, p, token);
    }

    /// <summary>
    /// Copies a stored object to a local file. A matching download token grants the copy by itself;
    /// without one the access rules decide.
    /// </summary>
    public void CopyFileTo(Actor actor, string path, string? token, string localPath)
    {
        string p = StoragePath.Normalize(path);
        bool granted = token is not null && files.TokenOf(p) is { } stored &&
            System.Security.Cryptography.CryptographicOperations.FixedTimeEquals(
                System.Text.Encoding.UTF8.GetBytes(stored), System.Text.Encoding.UTF8.GetBytes(token));
        Demand(granted || Rules.AllowsStorage(actor, Access.Read, p), "download", p);
        files.CopyTo(p, localPath);
    }

    /// <summary>The object path and token a download URL names.</summary>
    public (string Path, string? Token) ParseDownloadUrl(string url) => DownloadUrl.Parse(Options.StorageUrl, url);

    // ---- messaging ----

    /// <summary>This installation's push registration token.</summary>
    public string InstallationToken() => messages.InstallationToken();

    /// <summary>Leaves a data message for every registration token of <paramref name="userId"/>; returns how many tokens it went to.</summary>
    public int SendDataMessage(string userId, IReadOnlyDictionary<string, string> data)
    {
        DatabasePath.CheckKey(userId);
        var tokens = MessageBox.TokensIn(tree.Read("users/" + userId + "/fcmTokens"));
        if (tokens.Count > 0) messages.Leave(tokens, data);
        return tokens.Count;
    }

    /// <summary>Takes the messages left for <paramref name="token"/>.</summary>
    internal List<Dictionary<string, string>> TakeMessages(string token) => messages.Take(token);

    // ---- start ----

    private void SeedOnce()
    {
        if (BackendDatabase.GetMeta(conn, SeededKey) is not null) return;
        var pictures = Options.SeedPictures ? Seed.SeedPictures.Store(this) : null;
        var writes = SeedData.Records(Options, pictures).Select(r => PrepareJson(Actor.Administrator, r.Path, r.Json)).ToList();
        var errors = WriteAll(writes);
        if (errors.FirstOrDefault(e => e is not null) is { } error)
            throw new BackendException("Seeding the database failed: " + error.Message, error);
        BackendDatabase.SetMeta(conn, SeededKey, DateTimeOffset.UtcNow.ToString("O"));
    }

    public void Dispose() => conn.Dispose();
}

/// <summary>A write whose path, rights and value have been checked; applying it cannot fail on input.</summary>
internal sealed record PreparedWrite(string Path, List<Store.Leaf> Leaves);

/// <summary>An account found for a sign-in, with what its password is checked against.</summary>
public sealed record SignInCandidate(Account Account, byte[] Hash, byte[] Salt, int Iterations);
