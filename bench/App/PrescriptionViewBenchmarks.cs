/*
 * Measures one refresh of the prescription view, with an embedded backend in a temporary folder
 * beneath it. Setup fills a prescription with 365 days of counters, hands it to the network
 * manager and creates the controller on top; the benchmark then repeats UpdatePrsc through that
 * one controller. The nested shell answers translation requests from a small table and does
 * nothing for navigation, alerts and clicks.
 */
using BenchmarkDotNet.Attributes;
using Movra.App.Screens.Prescriptions;
using Movra.Backend;
using Movra.Backend.Embedded;
using Movra.Common.Scheduling;
using Movra.Common.Settings;
using MovraConnect;

namespace Movra.Bench.App;

/// <summary>
/// Filling the prescription view on the main thread (every entry into it, and after each game): the figures of a
/// goal with a year of daily time and repetition counters, today's trophy, six previous days and the best scores.
/// </summary>
[MemoryDiagnoser, MedianColumn, InProcess] // the project file and assembly names differ, which out-of-process runs cannot follow
public class PrescriptionViewBenchmarks
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "movra-bench-view-" + Guid.NewGuid().ToString("N"));
    private EmbeddedBackend backend = null!;
    private PrscUIController controller = null!;

    [GlobalSetup]
    public void Setup()
    {
        Directory.CreateDirectory(folder);
        var scheduler = new MainThreadScheduler();
        backend = EmbeddedBackend.Open(new BackendOptions { DataDirectory = folder, MessagePollInterval = TimeSpan.Zero }, scheduler.Dispatcher);
        var network = new NetworkManager(scheduler, new MemorySettingsStore(), backend, new CloudOptions { DataFolder = folder });
        var prsc = new Prescription { dailyGoal = 10, repsGoal = 0, forgiveness = 20, personalGoal = "Bend the left elbow" };
        var today = DateTime.Now.Date;
        // Day 0 is today and a higher d lies further back. Activity cycles from 20 to 600 in steps
        // of 20 (d = 0 gives 20, d = 29 gives 600, d = 30 gives 20 again); repetitions cycle from
        // 0 to 39, so today's entry is 0.
        for (int d = 0; d < 365; d++)
        {
            string key = RecordTime.DayKey(today.AddDays(-d));
            prsc.dailyActivity[key] = (d % 30 + 1) * 20;
            prsc.dailyReps[key] = d % 40;
        }
        prsc.highScores["medium"] = new Score(340, 1);
        // Assigned before the controller is created, so the prescription is in place whenever the
        // controller first looks for it.
        network.mPrescription = prsc;
        controller = new PrscUIController(network, new QuietShell());
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        backend.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Benchmark]
    public string FillTheView()
    {
        controller.prscView.UpdatePrsc();
        // BenchmarkDotNet consumes the returned text, so the work behind it cannot be optimised
        // away.
        return controller.prscView.pieChartText;
    }

    private sealed class QuietShell : IPrscShell
    {
        private readonly Dictionary<string, string> phrases = new(StringComparer.OrdinalIgnoreCase)
        {
            ["x-mins"] = "{0} min", ["x-secs"] = "{0} s", ["x-reps"] = "{0} reps", ["total-time"] = "Total time: {0}",
            ["total-reps"] = "Total repetitions: {0}", ["forgiveness"] = "Forgiveness {0}", ["best-score-x"] = "Best score: {0}",
        };
        /// <summary>
        /// A missing key gives an empty string, or the key itself when returnKeyIfNull is true. The
        /// table ignores case, so "X-MINS" also finds "{0} min".
        /// </summary>
        public string Translate(string key, bool returnKeyIfNull = false) => phrases.TryGetValue(key, out var p) ? p : returnKeyIfNull ? key : "";
        /// <summary>
        /// Empty accessors drop the subscribers: the phrases are present from the start, so there
        /// is no later arrival to announce.
        /// </summary>
        public event Action? TranslationAvailable { add { } remove { } }
        public void CreateAlertBox(string message, bool createExtraBox, bool sfx) { }
        public void CreateAlertBox(string message, Action? confirmAction, Action? cancelAction, bool createExtraBox) { }
        public void Click() { }
        public void NavigateAdditive(string sceneName) { }
        public void TryPlaySinglePlayer() { }
        public void TryPlayMultiPlayer() { }
        public void OpenUrl(string url) { }
        public void Quit() { }
        public ISettingsStore Settings { get; } = new MemorySettingsStore();
        public void SetDifficulty(string? difficulty) { }
        public void SetRobotExercise(string exerciseId) { }
        public void RestartScanIfDisconnected() { }
    }
}
