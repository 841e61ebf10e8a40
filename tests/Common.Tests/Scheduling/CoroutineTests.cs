/*
 * Drives coroutines by hand through a MainThreadScheduler, with frame lengths passed to Step and
 * Run so that no real time has to pass. Start runs a routine up to its first yield, and later
 * frames resume it once the yielded instruction is satisfied. The routines write to a shared log,
 * whose content and order the tests check.
 */
using System.Collections;
using Movra.Common.Lifetime;
using Movra.Common.Scheduling;

namespace Movra.Common.Tests.Scheduling;

public class CoroutineTests
{
    private readonly MainThreadScheduler s = new();
    private readonly List<string> log = new();

    /// <summary>
    /// As an iterator it logs "start" when first advanced and "done" only when the scheduler
    /// resumes it after the instruction. A null instruction waits one frame.
    /// </summary>
    private IEnumerator Waits(object instruction, string name)
    {
        log.Add(name + " start");
        yield return instruction;
        log.Add(name + " done");
    }

    [Fact]
    public void A_routine_runs_to_its_first_yield_at_once_and_null_waits_one_frame()
    {
        IEnumerator Frames() { log.Add("a"); yield return null; log.Add("b"); yield return null; log.Add("c"); }
        var h = s.Coroutines.Start(Frames());
        Assert.Equal(new[] { "a" }, log);
        s.Step(0.016);
        Assert.Equal(new[] { "a", "b" }, log);
        s.Step(0.016);
        Assert.False(h.IsRunning);
    }

    [Fact]
    public void Game_seconds_stop_at_time_scale_zero_and_real_seconds_do_not()
    {
        s.Coroutines.Start(Waits(new WaitForSeconds(1), "game"));
        s.Coroutines.Start(Waits(new WaitForSecondsRealtime(1), "real"));
        s.Clock.TimeScale = 0f;
        s.Run(2.0, 0.1);
        Assert.Contains("real done", log);
        Assert.DoesNotContain("game done", log);
        s.Clock.TimeScale = 1f;
        // The 2 seconds above passed at scale 0 and counted nothing towards the game wait, so a
        // full second still has to pass.
        s.Run(1.05, 0.1);
        Assert.Contains("game done", log);
    }

    [Fact]
    public void Game_seconds_run_at_half_speed_under_a_half_time_scale()
    {
        s.Clock.TimeScale = 0.5f;
        s.Coroutines.Start(Waits(new WaitForSeconds(1), "w"));
        // At half scale 1.9 real seconds make 0.95 game seconds, just short of 1; the next 0.2
        // bring it to 1.05.
        s.Run(1.9, 0.1);
        Assert.DoesNotContain("w done", log);
        s.Run(0.2, 0.1);
        Assert.Contains("w done", log);
    }

    [Fact]
    public void End_of_frame_routines_resume_after_the_frames_other_routines()
    {
        s.Coroutines.Start(Waits(WaitForEndOfFrame.Instance, "end"));
        s.Coroutines.Start(Waits(null!, "frame"));
        // The frame is run phase by phase so the log can be read before EndFrame. "end" was
        // started first but must resume last, so start order does not decide.
        s.BeginFrame(0.016);
        s.RunCoroutines();
        Assert.Equal(new[] { "end start", "frame start", "frame done" }, log);
        s.EndFrame();
        Assert.Equal("end done", log[^1]);
    }

    [Fact]
    public void WaitUntil_checks_its_condition_each_frame()
    {
        bool ready = false;
        s.Coroutines.Start(Waits(new WaitUntil(() => ready), "until"));
        s.Step(0.016);
        Assert.DoesNotContain("until done", log);
        ready = true;
        s.Step(0.016);
        Assert.Contains("until done", log);
    }

    [Fact]
    public void A_nested_routine_and_a_waited_handle_finish_before_the_outer_goes_on()
    {
        IEnumerator Inner() { log.Add("inner"); yield return null; log.Add("inner end"); }
        var other = s.Coroutines.Start(Waits(new WaitForSeconds(0.5), "other"));
        IEnumerator Outer() { yield return Inner(); log.Add("after inner"); yield return other; log.Add("after other"); }
        s.Coroutines.Start(Outer());
        // One step is enough for Inner to finish and for Outer to move on to its wait for the
        // other handle, which needs 0.5 seconds.
        s.Step(0.016);
        Assert.Contains("after inner", log);
        Assert.DoesNotContain("after other", log);
        s.Run(0.6);
        Assert.Equal("after other", log[^1]);
    }

    [Fact]
    public void A_routine_ends_when_its_owner_is_destroyed_or_it_is_stopped()
    {
        IEnumerator Forever(string n) { while (true) { log.Add(n); yield return null; } }
        var owner = new LifetimeOwner();
        s.Coroutines.Start(Forever("owned"), owner);
        var h = s.Coroutines.Start(Forever("free"));
        owner.Destroy();
        h.Stop();
        // Both routines already logged once inside Start, so the log is emptied to show only what
        // runs after they were ended.
        log.Clear();
        s.Step(0.016);
        Assert.Empty(log);
        Assert.Equal(0, s.Coroutines.Count);
    }

    [Fact]
    public void A_throwing_routine_is_stopped_and_others_go_on()
    {
        // Yielding first makes the exception arise during a step, among the other routines, and
        // not inside Start.
        IEnumerator Bad() { yield return null; throw new InvalidOperationException(); }
        var bad = s.Coroutines.Start(Bad());
        s.Coroutines.Start(Waits(null!, "good"));
        s.Step(0.016);
        Assert.False(bad.IsRunning);
        Assert.Contains("good done", log);
    }
}
