/*
 * Checks that a PersistentManager keeps a single instance across scene changes. The "Home" scene
 * builds a new Navigator at each load, so loading it again while one lives makes a copy that has
 * to give way. The helper Probe on the same object shows through the journal what happens to the
 * copy's other components.
 */
using Movra.Engine.Core;
using Movra.Engine.Scenes;

namespace Movra.Engine.Tests.Scenes;

public sealed class PersistentManagerTests : IDisposable
{
    /// <summary>A long-lived manager with some state, and a count of its starts.</summary>
    private sealed class Navigator : PersistentManager<Navigator>
    {
        public int Visits;
        public int Starts;
        protected override void Start() => Starts++;
    }

    private readonly GameRuntime runtime = new();
    private readonly List<string> journal = new();

    public PersistentManagerTests()
    {
        runtime.Scenes.Register("Home", scene =>
        {
            var o = scene.CreateObject("Navigator");
            o.AddComponent<Navigator>();
            o.AddComponent(new Probe { Label = "helper", Journal = journal });
        });
        // Holds no Navigator, so replacing "Home" with it tests whether the first one outlives its
        // scene.
        runtime.Scenes.Register("Other", scene => scene.CreateObject("nothing"));
    }

    public void Dispose() => runtime.Dispose();

    private void Load(string name)
    {
        runtime.Scenes.LoadSceneAsync(name);
        runtime.Frame();
        // The first frame carries out the load; this second one gives the surviving components
        // their Start.
        runtime.Frame();
    }

    [Fact]
    public void The_first_manager_survives_scene_changes_and_a_second_copy_removes_itself()
    {
        Load("Home");
        var first = Navigator.Instance!;
        // Marks this instance, so that a fresh one with Visits at 0 could not pass for it.
        first.Visits = 3;

        Load("Other");
        Load("Home");

        Assert.Same(first, Navigator.Instance);
        Assert.Equal(3, first.Visits);
        Assert.Equal(1, first.Starts);
        Assert.Same(runtime.Scenes.Persistent, first.Scene);
        Assert.Single(runtime.Scenes.Persistent.Objects);
        // The copy's object is gone, with its other component, which never started.
        Assert.Null(runtime.Scenes.ActiveScene!.FindObject("Navigator"));
        // "Home" was built twice, making two helpers: the one Start belongs to the first, the one
        // OnDestroy to the copy's.
        Assert.Equal(1, journal.Count(j => j == "helper:Start"));
        Assert.Equal(1, journal.Count(j => j == "helper:OnDestroy"));
    }

    [Fact]
    public void After_the_manager_is_destroyed_the_next_one_takes_over()
    {
        Load("Home");
        var first = Navigator.Instance!;
        first.GameObject.Destroy();
        // Destroy is only carried out in a frame, and until then Instance would not be null.
        runtime.Frame();
        Assert.Null(Navigator.Instance);

        Load("Home");

        Assert.NotNull(Navigator.Instance);
        Assert.NotSame(first, Navigator.Instance);
    }
}
