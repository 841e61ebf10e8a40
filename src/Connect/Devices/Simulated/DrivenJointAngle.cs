namespace MovraConnect;

/// <summary>A joint angle the app sets (for example from the arrow keys), clamped to a range.</summary>
public sealed class DrivenJointAngle : IJointAngle
{
    private double degrees;

    public DrivenJointAngle(double degrees = 0, double minDegrees = -180, double maxDegrees = 180)
    {
        if (!(minDegrees <= maxDegrees)) throw new ArgumentException("The lowest angle must not be above the highest.", nameof(minDegrees));
        MinDegrees = minDegrees;
        MaxDegrees = maxDegrees;
        Degrees = degrees;
    }

    /// <summary>Lowest angle accepted.</summary>
    public double MinDegrees { get; }

    /// <summary>Highest angle accepted.</summary>
    public double MaxDegrees { get; }

    /// <summary>The current angle; values outside the range are clamped.</summary>
    public double Degrees
    {
        get => degrees;
        set => degrees = double.IsNaN(value) ? degrees : Math.Clamp(value, MinDegrees, MaxDegrees);
    }

    public double AngleAt(double time) => degrees;
}
