namespace MovraConnect;

/// <summary>Where a virtual sensor's motion comes from: a fixed pose, a script, or input the app drives.</summary>
public interface IMotionSource
{
    /// <summary>Fills <paramref name="sample"/> with the motion at <paramref name="time"/> (real seconds on the scheduler's clock).</summary>
    void Sample(double time, ref MotionSample sample);
}
