/*
 * Checks the progress a prescription derives from its per-day maps of seconds and repetitions:
 * daily percentage, totals, time left, streaks, expiry and the default prescription. Map keys are
 * day texts such as 1_3_2024, day first and without leading zeros. Daily percentage decides
 * whether a day is complete, and the streaks count complete days back from yesterday. A TestClock
 * supplies today wherever the result depends on it, apart from one test on the system clock.
 */
using MovraConnect;

namespace Movra.Connect.Tests.Cloud.Records;

public class PrescriptionProgressTests
{
    /// <summary>
    /// The day before is 29 February in this leap year, so stepping back a day also crosses a month
    /// end. The hour shows that the time of day does not reach the key.
    /// </summary>
    private static readonly DateTime Day = new(2024, 3, 1, 15, 0, 0);

    /// <summary>
    /// Columns are repetitions goal, minutes goal, seconds played, repetitions done and percentage.
    /// 599 seconds are 9 whole minutes, so 9 of 10 gives 90. 2 of 3 repetitions gives 66, cut and
    /// not rounded. Results stay within 0 and 100, and with both goals at 0 the result is 0.
    /// </summary>
    [Theory]
    [InlineData(0, 10, 599, 0, 90)]      // 9 whole minutes of 10
    [InlineData(0, 10, 1200, 0, 100)]    // clamped
    [InlineData(0, 10, 600, 0, 100)]
    [InlineData(0, 10, 59, 0, 0)]        // less than a minute
    [InlineData(1000, 10, 1200, 250, 25)] // repetitions decide whatever the time
    [InlineData(1000, 0, 0, 1000, 100)]
    [InlineData(1000, 0, 0, 5000, 100)]
    [InlineData(1000, 0, 0, 0, 0)]
    [InlineData(100, 0, 0, 53, 53)]      // single precision would give 52
    [InlineData(100, 0, 0, 59, 59)]
    [InlineData(3, 0, 0, 2, 66)]
    [InlineData(0, 0, 6000, 6000, 0)]    // no goal at all
    [InlineData(5, 0, 0, -10, 0)]        // clamped below
    public void Daily_progress_counts_repetitions_when_a_repetitions_goal_is_set_and_whole_minutes_otherwise(
        int repsGoal, int dailyGoal, int seconds, int reps, int expected)
    {
        // Both goals are set in every row because a new prescription starts with a repetitions
        // goal of 1000, which would override the minutes.
        var p = new Prescription { repsGoal = repsGoal, dailyGoal = dailyGoal };
        p.dailyActivity["1_3_2024"] = seconds;
        p.dailyReps["1_3_2024"] = reps;
        Assert.Equal(expected, p.PercentageCompleteForDay(Day));
    }

    [Fact]
    public void Progress_of_another_day_is_not_counted()
    {
        // Relies on the default goal of 1000 repetitions, so 1000 done is exactly 100 percent.
        var p = new Prescription();
        p.dailyReps["1_3_2024"] = 1000;
        Assert.Equal(100, p.PercentageCompleteForDay(Day));
        Assert.Equal(0, p.PercentageCompleteForDay(Day.AddDays(1)));
    }

    [Fact]
    public void Reads_of_absent_days_and_missing_maps_give_zero()
    {
        // A null map must read like an empty one in each of these methods, without throwing.
        var p = new Prescription { dailyActivity = null!, dailyReps = null!, highScores = null! };
        Assert.Equal(0, p.GetTimeOnDay(Day));
        Assert.Equal(0, p.GetRepsOnDay(Day));
        Assert.Equal(0, p.GetTotalTime());
        Assert.Equal(0, p.GetTotalReps());
        Assert.Equal(0, p.GetTimeStreak(TestClock.At(Day)));
        Assert.Equal(0, p.GetRepsStreak(TestClock.At(Day)));
        Assert.Equal(0, p.GetHighScore("easy"));
        Assert.Equal(0, new Prescription().GetTimeOnDay(Day));
    }

    [Fact]
    public void Day_reads_and_totals_use_the_day_keys()
    {
        var p = new Prescription();
        p.dailyActivity["1_3_2024"] = 90;
        p.dailyActivity["29_2_2024"] = 30;
        p.dailyReps["1_3_2024"] = 7;
        p.dailyReps["1_1_2023"] = 5;
        Assert.Equal(90, p.GetTimeOnDay(Day));
        Assert.Equal(30, p.GetTimeOnDay(Day.AddDays(-1)));
        Assert.Equal(7, p.GetRepsOnDay(Day));
        Assert.Equal(120, p.GetTotalTime());
        // Totals add all entries whatever their year: 7 from 2024 and 5 from 2023.
        Assert.Equal(12, p.GetTotalReps());
    }

    [Theory]
    [InlineData(5, 100, 200f)]
    [InlineData(5, 300, 0f)]
    [InlineData(5, 400, 0f)]  // never negative
    [InlineData(0, 0, 0f)]
    [InlineData(10, 0, 600f)]
    public void Time_left_is_what_remains_of_todays_time_goal(int dailyGoal, int playedToday, float expected)
    {
        // The goal is in minutes and the played time in seconds: 5 minutes are 300 seconds, less
        // 100 played leaves 200. The default repetitions goal stays set and has no influence here.
        var p = new Prescription { dailyGoal = dailyGoal };
        p.dailyActivity["1_3_2024"] = playedToday;
        p.dailyActivity["29_2_2024"] = 10_000; // yesterday does not count
        Assert.Equal(expected, p.GetTimeLeft(TestClock.At(Day)));
    }

    /// <summary>
    /// Columns are today, repetitions per day, seconds per day, then the time and repetitions
    /// streaks. Repetitions decide whether a day is complete for both streaks, but each looks back
    /// no further than its own map has entries. So two complete days with one time entry give a
    /// time streak of 1 and a repetitions streak of 2, and that entry may belong to an unrelated
    /// day.
    /// </summary>
    [Theory]
    [InlineData("2024-03-01", "", "", 0, 0)]
    [InlineData("2024-03-01", "29_2_2024=10;28_2_2024=10;27_2_2024=4", "", 0, 2)]
    [InlineData("2024-03-01", "1_3_2024=10", "", 0, 0)]                              // today never counts
    [InlineData("2024-03-01", "1_3_2024=10;29_2_2024=10", "", 0, 1)]
    [InlineData("2024-03-01", "29_2_2024=10;27_2_2024=10", "", 0, 1)]                // a gap ends the streak
    [InlineData("2024-03-01", "28_2_2024=10;27_2_2024=10", "", 0, 0)]                // nothing yesterday
    [InlineData("2023-03-01", "28_2_2023=10;27_2_2023=12;26_2_2023=9", "", 0, 2)]    // month end, no leap day
    [InlineData("2025-01-01", "31_12_2024=10;30_12_2024=10;29_12_2024=10", "", 0, 3)] // year end
    [InlineData("2025-01-01", "31_12_2024=10;30_12_2024=10", "5_5_2020=1", 1, 2)]    // bounded by the count of time entries
    [InlineData("2024-03-01", "29_2_2024=10", "29_2_2024=1;28_2_2024=1;1_1_2020=1", 1, 1)]
    public void Streaks_count_fully_completed_days_ending_yesterday_bounded_by_their_map(
        string today, string reps, string activity, int timeStreak, int repsStreak)
    {
        // A goal of 10 makes days with 10 or more complete; the 9 on 26 February 2023 ends that
        // streak.
        var p = new Prescription { repsGoal = 10 };
        Fill(p.dailyReps, reps);
        Fill(p.dailyActivity, activity);
        var clock = TestClock.At(DateTime.Parse(today).AddHours(9));
        Assert.Equal(timeStreak, p.GetTimeStreak(clock));
        Assert.Equal(repsStreak, p.GetRepsStreak(clock));
    }

    [Fact]
    public void A_time_goal_streak_counts_days_with_the_full_minutes()
    {
        var p = new Prescription { repsGoal = 0, dailyGoal = 2 };
        // 119 seconds are only 1 whole minute of 2, so the third day ends the streak although
        // three entries would allow it.
        Fill(p.dailyActivity, "29_2_2024=120;28_2_2024=150;27_2_2024=119");
        // One minute past midnight already makes 29 February yesterday, as streaks go by date and
        // not by 24-hour spans.
        var clock = TestClock.At(2024, 3, 1, 0, 1);
        Assert.Equal(2, p.GetTimeStreak(clock));
        Assert.Equal(0, p.GetRepsStreak(clock)); // no repetition entries bound it to nothing
    }

    /// <summary>
    /// An expiration of 0 means none is set. The moment of expiry itself still counts as valid;
    /// only a later clock makes it expired.
    /// </summary>
    [Theory]
    [InlineData(0L, 1000L, false)]
    [InlineData(999L, 1000L, true)]
    [InlineData(1000L, 1000L, false)]
    [InlineData(1001L, 1000L, false)]
    public void A_prescription_is_expired_once_a_set_expiration_lies_before_now(long expiration, long now, bool expected)
    {
        // Adding the seconds to the 1970 start gives a wall-clock time that converts back to
        // exactly the same number.
        var clock = TestClock.At(new DateTime(1970, 1, 1).AddSeconds(now));
        Assert.Equal(expected, new Prescription { expiration = expiration }.IsExpiredAt(clock));
    }

    [Fact]
    public void An_expiration_far_ahead_is_not_expired_on_the_system_clock()
    {
        // The hour of margin keeps the result independent of how long the test takes.
        Assert.False(new Prescription { expiration = RecordTime.UnixTimeNow() + 3600 }.IsExpired);
        Assert.True(new Prescription { expiration = 1 }.IsExpired);
    }

    [Fact]
    public void The_default_prescription_is_open_play_for_five_minutes_a_day_for_a_hundred_years()
    {
        var clock = TestClock.At(2024, 3, 1, 9, 30, 15);
        var p = Prescription.CreateDefaultPrescription("u1", "c1", clock);

        // The two stamps differ by 3155673600 seconds, or 36524 days: a hundred calendar years
        // with 24 leap days, as 2100 has none.
        Assert.Equal(
            """{"client":"u1","dailyGoal":5,"repsGoal":1000,"forgiveness":0,"clinician":"c1","exerciseID":"0","workoutID":"","expiration":4864959015,"personalGoal":"Play with Movra Openplay","comment":"Don't forget to have fun!","timeStamp":1709285415,"totalPlayedTime":0,"totalReps":0,"totalSessions":0,"joint":"Other","movement":"Other","side":"Other"}""",
            p.ToJson());
        Assert.Equal(RecordTime.UnixTime(new DateTime(2124, 3, 1, 9, 30, 15)), p.expiration);
        Assert.False(p.IsExpiredAt(clock));
        Assert.Empty(p.dailyActivity);
        Assert.Empty(p.highScores);

        // Advances 36526 days, two more than the 36524 until expiry.
        clock.Advance(TimeSpan.FromDays(365.25 * 100 + 1));
        Assert.True(p.IsExpiredAt(clock));
    }

    [Fact]
    public void The_offline_default_prescription_has_no_client_or_clinician()
    {
        var p = Prescription.CreateDefaultPrescription("", "", TestClock.At(2024, 2, 29));
        Assert.Equal("", p.client);
        Assert.Equal("", p.clinician);
        // A clock set with a date alone reads noon. 29 February exists in 2124 as well, so the day
        // is kept.
        Assert.Equal(RecordTime.UnixTime(new DateTime(2124, 2, 29, 12, 0, 0)), p.expiration);
    }

    /// <summary>
    /// Reads entries such as 29_2_2024=10 separated by semicolons. An empty text adds nothing, and
    /// a day listed twice keeps its last value.
    /// </summary>
    private static void Fill(Dictionary<string, int> map, string entries)
    {
        foreach (var entry in entries.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = entry.Split('=');
            map[parts[0]] = int.Parse(parts[1]);
        }
    }
}
