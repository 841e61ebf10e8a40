/*
 * Covers a play session from StartPlaying until its result is handed to the network manager: what
 * is recorded, how play time is counted and which starts record nothing. Each test has its own
 * embedded bed with a clinic scenario and a started game manager, and sets the sensor readings
 * directly on bed.Devices. Play steps the scheduler by chosen frame lengths, so expected times and
 * sample counts follow from frames times length. Most outcomes are read from the game manager's
 * state or the log, the last test's from the store.
 */
using System.Numerics;
using Movra.Connect.Tests.Cloud.Records;
using Movra.Connect.Tests.Cloud.Support;
using MovraConnect;

namespace Movra.Connect.Tests.Cloud;

/// <summary>
/// Keeps these tests from running in parallel with others of the collection, which share the log
/// capture and the single manager instances.
/// </summary>
[Collection(LogCapture.Name)]
public sealed class GameManagerTests : IDisposable
{
    private readonly LogCapture log;
    private readonly CloudTestBed bed;
    private readonly ClinicScenario clinic;
    private readonly GameManager game;

    public GameManagerTests(LogCapture log)
    {
        this.log = log;
        bed = CloudTestBed.Embedded().Start();
        clinic = new ClinicScenario(bed);
        game = bed.StartGameManager();
    }

    public void Dispose() => bed.Dispose();

    private void Play(int frames, double frameSeconds)
    {
        for (int i = 0; i < frames; i++) bed.Scheduler.Step(frameSeconds);
    }

    /// <summary>
    /// The network manager logs this line for each result it receives, with seconds, repetitions,
    /// difficulty and score. An empty array therefore means that no result was handed on.
    /// </summary>
    private string[] Results() => log.Log.Messages.Where(m => m.StartsWith("Add Game Result ")).ToArray();

    private void SignedInClient()
    {
        clinic.ClientPlays(bed);
        log.Log.Clear();
    }

    /// <summary>
    /// StartPlaying fills the session at once, before any frame runs, so its time stamp can be
    /// compared exactly with the bed's present time.
    /// </summary>
    [Fact]
    public void A_session_is_filled_from_the_prescription_the_player_and_the_sensors()
    {
        SignedInClient();
        bed.Devices.Repetitions = 9;

        game.StartPlaying("medium", 3);

        Assert.True(game.isPlaying);
        Assert.Equal(1, bed.Devices.RepetitionResets);
        var s = game.session!;
        Assert.Equal((clinic.PrescriptionId, "", "movra-a | movra-b", 12, 0, clinic.ClientId, 90f, 20, 6, "com-movralabs-springhare", "medium", 3),
            (s.prescriptionID, s.IPAddress, s.deviceMACAddresses, s.firmwareVersion, s.sensorType, s.client, s.ROM, s.forgiveness,
             s.calibrationStatus, s.game, s.difficulty, s.level));
        Assert.Equal(NetworkManager.UnixTime(RecordTime.LocalNow(bed.Time)), s.timeStamp);
        Assert.True(s.validSession);
    }

    /// <summary>
    /// 599 frames of 0.1 s make 59.9 s, which is cut to 59, not rounded to 60. The score of -5 is
    /// raised to 0.
    /// </summary>
    [Fact]
    public void A_session_of_59_9_seconds_reports_59_and_a_negative_score_reports_0()
    {
        SignedInClient();
        game.StartPlaying("easy", 1);
        Play(599, 0.1);
        // Set only after the play, so the 4 in the result shows that repetitions are read when
        // play stops.
        bed.Devices.Repetitions = 4;

        game.StopPlaying(-5, true);

        Assert.Equal(new[] { "Add Game Result 59 4 easy 0" }, Results());
        Assert.False(game.isPlaying);
        Assert.Null(game.session);
    }

    /// <summary>
    /// Counted are 10 x 0.5 s before the pause and 2 x 0.25 s after it, 5.5 s in all. The frames of
    /// 1.0 s and 3.0 s are dropped whole, so the limit itself is already too long, and the 5 s
    /// while paused do not count.
    /// </summary>
    [Fact]
    public void Frames_of_a_second_or_more_and_paused_frames_are_not_play_whatever_the_time_scale()
    {
        SignedInClient();
        game.StartPlaying("easy", 1);
        bed.Scheduler.Clock.TimeScale = 0; // the game's pause menu freezes game time; play time is real time
        Play(10, 0.5);
        Play(1, 1.0);
        Play(1, 3.0);
        game.Pause();
        Play(10, 0.5);
        game.Resume();
        Play(2, 0.25);
        bed.Scheduler.Clock.TimeScale = 1;

        Assert.Equal(5.5f, game.runningTime, 3);
    }

    /// <summary>
    /// The first stop clears the session and the playing state, so the second has nothing left to
    /// send.
    /// </summary>
    [Fact]
    public void Two_stops_hand_on_one_result()
    {
        SignedInClient();
        game.StartPlaying("hard", 1);
        Play(60, 0.05);
        game.StopPlaying(10, true);
        game.StopPlaying(10, true);
        Assert.Single(Results());
    }

    /// <summary>
    /// Five seconds are played before the second start, so time or samples carried over from the
    /// first session would show.
    /// </summary>
    [Fact]
    public void Starting_again_discards_the_unsent_session_and_starts_from_zero()
    {
        SignedInClient();
        game.StartPlaying("easy", 1);
        var first = game.session;
        Play(50, 0.1);

        game.StartPlaying("easy", 1);

        Assert.NotSame(first, game.session);
        Assert.Equal(0, game.runningTime);
        Assert.Empty(game.session!.sampledData);
    }

    /// <summary>
    /// The user name "offline" takes effect at once, without stepping the bed, and supplies a
    /// prescription. Play then runs with a null session, so stopping sends no result and the
    /// prescription's counters stay at zero.
    /// </summary>
    [Fact]
    public void Offline_play_runs_but_records_nothing()
    {
        bed.Network.SignIn("offline", "");
        game.StartPlaying("easy", 1);
        Assert.True(game.isPlaying);
        Assert.Null(game.session);
        Play(30, 0.1);
        game.StopPlaying(100, true);
        Assert.Empty(Results());
        Assert.Equal(0, bed.Network.mPrescription!.totalSessions);
    }

    /// <summary>
    /// The difficulty is checked before the repetition counter is reset, so a refused start leaves
    /// the devices untouched.
    /// </summary>
    [Theory]
    [InlineData("custom")]
    [InlineData("")]
    public void An_unknown_difficulty_leaves_the_manager_idle(string difficulty)
    {
        SignedInClient();
        game.StartPlaying(difficulty, 1);
        Assert.False(game.isPlaying);
        Assert.Null(game.difficulty);
        Assert.Equal(0, bed.Devices.RepetitionResets);
    }

    /// <summary>
    /// Amy is signed in but has selected no prescription. The difficulty is stored before that is
    /// found out, so it reads "easy" although play did not start.
    /// </summary>
    [Fact]
    public void Without_a_selected_prescription_nothing_is_recorded()
    {
        bed.SignInAndLoad("amy", "");
        game.StartPlaying("easy", 1);
        Assert.False(game.isPlaying);
        Assert.Equal("easy", game.difficulty);
        Assert.Null(game.session);
    }

    /// <summary>
    /// At 0.04 s a frame the first sample falls at 0.04 s. Frame 3 is only 0.08 s later, so the
    /// next one waits for frame 4 at 0.16 s; frames 1 to 28 in steps of three give 10.
    /// </summary>
    [Fact]
    public void Orientation_samples_are_taken_at_least_a_tenth_of_a_second_apart_w_first()
    {
        SignedInClient();
        bed.Devices.Device1 = new Quaternion(0.1f, 0.2f, 0.3f, 0.9f);
        bed.Devices.Relative = new Quaternion(0f, 0.7071068f, 0f, 0.7071068f);
        bed.Devices.Calibration1 = 3;
        bed.Devices.Calibration2 = 2;
        game.StartPlaying("easy", 1);

        Play(30, 0.04); // samples on frames 1, 4, 7, ... : 10 of them

        var lines = game.session!.sampledData;
        Assert.Equal(10, lines.Count);
        // A line holds the time, the first sensor's orientation, the relative orientation and the
        // two calibration values. Quaternion takes x, y, z, w, but w is written first, hence 0.9
        // before 0.1. Each line starts with its own line break.
        Assert.Equal("\n0.04, 0.9, 0.1, 0.2, 0.3, 0.7071068, 0, 0.7071068, 0, 3, 2", lines[0]);
        Assert.StartsWith("\n0.16, ", lines[1]);
    }

    /// <summary>
    /// The status must be set before StartPlaying, which decides for the whole session. With two
    /// sensors 3 is too little and 4 is enough for all 10 samples; type 8 is sampled even at 0, and
    /// its lines hold only the time and the linear value.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 0)]    // two sensors with too little calibration at start: no samples
    [InlineData(7, 3, 0)]    // a dual-orientation unit never reports more than 3
    [InlineData(0, 4, 10)]
    [InlineData(8, 0, 10)]   // a linear unit is always sampled
    public void Sessions_starting_with_too_little_calibration_carry_no_orientation_samples(int sensorType, int calibration, int samples)
    {
        SignedInClient();
        bed.Devices.SensorType = sensorType;
        bed.Devices.CalibrationStatus = calibration;
        bed.Devices.LinearValue = 128;
        game.StartPlaying("easy", 1);
        Play(30, 0.04);
        Assert.Equal(samples, game.session!.sampledData.Count);
        if (sensorType == 8) Assert.Equal("\n0.04, 128", game.session.sampledData[0]);
    }

    /// <summary>
    /// A second manager gives way: Awake returns false, it is destroyed, and the static instance
    /// stays the first one.
    /// </summary>
    [Fact]
    public void Only_one_game_manager_exists()
    {
        var second = new GameManager(bed.Scheduler, bed.Network, bed.Devices);
        Assert.False(second.Awake());
        Assert.True(second.IsDestroyed);
        Assert.Same(game, GameManager.instance);
    }

    [Fact]
    public void A_finished_session_reaches_the_store_with_its_data_file()
    {
        SignedInClient();
        game.StartPlaying("easy", 2);
        Play(150, 0.1);
        bed.Devices.Repetitions = 6;
        game.StopPlaying(70, false);

        string parent = "sessions/" + clinic.ClientId + "/" + clinic.PrescriptionId;
        bed.RunUntil(() => bed.Server.ReadJson(parent) != null, "the session record");
        // The session is stored under a generated key, so the test reads the parent node and takes
        // its only child.
        var record = PlaySession.FromJson(System.Text.Json.Nodes.JsonNode.Parse(bed.Server.ReadJson(parent)!)!.AsObject().Single().Value!.ToJsonString());
        Assert.Equal((15, 6, 70, false, 2), (record.playedTime, record.playedReps, record.gameScore, record.gameCompleted, record.level));
        // Needs no wait of its own, because the daily counters are written before the session
        // record.
        Assert.Equal("15", bed.Server.ReadJson(clinic.PrescriptionPath + "/dailyActivity/" + bed.Today));
    }
}
