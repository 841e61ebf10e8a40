/*
 * Checks the order in which a component's lifecycle methods are called and what disabling,
 * deactivating, destroying or throwing does to that order. Most tests load a one-object scene
 * through LoadScene, run frames by hand and compare the journal, where a Probe writes an entry
 * such as "probe:Awake" for each call. Clearing the journal between steps leaves only the calls
 * that the next step causes. The rest covers things tied to a component or the frame: property
 * callbacks, routines and work posted from other threads.
 */
using System.Collections;
using Movra.Common.Observables;
using Movra.Common.Scheduling;
using Movra.Engine.Core;
using Movra.Engine.Scenes;

namespace Movra.Engine.Tests.Scenes;

public sealed class LifecycleTests : IDisposable
{
    private readonly GameRuntime runtime = new();
    private readonly List<string> journal = new();

    /// <summary>
    /// Matches the physics step to a 60th-of-a-second frame, so that each such frame holds one
    /// FixedUpdate. The exact journals below depend on that.
    /// </summary>
    public LifecycleTests() => runtime.Physics.FixedDeltaTime = 1f / 60;

    public void Dispose() => runtime.Dispose();

    /// <summary>
    /// Returns after the one frame that carries out the load: active components have had Awake and
    /// OnEnable by then, but not Start, which comes with the next frame.
    /// </summary>
    private Scene LoadScene(Action<Scene> build)
    {
        runtime.Scenes.Register("S", build);
        runtime.Scenes.LoadSceneAsync("S");
        runtime.Frame();
        return runtime.Scenes.ActiveScene!;
    }

    [Fact]
    public void A_component_is_woken_started_before_its_first_frame_then_updated_in_phase_order_and_finally_destroyed()
    {
        Probe probe = null!;
        LoadScene(s => probe = s.CreateObject("o").AddComponent(new Probe { Journal = journal }));
        Assert.Equal(["probe:Awake", "probe:OnEnable"], journal);

        journal.Clear();
        runtime.Frame(1.0 / 60);
        Assert.Equal(["probe:Start", "probe:FixedUpdate", "probe:Update", "probe:LateUpdate"], journal);

        journal.Clear();
        probe.GameObject.Destroy();
        Assert.False(probe.IsDestroyed); // carried out at the end of the phase, not inside the caller
        // The destruction is done before this frame's updates, as the journal holds no Update from
        // it.
        runtime.Frame();
        Assert.Equal(["probe:OnDisable", "probe:OnDestroy"], journal);
        Assert.True(probe.IsDestroyed);
    }

    [Fact]
    public void Awake_of_a_scene_built_object_sees_the_fields_its_builder_set_after_adding_it()
    {
        string? seen = null;
        LoadScene(s =>
        {
            var p = s.CreateObject("o").AddComponent(new Probe { Journal = journal });
            // Set after AddComponent, yet still in time: while a scene is being built, waking
            // waits until the builder has returned.
            p.OnAwake = x => seen = x.Label;
            p.Label = "configured";
        });
        Assert.Equal("configured", seen);
    }

    [Fact]
    public void Disabling_stops_the_updates_and_enabling_again_resumes_them_without_a_second_start()
    {
        Probe probe = null!;
        LoadScene(s => probe = s.CreateObject("o").AddComponent(new Probe { Journal = journal }));
        // Uses up the one Start, so that a second one after enabling would show in the journal.
        runtime.Frame();

        journal.Clear();
        probe.Enabled = false;
        // Leaves no entry of its own: the journal goes straight from OnDisable to OnEnable.
        runtime.Frame();
        probe.Enabled = true;
        runtime.Frame();

        Assert.Equal(["probe:OnDisable", "probe:OnEnable", "probe:FixedUpdate", "probe:Update", "probe:LateUpdate"], journal);
        Assert.DoesNotContain("probe:Start", journal);
    }

    [Fact]
    public void An_inactive_object_is_not_woken_until_it_is_first_activated()
    {
        Probe probe = null!;
        var scene = LoadScene(s =>
        {
            var o = s.CreateObject("o");
            // Must come before the scene wakes, or the probe would get its Awake during the load.
            o.SetActive(false);
            probe = o.AddComponent(new Probe { Journal = journal });
        });
        runtime.Frame();
        Assert.Empty(journal);
        Assert.False(probe.IsActiveAndEnabled);

        // Activation wakes the component inside this call, without waiting for a frame.
        probe.GameObject.SetActive(true);
        Assert.Equal(["probe:Awake", "probe:OnEnable"], journal);
        runtime.Frame();
        Assert.Contains("probe:Start", journal);
    }

    [Fact]
    public void A_component_added_while_running_wakes_at_once_and_starts_in_the_next_update_phase()
    {
        var scene = LoadScene(s => s.CreateObject("o"));
        // Outside a builder AddComponent wakes the component before it returns, so fields set
        // afterwards come too late for Awake.
        var probe = scene.FindObject("o")!.AddComponent(new Probe { Journal = journal });
        Assert.Equal(["probe:Awake", "probe:OnEnable"], journal);
        runtime.Frame();
        // Entries 0 and 1 are Awake and OnEnable, so index 2 is the first thing the frame wrote:
        // Start comes ahead of FixedUpdate.
        Assert.Equal("probe:Start", journal[2]);
    }

    [Fact]
    public void A_component_whose_update_throws_does_not_stop_the_others()
    {
        LoadScene(s =>
        {
            // Created before the good object, so an exception that escaped the update loop would
            // keep the good one from its turn.
            s.CreateObject("bad").AddComponent(new Probe { Label = "bad", Journal = journal, OnUpdate = _ => throw new InvalidOperationException("boom") });
            s.CreateObject("good").AddComponent(new Probe { Label = "good", Journal = journal });
        });
        runtime.Frame();
        Assert.Contains("good:Update", journal);
        Assert.Contains("good:LateUpdate", journal);
    }

    [Fact]
    public void Property_callbacks_owned_by_a_component_follow_its_enabled_state_and_end_with_it()
    {
        Probe probe = null!;
        LoadScene(s => probe = s.CreateObject("o").AddComponent(new Probe { Journal = journal }));
        var coins = new Property<int>();
        var seen = new List<int>();
        // Passing the probe as owner ties the callback to it. Adding it does not report the
        // current value, or seen would begin with 0.
        coins.AddEvent(v => seen.Add(v), probe);

        coins.Value = 1;
        probe.Enabled = false;
        // Missed for good: enabling the owner again does not replay a change made while it was
        // disabled.
        coins.Value = 2;
        probe.Enabled = true;
        coins.Value = 3;
        probe.GameObject.Destroy();
        runtime.Frame();
        coins.Value = 4;

        Assert.Equal([1, 3], seen);
        // The owner's end removes the subscription itself and does not merely silence it.
        Assert.Empty(coins.Callbacks);
    }

    [Fact]
    public void Routines_run_after_Update_and_before_LateUpdate_and_stop_when_their_component_is_destroyed()
    {
        Probe probe = null!;
        LoadScene(s => probe = s.CreateObject("o").AddComponent(new Probe { Journal = journal }));
        runtime.Frame();
        IEnumerator Routine()
        {
            while (true)
            {
                // Yielding first means that starting the routine writes nothing; an entry appears
                // only when a frame resumes it.
                yield return null;
                journal.Add("routine");
            }
        }
        probe.StartCoroutine(Routine());

        journal.Clear();
        runtime.Frame();
        Assert.Equal(["probe:FixedUpdate", "probe:Update", "routine", "probe:LateUpdate"], journal);

        probe.GameObject.Destroy();
        // This frame carries out the destruction. The journal is cleared after it, so that the
        // next frame shows whether anything still runs.
        runtime.Frame();
        journal.Clear();
        runtime.Frame();
        Assert.Empty(journal);
        // The routine loops forever, so only the end of its component can have removed it.
        Assert.Equal(0, runtime.Scheduler.Coroutines.Count);
    }

    [Fact]
    public void Work_posted_from_another_thread_runs_at_the_start_of_the_next_frame_before_any_update()
    {
        LoadScene(s => s.CreateObject("o").AddComponent(new Probe { Journal = journal }));
        runtime.Frame();
        var other = new Thread(() => runtime.Scheduler.Dispatcher.Post(() => journal.Add("posted")));
        other.Start();
        // Waits until the post is queued; without it the frame could run before the other thread
        // had posted.
        other.Join();

        journal.Clear();
        runtime.Frame();
        Assert.Equal("posted", journal[0]);
    }
}
