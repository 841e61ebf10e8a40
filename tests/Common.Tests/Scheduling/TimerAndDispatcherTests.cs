/*
 * Checks the timers, dispatcher and clock of one MainThreadScheduler, moving time with Step and
 * Run. Timer lengths are in milliseconds of real time, while the scheduler is stepped in seconds.
 * Posted work runs at the start of a frame and expiries also go through the dispatcher, which is
 * why a restart already queued can beat an expiry due in the same frame.
 */
using Movra.Common.Scheduling;

namespace Movra.Common.Tests.Scheduling;

public class TimerAndDispatcherTests
{
    private readonly MainThreadScheduler s = new();

    [Fact]
    public void A_timer_expires_once_after_its_real_time_even_at_time_scale_zero()
    {
        int fired = 0;
        s.Clock.TimeScale = 0f;
        // 1.9 seconds fall short of 2000 ms and 2.1 pass it; the 5 seconds after that show that
        // the timer does not repeat.
        s.Timers.Start(2000, () => fired++);
        s.Run(1.9, 0.1);
        Assert.Equal(0, fired);
        s.Run(0.2, 0.1);
        Assert.Equal(1, fired);
        s.Run(5, 0.1);
        Assert.Equal(1, fired);
    }

    [Fact]
    public void A_cancelled_timer_never_runs_and_a_restarted_one_counts_from_the_restart()
    {
        int cancelled = 0, restarted = 0;
        var a = s.Timers.Start(1000, () => cancelled++);
        var b = s.Timers.Start(1000, () => restarted++);
        s.Run(0.8, 0.1);
        a.Cancel();
        // At 0.8 s the timer had 200 ms left. After another 0.8 s it would be overdue from its
        // start, but it has counted only 800 of 1000 ms since the restart; the last 0.3 s complete
        // it.
        s.Timers.Restart(b);
        s.Run(0.8, 0.1);
        Assert.Equal((0, 0), (cancelled, restarted));
        s.Run(0.3, 0.1);
        Assert.Equal((0, 1), (cancelled, restarted));
    }

    [Fact]
    public void A_restart_queued_in_the_frame_the_timer_falls_due_wins_over_the_stale_expiry()
    {
        // A packet posted from the radio thread restarts its data watch in the very frame the watch runs out:
        // the watch must count again from the restart, not report a timeout.
        int fired = 0;
        var t = s.Timers.Start(100, () => fired++);
        s.Step(0.05);
        s.Dispatcher.Post(() => s.Timers.Restart(t));
        // The frame ends at 110 ms, past the 100 ms limit, but the queued restart sets the count
        // back. The 90 ms that follow are too short, and 30 more reach 120.
        s.Step(0.06);
        Assert.Equal(0, fired);
        Assert.True(t.IsRunning);
        s.Run(0.09, 0.01);
        Assert.Equal(0, fired);
        s.Run(0.03, 0.01);
        Assert.Equal(1, fired);
    }

    [Fact]
    public void An_expiry_runs_on_the_main_thread_through_the_dispatcher()
    {
        bool onMain = false;
        s.Timers.Start(100, () => onMain = s.Dispatcher.IsMainThread);
        s.Run(0.2, 0.05);
        Assert.True(onMain);
    }

    [Fact]
    public void Work_posted_from_another_thread_runs_at_the_next_frame_start()
    {
        var ran = new List<bool>();
        var t = new Thread(() => s.Dispatcher.Post(() => ran.Add(s.Dispatcher.IsMainThread)));
        t.Start();
        // Joining guarantees that the work is queued before the check, so the empty list shows
        // that Post did not run it on the posting thread.
        t.Join();
        Assert.Empty(ran);
        s.Step(0.016);
        Assert.Equal(new[] { true }, ran);
    }

    [Fact]
    public void Work_posted_while_the_queue_runs_waits_for_the_next_frame_and_failures_do_not_stop_it()
    {
        var order = new List<string>();
        s.Dispatcher.Post(() =>
        {
            order.Add("first");
            // If work posted during the run joined the same frame, work that keeps reposting
            // itself would never let the frame end.
            s.Dispatcher.Post(() => order.Add("posted during"));
        });
        s.Dispatcher.Post(() => throw new InvalidOperationException());
        s.Dispatcher.Post(() => order.Add("after failure"));
        s.Step(0.016);
        Assert.Equal(new[] { "first", "after failure" }, order);
        s.Step(0.016);
        Assert.Equal("posted during", order[^1]);
    }

    /// <summary>
    /// Two frames of 0.1 s at half scale give 0.2 s of real time and 0.1 s of game time, while
    /// DeltaTime covers only the last frame, 0.05 s.
    /// </summary>
    [Fact]
    public void The_clock_keeps_frame_count_and_scaled_and_real_durations()
    {
        s.Clock.TimeScale = 0.5f;
        s.Step(0.1);
        s.Step(0.1);
        Assert.Equal(2, s.Clock.FrameCount);
        Assert.Equal(0.2, s.Clock.RealTime, 6);
        Assert.Equal(0.1, s.Clock.Time, 6);
        Assert.Equal(0.05f, s.Clock.DeltaTime, 5);
        Assert.Equal(0.1f, s.Clock.UnscaledDeltaTime, 5);
        Assert.Throws<ArgumentOutOfRangeException>(() => s.Clock.TimeScale = -1f);
    }
}
