using BenchmarkDotNet.Running;

namespace Movra.Bench;

public static class Program
{
    /// <summary>
    /// "startup [runs]" times the app's start to its first frame (a harness, not BenchmarkDotNet);
    /// "frame [frames]" measures CPU time and allocation per frame of the first scene in a real window;
    /// anything else goes to BenchmarkDotNet (see README: "Benchmarks").
    /// </summary>
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "startup") return App.StartupHarness.Run(args.Skip(1).ToArray());
        if (args.Length > 0 && args[0] == "frame") return App.FrameHarness.Run(args.Skip(1).ToArray());
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
