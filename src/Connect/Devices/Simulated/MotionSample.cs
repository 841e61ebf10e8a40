using System.Numerics;
using Movra.Common.Mathematics;

namespace MovraConnect;

/// <summary>What a virtual sensor measures at one moment: its orientation(s) and, for a linear unit, its reading.</summary>
public struct MotionSample
{
    /// <summary>First orientation (every orientation unit).</summary>
    public Quaternion Orientation;

    /// <summary>Second orientation (dual-orientation units).</summary>
    public Quaternion Orientation2;

    /// <summary>Linear reading 0..255 (linear units).</summary>
    public byte Linear;

    /// <summary>Identity orientations, linear reading in the middle.</summary>
    public static MotionSample Rest => new() { Orientation = Quat.Identity, Orientation2 = Quat.Identity, Linear = 128 };
}
