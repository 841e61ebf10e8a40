/*
 * Pins down how a 20-byte sensor packet becomes orientation, calibration, battery, type and
 * firmware. Each test takes the sensor of a fresh rig and feeds packets straight to
 * DecodeSensorData, with no connection step, so the starting values are the defaults: identity
 * orientation, battery 0, UNSUBSCRIBED. State carries over between packets on one sensor, which
 * the tests on rejection, averaging and first-packet values depend on. The last test closes the
 * loop by decoding what SensorPacket.Encode produces.
 */
using System.Numerics;
using Movra.Common.Mathematics;
using MovraConnect;

namespace Movra.Connect.Tests.Devices;

public sealed class SensorDecodingTests
{
    private static DeviceSensors NewSensor() => new DeviceRig().Device.sensor;

    [Theory]
    [InlineData(0x00, 0x00, 0f)]
    [InlineData(0x27, 0x10, 1f)]      // 10000
    [InlineData(0xD8, 0xF0, -1f)]     // -10000
    [InlineData(0x13, 0x88, 0.5f)]    // 5000
    [InlineData(0x3A, 0x98, 0.5f)]    // 15000 reads as 5000: positive codes above 10000 lose 10000
    [InlineData(0xC5, 0x68, -1.5f)]   // -15000: negative codes are never adjusted
    [InlineData(0x27, 0x11, 0.0001f)] // 10001
    [InlineData(0xFF, 0xFF, -0.0001f)]
    public void A_component_is_a_big_endian_code_of_ten_thousandths(byte hi, byte lo, float expected)
    {
        // The leading 0 is padding that proves the offset argument is honoured. 0x27 0x10 is
        // 0x2710 = 10000, giving 1; the final 6 is the number of decimals compared.
        Assert.Equal(expected, DeviceSensors.RawData2float(new byte[] { 0, hi, lo }, 1), 6);
    }

    [Fact]
    public void Bytes_00_00_27_10_00_00_00_00_give_x_1_and_are_accepted()
    {
        var s = NewSensor();
        Assert.True(s.DecodeSensorData(Packets.Of(0x00, 0x00, 0x27, 0x10, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 1, 0, 9, 100)));
        // Bytes 2 and 3 carry X, although the Quaternion constructor takes X first and W last.
        Assert.Equal(new Quaternion(1, 0, 0, 0), s.quaternion);
    }

    /// <summary>
    /// The cases pin the squared length at both ends: 0.979 is refused, 1.02 is still accepted and
    /// 1.0201 is refused. The first is 0.81 + 0.1681 + 0.0009.
    /// </summary>
    [Theory]
    [InlineData((short)9000, (short)4100, (short)300, (short)0, false)]    // squared length 0.979
    [InlineData((short)10000, (short)1000, (short)1000, (short)0, true)]   // exactly 1.02
    [InlineData((short)10000, (short)1000, (short)1000, (short)100, false)] // 1.0201
    [InlineData((short)9000, (short)3000, (short)3000, (short)1000, true)]  // 1.00
    [InlineData((short)0, (short)0, (short)0, (short)0, false)]
    public void An_orientation_off_unit_length_is_dropped_and_the_previous_one_stays(short w, short x, short y, short z, bool accepted)
    {
        var s = NewSensor();
        // A turn other than identity, so that a reset to the default would not pass for keeping
        // the previous value.
        var previous = Quat.FromAxisAngle(Vector3.UnitZ, 30);
        s.DecodeSensorData(Packets.With(w: (short)Math.Round(previous.W * 10000), x: 0, y: 0, z: (short)Math.Round(previous.Z * 10000)));
        // Read back from the sensor because the rounded codes, 9659 for W and 2588 for Z, do not
        // reproduce the computed quaternion exactly.
        var before = s.quaternion;
        s.DecodeSensorData(Packets.With(w: w, x: x, y: y, z: z));
        var expected = accepted ? new Quaternion(x / 10000f, y / 10000f, z / 10000f, w / 10000f) : before;
        Assert.Equal(expected, s.quaternion);
    }

    [Fact]
    public void Firmware_5_with_type_7_decodes_only_the_first_orientation_and_calibration()
    {
        var s = NewSensor();
        // The second orientation in the packet is a half turn about Y, so identity in quaternion2
        // shows it was not read. Calibration 2 is below the 3 that gives CALIBRATED, hence
        // RECEIVING.
        s.DecodeSensorData(Packets.With(calibration: 2, type: 7, firmware: 5, w: 0, x: 10000, w2: 0, y2: 10000));
        Assert.Equal(new Quaternion(1, 0, 0, 0), s.quaternion);
        Assert.Equal(Quat.Identity, s.quaternion2);
        Assert.Equal(2, s.calSys);
        Assert.Equal(SENSOR_STATUS.RECEIVING, s.SensorStatus);
    }

    [Fact]
    public void Firmware_9_with_type_7_decodes_both_orientations()
    {
        var s = NewSensor();
        s.DecodeSensorData(Packets.With(calibration: 3, type: 7, firmware: 9, w: 0, x: 10000, w2: 0, y2: 10000));
        Assert.Equal(new Quaternion(1, 0, 0, 0), s.quaternion);
        Assert.Equal(new Quaternion(0, 1, 0, 0), s.quaternion2);
        Assert.Equal(SENSOR_STATUS.CALIBRATED, s.SensorStatus);
    }

    [Fact]
    public void Firmware_9_with_type_3_changes_only_the_battery()
    {
        var s = NewSensor();
        s.DecodeSensorData(Packets.With(calibration: 3, type: 3, firmware: 9, battery: 80, w: 0, x: 10000));
        Assert.Equal(Quat.Identity, s.quaternion);
        Assert.Equal(0, s.calSys);
        Assert.Equal(SENSOR_STATUS.UNSUBSCRIBED, s.SensorStatus);
        // Half of the 80 sent, since the running average starts at 0.
        Assert.Equal(40, s.batLevel);
    }

    [Fact]
    public void Type_8_is_calibrated_from_its_first_packet_and_follows_byte_0()
    {
        // For type 8, byte 0 is the linear reading, not part of an orientation, so the orientation
        // stays identity. The calibration sent, 0 and then 1, is overridden by 3.
        var s = NewSensor();
        var first = Packets.With(calibration: 0, type: 8, firmware: 9);
        first[0] = 200;
        s.DecodeSensorData(first);
        Assert.Equal((3, SENSOR_STATUS.CALIBRATED, 200), (s.calSys, s.SensorStatus, s.linearValue));
        var next = Packets.With(calibration: 1, type: 8, firmware: 9);
        next[0] = 17;
        s.DecodeSensorData(next);
        Assert.Equal((3, SENSOR_STATUS.CALIBRATED, 17), (s.calSys, s.SensorStatus, s.linearValue));
        Assert.Equal(Quat.Identity, s.quaternion);
    }

    [Fact]
    public void Type_and_firmware_come_from_the_first_packet_unless_it_reports_firmware_0()
    {
        var s = NewSensor();
        // Firmware 0 does not fix the values, so the second packet can still set 9 and 7; the
        // third comes too late to change them.
        s.DecodeSensorData(Packets.With(type: 0, firmware: 0));
        Assert.Equal(0, s.FirmwareVersion);
        s.DecodeSensorData(Packets.With(type: 7, firmware: 9));
        s.DecodeSensorData(Packets.With(type: 8, firmware: 12));
        Assert.Equal((9, 7), (s.FirmwareVersion, s.sensorType));
    }

    /// <summary>
    /// 0x06 is binary 110, whose low two bits are 10, that is 2; 0xFC has both low bits clear.
    /// </summary>
    [Theory]
    [InlineData(0xFF, 3)]
    [InlineData(0xFC, 0)]
    [InlineData(0x06, 2)]
    public void Only_bits_0_and_1_of_the_calibration_byte_count(int raw, int expected)
    {
        var s = NewSensor();
        s.DecodeSensorData(Packets.With(calibration: raw));
        Assert.Equal(expected, s.calSys);
    }

    [Fact]
    public void The_battery_is_a_running_average_from_0()
    {
        var s = NewSensor();
        var seen = new List<int>();
        for (int i = 0; i < 9; i++)
        {
            s.DecodeSensorData(Packets.With(battery: 100));
            seen.Add(s.batLevel);
        }
        // Each packet gives the mean of the old level and the new reading with the fraction
        // dropped: (75 + 100) / 2 = 87. A constant 100 therefore settles at 99, because (99 + 100)
        // / 2 is 99 again.
        Assert.Equal(new[] { 50, 75, 87, 93, 96, 98, 99, 99, 99 }, seen);
    }

    /// <summary>
    /// 19 is the longest length still refused, and the refusal must leave even the battery average
    /// alone.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(19)]
    public void A_packet_shorter_than_20_bytes_changes_nothing(int length)
    {
        var s = NewSensor();
        Assert.False(s.DecodeSensorData(new byte[length]));
        Assert.Equal((0, 0, SENSOR_STATUS.UNSUBSCRIBED), (s.batLevel, s.FirmwareVersion, s.SensorStatus));
    }

    [Fact]
    public void Bytes_after_the_20th_are_ignored()
    {
        var s = NewSensor();
        var p = Packets.With(w: 0, x: 10000).Concat(new byte[] { 1, 2, 3 }).ToArray();
        Assert.True(s.DecodeSensorData(p));
        Assert.Equal(new Quaternion(1, 0, 0, 0), s.quaternion);
    }

    /// <summary>
    /// Covers zero, negative and fractional components, and both the single and the double
    /// orientation type.
    /// </summary>
    public static TheoryData<int, float, float, float, float> Orientations => new()
    {
        { 0, 0, 0, 0, 1 }, { 0, 1, 0, 0, 0 }, { 0, 0.5f, -0.5f, 0.5f, -0.5f },
        { 7, 0.2672612f, 0.5345225f, 0.8017837f, 0f }, { 0, -0.7071068f, 0, 0, 0.7071068f },
    };

    [Theory]
    [MemberData(nameof(Orientations))]
    public void What_the_simulator_encodes_decodes_to_the_same_orientation(int type, float x, float y, float z, float w)
    {
        var q = new Quaternion(x, y, z, w);
        var sample = new MotionSample { Orientation = q, Orientation2 = Quat.Identity, Linear = 0 };
        var packet = new byte[20];
        SensorPacket.Encode(packet, sample, type, 9, 3, 100);
        var s = NewSensor();
        s.DecodeSensorData(packet);
        // The tolerance is half of one ten-thousandth, so the encoder has to round to nearest:
        // 0.2672612 becomes 2673, an error of 0.00004, while cutting to 2672 would miss by
        // 0.00006.
        Assert.InRange(Math.Abs(s.quaternion.X - x), 0, 0.00005f);
        Assert.InRange(Math.Abs(s.quaternion.Y - y), 0, 0.00005f);
        Assert.InRange(Math.Abs(s.quaternion.Z - z), 0, 0.00005f);
        Assert.InRange(Math.Abs(s.quaternion.W - w), 0, 0.00005f);
    }
}
