using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Movra.Backend;
using Movra.Backend.Admin;
using Movra.Backend.Embedded;
using Movra.Common.Scheduling;
using Movra.Common.Settings;
using Movra.Connect.Tests.Cloud.Records;
using MovraConnect;

namespace Movra.Connect.Tests.Cloud;

/// <summary>
/// The account side as the app hosts it, headless: the embedded backend in a data folder, the network manager,
/// the device manager over simulated sensors and the play recorder, wired to each other, on one manual clock.
/// A clinician made with the administration command registers a client and sets a time goal; the client signs
/// in with the bare user name and plays 30 s while the sensors sweep an elbow.
/// </summary>
[Collection(LogCapture.Name)]
public sealed class EndToEndTests : IDisposable
{
    private const string ClinicianEmail = "dr.house@clinic.test";
    private const string ClinicianPassword = "vicodin-and-42";
    private const string Game = "com-movralabs-springhare";

    private readonly string folder = Path.Combine(Path.GetTempPath(), "movra-e2e-" + Guid.NewGuid().ToString("N"));
    private readonly MainThreadScheduler scheduler = new();
    private readonly MemorySettingsStore settings = new();
    private EmbeddedBackend? backend;
    private SimulatedBleAdapter? sim;
    private DeviceManager? devices;
    private NetworkManager? network;
    private GameManager? game;

    public EndToEndTests(LogCapture log) { }

    public void Dispose()
    {
        game?.OnDestroy();
        devices?.OnDestroy();
        network?.OnDestroy();
        sim?.Dispose();
        backend?.Dispose();
        PlayerPrefs.playerPrefs = new(StringComparer.Ordinal);
        PlayerPrefs.LocalStore = null;
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>Frames of 1/60 s until <paramref name="condition"/> holds; the backend works meanwhile on its own thread.</summary>
    private void RunUntil(Func<bool> condition, string what, double limitSeconds = 120)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        double start = scheduler.Clock.RealTime;
        while (!condition())
        {
            if (scheduler.Clock.RealTime - start > limitSeconds && watch.Elapsed > TimeSpan.FromSeconds(30))
                Assert.Fail("Still waiting for: " + what);
            scheduler.Step(1.0 / 60);
            if (scheduler.Clock.RealTime - start > limitSeconds) Thread.Yield();
        }
    }

    [Fact]
    public void A_clinician_registers_a_client_who_plays_and_the_store_holds_the_progress_and_the_session()
    {
        // The administrator makes the clinician's account; the password comes on standard input.
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int exit = AccountCommand.Run(["account", "add-clinician", "--email", ClinicianEmail, "--first", "Greg", "--last", "House"],
            new StringReader(ClinicianPassword + "\n"), stdout, stderr, folder);
        Assert.True(exit == 0, stderr.ToString());

        // The app starts over the same data folder.
        backend = EmbeddedBackend.Open(new BackendOptions { DataDirectory = folder, EmailDomain = "@clients.movra.test" }, scheduler.Dispatcher);
        var options = new CloudOptions
        {
            UsernameEmailDomain = backend.Options.EmailDomain,
            SharedClientPassword = backend.ClientPassword,
            DefaultAvatarUrl = "https://pictures.movra.test/avatar.png",
            DataFolder = folder,
            DeviceUniqueId = "desk-1",
        };
        var elbow = new ScriptedJoint(JointScript.Sweeping(0, 90, 2), Vector3.UnitX);
        sim = new SimulatedBleAdapter(scheduler);
        sim.AddSensor("movra-upper-arm", motion: elbow.Proximal);
        sim.AddSensor("movra-forearm", motion: elbow.Distal);
        devices = new DeviceManager(scheduler, sim);
        network = new NetworkManager(scheduler, settings, backend, options, new DeviceManagerPlayerDevices(devices));
        devices.Host = new NetworkManagerDeviceHost(network);
        game = new GameManager(scheduler, network, new DeviceManagerPlayerDevices(devices));
        devices.SessionMarker = game;
        Assert.True(network.Awake() && devices.Awake() && game.Awake());
        network.Start();
        devices.Start();
        game.Start();

        // The clinician signs in, registers a client and gives the client a ten-minute time goal.
        network.SignIn(ClinicianEmail, ClinicianPassword);
        RunUntil(() => network.clientNames != null, "the clinician's (empty) client list");
        Assert.True(network.clinician);
        bool registered = false;
        string? error = null;
        network.AddNewClient("Walter", "Walter", "White", 52, () => registered = true, e => error = e);
        RunUntil(() => registered || error != null, "the new client");
        Assert.Null(error);
        string clientId = network.playerId!;
        network.AddNewPrescription(new Prescription
        {
            dailyGoal = 10, repsGoal = 0, forgiveness = 20, exerciseID = "1", personalGoal = "Bend the right elbow",
            joint = "Elbow", movement = "Flexion", side = "Right",
        });
        string goalId = network.mPrescriptionId!;
        string goalPath = "prescriptions/" + clientId + "/" + goalId;

        bool signedOut = false;
        network.signOutCallback = () => signedOut = true;
        network.SignOut();
        RunUntil(() => signedOut, "the clinician's sign-out");

        // The client signs in with the bare user name and no password, and picks the goal.
        network.SignIn("walter", "");
        RunUntil(() => network.prescriptions is { Count: 2 }, "the client's two prescriptions");
        Assert.Equal(clientId, network.userId);
        network.SelectPrescription(goalId);
        Assert.Equal("Bend the right elbow", network.mPrescription!.personalGoal);

        // The sensors connect (the prescription screen rescans when they are not), warm up, and the elbow's
        // straight and bent postures are recorded as start and end.
        devices.RestartScan();
        RunUntil(() => devices.IsConnected && devices.GetCalibrationStatus(0) == 6, "two connected, calibrated sensors");
        devices.SetStartPosition(elbow.RelativeAt(0), 0);
        devices.SetEndPosition(elbow.RelativeAt(90), 0);
        Assert.True(devices.ArePairsReady);

        // Thirty seconds of play.
        game.StartPlaying("easy", 1);
        Assert.NotNull(game.session);
        scheduler.Run(30.0, 1.0 / 60);
        int reps = devices.GetDevicePair(0).repetitionNumber;
        game.StopPlaying(1234, true);
        Assert.InRange(reps, 13, 16); // a 2 s sweep: one repetition per period, the first needing a visit to the start

        // The store holds today's progress, the high score and the session with its data file.
        string today = RecordTime.DayKey(RecordTime.Today());
        string sessions = "sessions/" + clientId + "/" + goalId;
        JsonNode? Read(string path)
        {
            JsonNode? answer = null;
            bool done = false;
            network.cloud!.GetValue(path, (_, snapshot) => { answer = JsonNode.Parse(snapshot?.GetRawJsonValue() ?? "null"); done = true; });
            RunUntil(() => done, "the read of " + path);
            return answer;
        }
        RunUntil(() => Read(sessions) != null, "the session record");

        var stored = Read(goalPath)!;
        Assert.Equal(30, (int)stored["dailyActivity"]![today]!);
        Assert.Equal(reps, (int)stored["dailyReps"]![today]!);
        Assert.Equal(1, (int)stored["dailySessions"]![today]!);
        Assert.Equal((30, reps, 1), ((int)stored["totalPlayedTime"]!, (int)stored["totalReps"]!, (int)stored["totalSessions"]!));
        Assert.Equal(1234, (int)stored["highScores"]![Game]!["easy"]!["score"]!);
        Assert.Equal(30, network.GetPrescription(goalId)!.GetTimeOnDay(RecordTime.Today())); // the list shows it at once

        var (sessionId, recordNode) = Assert.Single(Read(sessions)!.AsObject());
        var record = PlaySession.FromJson(recordNode!.ToJsonString());
        Assert.Equal((30, reps, 1234, true, "easy", clientId, "movra-upper-arm | movra-forearm", 6),
            (record.playedTime, record.playedReps, record.gameScore, record.gameCompleted, record.difficulty, record.client,
             record.deviceMACAddresses, record.calibrationStatus));
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", sessionId);

        string local = Path.Combine(folder, "downloaded.data");
        bool downloaded = false;
        network.cloud!.storage.GetReferenceFromUrl(record.rawDataURL).GetFileAsync(local).ContinueWith(t => downloaded = t.IsCompletedSuccessfully);
        RunUntil(() => downloaded, "the data file download");

        string[] lines = File.ReadAllText(local).Split('\n');
        Assert.Equal("", lines[0]);
        var inFile = PlaySession.FromJson(lines[1]);
        Assert.Equal(("", goalId, 30), (inFile.rawDataURL, inFile.prescriptionID, inFile.playedTime));
        Assert.Equal("Bend the right elbow", Prescription.FromJson(lines[2]).personalGoal);
        var samples = lines[3..].Select(l => l.Split(", ").Select(v => double.Parse(v, CultureInfo.InvariantCulture)).ToArray()).ToArray();
        Assert.InRange(samples.Length, 250, 300); // at least 0.1 s apart, on frame boundaries: every 7th frame at 60 frames a second
        Assert.All(samples, s => Assert.Equal(11, s.Length));
        Assert.All(samples.Zip(samples.Skip(1)), p => Assert.True(p.Second[0] - p.First[0] >= 0.0999, "samples at least 0.1 s apart"));
        Assert.All(samples, s => Assert.Equal((3, 3), ((int)s[9], (int)s[10])));
        // The relative orientation turns about the elbow's axis through the whole range.
        double Degrees(double[] s) => 2 * Math.Acos(Math.Min(1, Math.Abs(s[5]))) * 180 / Math.PI;
        Assert.InRange(samples.Max(Degrees), 80, 91);
        Assert.InRange(samples.Min(Degrees), 0, 10);
    }
}
