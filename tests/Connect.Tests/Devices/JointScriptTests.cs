/*
 * Checks the scripted joint that stands in for a moving limb: the angle a script gives at a time,
 * its seeded noise, the arguments it refuses, and an angle driven by hand. A further case samples
 * all four parts of one joint at the same moment and compares them, since the sensors built on
 * them must agree. The last case covers the bounded history of writes.
 */
using System.Numerics;
using Movra.Common.Mathematics;
using MovraConnect;

namespace Movra.Connect.Tests.Devices;

public sealed class JointScriptTests
{
    [Theory]
    [InlineData(0.0, 10.0)]
    [InlineData(0.99, 10.0)]
    [InlineData(1.0, 20.0)]   // the sweep starts at its first angle
    [InlineData(2.0, 80.0)]   // half a period: the second angle
    [InlineData(3.0, 20.0)]   // a whole period: back at the first
    [InlineData(2.5, 50.0)]   // a quarter: halfway, following the cosine
    [InlineData(5.0, 40.0)]   // after two cycles the last step holds for ever
    [InlineData(500.0, 40.0)]
    [InlineData(-3.0, 10.0)]  // before the start: the first step
    public void Steps_follow_one_another_and_the_last_goes_on(double t, double expected)
    {
        // The hold fills 0 to 1 s, two cycles of 2 s fill 1 to 5 s, and the last step follows. At
        // 2.5 s the sweep is three quarters through a cycle, where the cosine gives the midpoint
        // of 20 and 80, which is 50.
        var script = new JointScript().Hold(10, 1).Sweep(20, 80, 2, cycles: 2).Hold(40, 1);
        Assert.Equal(expected, script.AngleAt(t), 6);
    }

    [Fact]
    public void A_sweep_left_last_keeps_cycling_from_the_script_start()
    {
        var script = JointScript.Sweeping(0, 90, 2);
        script.StartTime = 100;
        Assert.Equal(0, script.AngleAt(100), 6);
        Assert.Equal(90, script.AngleAt(101), 6);
        // 21 s after the start is ten whole cycles and half of another, so the angle is at the top
        // again.
        Assert.Equal(90, script.AngleAt(121), 6);
    }

    [Fact]
    public void Noise_stays_within_its_amplitude_and_repeats_with_its_seed()
    {
        // Builds a new script for each call, so equal results come from the seed and not from
        // shared state.
        double[] Draw(int seed)
        {
            var s = JointScript.Holding(30).WithNoise(2, seed);
            return Enumerable.Range(0, 500).Select(i => s.AngleAt(i * 0.01)).ToArray();
        }
        var a = Draw(7);
        Assert.All(a, v => Assert.InRange(v, 28, 32));
        // Guards against noise that is missing or tiny, which would pass the range check: the
        // values must spread over more than 3 of the 4 degrees allowed.
        Assert.True(a.Max() - a.Min() > 3);
        Assert.Equal(a, Draw(7));
        Assert.NotEqual(a, Draw(8));
    }

    /// <summary>
    /// The constructions are wrapped in actions so that they run, and throw, inside the assertion
    /// and not while the data is being built.
    /// </summary>
    public static TheoryData<Action> BadScripts => new()
    {
        () => new JointScript().Hold(10, 0),
        () => new JointScript().Hold(double.NaN, 1),
        () => new JointScript().Sweep(0, 90, 0),
        () => new JointScript().Sweep(0, 90, 2, cycles: 0),
        () => new JointScript().WithNoise(-1),
        () => new ScriptedJoint(JointScript.Holding(0), Vector3.Zero),
        () => new ScriptedJoint(JointScript.Holding(0), linearMinDegrees: 10, linearMaxDegrees: 10),
    };

    [Theory]
    [MemberData(nameof(BadScripts))]
    public void A_script_that_cannot_run_is_refused(Action build)
    {
        Assert.ThrowsAny<ArgumentException>(build);
    }

    [Fact]
    public void A_driven_angle_is_clamped_to_its_range()
    {
        var angle = new DrivenJointAngle(0, -10, 100) { Degrees = 150 };
        Assert.Equal(100, angle.AngleAt(0));
        angle.Degrees = -50;
        Assert.Equal(-10, angle.AngleAt(3));
        // NaN must not get through; the -10 read back is both the previous value and the lower
        // limit.
        angle.Degrees = double.NaN;
        Assert.Equal(-10, angle.Degrees);
    }

    /// <summary>
    /// The linear byte spreads 0 to 90 degrees over 0 to 255, so 45 gives 127.5, rounded to 128.
    /// Outside that range the byte is clamped, but the orientations still follow the full angle, as
    /// at 120 and -5.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0)]
    [InlineData(45.0, 128)]
    [InlineData(90.0, 255)]
    [InlineData(120.0, 255)]
    [InlineData(-5.0, 0)]
    public void The_parts_of_a_joint_see_the_same_angle(double degrees, byte linear)
    {
        var pose = Quat.FromAxisAngle(Vector3.UnitY, 30);
        var joint = new ScriptedJoint(JointScript.Holding(degrees), Vector3.UnitZ, pose);
        var near = MotionSample.Rest;
        var far = MotionSample.Rest;
        var dual = MotionSample.Rest;
        var lin = MotionSample.Rest;
        joint.Proximal.Sample(0, ref near);
        joint.Distal.Sample(0, ref far);
        joint.DualUnit.Sample(0, ref dual);
        joint.LinearUnit.Sample(0, ref lin);
        // Taking the near orientation out of the far one cancels the pose of the whole limb,
        // leaving only the joint's own turn.
        var relative = Quat.Multiply(Quat.Inverse(near.Orientation), far.Orientation);
        Assert.Equal(0f, Quat.Angle(Quat.FromAxisAngle(Vector3.UnitZ, (float)degrees), relative), 0.1f);
        Assert.Equal(near.Orientation, dual.Orientation);
        Assert.Equal(far.Orientation, dual.Orientation2);
        Assert.Equal(linear, lin.Linear);
    }

    [Fact]
    public void The_write_history_keeps_the_most_recent_writes_and_counts_them_all()
    {
        var log = new WriteLog(capacity: 3);
        for (int i = 0; i < 5; i++) log.Add(i, new[] { (byte)i });
        Assert.Equal(5, log.Count);
        Assert.Equal(new[] { 2.0, 3.0, 4.0 }, log.Times);
    }
}
