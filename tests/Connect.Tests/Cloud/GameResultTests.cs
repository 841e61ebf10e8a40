/*
 * Checks what AddGameResult leaves in the store: totals, today's counters, the high score and the
 * session record. The tests call it directly, without a game manager, after the clinic scenario
 * has signed someone in for the client's prescription. Writes reach the store later than the call,
 * so each test waits for the counters or the last write before it reads anything back.
 */
using Movra.Connect.Tests.Cloud.Records;
using Movra.Connect.Tests.Cloud.Support;
using MovraConnect;

namespace Movra.Connect.Tests.Cloud;

[Collection(LogCapture.Name)]
public sealed class GameResultTests : IDisposable
{
    private const string Game = "com-movralabs-springhare";
    private readonly LogCapture log;
    private readonly CloudTestBed bed;
    private readonly ClinicScenario clinic;

    public GameResultTests(LogCapture log)
    {
        this.log = log;
        bed = CloudTestBed.Embedded().Start();
        clinic = new ClinicScenario(bed);
    }

    public void Dispose() => bed.Dispose();

    /// <summary>
    /// Gives the raw JSON below the client's prescription, so a number compares as text such as
    /// "125", and null means nothing is stored there.
    /// </summary>
    private string? Stored(string child) => bed.Server.ReadJson(clinic.PrescriptionPath + "/" + child);

    private void Play(int seconds, int reps, string difficulty, int score)
    {
        bed.Devices.Repetitions = reps;
        bed.Network.AddGameResult(seconds, reps, difficulty, score, new PlaySession { client = clinic.ClientId, prescriptionID = clinic.PrescriptionId });
    }

    /// <summary>
    /// Today's session count is the last of the six counters written, so once it has arrived the
    /// others can be read. The high score and the session record follow later and need their own
    /// wait. One number serves for both counts because the sessions played all fall on the same
    /// day.
    /// </summary>
    private void WaitForCounters(int sessions) =>
        bed.RunUntil(() => Stored("dailySessions/" + bed.Today) == sessions.ToString() && Stored("totalSessions") == sessions.ToString(),
            sessions + " sessions in the store");

    [Fact]
    public void A_result_leaves_totals_todays_counters_and_the_high_score_under_this_game()
    {
        clinic.ClientPlays(bed);
        log.Log.Clear();

        Play(125, 14, "easy", 300);
        WaitForCounters(1);
        bed.RunUntil(() => Stored("highScores/" + Game + "/easy") != null, "the high score");

        Assert.Equal(("125", "14", "125", "14"), (Stored("totalPlayedTime"), Stored("totalReps"),
            Stored("dailyActivity/" + bed.Today), Stored("dailyReps/" + bed.Today)));
        Assert.Equal(300, Score.FromJson(Stored("highScores/" + Game + "/easy")!).score);
        // The scenario's score for another game must survive, which shows that only this game's
        // branch is written.
        Assert.Equal(999, Score.FromJson(Stored("highScores/" + ClinicScenario.OtherGame + "/easy")!).score);
        Assert.Contains("Add Game Result 125 14 easy 300", log.Log.Messages);
        Assert.Contains($"*** AddGameResult {clinic.PrescriptionId} totalTime:125 totalReps:14 {bed.Today} todayTime:125 todayReps:14 hiScore: True",
            log.Log.Messages);
    }

    /// <summary>
    /// The second result adds to the values loaded back from the store: 60 + 30 = 90 seconds and 5
    /// + 2 = 7 repetitions. Its score of 200 is below the stored 300, so the high score stays and
    /// the log says False.
    /// </summary>
    [Fact]
    public void Counters_add_up_across_results_also_after_a_reload()
    {
        clinic.ClientPlays(bed);
        Play(60, 5, "easy", 300);
        WaitForCounters(1);

        bed.Network.LoadPrescriptions();
        bed.RunUntil(() => bed.Network.prescriptions != null, "the reload");
        bed.Network.SelectPrescription(clinic.PrescriptionId);
        log.Log.Clear();
        Play(30, 2, "easy", 200);
        WaitForCounters(2);

        Assert.Equal(("90", "7", "90"), (Stored("totalPlayedTime"), Stored("totalReps"), Stored("dailyActivity/" + bed.Today)));
        Assert.Equal(300, Score.FromJson(Stored("highScores/" + Game + "/easy")!).score);
        Assert.Contains(log.Log.Messages, m => m.StartsWith("*** AddGameResult ") && m.EndsWith(" hiScore: False"));
        // The selected prescription and the one in the list are one object, so counters updated on
        // it show in the list without another load.
        Assert.Same(bed.Network.mPrescription, bed.Network.GetPrescription(clinic.PrescriptionId));
        Assert.Equal(2, bed.Network.mPrescription!.dailySessions[bed.Today]);
    }

    /// <summary>
    /// This game has no score yet, so 5000 would be stored under a difficulty such as "easy"; with
    /// "custom" the game's whole branch stays absent.
    /// </summary>
    [Fact]
    public void A_custom_difficulty_counts_but_keeps_no_high_score()
    {
        clinic.ClientPlays(bed);
        Play(40, 3, "custom", 5000);
        WaitForCounters(1);
        bed.Sync(); // a high score would be written after the counters: let every write land before looking
        Assert.Null(Stored("highScores/" + Game));
    }

    /// <summary>
    /// The counters follow the client whose prescription is played, not the signed-in user: the 20
    /// seconds appear under the client's path.
    /// </summary>
    [Fact]
    public void A_clinician_playing_for_a_client_writes_to_the_clients_prescription()
    {
        clinic.ClinicianPlaysFor(bed);
        Play(20, 1, "hard", 10);
        WaitForCounters(1);
        Assert.Equal("20", Stored("totalPlayedTime"));
    }

    /// <summary>
    /// The in-memory store lists its writes in the order they arrive, which the embedded one is not
    /// asked for here. A result makes eight: six counters, one high score and one session record.
    /// Since the session comes last, a test that sees it can rely on the counters being there.
    /// </summary>
    [Fact]
    public void The_writes_go_out_in_order_totals_then_today_then_the_high_score_then_the_session()
    {
        bed.Network.OnDestroy(); // one network manager at a time
        using var memory = new CloudTestBed().Start();
        var memClinic = new ClinicScenario(memory);
        memClinic.ClientPlays(memory);
        // Drops the writes made while the scenario was set up and the client signed in, so the
        // count of eight starts from zero.
        memory.Memory.Writes.Clear();

        memory.Network.AddGameResult(50, 4, "medium", 80, new PlaySession { client = memClinic.ClientId, prescriptionID = memClinic.PrescriptionId });
        memory.RunUntil(() => memory.Memory.Writes.Count == 8, "the session record write");

        string p = "prescriptions/" + memClinic.ClientId + "/" + memClinic.PrescriptionId + "/";
        Assert.Equal(new[]
        {
            "set " + p + "totalPlayedTime", "set " + p + "totalReps", "set " + p + "totalSessions",
            "set " + p + "dailyActivity/" + memory.Today, "set " + p + "dailyReps/" + memory.Today, "set " + p + "dailySessions/" + memory.Today,
            "setRaw " + p + "highScores/" + Game + "/medium",
        }, memory.Memory.Writes.Take(7));
        // The session's key is generated, so only the path before it can be compared.
        Assert.StartsWith("setRaw sessions/" + memClinic.ClientId + "/" + memClinic.PrescriptionId + "/", memory.Memory.Writes[7]);
    }
}
