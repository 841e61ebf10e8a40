/*
 * Checks how a device pair turns the orientation between two sensors into a range, a stepped
 * position, an end zone, callbacks and a repetition count. Each case builds its own PairRig; many
 * then set a start at 0 and an end at 90 degrees, hold postures through the rig and read the
 * pair's results. The other cases cover which devices fill the pair's two places, units that count
 * as two devices by themselves, and the automatic search for both ends of a movement.
 */
using System.Numerics;
using Movra.Common.Mathematics;
using MovraConnect;
using static MovraConnect.DEVICE_PAIR_CONNECTION_STATUS;
using static MovraConnect.DEVICE_PAIR_READY_STATUS;

namespace Movra.Connect.Tests.Devices;

public sealed class DevicePairTests
{
    [Fact]
    public void Start_and_end_90_degrees_apart_give_a_range_of_90_and_positions_along_it()
    {
        var rig = new PairRig();
        rig.SetStartAndEnd90();
        Assert.Equal(START_N_END_SET, rig.Pair.ReadyStatus);
        Assert.Equal(90f, rig.Pair.GetRomAngle(), 0.05f);
        // Halfway between the two postures reads 0, the end 1 and the start -1, which is angle /
        // 45 - 1 at these three points.
        rig.Hold(45);
        Assert.Equal(0f, rig.Pair.LinearPosition, 5);
        rig.Hold(90);
        Assert.Equal(1f, rig.Pair.LinearPosition, 5);
        rig.Hold(0);
        Assert.Equal(-1f, rig.Pair.LinearPosition, 5);
        Assert.Equal(0f, rig.Pair.GetPositionAngle(), 0.05f);
        // 30 degrees lies between two position steps (30 / 4.5 = 6.67), so getting 30 back shows
        // that the angle does not come from the stepped position.
        rig.Hold(30);
        Assert.Equal(30f, rig.Pair.GetPositionAngle(), 0.05f);
    }

    /// <summary>
    /// With a range of 90 degrees there are 20 steps of 4.5 degrees, and position = index / 10 - 1.
    /// Index 2 is 9 degrees and -0.8, still in the start zone; index 3 is 13.5 degrees and -0.7,
    /// already between the zones. At the other end 17 is between them and 18 in the end zone.
    /// </summary>
    [Theory]
    [InlineData(0, -1f, -1)]
    [InlineData(2, -0.8f, -1)]
    [InlineData(3, -0.7f, 0)]
    [InlineData(10, 0f, 0)]
    [InlineData(17, 0.7f, 0)]
    [InlineData(18, 0.8f, 1)]
    [InlineData(20, 1f, 1)]
    public void Postures_go_in_steps_of_a_tenth_and_the_end_zones_take_three_each(int index, float position, int zone)
    {
        var rig = new PairRig();
        rig.SetStartAndEnd90();
        rig.Hold(index * 4.5);
        Assert.Equal(position, rig.Pair.LinearPosition, 5);
        Assert.Equal(zone, rig.Pair.IntegerPosition);
    }

    [Fact]
    public void A_posture_40_degrees_off_the_path_keeps_the_previous_position()
    {
        var rig = new PairRig();
        rig.SetStartAndEnd90();
        rig.Hold(45);
        Assert.Equal(0f, rig.Pair.LinearPosition, 5);
        // Step 40 degrees away from the path (about an axis at right angles to the movement's), then along it.
        for (int off = 5; off <= 40; off += 5) rig.HoldRelative(Off(45, off));
        // At 85 degrees along the path the position would be 0.9, but 40 degrees to the side is
        // beyond the tolerance, so the value found at 45 has to stand.
        for (int along = 45; along <= 85; along += 5) rig.HoldRelative(Off(along, 40));
        Assert.Equal((0f, 0), (rig.Pair.LinearPosition, rig.Pair.IntegerPosition));
        // At 30 degrees off, the posture is matched again: 85 / 4.5 = 18.9, the nearest index is
        // 19, and 19 / 10 - 1 = 0.9.
        rig.HoldRelative(Off(85, 30));
        Assert.Equal(0.9f, rig.Pair.LinearPosition, 5);
    }

    /// <summary>
    /// Because the second turn is about an axis at right angles to the first, the nearest posture
    /// on the path is the one at the same along angle, and the distance to it is exactly off
    /// degrees.
    /// </summary>
    private static Quaternion Off(double along, double off) =>
        Quat.Multiply(Quat.FromAxisAngle(Vector3.UnitX, (float)along), Quat.FromAxisAngle(Vector3.UnitY, (float)off));

    /// <summary>
    /// The rows fit 36 + 0.45 × forgiveness in whole degrees: 20 gives 45, and 50 gives 58.5,
    /// expected as 58. Values outside 0 to 100 are clamped first, so 250 behaves as 100 and -7 as
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(0, 36)]
    [InlineData(20, 45)]
    [InlineData(50, 58)]
    [InlineData(100, 81)]
    [InlineData(250, 81)]
    [InlineData(-7, 36)]
    public void Forgiveness_is_clamped_and_sets_the_tolerance(int forgiveness, int degrees)
    {
        var rig = new PairRig();
        rig.Pair.forgiveness = forgiveness;
        Assert.Equal(Math.Clamp(forgiveness, 0, 100), rig.Pair.forgiveness);
        Assert.Equal(degrees, rig.Pair.ForgivenessDegrees);
    }

    [Fact]
    public void Entering_a_zone_fires_its_callback_once_however_long_the_posture_is_held()
    {
        var rig = new PairRig();
        rig.SetStartAndEnd90();
        var events = new List<string>();
        rig.Pair.StartJustReachedCallback = () => events.Add("start");
        rig.Pair.EndJustReachedCallback = () => events.Add("end");
        rig.Hold(45);
        // Drops whatever fired while the postures were being set and the joint moved to the
        // middle, so that the list holds only the visits below.
        events.Clear();
        rig.Hold(0, ticks: 200);
        // 9 degrees is index 2, still inside the start zone, so moving there must not fire the
        // start callback again.
        rig.Hold(9, ticks: 50);
        rig.Hold(90, ticks: 200);
        rig.Hold(45);
        // This second visit to the end zone has no start visit before it, and the expected list
        // has no second "end" for it.
        rig.Hold(90);
        Assert.Equal(new[] { "start", "end" }, events);
    }

    /// <summary>
    /// Each row gives the angles held, in order, and the repetitions they should yield. In 0, 90,
    /// 45, 90 the first 90 uses up the visit to 0, so the second 90 adds nothing and the count
    /// stays 1.
    /// </summary>
    public static TheoryData<double[], int> Sequences => new()
    {
        { new double[] { 0, 90, 45, 90 }, 1 },     // start, end, end again
        { new double[] { 0, 90, 0, 90 }, 2 },      // start, end, start, end
        { new double[] { 90, 0, 90 }, 1 },         // the first end counts only after a start (counted flag set)
        { new double[] { 0, 45, 0, 45, 90 }, 1 },
        { new double[] { 0, 90, 0, 90, 0, 90 }, 3 },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void A_repetition_is_an_end_zone_visit_after_a_start_zone_visit(double[] holds, int repetitions)
    {
        var rig = new PairRig();
        rig.SetStartAndEnd90();
        // Leaves both zones before the reset, so the first angle of a row is a fresh entry into
        // its zone.
        rig.Hold(45);
        rig.Pair.resetRepetitionCount();
        foreach (var h in holds) rig.Hold(h);
        Assert.Equal(repetitions, rig.Pair.repetitionNumber);
    }

    [Fact]
    public void Swapping_exchanges_start_and_end_and_does_nothing_before_both_are_set()
    {
        var rig = new PairRig();
        rig.Hold(0);
        rig.Pair.SetStartPosition(0);
        // Only the start is set here, so this call must change nothing; the -1 read at 0 degrees
        // below shows that the start stayed where it was.
        rig.Pair.SwapPositions();
        rig.Hold(90);
        rig.Pair.SetEndPosition(0);
        rig.Hold(0);
        Assert.Equal(-1f, rig.Pair.LinearPosition, 5);
        rig.Pair.SwapPositions();
        // The sensors have not moved since the swap: the same posture at 0 degrees turns from -1
        // to 1 because it is now the end, while the range stays 90.
        rig.Update();
        Assert.Equal(1f, rig.Pair.LinearPosition, 5);
        Assert.Equal(90f, rig.Pair.GetRomAngle(), 0.05f);
    }

    [Fact]
    public void An_end_alone_counts_for_nothing_until_the_start_follows()
    {
        var rig = new PairRig();
        rig.Hold(90);
        // The end is remembered although the ready status does not show it: once the start is set
        // below, the pair is fully ready without setting the end again.
        rig.Pair.SetEndPosition(0);
        Assert.Equal(NO_POSITIONS_SET, rig.Pair.ReadyStatus);
        rig.Hold(0);
        rig.Pair.SetStartPosition(0);
        Assert.Equal(START_N_END_SET, rig.Pair.ReadyStatus);
        rig.Pair.ResetStartEndPositions();
        Assert.Equal((NO_POSITIONS_SET, false, false, 0f), (rig.Pair.ReadyStatus, rig.Pair.isStartSet, rig.Pair.isEndSet, rig.Pair.romAngle));
    }

    [Fact]
    public void One_ordinary_sensor_alone_computes_nothing()
    {
        var rig = new PairRig(addBoth: false);
        rig.Send(rig.D1, Quat.FromAxisAngle(Vector3.UnitZ, 50));
        rig.Update(10);
        // With a single ordinary sensor there is no relative orientation to store, so this request
        // must leave the ready status at NO_POSITIONS_SET.
        rig.Pair.SetStartPosition(0);
        rig.Update();
        Assert.Equal((ONE_CONNECTED_DEVICE, NO_POSITIONS_SET, Quat.Identity), (rig.Pair.ConnectionStatus, rig.Pair.ReadyStatus, rig.Pair.qRawDiff));
        rig.Pair.AddDeviceToPair(rig.D2);
        rig.Update();
        Assert.Equal(TWO_CONNECTED_DEVICES, rig.Pair.ConnectionStatus);
        Assert.Equal("movra-left | movra-right", rig.Pair.GetDeviceNames());
    }

    [Fact]
    public void A_dual_unit_alone_is_two_devices_and_measures_its_second_orientation_from_its_first()
    {
        var rig = new PairRig(type1: 7, addBoth: false);
        var q1 = Quat.FromAxisAngle(Vector3.UnitZ, 30);
        var rel = Quat.FromAxisAngle(Vector3.UnitX, 60);
        // The second orientation is built as q1 followed by rel, so the measured difference should
        // be rel itself, whatever q1 is.
        rig.Send(rig.D1, q1, Quat.Multiply(q1, rel), type: 7);
        rig.Update(40);
        Assert.Equal(TWO_CONNECTED_DEVICES, rig.Pair.ConnectionStatus);
        Assert.Equal(0f, Quat.Angle(rel, rig.Pair.qRawDiff), 0.5f);
        Assert.Equal("", rig.Pair.GetDeviceNames());
        Assert.Equal(3, rig.Pair.GetCalibrationStatus());
    }

    /// <summary>
    /// No posture is set by hand: the first reading already makes the pair ready. The reading's
    /// ends map to the position's ends, 255 to 1 and 0 to -1.
    /// </summary>
    [Fact]
    public void A_linear_unit_alone_is_ready_at_once_and_follows_its_reading()
    {
        var rig = new PairRig(type1: 8, addBoth: false);
        rig.Send(rig.D1, Quat.Identity, type: 8, linear: 255);
        rig.Update();
        Assert.Equal((TWO_CONNECTED_DEVICES, START_N_END_SET, 1f, 1), (rig.Pair.ConnectionStatus, rig.Pair.ReadyStatus, rig.Pair.LinearPosition, rig.Pair.IntegerPosition));
        // Adjusting has nothing to search for on a linear unit, so after the next reading the pair
        // must be out of that state and still follow the reading.
        rig.Pair.StartAdjusting();
        rig.Send(rig.D1, Quat.Identity, type: 8, linear: 0);
        rig.Update();
        Assert.Equal((false, -1f, -1), (rig.Pair.isAdjusting, rig.Pair.LinearPosition, rig.Pair.IntegerPosition));
        Assert.Equal(3, rig.Pair.GetCalibrationStatus());
    }

    /// <summary>
    /// The pair's value is the sum over its sensors, 3 + 3, whereas a dual or linear unit alone
    /// reaches 3. Code that waits for calibration has to allow for both totals.
    /// </summary>
    [Fact]
    public void Two_calibrated_sensors_give_calibration_6()
    {
        var rig = new PairRig();
        Assert.Equal(6, rig.Pair.GetCalibrationStatus());
    }

    [Fact]
    public void Removing_the_first_device_moves_the_second_into_its_place()
    {
        var rig = new PairRig();
        rig.Pair.RemoveDeviceFromPair(rig.D1);
        Assert.Equal((rig.D2, (Device?)null, ONE_CONNECTED_DEVICE), (rig.Pair.Device1, rig.Pair.Device2, rig.Pair.ConnectionStatus));
        Assert.Same(rig.Pair, rig.D2.Pair);
        Assert.Null(rig.D1.Pair);
        // A returning device takes the free second place, not the one it had, so the order of the
        // two devices is now reversed.
        rig.Pair.AddDeviceToPair(rig.D1);
        Assert.Equal((rig.D2, rig.D1, TWO_CONNECTED_DEVICES), (rig.Pair.Device1, rig.Pair.Device2, rig.Pair.ConnectionStatus));
    }

    [Fact]
    public void Adding_a_device_twice_keeps_one_place_and_a_third_device_finds_no_room()
    {
        var rig = new PairRig();
        rig.Pair.AddDeviceToPair(rig.D2);
        Assert.Equal((rig.D1, rig.D2, TWO_CONNECTED_DEVICES), (rig.Pair.Device1, rig.Pair.Device2, rig.Pair.ConnectionStatus));
        // A third device is turned away without an exception; its Pair staying null is the sign
        // that it was not taken.
        var third = rig.NewConnected("P3", "movra-third");
        rig.Pair.AddDeviceToPair(third);
        Assert.Null(third.Pair);
        Assert.Equal(TWO_CONNECTED_DEVICES, rig.Pair.ConnectionStatus);
    }

    [Fact]
    public void A_device_no_longer_connected_leaves_the_pair_which_loses_its_ready_state_but_not_its_postures()
    {
        var rig = new PairRig();
        rig.SetStartAndEnd90();
        rig.Adapter.Drop("P2");
        // The pair drops the lost device during this update. The ready status falls back, but both
        // postures stay marked as set.
        rig.Update();
        Assert.Equal((rig.D1, (Device?)null, NO_POSITIONS_SET, true, true), (rig.Pair.Device1, rig.Pair.Device2, rig.Pair.ReadyStatus, rig.Pair.isStartSet, rig.Pair.isEndSet));
    }

    /// <summary>
    /// The squared length is multiplied by 100 and cut to a whole number before it is judged, so
    /// small excesses pass: four parts of 0.5 give exactly 100, and 1.0099 gives 101. A NaN part
    /// must fail.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 1f, true)]
    [InlineData(0f, 0f, 0f, 0f, false)]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, true)]
    [InlineData(0f, 0f, 0f, 1.0099f, true)]   // 100 × 1.0199 = 101.99 → 101
    [InlineData(0f, 0f, 0f, 1.015f, false)]   // 103.02
    [InlineData(0f, 0f, 0f, 0.9899f, false)]  // 97.99 → 97
    [InlineData(float.NaN, 0f, 0f, 1f, false)]
    public void The_unit_length_test_truncates_100_times_the_squared_length(float x, float y, float z, float w, bool unit)
    {
        Assert.Equal(unit, new PairRig().Pair.IsSingleQuaternionUnit(new Quaternion(x, y, z, w)));
    }

    [Fact]
    public void The_raw_orientations_are_open_only_when_the_manager_opens_them()
    {
        var rig = new PairRig();
        var q = Quat.FromAxisAngle(Vector3.UnitY, 20);
        rig.Send(rig.D1, q);
        rig.Update();
        Assert.Equal(Quat.Identity, rig.Pair.GetQuaternion1());
        rig.Manager.openQuaternion = true;
        // No packet or update comes between the two reads, so the flag acts when the value is
        // read: the orientation was already there behind the identity.
        Assert.Equal(q.X, rig.Pair.GetQuaternion1().X, 0.0001f);
        Assert.Equal(q.Y, rig.Pair.GetQuaternion1().Y, 0.0001f);
    }

    /// <summary>
    /// Names are matched by a part of them, as "right" finds movra-right. If one of the two names
    /// matches no device, the order stays as it was.
    /// </summary>
    [Theory]
    [InlineData("right", "left", true)]
    [InlineData("left", "right", false)]
    [InlineData("right", "nowhere", false)]
    public void The_device_order_follows_the_names_given(string first, string second, bool swapped)
    {
        var rig = new PairRig();
        rig.Pair.SetDeviceOrder(first, second);
        Assert.Same(swapped ? rig.D2 : rig.D1, rig.Pair.Device1);
    }

    [Fact]
    public void Automatic_detection_does_not_take_the_empty_start_up_window_for_a_turn()
    {
        var rig = new PairRig();
        rig.Pair.StartAdjusting();
        for (int deg = 0; deg <= 80; deg += 2) rig.Hold(deg, ticks: 3);
        for (int deg = 80; deg >= 0; deg -= 2) rig.Hold(deg, ticks: 3);
        // One real turn (at 80): it is the first and is not recorded; the window's empty slots made none.
        Assert.Equal((true, 0), (rig.Pair.isAdjusting, rig.Pair.adjustProgress));
        // A turn is noticed only once the movement has gone back some way, so this pass reveals
        // the turn at 0 and the descent to 40 below reveals the one at 80.
        for (int deg = 0; deg <= 80; deg += 2) rig.Hold(deg, ticks: 3);
        for (int deg = 80; deg >= 40; deg -= 2) rig.Hold(deg, ticks: 3);
        Assert.Equal(1, rig.Pair.adjustProgress); // turns at 0 and 80 recorded: the widest swing is known
    }

    [Fact]
    public void Automatic_detection_finds_both_ends_of_a_repeated_movement()
    {
        var rig = new PairRig();
        rig.Manager.openQuaternion = true;
        rig.Pair.StartAdjusting();
        // The loops stop as soon as detection ends, and after five cycles at the latest; a search
        // that found nothing then fails on isAdjusting below.
        for (int cycle = 0; cycle < 5 && rig.Pair.isAdjusting; cycle++)
        {
            for (int deg = 0; deg <= 70 && rig.Pair.isAdjusting; deg += 2) rig.Hold(deg, ticks: 3);
            for (int deg = 70; deg >= 0 && rig.Pair.isAdjusting; deg -= 2) rig.Hold(deg, ticks: 3);
        }
        Assert.False(rig.Pair.isAdjusting);
        Assert.Equal(START_N_END_SET, rig.Pair.ReadyStatus);
        Assert.InRange(Quat.Angle(Quat.Identity, rig.Pair.GetStartQuaternion()), 0, 5);
        Assert.InRange(Quat.Angle(Quat.FromAxisAngle(Vector3.UnitX, 70), rig.Pair.GetEndQuaternion()), 0, 5);
        // The found ends may lie a little inside the real ones, so the range may fall short of 70
        // by up to 8 degrees but exceed it by only 1.
        Assert.InRange(rig.Pair.GetRomAngle(), 62, 71);
    }

    [Fact]
    public void Cancelling_detection_stops_it()
    {
        var rig = new PairRig();
        rig.Pair.StartAdjusting();
        rig.Pair.CancelAdjusting();
        Assert.Equal((false, 0), (rig.Pair.isAdjusting, rig.Pair.adjustProgress));
    }
}
