using Movra.Common.Scheduling;
using Movra.Common.Settings;
using Movra.Engine.Audio;
using Movra.Engine.Input;
using Movra.Engine.Scenes;

namespace Movra.Engine.Core;

/// <summary>
/// The engine without a window: scenes, component lifecycle, the main-thread scheduler, the fixed physics step,
/// audio and input. The window host calls <see cref="BeginFrame"/>, <see cref="UpdateFrame"/>, draws, then calls
/// <see cref="EndFrame"/>; headless code and tests call <see cref="Frame"/>.
/// Frame order: clock, timers and posted work; Start; physics steps (FixedUpdate, then the worlds);
/// Update; routines; LateUpdate; scene changes; (draw, with the UI's input handling); end-of-frame routines;
/// settings flush.
/// Scene requests made after the scene changes wait for the next frame's.
/// </summary>
public sealed class GameRuntime : IDisposable
{
    public GameRuntime(MainThreadScheduler? scheduler = null, ISettingsStore? settings = null, IAudioBackend? audio = null)
    {
        Scheduler = scheduler ?? new MainThreadScheduler();
        Scheduler.Dispatcher.BindToCurrentThread();
        Settings = settings ?? new MemorySettingsStore();
        Audio = new AudioSystem(audio ?? new SilentAudioBackend(() => Scheduler.Clock.RealTime));
        Lifecycle = new Lifecycle(this);
        Scenes = new SceneManager(this);
    }

    /// <summary>Clock, dispatcher, timers and routines of the main thread.</summary>
    public MainThreadScheduler Scheduler { get; }

    /// <summary>The frame clock.</summary>
    public FrameClock Clock => Scheduler.Clock;

    /// <summary>Scenes by name, the active scene and the kept objects.</summary>
    public SceneManager Scenes { get; }

    /// <summary>The fixed physics step.</summary>
    public FixedStepper Physics { get; } = new();

    /// <summary>Sound output and the overall listener volume.</summary>
    public AudioSystem Audio { get; }

    /// <summary>Keyboard and mouse as seen this frame.</summary>
    public InputState Input { get; } = new();

    /// <summary>The key-value settings store; flushed at the end of every frame that changed it.</summary>
    public ISettingsStore Settings { get; }

    internal Lifecycle Lifecycle { get; }

    /// <summary>Called after frame start, before any component runs.</summary>
    public event Action? BeforeUpdate;

    /// <summary>Called after each physics step's FixedUpdate calls, before the worlds step (rarely needed).</summary>
    public event Action? BeforePhysicsStep;

    /// <summary>True once <see cref="Quit"/> was asked for.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Frames completed so far.</summary>
    public long FrameCount => Clock.FrameCount;

    /// <summary>Asks the host to close the app after this frame.</summary>
    public void Quit() => QuitRequested = true;

    /// <summary>Frame start: advance the clock by the real frame time, expire timers, run posted work.</summary>
    public void BeginFrame(double realSeconds)
    {
        Scheduler.BeginFrame(realSeconds);
        Lifecycle.Flush();
    }

    /// <summary>The frame's logic, from UI input to the scene changes.</summary>
    public void UpdateFrame()
    {
        BeforeUpdate?.Invoke();
        Lifecycle.Flush();
        Lifecycle.RunStarts();

        int steps = Physics.StepsFor(Clock.DeltaTime);
        for (int i = 0; i < steps; i++)
        {
            Lifecycle.RunPhase(Phase.FixedUpdate);
            BeforePhysicsStep?.Invoke();
            StepWorlds(Physics.FixedDeltaTime);
            Lifecycle.Flush();
        }

        Lifecycle.RunStarts();
        Lifecycle.RunPhase(Phase.Update);
        Scheduler.RunCoroutines();
        Lifecycle.Flush();
        Lifecycle.RunPhase(Phase.LateUpdate);
        Scenes.ApplyPending();
        Lifecycle.Flush();
    }

    /// <summary>After drawing: end-of-frame routines, then the settings are written if they changed.</summary>
    public void EndFrame()
    {
        Scheduler.EndFrame();
        Lifecycle.Flush();
        Settings.Save();
    }

    /// <summary>One whole frame without drawing (headless runs and tests).</summary>
    public void Frame(double realSeconds = 1.0 / 60)
    {
        BeginFrame(realSeconds);
        UpdateFrame();
        EndFrame();
    }

    /// <summary>Runs frames of <paramref name="frameSeconds"/> until <paramref name="realSeconds"/> have passed.</summary>
    public void Run(double realSeconds, double frameSeconds = 1.0 / 60)
    {
        double end = Clock.RealTime + realSeconds - 1e-9;
        while (Clock.RealTime < end) Frame(frameSeconds);
    }

    private void StepWorlds(float dt)
    {
        if (Scenes.Persistent.HasPhysics) Scenes.Persistent.Physics.Step(dt);
        var loaded = Scenes.loaded;
        for (int i = 0; i < loaded.Count; i++)
            if (loaded[i].HasPhysics) loaded[i].Physics.Step(dt);
    }

    /// <summary>Destroys every scene and kept object (their OnDestroy runs), saves the settings and stops the sound.</summary>
    public void Dispose()
    {
        Scenes.UnloadEverything();
        Settings.Save();
        Audio.Dispose();
    }
}
