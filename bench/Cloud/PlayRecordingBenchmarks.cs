/*
 * Measures recording a simulated game, alone and together with building its data text. Setup wires
 * a network manager over a temporary embedded backend to a game manager whose devices are the
 * nested fake sensors. Each run starts a game and steps it in a plain loop, without waiting for
 * real time, and the results are read from game.session. The game and network managers live
 * through all runs, so Cleanup has to shut them down before the backend and its folder go.
 */
using System.Numerics;
using System.Text;
using BenchmarkDotNet.Attributes;
using Movra.Backend;
using Movra.Backend.Embedded;
using Movra.Common.Scheduling;
using Movra.Common.Settings;
using MovraConnect;

namespace Movra.Bench.Cloud;

/// <summary>
/// The play recorder over a ten-minute session at 60 frames a second (36,000 frame steps, 6,000 orientation
/// samples), then the data text built once for upload, as at the end of a game.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class PlayRecordingBenchmarks
{
    /// <summary>
    /// At 1/60 s a step this makes 600 s of play; one sample every 0.1 s would give 6,000 samples.
    /// </summary>
    private const int Frames = 36_000;
    private string folder = "";
    private EmbeddedBackend backend = null!;
    private NetworkManager network = null!;
    private GameManager game = null!;

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "movra-bench-" + Guid.NewGuid().ToString("N"));
        var scheduler = new MainThreadScheduler();
        backend = EmbeddedBackend.Open(new BackendOptions { DataDirectory = folder, PasswordIterations = 100_000 }, scheduler.Dispatcher);
        network = new NetworkManager(scheduler, new MemorySettingsStore(), backend, new CloudOptions());
        // The network manager is woken and given its prescription and player before the game
        // manager that uses it is created.
        network.Awake();
        network.mPrescription = Prescription.CreateDefaultPrescription("client", "clinician");
        network.mPrescriptionId = "-Bench";
        network.playerId = "client";
        game = new GameManager(scheduler, network, new MovingSensors());
        game.Awake();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Torn down in reverse order of creation: the game uses the network manager, which uses
        // the backend, whose data lies in the folder.
        game.OnDestroy();
        network.OnDestroy();
        backend.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Benchmark(Description = "10 min of play: frame steps and samples")]
    public int RecordTenMinutes()
    {
        game.StartPlaying("easy", 1);
        for (int i = 0; i < Frames; i++) game.Step(1f / 60);
        return game.session!.sampledData.Count;
    }

    [Benchmark(Description = "10 min of play, then the upload bytes")]
    public int RecordAndBuildDataFile()
    {
        // The recording is part of this figure; subtract the RecordTenMinutes result to estimate
        // the cost of the text alone.
        RecordTenMinutes();
        // GetByteCount only counts the UTF-8 bytes, so the figure includes building the string but
        // no byte array.
        return Encoding.UTF8.GetByteCount(game.session!.GetDataString(network.mPrescription!));
    }

    private sealed class MovingSensors : IPlayerDevices
    {
        /// <summary>
        /// In radians, advanced by 0.01 on each GetDevice1Quaternion call and never reset, so
        /// successive samples differ. GetRelativeQuaternion only reads it: after 100 calls of the
        /// former the angle is about 1 and the relative rotation about 0.5.
        /// </summary>
        private float angle;
        public void ResetRepetitionCount(int player) { }
        public int GetRepetitionNumber(int player) => 0;
        public string GetDeviceNames(int player) => "movra-a | movra-b";
        public int GetFirmwareVersion(int player) => 12;
        public int GetSensorType(int player) => 0;
        public int GetLinearValue(int player) => 0;
        public int GetSensorCalibration(int player, int sensor) => 3;
        public float GetRomAngle(int player) => 90;
        public int GetCalibrationStatus(int player) => 6;
        public Quaternion GetDevice1Quaternion(int player) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle += 0.01f);
        public Quaternion GetRelativeQuaternion(int player) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, angle * 0.5f);
        public void ResetStartEndPositions(int player) { }
        public void SetAutoConnect(bool shouldAutoConnect) { }
    }
}
