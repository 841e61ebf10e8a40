namespace Movra.Common.Scheduling;

/// <summary>
/// Everything that runs on the main thread, in frame order: the clock, timers, the dispatcher queue,
/// routines and end-of-frame routines. The engine calls the phases around its own work; headless code
/// and tests call <see cref="Step"/>.
/// </summary>
public sealed class MainThreadScheduler
{
    public MainThreadScheduler() : this(new FrameClock()) { }

    public MainThreadScheduler(FrameClock clock)
    {
        Clock = clock;
        Dispatcher = new MainThreadDispatcher();
        Timers = new TimerService(clock, Dispatcher);
        Coroutines = new CoroutineRunner(clock);
    }

    public FrameClock Clock { get; }
    public MainThreadDispatcher Dispatcher { get; }
    public TimerService Timers { get; }
    public CoroutineRunner Coroutines { get; }

    /// <summary>Frame start: advance time, hand due timers to the dispatcher, run the dispatcher queue.</summary>
    public void BeginFrame(double realSeconds)
    {
        Clock.Advance(realSeconds);
        Timers.Poll();
        Dispatcher.RunPending();
    }

    /// <summary>After the frame's updates: resume routines whose wait is over.</summary>
    public void RunCoroutines() => Coroutines.Update();

    /// <summary>After drawing: resume routines that waited for the end of the frame.</summary>
    public void EndFrame() => Coroutines.EndOfFrame();

    /// <summary>One whole headless frame of <paramref name="realSeconds"/>.</summary>
    public void Step(double realSeconds)
    {
        BeginFrame(realSeconds);
        RunCoroutines();
        EndFrame();
    }

    /// <summary>Steps frames of <paramref name="frameSeconds"/> until <paramref name="realSeconds"/> have passed.</summary>
    public void Run(double realSeconds, double frameSeconds = 1.0 / 60)
    {
        double end = Clock.RealTime + realSeconds - 1e-9;
        while (Clock.RealTime < end) Step(frameSeconds);
    }
}
