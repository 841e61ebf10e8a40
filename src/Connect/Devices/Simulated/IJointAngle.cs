namespace MovraConnect;

/// <summary>A joint angle over time, in degrees.</summary>
public interface IJointAngle
{
    /// <summary>The angle at <paramref name="time"/> (real seconds on the scheduler's clock).</summary>
    double AngleAt(double time);
}
