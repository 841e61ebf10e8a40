using System.Text.Json.Nodes;
using Microsoft.Extensions.Time.Testing;
using Movra.App.Screens.Prescriptions;
using Movra.Backend;
using Movra.Backend.Embedded;
using Movra.Backend.Rules;
using Movra.Common.Scheduling;
using Movra.Common.Settings;
using MovraConnect;

namespace Movra.App.Tests.Prescriptions.Support;

/// <summary>
/// One prescription scene headless: the embedded backend in a temporary folder (with an administrator's handle
/// for seeding), the network manager over it on a manual clock, a recording shell and the controller. Frames are
/// stepped, never slept; the backend's own thread is waited for by pumping frames of no time.
/// </summary>
public sealed class PrscBed : IDisposable
{
    public const string Domain = "@clients.movra.test";
    public const string SharedPassword = "Shared-pw-1";
    public const string ClinicianEmail = "dr.lee@clinic.test";
    public const string ClinicianPassword = "correct-horse-7";

    private readonly string folder = Path.Combine(Path.GetTempPath(), "movra-prsc-" + Guid.NewGuid().ToString("N"));

    public MainThreadScheduler Scheduler { get; } = new();
    public FakeTimeProvider Clock { get; }
    public RecordingShell Shell { get; } = new();
    public MemorySettingsStore NetworkSettings { get; } = new();
    public EmbeddedBackend Backend { get; }
    public BackendCore Admin { get; }
    public NetworkManager Network { get; }
    public PrscUIController Controller { get; }

    /// <summary>A bed whose local wall clock reads <paramref name="now"/> (noon of 23 December 2026, a Wednesday, by default).</summary>
    public PrscBed(DateTime? now = null)
    {
        Directory.CreateDirectory(folder);
        Clock = new FakeTimeProvider(new DateTimeOffset(now ?? new DateTime(2026, 12, 23, 12, 0, 0), TimeSpan.Zero));
        Clock.SetLocalTimeZone(TimeZoneInfo.Utc);
        var options = new BackendOptions
        {
            DataDirectory = folder,
            EmailDomain = Domain,
            ClientPassword = SharedPassword,
            PasswordIterations = 100_000,
            MessagePollInterval = TimeSpan.Zero,
            SeedPictures = true,
        };
        Backend = EmbeddedBackend.Open(options, Scheduler.Dispatcher);
        Admin = BackendCore.Open(options);
        Network = new NetworkManager(Scheduler, NetworkSettings, Backend, new CloudOptions
        {
            UsernameEmailDomain = Domain,
            SharedClientPassword = SharedPassword,
            DataFolder = folder,
            DeviceUniqueId = "device-1",
        }, time: Clock);
        NetworkManager.instance = null;
        Assert.True(Network.Awake());
        Network.Start();
        RunUntil(() => Network.exercises != null && Network.workouts != null, "the catalogues");
        Controller = new PrscUIController(Network, Shell, Clock);
        Controller.Start();
    }

    /// <summary>One frame of <paramref name="seconds"/>: the scheduler (backend answers, routines), then the scene.</summary>
    public void Frame(float seconds = 1f / 60)
    {
        Scheduler.Step(seconds);
        Controller.Update(seconds);
    }

    /// <summary>Frames until <paramref name="condition"/> holds; fails naming <paramref name="what"/> after 30 s of real time.</summary>
    public void RunUntil(Func<bool> condition, string what)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(30)) Assert.Fail("Still waiting after 30 s for " + what);
            Scheduler.Step(0);
            Controller?.Update(0);
            Thread.Yield();
        }
    }

    /// <summary>A clinician account with its user record.</summary>
    public string AddClinician(string first = "Dana", string last = "Lee")
    {
        var account = Admin.CreateClinicianAccount(ClinicianEmail, ClinicianPassword);
        Admin.SetRawJson(Actor.Administrator, "users/" + account.UserId,
            new User { userType = "clinician", firstName = first, lastName = last, email = account.Email }.ToJson());
        return account.UserId;
    }

    /// <summary>A client of <paramref name="clinicianId"/> signing in with the bare user name <paramref name="username"/>.</summary>
    public string AddClient(string clinicianId, string username, string first, string last)
    {
        var account = Admin.CreateClientAccount(Actor.User(clinicianId), username + Domain, Admin.HashPassword(SharedPassword));
        Admin.SetRawJson(Actor.Administrator, "users/" + account.UserId,
            new User { userType = "client", firstName = first, lastName = last, email = account.Email, registeredBy = clinicianId }.ToJson());
        Admin.SetRawJson(Actor.Administrator, "clinicians/" + clinicianId + "/clients/" + account.UserId,
            JsonValue.Create(first + " " + last).ToJsonString());
        return account.UserId;
    }

    /// <summary>Stores a prescription of <paramref name="clientId"/> under <paramref name="id"/>.</summary>
    public void AddPrescription(string clientId, string id, Prescription p)
    {
        p.client = clientId;
        if (p.expiration == 0) p.expiration = NetworkManager.UnixTime(new DateTime(2099, 1, 1));
        Admin.SetRawJson(Actor.Administrator, "prescriptions/" + clientId + "/" + id, p.ToJson());
    }

    /// <summary>Signs in and waits until the waiting rules have left <see cref="States.LOAD_USER"/>.</summary>
    public void SignIn(string email, string password)
    {
        Network.SignIn(email, password);
        RunUntil(() => Controller.state != States.LOAD_USER, "the scene to leave LOAD_USER after signing in as " + email);
    }

    /// <summary>A signed-in clinician with one client "Ann Moss", on the client list.</summary>
    public (string clinicianId, string clientId) ClinicianWithClient()
    {
        var clinicianId = AddClinician();
        var clientId = AddClient(clinicianId, "annm", "Ann", "Moss");
        SignIn(ClinicianEmail, ClinicianPassword);
        RunUntil(() => Controller.clientList.shown, "the client list");
        return (clinicianId, clientId);
    }

    public void Dispose()
    {
        Controller.OnDestroy();
        Network.OnDestroy();
        NetworkManager.instance = null;
        Backend.Dispose();
        Admin.Dispose();
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { /* a file still held by a finished download; the system cleans its temp folder */ }
    }
}

/// <summary>The tests of these screens share static instances (network manager, controller): they run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class PrscCollection
{
    public const string Name = "Prescription scene";
}
