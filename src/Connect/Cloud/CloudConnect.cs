using System.Globalization;
using Microsoft.Extensions.Logging;
using Movra.Common.Logging;
using Movra.Common.Scheduling;

namespace MovraConnect;

/// <summary>
/// The only class that talks to the cloud backend. It signs users in and out, reads records and lists and
/// turns them into records, writes goals, results, push tokens and preferences, creates client accounts on
/// a clinician's behalf, uploads session data files and caches pictures. It knows database paths and record
/// formats but no screens: every result goes back through a callback. Each read is numbered, and with
/// <see cref="debugMode"/> on every request and answer is logged in a fixed format.
/// </summary>
public sealed partial class CloudConnect : IDisposable
{
    /// <summary>Name of the second app that creates accounts without signing the clinician out.</summary>
    public const string SECOND_APP_NAME = "secondary";

    /// <summary>Log switch for the request, answer and parse lines.</summary>
    public bool debugMode = true;

    /// <summary>User id of the signed-in account; none when signed out.</summary>
    public string? userId;

    /// <summary>Authentication of the default app.</summary>
    public readonly ICloudAuth auth;

    /// <summary>Database root of the default app.</summary>
    public readonly IDatabaseReference reference;

    /// <summary>File storage of the default app.</summary>
    public readonly ICloudStorage storage;

    /// <summary>Authentication of the second app; made by the first <see cref="AddNewClient"/>.</summary>
    public ICloudAuth? auth2;

    /// <summary>Database root of the second app; made by the first <see cref="AddNewClient"/>.</summary>
    public IDatabaseReference? reference2;

    /// <summary>Called when a user has signed in.</summary>
    public Action? signInCallback;

    /// <summary>Called when a sign-in attempt fails.</summary>
    public Action<SignInFaults>? signInFailCallback;

    /// <summary>Called when the user has signed out.</summary>
    public Action? signOutCallback;

    /// <summary>The request counter: each sign-in, sign-out and read takes the next number.</summary>
    public int reqIndex;

    /// <summary>Push registration token; "" until one is received.</summary>
    public string fcmToken = "";

    /// <summary>Whether the signed-in user is a clinician (decides where session files go); the network manager answers it.</summary>
    public Func<bool>? IsClinician { get; init; }

    private readonly MainThreadScheduler scheduler;
    private readonly ICloudBackend backend;
    private readonly CloudOptions options;
    private readonly TimeProvider? time;
    private readonly ILogger log = AppLog.For<CloudConnect>();

    /// <summary>Sets up the default app's handles and follows its authentication state.</summary>
    public CloudConnect(MainThreadScheduler scheduler, ICloudBackend backend, CloudOptions options, TimeProvider? time = null)
    {
        this.scheduler = scheduler ?? throw new ArgumentNullException(nameof(scheduler));
        this.backend = backend ?? throw new ArgumentNullException(nameof(backend));
        this.options = options ?? throw new ArgumentNullException(nameof(options));
        this.time = time;
        var app = backend.DefaultApp;
        auth = app.Auth;
        reference = app.Database.RootReference;
        storage = app.Storage;
        auth.StateChanged += AuthStateChanged;
        // A sign-in restored before we subscribed has already raised its event; look once more next frame.
        // The state handler ignores a user it already knows, so this never signs in twice.
        scheduler.Dispatcher.Post(() => { if (!disposed) AuthStateChanged(); });
    }

    private bool disposed;

    /// <summary>Stops following the authentication state.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        auth.StateChanged -= AuthStateChanged;
    }

    // ---------------------------------------------------------------- sign-in, sign-out, auth state

    /// <summary>Signs in with an e-mail credential; success shows as <see cref="signInCallback"/>, failure as <see cref="signInFailCallback"/>.</summary>
    public void SignIn(string email, string password)
    {
        int r = reqIndex++;
        if (debugMode) log.LogInformation("--> (" + r + ") " + Stamp() + " SignIn " + email);
        string? signedInBefore = userId;
        auth.SignInWithEmailAndPassword(email, password).ContinueWith(task =>
        {
            if (task.IsCompletedSuccessfully)
            {
                // Normally the state event reports the sign-in. Signing in again as the account already signed
                // in changes no state, so that event is ignored; without this the caller would wait for ever.
                if (task.Result.UserId == signedInBefore && userId == signedInBefore) signInCallback?.Invoke();
                return;
            }
            string? message = task.IsCanceled ? null : task.FaultMessage;
            var fault = message is AuthMessages.UserNotFound or AuthMessages.WrongPassword
                ? SignInFaults.WRONG_DETAILS
                : SignInFaults.UNKNOWN;
            signInFailCallback?.Invoke(fault);
        });
    }

    /// <summary>Signs the default app out; <see cref="signOutCallback"/> follows through the state event.</summary>
    public void SignOut()
    {
        int r = reqIndex++;
        if (debugMode) log.LogInformation("--> (" + r + ") " + Stamp() + " SignOut");
        auth.SignOut();
    }

    private void AuthStateChanged()
    {
        var user = auth.CurrentUser;
        if (user != null)
        {
            if (user.UserId == userId) return;
            userId = user.UserId;
            if (debugMode) log.LogInformation("<-- " + Stamp() + " SignIn " + userId);
            signInCallback?.Invoke();
        }
        else
        {
            if (userId == null) return;
            if (debugMode) log.LogInformation("<-- " + Stamp() + " SignOut");
            userId = null;
            signOutCallback?.Invoke();
        }
    }

    // ---------------------------------------------------------------- numbered reads

    /// <summary>One numbered read of <paramref name="path"/>; the callback gets the request number and the snapshot, or none when the read failed.</summary>
    public void GetValue(string path, Action<int, DataSnapshot?> callback)
    {
        int r = reqIndex++;
        if (debugMode) log.LogInformation("--> (" + r + ") " + path);
        CloudTask<DataSnapshot> task;
        try
        {
            task = reference.Child(path).GetValueAsync();
        }
        catch (ArgumentException e)
        {
            // A path made from a bad id: as good as a failed read, and said so.
            ReadFailed(r, path, e.Message);
            callback(r, null);
            return;
        }
        task.ContinueWith(t =>
        {
            if (t.IsCompletedSuccessfully)
            {
                if (debugMode) log.LogInformation("<-- (" + r + ") " + path);
                callback(r, t.Result);
            }
            else
            {
                ReadFailed(r, path, t.IsCanceled ? "cancelled" : t.FaultMessage);
                callback(r, null);
            }
        });
    }

    private void ReadFailed(int r, string path, string? reason)
    {
        if (!debugMode) return;
        log.LogWarning("<-- (" + r + ") " + path + " [failed]");
        if (!string.IsNullOrEmpty(reason)) log.LogDebug("read of " + path + " failed: " + reason);
    }

    /// <summary>The engine's time since start, at least three integer digits and exactly two decimals.</summary>
    public static string FormatTime(double seconds) => seconds.ToString("000.00", CultureInfo.InvariantCulture);

    private string Stamp() => FormatTime(scheduler.Clock.Time);

    private void LogParsed(int r, string path, string summary)
    {
        if (debugMode) log.LogInformation(">>> (" + r + ") " + path + " " + summary);
    }

    private void LogParseError(int r, string path, Exception e)
    {
        if (debugMode) log.LogError("[!] (" + r + ") " + path + " - Error on parsing received data! - " + e.Message);
    }

    // ---------------------------------------------------------------- writes

    /// <summary>Sets a text, number or bool at <paramref name="path"/> through the default app.</summary>
    private CloudTask Set(string path, object value) => Write(path, node => node.SetValueAsync(value));

    /// <summary>Sets raw JSON at <paramref name="path"/> through the default app.</summary>
    private CloudTask SetRaw(string path, string json) => Write(path, node => node.SetRawJsonValueAsync(json));

    private CloudTask Write(string path, Func<IDatabaseReference, CloudTask> write)
    {
        CloudTask task;
        try
        {
            task = write(reference.Child(path));
        }
        catch (ArgumentException e)
        {
            log.LogError("[!] write refused for " + path + " - " + e.Message);
            return CloudTask.Faulted(e.Message);
        }
        // Most writes are fire and forget, but a refused one must not pass unseen.
        return task.ContinueWith(t =>
        {
            if (!t.IsCompletedSuccessfully)
                log.LogWarning("[!] write failed for " + path + " - " + (t.IsCanceled ? "cancelled" : t.FaultMessage));
        });
    }

    private static string TextOf(DataSnapshot snapshot) => snapshot.Value switch
    {
        null => "",
        string s => s,
        bool b => b ? "true" : "false",
        long l => l.ToString(CultureInfo.InvariantCulture),
        double d => d.ToString(CultureInfo.InvariantCulture),
        _ => snapshot.GetRawJsonValue() ?? "",
    };
}
