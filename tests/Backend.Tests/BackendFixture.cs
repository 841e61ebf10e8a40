using System.Diagnostics;
using Movra.Backend.Embedded;
using Movra.Common.Scheduling;
using MovraConnect;

namespace Movra.Backend.Tests;

/// <summary>
/// An embedded backend in a temporary data folder with a manual main thread. Tests wait for a task by
/// stepping frames while the backend's worker finishes (bounded, never sleeping).
/// </summary>
public sealed class BackendFixture : IDisposable
{
    public const string ClinicianPassword = "clinician-secret";

    private readonly Action<BackendOptions>? configure;

    public BackendFixture(string? dataDir = null, Action<BackendOptions>? configure = null)
    {
        this.configure = configure;
        if (dataDir is null) ownFolder = new TempFolder();
        DataDir = dataDir ?? ownFolder!.Path;
        Reopen();
    }

    private readonly TempFolder? ownFolder;

    public string DataDir { get; }
    public MainThreadScheduler Scheduler { get; private set; } = null!;
    public EmbeddedBackend Backend { get; private set; } = null!;

    public BackendOptions Options => Backend.Options;
    public ICloudApp App => Backend.DefaultApp;
    public IDatabaseReference Root => App.Database.RootReference;

    public static BackendOptions OptionsFor(string dataDir) => new()
    {
        DataDirectory = dataDir,
        PasswordIterations = 100_000,
        MessagePollInterval = TimeSpan.Zero,
        MaxUploadBytes = 1024,
    };

    /// <summary>Closes the backend (if open) and opens it again on the same folder.</summary>
    public void Reopen()
    {
        Backend?.Dispose();
        Scheduler = new MainThreadScheduler();
        var options = OptionsFor(DataDir);
        configure?.Invoke(options);
        Backend = EmbeddedBackend.Open(options, Scheduler.Dispatcher);
    }

    /// <summary>Steps frames until <paramref name="task"/> completes.</summary>
    public T Await<T>(T task) where T : CloudTask
    {
        Until(() => task.IsCompleted);
        return task;
    }

    /// <summary>Steps frames until <paramref name="condition"/> holds (fails after 30 s of wall time).</summary>
    public void Until(Func<bool> condition)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(30)) throw new TimeoutException("The backend did not answer.");
            Scheduler.Step(1.0 / 60);
            Thread.Yield();
        }
    }

    /// <summary>Steps until every queued backend operation has reported.</summary>
    public void Drain() => Await(Root.Child("pluginVersion").GetValueAsync());

    /// <summary>A clinician account made by the administration path; returns its user id.</summary>
    public string AddClinician(string email)
    {
        var source = new CloudTaskSource<string>(Scheduler.Dispatcher);
        Backend.Worker.Enqueue(() => source.PostResult(Backend.Core.CreateClinicianAccount(email, ClinicianPassword).UserId));
        return Await(source.Task).Result;
    }

    /// <summary>Signs the default app in and waits for it.</summary>
    public string SignIn(string email, string password = ClinicianPassword)
    {
        var t = Await(App.Auth.SignInWithEmailAndPassword(email, password));
        Assert.True(t.IsCompletedSuccessfully, t.FaultMessage);
        return t.Result.UserId;
    }

    /// <summary>A client account created by the clinician signed in to the default app, through a second app.</summary>
    public string AddClient(string email, string password = "client-pass-11")
    {
        var second = Backend.CreateApp("secondary");
        var t = Await(second.Auth.CreateUserWithEmailAndPassword(email, password));
        Assert.True(t.IsCompletedSuccessfully, t.FaultMessage);
        second.Auth.SignOut();
        return t.Result.UserId;
    }

    /// <summary>The whole tree as raw JSON, read as the administrator.</summary>
    public string? Dump()
    {
        var source = new CloudTaskSource<string?>(Scheduler.Dispatcher);
        Backend.Worker.Enqueue(() =>
            source.PostResult(new DataSnapshot(null, Backend.Core.Read(Rules.Actor.Administrator, "")).GetRawJsonValue()));
        return Await(source.Task).Result;
    }

    public void Dispose()
    {
        Backend?.Dispose();
        ownFolder?.Dispose();
    }
}
