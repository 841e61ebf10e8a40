using Movra.Common.Scheduling;
using Movra.Common.Settings;
using Movra.Connect.Tests.Cloud.Records;
using MovraConnect;

namespace Movra.Connect.Tests.Cloud.Support;

/// <summary>
/// One headless app: a scheduler on the manual clock, a backend under test, a settings store, a scripted
/// sensor layer and the network manager over them, in a temporary data folder. Frames are stepped, never slept.
/// </summary>
public sealed class CloudTestBed : IDisposable
{
    public const string Domain = "@clients.movra.test";
    public const string SharedPassword = "Shared-pw-1";
    public const string AvatarUrl = "https://pictures.movra.test/avatar.png";

    public MainThreadScheduler Scheduler { get; } = new();
    public ITestBackend Server { get; }
    public MemorySettingsStore Settings { get; } = new();
    public ScriptedPlayerDevices Devices { get; } = new();
    public RecordingSceneLoader Scenes { get; } = new();
    public CloudOptions Options { get; }
    public string DataFolder { get; }
    public NetworkManager Network { get; }
    public TimeProvider Time { get; }

    /// <summary>A bed over the in-memory backend, or over the one <paramref name="server"/> makes.</summary>
    public CloudTestBed(Func<MainThreadDispatcher, string, ITestBackend>? server = null, Func<CloudOptions, CloudOptions>? configure = null,
        TimeProvider? time = null, HttpMessageHandler? http = null, string? dataFolder = null)
    {
        keepFolder = dataFolder != null;
        DataFolder = dataFolder ?? Path.Combine(Path.GetTempPath(), "movra-cloud-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        Server = (server ?? ((d, _) => new MemoryTestBackend(d)))(Scheduler.Dispatcher, DataFolder);
        var options = new CloudOptions
        {
            UsernameEmailDomain = Domain,
            SharedClientPassword = SharedPassword,
            DefaultAvatarUrl = AvatarUrl,
            UserManualLink = "https://movra.test/manual",
            DataFolder = DataFolder,
            DeviceUniqueId = "device-1",
        };
        Options = configure?.Invoke(options) ?? options;
        Time = time ?? TestClock.At(2026, 12, 23, 10);
        Network = new NetworkManager(Scheduler, Settings, Server.Backend, Options, Devices, Scenes,
            http == null ? null : new HttpClient(http), Time);
    }

    private readonly bool keepFolder;

    /// <summary>A bed over the embedded backend in its data folder.</summary>
    public static CloudTestBed Embedded(Func<CloudOptions, CloudOptions>? configure = null, TimeProvider? time = null,
        HttpMessageHandler? http = null, string? dataFolder = null) =>
        new((d, folder) => new EmbeddedTestBackend(d, folder), configure, time, http, dataFolder);

    public EmbeddedTestBackend EmbeddedServer => (EmbeddedTestBackend)Server;

    public MemoryBackend Memory => ((MemoryTestBackend)Server).Memory;
    public CloudConnect Cloud => Network.cloud!;
    public string Today => RecordTime.DayKey(RecordTime.Today(Time));

    /// <summary>Creates and starts the network manager, then lets the start-up reads answer.</summary>
    public CloudTestBed Start()
    {
        Assert.True(Network.Awake());
        Network.Start();
        RunUntil(() => Network.exercises != null && Network.workouts != null, "the catalogues at start");
        Frames(5);
        return this;
    }

    /// <summary>Steps <paramref name="count"/> frames of 1/60 s.</summary>
    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Scheduler.Step(1.0 / 60);
    }

    /// <summary>
    /// Steps frames of 1/60 s until <paramref name="condition"/> holds. The backend works on its own thread, so
    /// after a few frames of game time the bed only pumps the dispatcher (frames of no time) until the answer is
    /// in; it fails naming <paramref name="what"/> when nothing comes within a generous real-time bound.
    /// </summary>
    public void RunUntil(Func<bool> condition, string what, int timedFrames = 30)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; !condition(); i++)
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(30)) Assert.Fail("Still waiting after 30 s for: " + what);
            Scheduler.Step(i < timedFrames ? 1.0 / 60 : 0);
            if (i >= timedFrames) Thread.Yield();
        }
    }

    /// <summary>
    /// Waits until the backend has done everything asked of it so far: it answers in order, so once a read
    /// asked now is answered, every earlier write is committed. Negative checks ("nothing was removed") use it.
    /// </summary>
    public void Sync()
    {
        bool done = false;
        Server.Backend.DefaultApp.Database.RootReference.Child("pluginVersion").GetValueAsync().ContinueWith(_ => done = true);
        RunUntil(() => done, "the backend to catch up");
    }

    /// <summary>Signs in through the network manager and waits until the user's lists have loaded.</summary>
    public void SignInAndLoad(string email, string password)
    {
        Network.SignIn(email, password);
        RunUntil(() => Network.userId != null, "the sign-in of " + email);
        RunUntil(() => Network.clinician ? Network.clientNames != null : Network.prescriptions != null, "the lists of " + email);
    }

    /// <summary>A play recorder over this bed's network manager and scripted sensors, created and started.</summary>
    public GameManager StartGameManager()
    {
        var game = new GameManager(Scheduler, Network, Devices);
        Assert.True(game.Awake());
        game.Start();
        return game;
    }

    public void Dispose()
    {
        GameManager.instance?.OnDestroy();
        Network.OnDestroy();
        NetworkManager.instance = null;
        GameManager.instance = null;
        PlayerPrefs.playerPrefs = new(StringComparer.Ordinal);
        PlayerPrefs.LocalStore = null;
        Server.Dispose();
        if (keepFolder) return;
        try { Directory.Delete(DataFolder, recursive: true); }
        catch (IOException) { /* a file still open by a finished download; the temp folder is cleaned by the system */ }
    }
}

/// <summary>Remembers which scenes were opened.</summary>
public sealed class RecordingSceneLoader : ISceneLoader
{
    public List<string> Loaded { get; } = new();
    public void LoadScene(string sceneName) => Loaded.Add(sceneName);
}
