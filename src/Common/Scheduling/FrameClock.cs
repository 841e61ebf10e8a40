namespace Movra.Common.Scheduling;

/// <summary>
/// The clock the frame loop advances. The app feeds it measured frame durations; tests feed it
/// chosen ones (it is the manual clock), so nothing ever sleeps.
/// </summary>
public sealed class FrameClock : IClock
{
    private float timeScale = 1f;

    public double Time { get; private set; }
    public double RealTime { get; private set; }
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public long FrameCount { get; private set; }

    public float TimeScale
    {
        get => timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0f) throw new ArgumentOutOfRangeException(nameof(value), "Time scale must be 0 or more.");
            timeScale = value;
        }
    }

    /// <summary>Starts a new frame that lasted <paramref name="realSeconds"/> of real time.</summary>
    public void Advance(double realSeconds)
    {
        if (realSeconds < 0 || double.IsNaN(realSeconds)) throw new ArgumentOutOfRangeException(nameof(realSeconds));
        UnscaledDeltaTime = (float)realSeconds;
        DeltaTime = (float)(realSeconds * timeScale);
        RealTime += realSeconds;
        Time += realSeconds * timeScale;
        FrameCount++;
    }
}
