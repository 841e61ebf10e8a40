using System.Numerics;
using Movra.Common.Mathematics;

namespace MovraConnect;

/// <summary>Motion the app sets directly (from the keyboard or mouse, or a test); read at each packet.</summary>
public sealed class InputMotion : IMotionSource
{
    /// <summary>First orientation.</summary>
    public Quaternion Orientation { get; set; } = Quat.Identity;

    /// <summary>Second orientation (dual units).</summary>
    public Quaternion Orientation2 { get; set; } = Quat.Identity;

    /// <summary>Linear reading 0..255 (linear units).</summary>
    public byte Linear { get; set; } = 128;

    public void Sample(double time, ref MotionSample sample)
    {
        sample.Orientation = Orientation;
        sample.Orientation2 = Orientation2;
        sample.Linear = Linear;
    }
}
