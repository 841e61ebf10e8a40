using System.Numerics;

namespace Movra.Common.Mathematics;

/// <summary>
/// The quaternion operations the sensor layer and the session recorder rely on. They are written out
/// term by term, in this order, so that results match the stored and compared figures to the last bit;
/// System.Numerics' own operators differ in order and in how they invert.
/// </summary>
public static class Quat
{
    /// <summary>The identity rotation (0, 0, 0, 1).</summary>
    public static readonly Quaternion Identity = new(0f, 0f, 0f, 1f);

    /// <summary>The Hamilton product a × b.</summary>
    public static Quaternion Multiply(Quaternion a, Quaternion b) => new(
        a.W * b.X + a.X * b.W + a.Y * b.Z - a.Z * b.Y,
        a.W * b.Y + a.Y * b.W + a.Z * b.X - a.X * b.Z,
        a.W * b.Z + a.Z * b.W + a.X * b.Y - a.Y * b.X,
        a.W * b.W - a.X * b.X - a.Y * b.Y - a.Z * b.Z);

    /// <summary>The conjugate (−x, −y, −z, w); no division by the squared length, by design.</summary>
    public static Quaternion Inverse(Quaternion q) => new(-q.X, -q.Y, -q.Z, q.W);

    /// <summary>The four-component dot product.</summary>
    public static float Dot(Quaternion a, Quaternion b) => a.X * b.X + a.Y * b.Y + a.Z * b.Z + a.W * b.W;

    /// <summary>The angle between two rotations in degrees; exactly 0 when they nearly coincide.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        float dot = Dot(a, b);
        if (dot > 0.999999f) return 0f;
        return (float)(2.0 * Math.Acos(Math.Min(Math.Abs(dot), 1f)) * 57.29578);
    }

    /// <summary>Linear blend along the shorter arc, normalised to unit length; t is clamped to 0..1.</summary>
    public static Quaternion Lerp(Quaternion a, Quaternion b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        if (Dot(a, b) < 0f) b = new Quaternion(-b.X, -b.Y, -b.Z, -b.W);
        var r = new Quaternion(
            a.X + t * (b.X - a.X),
            a.Y + t * (b.Y - a.Y),
            a.Z + t * (b.Z - a.Z),
            a.W + t * (b.W - a.W));
        return Normalize(r);
    }

    /// <summary>Unit-length copy; the identity for a zero quaternion rather than NaNs.</summary>
    public static Quaternion Normalize(Quaternion q)
    {
        float len = MathF.Sqrt(Dot(q, q));
        if (len < 1e-12f) return Identity;
        return new Quaternion(q.X / len, q.Y / len, q.Z / len, q.W / len);
    }

    /// <summary>Rotation of <paramref name="degrees"/> about a unit axis (helper for tests and simulations).</summary>
    public static Quaternion FromAxisAngle(Vector3 axis, float degrees)
    {
        float half = degrees * MathF.PI / 360f;
        float s = MathF.Sin(half);
        var n = Vector3.Normalize(axis);
        return new Quaternion(n.X * s, n.Y * s, n.Z * s, MathF.Cos(half));
    }
}
