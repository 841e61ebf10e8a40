using BenchmarkDotNet.Attributes;
using Movra.Engine.Core;
using Movra.Engine.Scenes;

namespace Movra.Bench.Engine;

/// <summary>The engine's own frame without a window: scheduler phases, lifecycle calls, physics steps over a scene of objects.</summary>
[MemoryDiagnoser]
[InProcess] // the project file and assembly names differ, which out-of-process runs cannot follow
public class HeadlessFrameBenchmark
{
    private sealed class Spinner : Component
    {
        public float Angle;
        protected override void Update() => Angle += Time.DeltaTime;
        protected override void FixedUpdate() => Angle -= 0.001f;
    }

    private GameRuntime runtime = null!;

    [Params(100)]
    public int Objects;

    [GlobalSetup]
    public void Setup()
    {
        runtime = new GameRuntime();
        runtime.Scenes.Register("S", scene =>
        {
            for (int i = 0; i < Objects; i++) scene.CreateObject("o" + i).AddComponent<Spinner>();
            for (int i = 0; i < 10; i++)
                scene.Physics.CreateCircle(0.5f, 1f, new nkast.Aether.Physics2D.Common.Vector2(i, 10), nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic);
            scene.Physics.CreateRectangle(100, 1, 1, new nkast.Aether.Physics2D.Common.Vector2(0, 0));
        });
        runtime.Scenes.LoadSceneAsync("S");
        for (int i = 0; i < 300; i++) runtime.Frame(1.0 / 60);
    }

    [GlobalCleanup]
    public void Cleanup() => runtime.Dispose();

    [Benchmark]
    public void Frame() => runtime.Frame(1.0 / 60);
}
