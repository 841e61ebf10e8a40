/*
 * Runs a real device manager against simulated sensors, with small fakes for its host, arrow keys
 * and session marker that let a test set inputs and count calls. The constructor wires everything
 * and starts the manager; after that time passes only when a test calls Run or RunUntil, which
 * step the shared scheduler.
 */
using Movra.Common.Scheduling;
using MovraConnect;

namespace Movra.Connect.Tests.Devices;

internal sealed class TestHost : IDeviceManagerHost
{
    public string? UserId { get; set; } = "user-1";
    public string? PackageName { get; set; } = "com.movralabs.test";
    /// <summary>
    /// Stays fixed while the scheduler runs; a test that needs the date to move has to set it.
    /// </summary>
    public long Now = 1_700_000_000;
    public int KeepScreenOnCalls;
    public long UnixTimeNow() => Now;
    public void KeepScreenOn() => KeepScreenOnCalls++;
}

internal sealed class TestKeys : IEditorArrowKeys
{
    public bool RightArrowHeld { get; set; }
    public bool LeftArrowHeld { get; set; }
}

internal sealed class TestMarker : IPlaySessionMarker
{
    public int Marks;
    public void MarkSessionValid() => Marks++;
}

/// <summary>A started device manager over simulated sensors on a manual clock at 60 frames per second.</summary>
internal sealed class ManagerRig : IDisposable
{
    public readonly MainThreadScheduler Scheduler = new();
    public readonly SimulatedBleAdapter Sim;
    public readonly TestHost Host = new();
    public readonly TestKeys Keys = new();
    public readonly TestMarker Marker = new();
    public readonly DeviceManager Manager;

    public ManagerRig(int players = 0, bool editorMode = false, bool debugMode = false, Action<ManagerRig>? beforeStart = null, string? userId = "user-1")
    {
        Sim = new SimulatedBleAdapter(Scheduler);
        Host.UserId = userId;
        // In editor mode the manager gets its own adapter, so sensors added to Sim do not reach
        // it.
        Manager = new DeviceManager(Scheduler, editorMode ? new EditorBleAdapter() : Sim,
            new DeviceManagerOptions { NumberOfPlayers = players, EditorMode = editorMode, DebugMode = debugMode }, Host, Keys)
        { SessionMarker = Marker };
        Assert.True(Manager.Awake());
        // The hook runs after Awake and before Start, with Manager already assigned, for setup
        // that must be in place when the manager starts.
        beforeStart?.Invoke(this);
        Manager.Start();
    }

    public void Run(double seconds) => Scheduler.Run(seconds, 1.0 / 60);

    /// <summary>Runs until <paramref name="condition"/> holds; fails after <paramref name="limitSeconds"/>.</summary>
    public double RunUntil(Func<bool> condition, double limitSeconds = 60)
    {
        double start = Scheduler.Clock.RealTime;
        // The condition is tested before the first step, so one that already holds returns 0
        // without moving the clock.
        while (!condition())
        {
            if (Scheduler.Clock.RealTime - start > limitSeconds) throw new Xunit.Sdk.XunitException("Condition not met within " + limitSeconds + " s");
            Scheduler.Step(1.0 / 60);
        }
        return Scheduler.Clock.RealTime - start;
    }

    public Device? Found(string name) => Manager.Devices.FirstOrDefault(d => d.Name == name);

    public void Dispose()
    {
        // The manager goes first, while the adapter it uses still exists.
        Manager.OnDestroy();
        Sim.Dispose();
    }
}
