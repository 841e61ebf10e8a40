using System.Collections;
using Movra.Common.Lifetime;
using Movra.Common.Scheduling;

namespace MovraConnect;

/// <summary>
/// Records a play session against the selected prescription: times the play, samples player 0's sensors
/// every 0.1 s of play, and at the end hands time, repetitions, difficulty, score and session on to the
/// network manager once. Lives for the whole run, so the difficulty chosen on one screen reaches the game.
/// </summary>
public sealed class GameManager : ILifetimeOwner, IPlaySessionMarker
{
    /// <summary>Seconds between two samples.</summary>
    public const float DATA_SAMPLING_TIME = 0.1f;

    /// <summary>Sensor type of a linear unit, whose samples are one reading instead of two orientations.</summary>
    public const int LINEAR_SENSOR_TYPE = 8;

    /// <summary>Sessions starting at or below this calibration status carry no orientation samples.</summary>
    public const int MIN_SAMPLED_CALIBRATION = 3;

    private const int RecordedPlayer = 0;
    private static readonly string[] Difficulties = ["easy", "medium", "hard"];

    /// <summary>The single instance.</summary>
    public static GameManager? instance;

    /// <summary>The chosen difficulty ("easy", "medium", "hard"); none when no game was chosen.</summary>
    public string? difficulty;

    /// <summary>A game is being played against a prescription.</summary>
    public bool isPlaying;

    /// <summary>The game is paused.</summary>
    public bool isPaused;

    /// <summary>The current session's result was already handed on.</summary>
    public bool resultSent;

    /// <summary>The session being recorded; none when not recording.</summary>
    public PlaySession? session;

    /// <summary>Seconds until the next sample.</summary>
    public float dataSamplingTimer;

    /// <summary>Seconds played in this session.</summary>
    public float runningTime;

    // Summed in double: a float sum of 60 frames a second falls short of whole seconds (30 s would report 29).
    private double playedSeconds;

    private readonly MainThreadScheduler scheduler;
    private readonly NetworkManager network;
    private readonly IPlayerDevices playerDevices;

    /// <summary>A recorder stepping on <paramref name="scheduler"/>'s frames, handing results to <paramref name="network"/>, reading player 0 from <paramref name="playerDevices"/>.</summary>
    public GameManager(MainThreadScheduler scheduler, NetworkManager network, IPlayerDevices playerDevices)
    {
        this.scheduler = scheduler;
        this.network = network;
        this.playerDevices = playerDevices;
    }

    public bool IsDestroyed { get; private set; }
    public bool IsActiveAndEnabled => !IsDestroyed;

    /// <summary>Becomes the instance; a second manager removes itself and returns false.</summary>
    public bool Awake()
    {
        if (instance != null && !ReferenceEquals(instance, this))
        {
            IsDestroyed = true;
            return false;
        }
        instance = this;
        isPlaying = false;
        isPaused = false;
        return true;
    }

    /// <summary>Starts the per-frame step on the scheduler; it ends when this manager is destroyed.</summary>
    public void Start()
    {
        if (IsDestroyed) return;
        scheduler.Coroutines.Start(FrameLoop(), this);
    }

    /// <summary>Stops the per-frame step and gives up the instance.</summary>
    public void OnDestroy()
    {
        IsDestroyed = true;
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Begins a session; called when the game is created and again when it resumes from its pause menu.</summary>
    public void StartPlaying(string difficulty, int level)
    {
        if (Array.IndexOf(Difficulties, difficulty) < 0) return;

        resultSent = false;
        this.difficulty = difficulty;
        playerDevices.ResetRepetitionCount(RecordedPlayer);

        var prsc = network.mPrescription;
        if (prsc is null) return;

        runningTime = 0;
        playedSeconds = 0;
        isPlaying = true;
        isPaused = false;
        if (network.offlineMode) return;

        session = new PlaySession
        {
            timeStamp = NetworkManager.UnixTimeNow(),
            prescriptionID = network.mPrescriptionId ?? "",
            IPAddress = network.IPAddress ?? "",
            deviceMACAddresses = playerDevices.GetDeviceNames(RecordedPlayer),
            firmwareVersion = playerDevices.GetFirmwareVersion(RecordedPlayer),
            sensorType = playerDevices.GetSensorType(RecordedPlayer),
            client = network.playerId ?? "",
            ROM = playerDevices.GetRomAngle(RecordedPlayer),
            forgiveness = prsc.forgiveness,
            calibrationStatus = playerDevices.GetCalibrationStatus(RecordedPlayer),
            game = network.gameName,
            difficulty = difficulty,
            level = level,
        };
    }

    /// <summary>Recording or resetting a posture makes the current session, if any, count again.</summary>
    public void MarkSessionValid()
    {
        if (session != null) session.validSession = true;
    }

    /// <summary>Pauses timing and sampling.</summary>
    public void Pause() => isPaused = true;

    /// <summary>Resumes timing and sampling.</summary>
    public void Resume() => isPaused = false;

    /// <summary>Ends play and hands the session's result on, once per session.</summary>
    public void StopPlaying(int gameScore, bool gameCompleted)
    {
        isPlaying = false;
        isPaused = false;
        if (network.offlineMode || session is null || resultSent) return;

        resultSent = true;
        session.gameCompleted = gameCompleted;
        var finished = session;
        session = null;
        network.AddGameResult((int)playedSeconds, playerDevices.GetRepetitionNumber(RecordedPlayer), difficulty ?? "",
            Math.Max(0, gameScore), finished);
    }

    /// <summary>One frame of timing and sampling; <paramref name="realDelta"/> is the frame's real duration.</summary>
    public void Step(float realDelta)
    {
        if (network.offlineMode || !isPlaying || isPaused) return;

        // A frame of a second or more (the app was in the background) is not play.
        if (realDelta < 1f)
        {
            playedSeconds += realDelta;
            runningTime = (float)playedSeconds;
        }

        dataSamplingTimer -= realDelta;
        if (dataSamplingTimer >= 0 || session is null) return;

        int sensorType = session.sensorType;
        if (session.calibrationStatus <= MIN_SAMPLED_CALIBRATION && sensorType != LINEAR_SENSOR_TYPE) return;

        if (sensorType == LINEAR_SENSOR_TYPE)
        {
            session.AddDataValues(runningTime, playerDevices.GetLinearValue(RecordedPlayer));
        }
        else
        {
            var q = playerDevices.GetDevice1Quaternion(RecordedPlayer);
            var r = playerDevices.GetRelativeQuaternion(RecordedPlayer);
            session.AddDataValues(runningTime, q.X, q.Y, q.Z, q.W, r.X, r.Y, r.Z, r.W,
                playerDevices.GetSensorCalibration(RecordedPlayer, 1),
                playerDevices.GetSensorCalibration(RecordedPlayer, 2));
        }
        dataSamplingTimer = DATA_SAMPLING_TIME;
    }

    private IEnumerator FrameLoop()
    {
        while (true)
        {
            yield return null;
            Step(scheduler.Clock.UnscaledDeltaTime);
        }
    }
}
