/*
 * Checks RecordTime, which turns dates into Unix seconds and day keys for the records. Both work
 * on the wall clock as shown, without converting time zones, so a stamp and a day key taken from
 * the same clock agree on the local date. Fixed dates or a TestClock drive each test, and expected
 * values are written out in full.
 */
using System.Globalization;
using MovraConnect;

namespace Movra.Connect.Tests.Cloud.Records;

public class RecordTimeTests
{
    /// <summary>
    /// Fractions are cut toward zero: half a second before 1970 gives 0, where rounding down would
    /// give -1.
    /// </summary>
    [Theory]
    [InlineData("1970-01-01T00:00:00.0000000", 0L)]
    [InlineData("2021-03-03T00:00:00.0000000", 1614729600L)]
    [InlineData("2024-12-25T18:30:15.0000000", 1735151415L)]
    [InlineData("1970-01-01T00:00:00.9990000", 0L)]
    [InlineData("1969-12-31T23:59:59.5000000", 0L)]
    [InlineData("1969-12-31T23:59:59.0000000", -1L)]
    [InlineData("2124-02-29T23:59:59.9999999", 4864924799L)]
    public void Unix_time_counts_whole_wall_clock_seconds_truncated_toward_zero(string wallClock, long expected)
    {
        // The text carries no zone, so the parsed date has no kind and nothing shifts it.
        var dateTime = DateTime.ParseExact(wallClock, "o", CultureInfo.InvariantCulture);
        Assert.Equal(expected, RecordTime.UnixTime(dateTime));
    }

    [Theory]
    [InlineData(DateTimeKind.Unspecified)]
    [InlineData(DateTimeKind.Local)]
    [InlineData(DateTimeKind.Utc)]
    public void Unix_time_applies_no_time_zone_whatever_the_kind_of_date(DateTimeKind kind)
    {
        // Local and UTC dates with the same digits give the same number, so the kind is ignored
        // and not converted.
        Assert.Equal(1614729600L, RecordTime.UnixTime(new DateTime(2021, 3, 3, 0, 0, 0, kind)));
    }

    [Fact]
    public void Unix_time_now_reads_the_local_wall_clock_not_utc()
    {
        var clock = TestClock.At(2021, 3, 3, 0, 0, 0);
        Assert.Equal(1614729600L, RecordTime.UnixTimeNow(clock));
        // Holds only because the test clock's zone differs from UTC; in a UTC zone both numbers
        // would be equal.
        Assert.NotEqual(clock.GetUtcNow().ToUnixTimeSeconds(), RecordTime.UnixTimeNow(clock));
    }

    [Theory]
    [InlineData(2021, 3, 3, "3_3_2021")]
    [InlineData(2024, 12, 25, "25_12_2024")]
    [InlineData(2022, 1, 5, "5_1_2022")]
    [InlineData(2010, 10, 10, "10_10_2010")]
    [InlineData(2024, 2, 29, "29_2_2024")]
    [InlineData(987, 6, 1, "1_6_987")]
    public void Day_keys_have_day_month_and_year_without_leading_zeros(int year, int month, int day, string expected)
    {
        var date = new DateTime(year, month, day, 23, 59, 59);
        Assert.Equal(expected, RecordTime.DayKey(date));
        // Both records must build the same key as RecordTime, or entries written through one would
        // not be found through another.
        Assert.Equal(expected, Prescription.StringDate(date));
        Assert.Equal(expected, PlaySession.StringDate(date));
    }

    /// <summary>
    /// The first three cultures default to other calendars: the Thai one, for instance, would turn
    /// 2024 into 2567. A key written under one language must still be found under another.
    /// </summary>
    [Theory]
    [InlineData("th-TH")]
    [InlineData("fa-IR")]
    [InlineData("ar-SA")]
    [InlineData("de-DE")]
    public void Day_keys_use_the_gregorian_calendar_and_plain_digits_in_every_language(string culture)
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo(culture);
            Assert.Equal("25_12_2024", RecordTime.DayKey(new DateTime(2024, 12, 25)));
        }
        finally
        {
            // Put back even after a failure, so the culture does not leak into other tests.
            CultureInfo.CurrentCulture = before;
        }
    }

    [Theory]
    [InlineData(0, 30, "1_1_2025")]
    [InlineData(5, 29, "1_1_2025")]
    [InlineData(23, 59, "1_1_2025")]
    public void Today_is_the_local_date_even_where_utc_is_still_on_the_day_before(int hour, int minute, string expected)
    {
        // The rows run from just after midnight to the last minute, so neither end of the local
        // day may slip to a neighbouring date.
        var clock = TestClock.At(2025, 1, 1, hour, minute);
        Assert.Equal(expected, RecordTime.DayKey(RecordTime.Today(clock)));
        // Today is returned at midnight, so it can be compared or stepped by whole days.
        Assert.Equal(TimeSpan.Zero, RecordTime.Today(clock).TimeOfDay);
    }
}
