using System.Numerics;
using Movra.Common.Logging;
using Movra.Common.Mathematics;
using MovraConnect;

namespace Movra.Connect.Tests.Devices;

/// <summary>
/// Whole exercises through the chain: a scripted elbow worn as two virtual sensors, the radio simulation,
/// the device layer, the manager's loop and the pair's measurement, all on the manual clock.
/// </summary>
[Collection(ProcessWideState.Name)]
public sealed class JointExerciseTests : IDisposable
{
    private static readonly Quaternion UpperArm = Quat.FromAxisAngle(new Vector3(0.3f, 1, 0.2f), 35);
    private readonly ManagerRig rig = new();
    private readonly JointScript script;
    private readonly ScriptedJoint elbow;

    public JointExerciseTests()
    {
        AppLog.Factory = null!;
        script = new JointScript();
        elbow = new ScriptedJoint(script, Vector3.UnitX, UpperArm);
    }

    public void Dispose() => rig.Dispose();

    private double Now => rig.Scheduler.Clock.RealTime;

    /// <summary>Connects both sensors, waits for their warm-up, and starts the script from here.</summary>
    private void WearSensors(double noiseDegrees = 0)
    {
        var upper = rig.Sim.AddSensor(motion: elbow.Proximal);
        var fore = rig.Sim.AddSensor(motion: elbow.Distal);
        upper.OrientationNoiseDegrees = fore.OrientationNoiseDegrees = noiseDegrees;
        rig.RunUntil(() => rig.Manager.IsConnected && rig.Manager.GetCalibrationStatus(0) == 6, limitSeconds: 60);
        script.StartTime = Now;
    }

    private void RunTo(double scriptSeconds) => rig.Run(script.StartTime + scriptSeconds - Now);

    /// <summary>Start held at 0 and end at 90 degrees, set by hand, then a sweep between them at 0.5 Hz from 7 s on.</summary>
    private void SetByHandThenSweep()
    {
        script.Hold(0, 3).Hold(90, 3).Hold(0, 1).Sweep(0, 90, 2);
        RunTo(2.5);
        rig.Manager.SetStartPosition(0);
        RunTo(5.5);
        rig.Manager.SetEndPosition(0);
        RunTo(5.8);
        // As the recorder does at the start of play; the next repetition then needs a visit to the start zone.
        rig.Manager.GetDevicePair(0).resetRepetitionCount();
    }

    [Fact]
    public void An_elbow_swept_from_0_to_90_degrees_at_half_a_hertz_measures_90_and_counts_one_repetition_per_cycle()
    {
        WearSensors();
        SetByHandThenSweep();
        Assert.Equal(90f, rig.Manager.GetRomAngle(0), 0.5f);
        var counts = new List<int>();
        for (int cycle = 0; cycle < 10; cycle++)
        {
            RunTo(7 + 2 * cycle + 1.5); // past the end of this cycle's sweep up
            counts.Add(rig.Manager.GetDevicePair(0).repetitionNumber);
        }
        Assert.Equal(Enumerable.Range(1, 10), counts);
    }

    [Fact]
    public void With_1_degree_of_orientation_noise_the_range_stays_within_2_degrees()
    {
        WearSensors(noiseDegrees: 1);
        SetByHandThenSweep();
        Assert.Equal(90f, rig.Manager.GetRomAngle(0), 2f);
        RunTo(7 + 2 * 5 + 1.5);
        Assert.Equal(6, rig.Manager.GetDevicePair(0).repetitionNumber);
    }

    [Fact]
    public void Automatic_detection_finds_start_and_end_within_5_degrees_within_five_cycles()
    {
        WearSensors();
        rig.Manager.openQuaternion = true;
        script.Sweep(0, 90, 2);
        rig.Manager.StartAdjusting(0);
        var pair = rig.Manager.GetDevicePair(0);
        double took = rig.RunUntil(() => !pair.isAdjusting, limitSeconds: 10);
        Assert.Equal(DEVICE_PAIR_READY_STATUS.START_N_END_SET, pair.ReadyStatus);
        Assert.InRange(Quat.Angle(elbow.RelativeAt(0), pair.GetStartQuaternion()), 0, 5);
        Assert.InRange(Quat.Angle(elbow.RelativeAt(90), pair.GetEndQuaternion()), 0, 5);
        Assert.InRange(took, 0, 10);
        // The found postures then drive the position over the whole range.
        double t = Now - script.StartTime;
        double nextTop = Math.Floor(t / 2) * 2 + 1;
        if (nextTop <= t) nextTop += 2;
        RunTo(nextTop);
        Assert.Equal(1, rig.Manager.GetIntegerPosition(0));
        RunTo(nextTop + 1);
        Assert.Equal(-1, rig.Manager.GetIntegerPosition(0));
    }

    [Fact]
    public void A_dual_unit_on_the_elbow_measures_the_same_range()
    {
        var unit = rig.Sim.AddSensor(unitType: 7, motion: elbow.DualUnit);
        rig.RunUntil(() => rig.Manager.IsConnected && rig.Manager.GetCalibrationStatus(0) == 3, limitSeconds: 60);
        script.StartTime = Now;
        SetByHandThenSweep();
        Assert.Equal(90f, rig.Manager.GetRomAngle(0), 0.5f);
        RunTo(7 + 2 * 3 + 1.5);
        Assert.Equal(4, rig.Manager.GetDevicePair(0).repetitionNumber);
        Assert.Equal(7, unit.UnitType);
    }

    [Fact]
    public void A_linear_unit_on_the_elbow_follows_the_joint_angle()
    {
        rig.Sim.AddSensor(unitType: 8, motion: elbow.LinearUnit);
        rig.RunUntil(() => rig.Manager.IsConnected && rig.Manager.IsReady, limitSeconds: 60);
        script.StartTime = Now;
        script.Hold(0, 1).Hold(45, 1).Hold(90, 1);
        RunTo(0.5);
        Assert.Equal(-1f, rig.Manager.GetLinearPosition(0), 2);
        RunTo(1.5);
        Assert.Equal(0f, rig.Manager.GetLinearPosition(0), 2);
        RunTo(2.5);
        Assert.Equal(1f, rig.Manager.GetLinearPosition(0), 2);
    }
}
