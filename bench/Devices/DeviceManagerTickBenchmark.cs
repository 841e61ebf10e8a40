using System.Numerics;
using BenchmarkDotNet.Attributes;
using Movra.Common.Scheduling;
using MovraConnect;

namespace Movra.Bench.Devices;

/// <summary>
/// The device manager's tick with 4 players of 2 streaming sensors each, start and end set, elbows sweeping
/// (aim: no allocation per tick after warm-up).
/// </summary>
[MemoryDiagnoser]
public class DeviceManagerTickBenchmark
{
    private sealed class SignedIn : IDeviceManagerHost
    {
        public string? UserId => "bench-user";
        public string? PackageName => "com.movralabs.bench";
        public long UnixTimeNow() => 0;
        public void KeepScreenOn() { }
    }

    private MainThreadScheduler scheduler = null!;
    private SimulatedBleAdapter sim = null!;
    private DeviceManager manager = null!;

    [GlobalSetup]
    public void Setup()
    {
        scheduler = new MainThreadScheduler();
        sim = new SimulatedBleAdapter(scheduler);
        sim.AddSensors(new SimulatedBleOptions { Sensors = 8, Motion = "sweep", FromDegrees = 0, ToDegrees = 90, PeriodSeconds = 2 });
        manager = new DeviceManager(scheduler, sim, new DeviceManagerOptions { NumberOfPlayers = 4 }, new SignedIn());
        if (!manager.Awake()) throw new InvalidOperationException("Another device manager runs in this process.");
        manager.Start();
        for (int i = 0; i < 200 * 60 && !manager.IsConnected; i++) scheduler.Step(1.0 / 60);
        if (!manager.IsConnected) throw new InvalidOperationException("The simulated sensors did not all connect.");
        for (int p = 0; p < 4; p++)
        {
            manager.SetStartPosition(sim.Joints[p].RelativeAt(0), p);
            manager.SetEndPosition(sim.Joints[p].RelativeAt(90), p);
        }
        scheduler.Run(5, 1.0 / 60);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        manager.OnDestroy();
        sim.Dispose();
    }

    /// <summary>One tick: 8 device updates (LED, keep-alive) and 4 pair updates (relative orientation, matching, zones).</summary>
    [Benchmark(Baseline = true)]
    public void ManagerTick() => manager.Tick();

    /// <summary>One 30 ms frame: the packets of 8 sensors decoded, their watches restarted, and the tick.</summary>
    [Benchmark]
    public void StreamingFrame() => scheduler.Step(0.03);
}
