using System.Numerics;
using Movra.Common.Mathematics;

namespace MovraConnect;

/// <summary>
/// A joint between two body segments whose angle follows an <see cref="IJointAngle"/>: the sensor on the
/// near segment keeps its pose, the one on the far segment turns by the joint angle about the joint's axis.
/// The same joint can be worn as two single sensors (<see cref="Proximal"/>, <see cref="Distal"/>), as one
/// dual-orientation unit (<see cref="DualUnit"/>) or as one linear unit (<see cref="LinearUnit"/>).
/// </summary>
public sealed class ScriptedJoint
{
    private readonly Vector3 axis;

    /// <param name="angle">The joint angle over time.</param>
    /// <param name="axis">The joint's axis in the near segment's frame.</param>
    /// <param name="proximalPose">The near segment's orientation (identity by default).</param>
    /// <param name="linearMinDegrees">The angle a linear unit reads as 0.</param>
    /// <param name="linearMaxDegrees">The angle a linear unit reads as 255.</param>
    public ScriptedJoint(IJointAngle angle, Vector3? axis = null, Quaternion? proximalPose = null,
        double linearMinDegrees = 0, double linearMaxDegrees = 90)
    {
        ArgumentNullException.ThrowIfNull(angle);
        var a = axis ?? Vector3.UnitX;
        if (!(a.LengthSquared() > 1e-12f)) throw new ArgumentException("The joint axis must not be zero.", nameof(axis));
        if (!(linearMaxDegrees > linearMinDegrees)) throw new ArgumentException("The linear range must be wider than 0.", nameof(linearMaxDegrees));
        Angle = angle;
        this.axis = Vector3.Normalize(a);
        ProximalPose = Quat.Normalize(proximalPose ?? Quat.Identity);
        LinearMinDegrees = linearMinDegrees;
        LinearMaxDegrees = linearMaxDegrees;
        Proximal = new Source(this, Part.Proximal);
        Distal = new Source(this, Part.Distal);
        DualUnit = new Source(this, Part.Dual);
        LinearUnit = new Source(this, Part.Linear);
    }

    /// <summary>The joint angle over time.</summary>
    public IJointAngle Angle { get; }

    /// <summary>The near segment's orientation.</summary>
    public Quaternion ProximalPose { get; }

    /// <summary>The angle a linear unit reads as 0.</summary>
    public double LinearMinDegrees { get; }

    /// <summary>The angle a linear unit reads as 255.</summary>
    public double LinearMaxDegrees { get; }

    /// <summary>The single sensor on the near segment.</summary>
    public IMotionSource Proximal { get; }

    /// <summary>The single sensor on the far segment.</summary>
    public IMotionSource Distal { get; }

    /// <summary>One dual-orientation unit across the joint: near pose first, far pose second.</summary>
    public IMotionSource DualUnit { get; }

    /// <summary>One linear unit reading the joint angle over its range.</summary>
    public IMotionSource LinearUnit { get; }

    /// <summary>The far segment's orientation at a joint angle.</summary>
    public Quaternion DistalPoseAt(double degrees) => Quat.Multiply(ProximalPose, Quat.FromAxisAngle(axis, (float)degrees));

    /// <summary>The relative orientation (far seen from near) at a joint angle.</summary>
    public Quaternion RelativeAt(double degrees) => Quat.FromAxisAngle(axis, (float)degrees);

    private enum Part { Proximal, Distal, Dual, Linear }

    private sealed class Source(ScriptedJoint joint, Part part) : IMotionSource
    {
        public void Sample(double time, ref MotionSample sample)
        {
            switch (part)
            {
                case Part.Proximal:
                    sample.Orientation = joint.ProximalPose;
                    sample.Orientation2 = Quat.Identity;
                    break;
                case Part.Distal:
                    sample.Orientation = joint.DistalPoseAt(joint.Angle.AngleAt(time));
                    sample.Orientation2 = Quat.Identity;
                    break;
                case Part.Dual:
                    sample.Orientation = joint.ProximalPose;
                    sample.Orientation2 = joint.DistalPoseAt(joint.Angle.AngleAt(time));
                    break;
                case Part.Linear:
                    double f = (joint.Angle.AngleAt(time) - joint.LinearMinDegrees) / (joint.LinearMaxDegrees - joint.LinearMinDegrees);
                    sample.Linear = (byte)Math.Clamp(Math.Round(f * 255), 0, 255);
                    break;
            }
        }
    }
}
