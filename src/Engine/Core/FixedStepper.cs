namespace Movra.Engine.Core;

/// <summary>
/// Turns scaled frame time into whole physics steps of <see cref="FixedDeltaTime"/>. Time left over waits in an
/// accumulator for the next frame; after a long stall at most <see cref="MaxStepsPerFrame"/> steps run and the rest
/// is dropped, so a slow frame cannot snowball into slower ones. A time scale of 0 gives no steps.
/// </summary>
public sealed class FixedStepper
{
    private float fixedDeltaTime = 0.02f;
    private int maxStepsPerFrame = 8;

    /// <summary>Length of one physics step in game seconds (default 0.02).</summary>
    public float FixedDeltaTime
    {
        get => fixedDeltaTime;
        set => fixedDeltaTime = value > 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value));
    }

    /// <summary>Most steps taken in one frame (default 8).</summary>
    public int MaxStepsPerFrame
    {
        get => maxStepsPerFrame;
        set => maxStepsPerFrame = value >= 1 ? value : throw new ArgumentOutOfRangeException(nameof(value));
    }

    /// <summary>Game time waiting for the next step, in seconds.</summary>
    public double Accumulator { get; private set; }

    /// <summary>Physics steps taken so far.</summary>
    public long StepCount { get; private set; }

    /// <summary>Adds a frame's scaled time and returns how many steps to run now.</summary>
    public int StepsFor(float scaledDeltaTime)
    {
        if (!(scaledDeltaTime > 0f)) return 0;
        Accumulator += scaledDeltaTime;
        int steps = (int)Math.Floor((Accumulator + 1e-7) / fixedDeltaTime);
        if (steps > maxStepsPerFrame)
        {
            steps = maxStepsPerFrame;
            Accumulator = 0;
        }
        else
        {
            Accumulator = Math.Max(0, Accumulator - steps * (double)fixedDeltaTime);
        }
        StepCount += steps;
        return steps;
    }

    /// <summary>Forgets waiting time (after a pause or a scene change).</summary>
    public void Reset() => Accumulator = 0;
}
