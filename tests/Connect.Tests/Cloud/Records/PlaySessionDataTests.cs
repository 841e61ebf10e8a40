/*
 * Checks the text a play session produces for storage: sample lines, the number format they use,
 * and the combined data text made by GetDataString. AddDataValues turns each reading into one line
 * in sampledData; GetDataString then joins position text, session JSON, prescription JSON and
 * those lines, in that order. Readers split this text on newlines, so the tests compare exact
 * strings and also cover other cultures and line breaks inside fields.
 */
using System.Globalization;
using MovraConnect;

namespace Movra.Connect.Tests.Cloud.Records;

public class PlaySessionDataTests
{
    /// <summary>
    /// Pins key order and default values of a new session; samples and position text are not part
    /// of this JSON.
    /// </summary>
    private const string NewSessionJson =
        """{"timeStamp":0,"prescriptionID":"","playedTime":0,"playedReps":0,"difficulty":"","level":0,"game":"","gameScore":0,"IPAddress":"","deviceMACAddresses":"","firmwareVersion":0,"sensorType":0,"rawDataURL":"","gameCompleted":false,"client":"","validSession":true,"ROM":0,"forgiveness":0,"calibrationStatus":0}""";

    /// <summary>
    /// The daily maps and high scores have no key here, even when they are filled.
    /// </summary>
    private const string NewPrescriptionJson =
        """{"client":"","dailyGoal":0,"repsGoal":1000,"forgiveness":0,"clinician":"","exerciseID":"","workoutID":"","expiration":0,"personalGoal":"","comment":"","timeStamp":0,"totalPlayedTime":0,"totalReps":0,"totalSessions":0,"joint":"","movement":"","side":""}""";

    /// <summary>
    /// Plain notation holds from 0.0001 up to 9999999; 10000000 and 0.00001 switch to an exponent
    /// of at least two digits. Longer values are rounded, so 123.456789 becomes 123.4568.
    /// </summary>
    [Theory]
    [InlineData(0f, "0")]
    [InlineData(1f, "1")]
    [InlineData(100f, "100")]
    [InlineData(0.1f, "0.1")]
    [InlineData(1.5f, "1.5")]
    [InlineData(-2.25f, "-2.25")]
    [InlineData(0.70710678f, "0.7071068")]
    [InlineData(-0.70710678f, "-0.7071068")]
    [InlineData(123.456789f, "123.4568")]
    [InlineData(1234567f, "1234567")]
    [InlineData(9999999f, "9999999")]
    [InlineData(10000000f, "1E+07")]
    [InlineData(12345678f, "1.234568E+07")]
    [InlineData(0.0001f, "0.0001")]
    [InlineData(0.00012345678f, "0.0001234568")]
    [InlineData(0.00001f, "1E-05")]
    [InlineData(0.000015f, "1.5E-05")]
    [InlineData(-0.000015f, "-1.5E-05")]
    public void Floats_are_written_in_general_form_with_up_to_seven_significant_digits(float value, string expected)
    {
        Assert.Equal(expected, SampleNumberFormat.Format(value));
    }

    [Fact]
    public void Negative_zero_is_written_as_zero()
    {
        var negativeZero = -0f;
        // Guards the test itself: were the literal a plain zero, the next check would prove
        // nothing about the sign.
        Assert.True(float.IsNegative(negativeZero));
        Assert.Equal("0", SampleNumberFormat.Format(negativeZero));
    }

    [Fact]
    public void A_linear_sample_is_time_and_value_on_a_new_line()
    {
        var s = new PlaySession();
        s.AddDataValues(0.1f, 512);
        s.AddDataValues(12.3f, -3);
        // The newline leads each sample, so the lines can be appended to the data text without a
        // separator.
        Assert.Equal(["\n0.1, 512", "\n12.3, -3"], s.sampledData);
    }

    [Fact]
    public void An_orientation_sample_writes_each_quaternion_w_first()
    {
        var s = new PlaySession();
        // After the time, each quaternion is passed as x, y, z, w but written with w first: 0.1,
        // 0.2, 0.3, 0.9 becomes 0.9, 0.1, 0.2, 0.3. The two whole numbers stay last.
        s.AddDataValues(2.5f, 0.1f, 0.2f, 0.3f, 0.9f, -0.1f, -0.2f, -0.3f, 0.8f, 3, 2);
        Assert.Equal(["\n2.5, 0.9, 0.1, 0.2, 0.3, 0.8, -0.1, -0.2, -0.3, 3, 2"], s.sampledData);
    }

    [Theory]
    [InlineData("de-DE")]
    [InlineData("fr-FR")]
    [InlineData("ar-EG")]
    public void Samples_use_a_decimal_point_in_every_language(string culture)
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            // German would write 1.5 as 1,5, which could not be told from the comma between
            // values.
            CultureInfo.CurrentCulture = CultureInfo.CurrentUICulture = new CultureInfo(culture);
            var s = new PlaySession { ROM = 1.5f };
            s.AddDataValues(1.5f, 0.5f, 0f, 0f, 0.25f, 1f, 0f, 0f, 0f, 1, 1);
            s.AddDataValues(-0.5f, -1000);
            Assert.Equal(["\n1.5, 0.25, 0.5, 0, 0, 0, 1, 0, 0, 1, 1", "\n-0.5, -1000"], s.sampledData);
            Assert.Contains("\"ROM\":1.5,", s.ToJson());
        }
        finally
        {
            // Restored even when an assertion fails, so later tests do not inherit the foreign
            // culture.
            CultureInfo.CurrentCulture = before;
            CultureInfo.CurrentUICulture = before;
        }
    }

    [Fact]
    public void The_data_text_is_an_empty_line_the_session_the_prescription_and_one_line_per_sample()
    {
        var s = new PlaySession();
        s.AddDataValues(0.1f, 5);
        s.AddDataValues(0.2f, 6);
        var p = new Prescription();
        // These entries are filled to show that they leave no trace in the text compared below.
        p.dailyActivity["1_1_2024"] = 60;
        p.highScores["easy"] = new Score(1, 2);

        Assert.Equal("\n" + NewSessionJson + "\n" + NewPrescriptionJson + "\n0.1, 5\n0.2, 6", s.GetDataString(p));
    }

    [Fact]
    public void The_data_text_opens_with_the_position_text_and_holds_no_samples_when_none_were_taken()
    {
        var s = new PlaySession();
        s.SetPositionsData("positions");
        Assert.Equal("positions\n" + NewSessionJson + "\n" + NewPrescriptionJson, s.GetDataString(new Prescription()));
    }

    [Fact]
    public void The_data_text_keeps_each_record_on_its_own_line_whatever_their_text_holds()
    {
        // The line breaks must be escaped inside the JSON. The four lines are then the empty
        // position text, the session, the prescription and the one sample; a raw break would shift
        // those after it.
        var s = new PlaySession { deviceMACAddresses = "movra-a\n | movra-b" };
        s.AddDataValues(1f, 2);
        var lines = s.GetDataString(new Prescription { comment = "two\nlines" }).Split('\n');
        Assert.Equal(4, lines.Length);
        Assert.Equal("movra-a\n | movra-b", PlaySession.FromJson(lines[1]).deviceMACAddresses);
        Assert.Equal("two\nlines", Prescription.FromJson(lines[2]).comment);
        Assert.Equal("1, 2", lines[3]);
    }

    [Fact]
    public void A_new_session_is_valid_with_no_samples_and_no_position_text()
    {
        var s = new PlaySession();
        Assert.True(s.validSession);
        Assert.Equal(0, s.playedReps);
        Assert.Equal("", s.positionData);
        Assert.Empty(s.sampledData);
    }

    [Fact]
    public void The_session_update_set_links_the_session_under_the_players_prescription()
    {
        var update = new PlaySession { prescriptionID = "-Nabc" }.GetUpdateData("s1", "u1");
        var entry = Assert.Single(update);
        // The prescription id in the path comes from the session, the other two ids from the
        // arguments.
        Assert.Equal("prescriptions/u1/-Nabc/sessions/s1", entry.Key);
        Assert.Equal(true, entry.Value);
    }
}
