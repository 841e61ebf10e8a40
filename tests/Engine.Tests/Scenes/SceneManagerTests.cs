/*
 * Checks loading, replacing, adding and unloading scenes through requests that are queued and
 * carried out by the next frame. The constructor registers three plain scenes, each with one Probe
 * that writes to the shared journal, and one whose builder throws. Tests make a request, run a
 * frame, often through LoadNow, and then look at the operation, the list of loaded scenes and the
 * journal. Requests made by a completion callback take one frame more.
 */
using Movra.Engine.Core;
using Movra.Engine.Scenes;

namespace Movra.Engine.Tests.Scenes;

public sealed class SceneManagerTests : IDisposable
{
    private readonly GameRuntime runtime = new();
    private readonly List<string> journal = new();

    public SceneManagerTests()
    {
        foreach (var name in new[] { "A", "B", "C" })
            runtime.Scenes.Register(name, scene => scene.CreateObject(name + "-object").AddComponent(new Probe { Label = name, Journal = journal }));
        // Throws after adding an object, so a half-built scene is left for the manager to get rid
        // of.
        runtime.Scenes.Register("Broken", scene =>
        {
            scene.CreateObject("half").AddComponent(new Probe { Label = "Broken", Journal = journal });
            throw new InvalidOperationException("builder fault");
        });
    }

    public void Dispose() => runtime.Dispose();

    /// <summary>
    /// Gives the names in load order, as a copy taken at the moment of the call.
    /// </summary>
    private string[] Loaded => runtime.Scenes.LoadedScenes.Select(s => s.Name).ToArray();

    /// <summary>The journal without the per-frame calls.</summary>
    private IEnumerable<string> Transitions() => journal.Where(j => !j.EndsWith("Update") && !j.EndsWith("Start"));

    /// <summary>
    /// The returned operation is already finished, because the frame that carries it out runs here.
    /// </summary>
    private SceneOperation LoadNow(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var op = runtime.Scenes.LoadSceneAsync(name, mode);
        runtime.Frame();
        return op;
    }

    [Fact]
    public void A_load_is_carried_out_in_the_frame_and_reports_completion_once_the_scene_is_awake()
    {
        SceneOperation? reported = null;
        bool awakeAtCompletion = false;
        var op = runtime.Scenes.LoadSceneAsync("A", onComplete: o =>
        {
            reported = o;
            // Read inside the callback, so it records whether the scene was awake at that moment
            // and not merely by the end of the frame.
            awakeAtCompletion = journal.Contains("A:Awake");
        });

        Assert.False(op.IsDone);
        Assert.Empty(runtime.Scenes.LoadedScenes);

        runtime.Frame();

        Assert.Same(op, reported);
        Assert.True(op.IsDone && op.Succeeded);
        Assert.True(awakeAtCompletion);
        Assert.Equal(["A"], Loaded);
        Assert.Equal("A", runtime.Scenes.ActiveScene?.Name);
    }

    [Fact]
    public void Replacing_unloads_every_loaded_scene_and_makes_the_new_one_active()
    {
        LoadNow("A");
        LoadNow("B", LoadSceneMode.Additive);
        journal.Clear();

        var op = LoadNow("C");

        Assert.True(op.Succeeded);
        Assert.Equal(["C"], Loaded);
        Assert.Equal("C", runtime.Scenes.ActiveScene?.Name);
        // Scenes go top first; each object is disabled, then destroyed, before the new scene wakes.
        Assert.Equal(["B:OnDisable", "B:OnDestroy", "A:OnDisable", "A:OnDestroy", "C:Awake", "C:OnEnable"], Transitions());
    }

    [Fact]
    public void Loading_on_top_keeps_the_scenes_below_running_and_the_active_scene_unchanged()
    {
        LoadNow("A");
        var op = LoadNow("B", LoadSceneMode.Additive);

        Assert.True(op.Succeeded);
        Assert.Equal(["A", "B"], Loaded);
        // Only a replacing load changes the active scene here; an added one has to be made active
        // by SetActiveScene.
        Assert.Equal("A", runtime.Scenes.ActiveScene?.Name);

        journal.Clear();
        runtime.Frame();
        Assert.Contains("A:Update", journal);
        Assert.Contains("B:Update", journal);
    }

    [Fact]
    public void Unloading_an_added_scene_destroys_its_objects_and_hands_activity_to_the_first_scene_left()
    {
        LoadNow("A");
        LoadNow("B", LoadSceneMode.Additive);
        // Without this A would still be active, and the check that it takes over from B would
        // prove nothing.
        runtime.Scenes.SetActiveScene(runtime.Scenes.GetSceneByName("B")!);
        journal.Clear();
        bool completed = false;

        var op = runtime.Scenes.UnloadSceneAsync("B", _ => completed = true);
        Assert.False(op.IsDone);
        runtime.Frame();

        Assert.True(completed && op.Succeeded);
        Assert.Equal(["A"], Loaded);
        Assert.Equal("A", runtime.Scenes.ActiveScene?.Name);
        Assert.Equal(["B:OnDisable", "B:OnDestroy"], Transitions().Where(j => j.StartsWith("B:")));
        // The operation still refers to the scene after the unload, which lets a caller see that
        // it is gone.
        Assert.False(op.Scene!.IsLoaded);
    }

    /// <summary>
    /// A request is a verb and a scene name parted by one space, which the test splits: "load
    /// Broken" becomes "load" and "Broken". The last row keeps the rule that at least one scene
    /// stays loaded.
    /// </summary>
    public static TheoryData<string, string[], string> Refusals => new()
    {
        // what is asked, scenes loaded before, the error
        { "load Nowhere", ["A"], "no scene named 'Nowhere'" },
        { "load Broken", ["A"], "scene 'Broken' failed to build: builder fault" },
        { "unload C", ["A", "B"], "scene 'C' is not loaded" },
        { "unload A", ["A"], "scene 'A' is the only loaded scene" },
    };

    [Theory, MemberData(nameof(Refusals))]
    public void A_request_that_cannot_be_met_completes_as_failed_and_leaves_the_loaded_scenes_alone(string request, string[] before, string error)
    {
        LoadNow(before[0]);
        // The first scene replaces, the others are added, so the loaded list ends up in the order
        // of the row.
        foreach (var s in before.Skip(1)) LoadNow(s, LoadSceneMode.Additive);
        var parts = request.Split(' ');
        // Starts as null so that a callback that never ran differs from one that reported failure:
        // Assert.False rejects null too.
        bool? succeeded = null;

        var op = parts[0] == "load"
            ? runtime.Scenes.LoadSceneAsync(parts[1], LoadSceneMode.Single, o => succeeded = o.Succeeded)
            : runtime.Scenes.UnloadSceneAsync(parts[1], o => succeeded = o.Succeeded);
        // The builder's exception does not come out of this call; it ends up in the operation's
        // Error text.
        runtime.Frame();

        Assert.True(op.IsDone);
        Assert.False(succeeded);
        Assert.Equal(error, op.Error);
        // The load requests are replacing ones, so the old scenes may only be unloaded once the
        // new one has been built.
        Assert.Equal(before, Loaded);
        // The half-built scene's probe may be destroyed, but it must never have been woken or
        // updated.
        Assert.DoesNotContain(journal, j => j.StartsWith("Broken:") && !j.EndsWith("OnDestroy"));
    }

    [Fact]
    public void Requests_are_carried_out_in_order_and_those_made_by_a_completion_wait_for_the_next_frame()
    {
        LoadNow("A");
        SceneOperation? chained = null;
        runtime.Scenes.LoadSceneAsync("B", LoadSceneMode.Additive, _ => chained = runtime.Scenes.LoadSceneAsync("C", LoadSceneMode.Additive));
        // Works only because B is loaded first. In the reverse order A would be the only loaded
        // scene and the unload would be refused.
        runtime.Scenes.UnloadSceneAsync("A");

        runtime.Frame();
        Assert.Equal(["B"], Loaded);
        // The callback has run, as chained is set, but its request for C did not join the batch
        // this frame was working through.
        Assert.False(chained!.IsDone);

        runtime.Frame();
        Assert.Equal(["B", "C"], Loaded);
    }

    [Fact]
    public void A_completion_callback_added_after_the_end_is_called_at_once()
    {
        var op = LoadNow("A");
        int calls = 0;
        // The operation is already done, so adding the handler calls it straight away, and just
        // once; no later frame is needed.
        op.Completed += _ => calls++;
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Objects_kept_with_DontDestroyOnLoad_survive_a_replace_and_are_not_counted_as_a_scene()
    {
        LoadNow("A");
        var kept = runtime.Scenes.ActiveScene!.CreateObject("kept");
        var probe = kept.AddComponent(new Probe { Label = "kept", Journal = journal });
        // Moves the object out of A before another frame runs, so the replacing loads below no
        // longer find it among A's objects.
        runtime.Scenes.DontDestroyOnLoad(kept);

        LoadNow("B");
        LoadNow("C");

        Assert.False(probe.IsDestroyed);
        Assert.Same(runtime.Scenes.Persistent, kept.Scene);
        Assert.Equal(["C"], Loaded);
        Assert.DoesNotContain("kept:OnDestroy", journal);
        // No frame ran between adding the probe and moving it, so this Update was written while
        // the object was in Persistent.
        Assert.Contains("kept:Update", journal);
    }
}
