using Microsoft.Extensions.Logging;
using Movra.Backend.Rules;
using Movra.Common.Logging;
using Movra.Common.Scheduling;
using MovraConnect;

namespace Movra.Backend.Embedded;

/// <summary>
/// The backend in the app's own process, over the data folder: the default for a clinic or home that
/// runs everything on one computer. Work happens on one background thread; every completion and event
/// is posted to the main-thread dispatcher.
/// </summary>
public sealed class EmbeddedBackend : ICloudBackend, IDisposable
{
    /// <summary>The name of the default app.</summary>
    public const string DefaultAppName = "[DEFAULT]";

    private readonly Dictionary<string, EmbeddedApp> apps = new();
    private readonly ILogger log = AppLog.For<EmbeddedBackend>();
    private readonly EmbeddedMessaging messaging;

    private EmbeddedBackend(BackendCore core, MainThreadDispatcher dispatcher)
    {
        Core = core;
        Dispatcher = dispatcher;
        // Read what start needs before the worker owns the connection.
        string? restored = core.SavedSignIn(DefaultAppName);
        var restoredUser = restored is not null && core.FindAccount(restored) is { } account
            ? new CloudUser(account.UserId, account.Email)
            : null;
        string token = core.InstallationToken();
        Worker = new BackendWorker(core);
        apps[DefaultAppName] = new EmbeddedApp(this, DefaultAppName, persistSignIn: true, restoredUser);
        messaging = new EmbeddedMessaging(this, token);
    }

    /// <summary>
    /// Opens the backend of <see cref="BackendOptions.DataDirectory"/>, creating and seeding it on first
    /// start. Throws <see cref="Store.StoreCorruptedException"/> (file left untouched) for a damaged database.
    /// </summary>
    public static EmbeddedBackend Open(BackendOptions options, MainThreadDispatcher dispatcher)
    {
        var core = BackendCore.Open(options);
        try { return new EmbeddedBackend(core, dispatcher); }
        catch
        {
            core.Dispose();
            throw;
        }
    }

    internal BackendCore Core { get; }
    internal BackendWorker Worker { get; }
    internal MainThreadDispatcher Dispatcher { get; }
    internal PushKeyGenerator PushKeys { get; } = new();

    /// <summary>The settings in force.</summary>
    public BackendOptions Options => Core.Options;

    /// <summary>This installation's shared client password (configured, or made on first run).</summary>
    public string ClientPassword => Core.ClientPassword;

    public ICloudApp DefaultApp => apps[DefaultAppName];

    public ICloudApp CreateApp(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!apps.TryGetValue(name, out var app)) apps[name] = app = new EmbeddedApp(this, name, persistSignIn: false, null);
        return app;
    }

    public ICloudMessaging Messaging => messaging;

    /// <summary>
    /// Sends a data message to every registration token of <paramref name="userId"/> (also those of other
    /// installations sharing this data folder); the result is the number of tokens it went to.
    /// </summary>
    public CloudTask<int> SendDataMessage(string userId, IReadOnlyDictionary<string, string> data)
    {
        var source = new CloudTaskSource<int>(Dispatcher);
        var copy = new Dictionary<string, string>(data);
        Run(source, () => Core.SendDataMessage(userId, copy));
        Worker.Enqueue(messaging.CheckInbox);
        return source.Task;
    }

    /// <summary>Runs <paramref name="work"/> on the worker and reports its result or fault on the main thread.</summary>
    internal void Run<T>(CloudTaskSource<T> source, Func<T> work) => Worker.Enqueue(() =>
    {
        T result;
        try { result = work(); }
        catch (Exception e)
        {
            source.PostFault(FaultMessage(e));
            return;
        }
        source.PostResult(result);
    });

    /// <summary>The message a caller sees for <paramref name="e"/>; failures that are not the caller's are logged too.</summary>
    internal string FaultMessage(Exception e)
    {
        if (e is BackendException) return e.Message;
        log.LogError(e, "Backend operation failed");
        return "The backend could not complete the operation: " + e.Message;
    }

    /// <summary>The actor of an app's signed-in user.</summary>
    internal static Actor ActorOf(CloudUser? user) => user is null ? Actor.Anonymous : Actor.User(user.UserId);

    /// <summary>Finishes queued work and closes the database.</summary>
    public void Dispose()
    {
        messaging.Dispose();
        Worker.Dispose();
        Core.Dispose();
    }
}
