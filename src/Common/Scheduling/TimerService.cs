namespace Movra.Common.Scheduling;

/// <summary>A started one-shot timer.</summary>
public sealed class OneShotTimer
{
    internal double DueAt;
    // Bumped by every restart and cancel, so an expiry already handed to the dispatcher can tell it is stale.
    internal int Generation;
    internal readonly Action OnExpired;
    internal readonly double Milliseconds;

    internal OneShotTimer(double milliseconds, Action onExpired, double dueAt)
    {
        Milliseconds = milliseconds;
        OnExpired = onExpired;
        DueAt = dueAt;
    }

    /// <summary>True until it expires or is cancelled.</summary>
    public bool IsRunning { get; internal set; } = true;

    /// <summary>Stops the timer; its expiry will not run, even if already due this frame.</summary>
    public void Cancel()
    {
        IsRunning = false;
        Generation++;
    }
}

/// <summary>
/// One-shot timers measured in real time, like the system timers of a phone: the time scale does not
/// slow them. An expiry is handed to the main-thread dispatcher, so its handler always runs on the main thread.
/// </summary>
public sealed class TimerService
{
    private readonly IClock clock;
    private readonly MainThreadDispatcher dispatcher;
    private readonly List<OneShotTimer> timers = new();

    public TimerService(IClock clock, MainThreadDispatcher dispatcher)
    {
        this.clock = clock;
        this.dispatcher = dispatcher;
    }

    /// <summary>Number of timers still running.</summary>
    public int Count => timers.Count;

    /// <summary>Starts a timer that expires once after <paramref name="milliseconds"/> of real time.</summary>
    public OneShotTimer Start(double milliseconds, Action onExpired)
    {
        ArgumentNullException.ThrowIfNull(onExpired);
        var t = new OneShotTimer(milliseconds, onExpired, clock.RealTime + milliseconds / 1000.0);
        timers.Add(t);
        return t;
    }

    /// <summary>Starts the same timer again from now; a cancelled or expired one runs again.</summary>
    public void Restart(OneShotTimer timer)
    {
        timer.DueAt = clock.RealTime + timer.Milliseconds / 1000.0;
        timer.IsRunning = true;
        timer.Generation++; // an expiry queued before this restart must not fire

        // Every sensor packet restarts its watch: one search of the list, not up to three.
        if (!timers.Contains(timer)) timers.Add(timer);
    }

    /// <summary>Hands every timer that is due to the dispatcher (called once per frame).</summary>
    public void Poll()
    {
        for (int i = 0; i < timers.Count; i++)
        {
            var t = timers[i];
            if (!t.IsRunning) { timers.RemoveAt(i--); continue; }
            if (clock.RealTime + 1e-9 < t.DueAt) continue;
            timers.RemoveAt(i--);
            Dispatch(t);
        }
    }

    // Kept out of the polling loop: a lambda there would allocate its closure on every pass, due or not.
    private void Dispatch(OneShotTimer t)
    {
        int generation = t.Generation;
        dispatcher.Post(() =>
        {
            // Cancelled or restarted between expiry and dispatch: the restarted timer expires on its own later.
            if (!t.IsRunning || t.Generation != generation) return;
            t.IsRunning = false;
            t.OnExpired();
        });
    }
}
