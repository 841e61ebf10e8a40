using System.Diagnostics;

namespace Movra.Bench.App;

/// <summary>
/// Steady-state frame of the first scene in a real window: after a warm-up, N frames (default 1000) are run
/// back to back; reported are process CPU time per frame (all threads, including the software renderer's under
/// Xvfb), wall time per frame, and bytes allocated per frame on the main thread and in the whole process.
/// Needs a display (run under xvfb-run).
/// </summary>
public static class FrameHarness
{
    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : 1000;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("frame: needs a display; run under xvfb-run -a -s \"-screen 0 1280x800x24\"");
            return 2;
        }
        using var window = new FirstSceneWindow();
        var process = Process.GetCurrentProcess();
        GC.Collect();
        var cpu0 = process.TotalProcessorTime;
        long thread0 = GC.GetAllocatedBytesForCurrentThread();
        long total0 = GC.GetTotalAllocatedBytes(precise: true);
        int gc0 = GC.CollectionCount(0);
        var wall = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) window.Game.RunOneFrame();
        wall.Stop();
        process.Refresh();
        var cpu = process.TotalProcessorTime - cpu0;
        long thread = GC.GetAllocatedBytesForCurrentThread() - thread0;
        long total = GC.GetTotalAllocatedBytes(precise: true) - total0;
        Console.WriteLine($"first scene, {frames} frames: CPU {cpu.TotalMilliseconds * 1000 / frames:0} µs/frame, " +
                          $"wall {wall.Elapsed.TotalMilliseconds * 1000 / frames:0} µs/frame, " +
                          $"allocated {(double)thread / frames:0.0} B/frame on the main thread ({(double)total / frames:0.0} B/frame in all), " +
                          $"gen0 collections {GC.CollectionCount(0) - gc0}");
        return 0;
    }
}
