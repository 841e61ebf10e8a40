using BenchmarkDotNet.Attributes;

namespace Movra.Bench.App;

/// <summary>One frame of the first scene in a real window (update, layout, draw, present). Needs a display.</summary>
[MemoryDiagnoser]
[InProcess]
public class FirstSceneFrameBenchmark
{
    private FirstSceneWindow window = null!;

    [GlobalSetup]
    public void Setup() => window = new FirstSceneWindow();

    [GlobalCleanup]
    public void Cleanup() => window.Dispose();

    [Benchmark]
    public void Frame() => window.Game.RunOneFrame();
}
