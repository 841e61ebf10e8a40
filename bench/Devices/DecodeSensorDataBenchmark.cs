/*
 * Compares decoding a sensor packet with one orientation against one with two. Setup creates two
 * devices on a simulated adapter and encodes a packet for each; the benchmarks then decode those
 * same bytes again and again. Each device has its own sensor object and buffer, so the two cases
 * share no decoding target.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Movra.Common.Mathematics;
using Movra.Common.Scheduling;
using MovraConnect;

namespace Movra.Bench.Devices;

/// <summary>Decoding one 20-byte sensor packet in place (aim: no allocation, under 50 ns).</summary>
[MemoryDiagnoser]
public class DecodeSensorDataBenchmark
{
    private DeviceSensors single = null!;
    private DeviceSensors dual = null!;
    /// <summary>
    /// Allocated once and reused, so the buffers do not show up in the memory figures.
    /// </summary>
    private readonly byte[] singlePacket = new byte[20];
    private readonly byte[] dualPacket = new byte[20];

    [GlobalSetup]
    public void Setup()
    {
        var scheduler = new MainThreadScheduler();
        var adapter = new SimulatedBleAdapter(scheduler);
        single = new Device("5A:00:01", "movra-bench-1", adapter, scheduler).sensor;
        dual = new Device("5A:00:02", "movra-bench-2", adapter, scheduler).sensor;
        var sample = new MotionSample
        {
            Orientation = Quat.FromAxisAngle(new Vector3(1, 2, 3), 47),
            Orientation2 = Quat.FromAxisAngle(new Vector3(0, 1, 0), 95),
        };
        // Both packets come from the same sample and differ only in the third argument, 0 or 7.
        SensorPacket.Encode(singlePacket, sample, 0, 9, 3, 88);
        SensorPacket.Encode(dualPacket, sample, 7, 9, 3, 88);
        // Each packet is decoded once here, after encoding has filled it, so the sensors have
        // already handled their first packet when measuring starts.
        single.DecodeSensorData(singlePacket);
        dual.DecodeSensorData(dualPacket);
    }

    /// <summary>A single-orientation unit's packet.</summary>
    [Benchmark(Baseline = true)]
    public bool SingleOrientationPacket() => single.DecodeSensorData(singlePacket);

    /// <summary>A dual-orientation unit's packet (two orientations decoded).</summary>
    [Benchmark]
    public bool DualOrientationPacket() => dual.DecodeSensorData(dualPacket);
}
