namespace MovraConnect;

/// <summary>
/// A scripted joint angle: a sequence of holds and sweeps starting at <see cref="StartTime"/>, with optional
/// noise. The last step goes on for ever (a hold keeps its angle, a sweep keeps cycling). A sweep starts at
/// its first angle, reaches the second at half its period and is back at the first after a whole period,
/// following a cosine, as a limb moved back and forth does.
/// </summary>
public sealed class JointScript : IJointAngle
{
    private readonly List<Step> steps = new();
    private double noiseDegrees;
    private Random noise = new(1);

    private readonly record struct Step(double From, double To, double Period, double Duration);

    /// <summary>Script time 0, in real seconds on the scheduler's clock.</summary>
    public double StartTime { get; set; }

    /// <summary>A script that holds one angle for ever.</summary>
    public static JointScript Holding(double degrees) => new JointScript().Hold(degrees, double.PositiveInfinity);

    /// <summary>A script that sweeps for ever.</summary>
    public static JointScript Sweeping(double fromDegrees, double toDegrees, double periodSeconds) =>
        new JointScript().Sweep(fromDegrees, toDegrees, periodSeconds);

    /// <summary>Holds <paramref name="degrees"/> for <paramref name="seconds"/>.</summary>
    public JointScript Hold(double degrees, double seconds)
    {
        if (double.IsNaN(degrees) || double.IsInfinity(degrees)) throw new ArgumentOutOfRangeException(nameof(degrees));
        if (!(seconds > 0)) throw new ArgumentOutOfRangeException(nameof(seconds), "A hold must last longer than 0 s.");
        steps.Add(new Step(degrees, degrees, 0, seconds));
        return this;
    }

    /// <summary>Sweeps between two angles with the given period, for <paramref name="cycles"/> whole periods (for ever by default).</summary>
    public JointScript Sweep(double fromDegrees, double toDegrees, double periodSeconds, double cycles = double.PositiveInfinity)
    {
        if (double.IsNaN(fromDegrees) || double.IsInfinity(fromDegrees)) throw new ArgumentOutOfRangeException(nameof(fromDegrees));
        if (double.IsNaN(toDegrees) || double.IsInfinity(toDegrees)) throw new ArgumentOutOfRangeException(nameof(toDegrees));
        if (!(periodSeconds > 0) || double.IsInfinity(periodSeconds)) throw new ArgumentOutOfRangeException(nameof(periodSeconds), "A sweep needs a period longer than 0 s.");
        if (!(cycles > 0)) throw new ArgumentOutOfRangeException(nameof(cycles), "A sweep needs more than 0 cycles.");
        steps.Add(new Step(fromDegrees, toDegrees, periodSeconds, periodSeconds * cycles));
        return this;
    }

    /// <summary>Adds noise drawn evenly from ±<paramref name="degrees"/> to every angle, from a fixed seed.</summary>
    public JointScript WithNoise(double degrees, int seed = 1)
    {
        if (!(degrees >= 0) || double.IsInfinity(degrees)) throw new ArgumentOutOfRangeException(nameof(degrees));
        noiseDegrees = degrees;
        noise = new Random(seed);
        return this;
    }

    public double AngleAt(double time)
    {
        if (steps.Count == 0) return 0;
        double t = Math.Max(0, time - StartTime);
        int i = 0;
        while (i < steps.Count - 1 && t >= steps[i].Duration)
        {
            t -= steps[i].Duration;
            i++;
        }
        var s = steps[i];
        double angle = s.Period <= 0
            ? s.From
            : s.From + (s.To - s.From) * (1 - Math.Cos(2 * Math.PI * t / s.Period)) / 2;
        if (noiseDegrees > 0) angle += (noise.NextDouble() * 2 - 1) * noiseDegrees;
        return angle;
    }
}
