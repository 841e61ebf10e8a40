using System.Text;
using BenchmarkDotNet.Attributes;
using Movra.Backend;
using Movra.Backend.Embedded;
using Movra.Backend.Rules;
using Movra.Common.Scheduling;
using MovraConnect;

namespace Movra.Bench.Backend;

/// <summary>
/// The embedded backend on its real file (WAL, full sync): reading one client's prescriptions with a
/// year of daily counters each, and the seven counter writes that one game result makes.
/// </summary>
// In process: the out-of-process toolchain looks for a project named after the assembly (Movra.Bench), which this one is not.
[MemoryDiagnoser, MedianColumn, InProcess]
public class BackendBenchmarks
{
    private string dir = "";
    private BackendCore core = null!;
    private EmbeddedBackend backend = null!;
    private MainThreadScheduler scheduler = null!;
    private Actor clinician;
    private string client = "";
    private IDatabaseReference prescriptions = null!;
    private IDatabaseReference resultBase = null!;
    private int round;

    [GlobalSetup]
    public void Setup()
    {
        dir = Path.Combine(Path.GetTempPath(), "movra-bench-" + Guid.NewGuid().ToString("N"));
        var options = new BackendOptions { DataDirectory = dir, PasswordIterations = 100_000, MessagePollInterval = TimeSpan.Zero };
        using (var setup = BackendCore.Open(options))
        {
            var dr = setup.CreateClinicianAccount("dr@clinic.org", "bench-password");
            client = setup.CreateClientAccount(Actor.User(dr.UserId), "kim@movra.local", setup.HashPassword("client-pass")).UserId;
            var day0 = new DateTime(2025, 1, 1);
            for (int p = 0; p < 20; p++)
                setup.SetRawJson(Actor.Administrator, $"prescriptions/{client}/-Prsc{p:D2}xxxxxxxxxxxxxx", PrescriptionJson(client, dr.UserId, p, day0));
        }
        core = BackendCore.Open(options);
        clinician = Actor.User(core.SignIn("dr@clinic.org", "bench-password").UserId);

        scheduler = new MainThreadScheduler();
        backend = EmbeddedBackend.Open(options, scheduler.Dispatcher);
        var signIn = backend.DefaultApp.Auth.SignInWithEmailAndPassword("dr@clinic.org", "bench-password");
        Wait(signIn);
        prescriptions = backend.DefaultApp.Database.RootReference.Child("prescriptions/" + client);
        resultBase = prescriptions.Child("-Prsc00xxxxxxxxxxxxxx");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        backend.Dispose();
        core.Dispose();
        Directory.Delete(dir, true);
    }

    /// <summary>Range scan and tree build of 20 prescriptions × 365 days × 3 counters, on the calling thread.</summary>
    [Benchmark]
    public int ReadPrescriptionsSubtree() => core.Read(clinician, "prescriptions/" + client)!.AsObject().Count;

    /// <summary>The same read as the gateway makes it: through the app, the worker and the main-thread dispatcher.</summary>
    [Benchmark]
    public long ReadPrescriptionsThroughApp()
    {
        var t = prescriptions.GetValueAsync();
        Wait(t);
        return t.Result.ChildrenCount;
    }

    /// <summary>The seven writes of one game result, issued together as the gateway does, until all are acknowledged.</summary>
    [Benchmark]
    public void WriteGameResult()
    {
        int n = ++round;
        string today = "23_12_2026";
        var tasks = new[]
        {
            resultBase.Child("totalPlayedTime").SetValueAsync(1000 + n),
            resultBase.Child("totalReps").SetValueAsync(2000 + n),
            resultBase.Child("totalSessions").SetValueAsync(10 + n),
            resultBase.Child("dailyActivity/" + today).SetValueAsync(60 + n),
            resultBase.Child("dailyReps/" + today).SetValueAsync(30 + n),
            resultBase.Child("dailySessions/" + today).SetValueAsync(n),
            resultBase.Child("highScores/com-movralabs-springhare/easy").SetRawJsonValueAsync($$"""{"score":{{n}},"timeStamp":1766448000}"""),
        };
        foreach (var t in tasks) Wait(t);
    }

    private void Wait(CloudTask t)
    {
        while (!t.IsCompleted) scheduler.Step(1.0 / 60);
        if (!t.IsCompletedSuccessfully) throw new InvalidOperationException(t.FaultMessage);
    }

    private static string PrescriptionJson(string client, string clinician, int p, DateTime day0)
    {
        var sb = new StringBuilder();
        sb.Append($$"""{"client":"{{client}}","dailyGoal":0,"repsGoal":1000,"forgiveness":20,"clinician":"{{clinician}}","exerciseID":"{{p % 19 + 1}}","workoutID":"","expiration":0,"personalGoal":"Goal {{p}}","comment":"","timeStamp":{{1735689600 + p}},"totalPlayedTime":0,"totalReps":0,"totalSessions":0,"joint":"Elbow","movement":"Extension-Flexion","side":"Right" """);
        foreach (var map in new[] { "dailyActivity", "dailyReps", "dailySessions" })
        {
            sb.Append($",\"{map}\":{{");
            for (int d = 0; d < 365; d++)
            {
                var day = day0.AddDays(d);
                if (d > 0) sb.Append(',');
                sb.Append($"\"{day.Day}_{day.Month}_{day.Year}\":{d % 97 + 1}");
            }
            sb.Append('}');
        }
        sb.Append(""","highScores":{"com-movralabs-springhare":{"easy":{"score":120,"timeStamp":1735689600},"hard":{"score":80,"timeStamp":1735689600}}}}""");
        return sb.ToString();
    }
}
