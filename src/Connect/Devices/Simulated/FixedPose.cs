using System.Numerics;
using Movra.Common.Mathematics;

namespace MovraConnect;

/// <summary>A sensor held still.</summary>
public sealed class FixedPose : IMotionSource
{
    private readonly MotionSample pose;

    /// <summary>Holds <paramref name="orientation"/> (and <paramref name="orientation2"/> on a dual unit, <paramref name="linear"/> on a linear one).</summary>
    public FixedPose(Quaternion orientation, Quaternion? orientation2 = null, byte linear = 128)
    {
        pose = new MotionSample { Orientation = orientation, Orientation2 = orientation2 ?? Quat.Identity, Linear = linear };
    }

    /// <summary>Lying still at the identity orientation.</summary>
    public static FixedPose Rest => new(Quat.Identity);

    public void Sample(double time, ref MotionSample sample) => sample = pose;
}
