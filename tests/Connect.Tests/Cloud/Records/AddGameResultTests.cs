/*
 * Tests Prescription.AddGameResult, which books one played game into the day's counters, the
 * totals and, for a known difficulty, the high score. It returns the day key it used and whether
 * the score was a new high. The clock is passed in as a TestClock, so day changes and time stamps
 * are exact.
 */
using MovraConnect;

namespace Movra.Connect.Tests.Cloud.Records;

[Collection(LogCapture.Name)]
public class AddGameResultTests(LogCapture capture)
{
    /// <summary>
    /// Day keys are day_month_year without leading zeros, so this date becomes "5_1_2022". Adding
    /// 13 hours gives 23:20:30, still the same day.
    /// </summary>
    private static readonly DateTime Now = new(2022, 1, 5, 10, 20, 30);

    [Fact]
    public void A_result_adds_to_todays_counters_and_the_totals()
    {
        // Non-zero totals show that results are added, not assigned: 1000 + 120 + 60 = 1180, 200 +
        // 30 + 5 = 235 and 9 + 2 = 11. Yesterday's entry must stay at 50.
        var p = new Prescription { totalPlayedTime = 1000, totalReps = 200, totalSessions = 9 };
        p.dailyActivity["4_1_2022"] = 50;

        var (today, _) = p.AddGameResult(120, 30, "easy", 10, TestClock.At(Now));
        var (again, _) = p.AddGameResult(60, 5, "custom", 0, TestClock.At(Now.AddHours(13))); // 23:20, still today

        Assert.Equal("5_1_2022", today);
        Assert.Equal("5_1_2022", again);
        Assert.Equal(180, p.dailyActivity["5_1_2022"]);
        Assert.Equal(35, p.dailyReps["5_1_2022"]);
        Assert.Equal(2, p.dailySessions["5_1_2022"]);
        Assert.Equal(50, p.dailyActivity["4_1_2022"]);
        Assert.Equal((1180, 235, 11), (p.totalPlayedTime, p.totalReps, p.totalSessions));
    }

    [Fact]
    public void A_result_just_after_local_midnight_counts_for_the_new_day()
    {
        var p = new Prescription();
        // One second past midnight already opens a new key, and GetTimeOnDay has to build the same
        // key from a date to find the 10.
        var (today, _) = p.AddGameResult(10, 1, "easy", 1, TestClock.At(2022, 1, 6, 0, 0, 1));
        Assert.Equal("6_1_2022", today);
        Assert.Equal(10, p.GetTimeOnDay(new DateTime(2022, 1, 6)));
    }

    /// <summary>
    /// With nothing stored a first score counts as high even at 0, so a missing entry is not
    /// treated as a stored 0. Otherwise the new score must be strictly greater.
    /// </summary>
    [Theory]
    [InlineData(null, "easy", 50, true, 50)]
    [InlineData(40, "medium", 50, true, 50)]
    [InlineData(50, "hard", 50, false, 50)]  // an equal score is no new high score
    [InlineData(60, "easy", 50, false, 60)]
    [InlineData(null, "easy", 0, true, 0)]
    [InlineData(40, "custom", 90, false, 40)]
    [InlineData(40, "Easy", 90, false, 40)]  // difficulties are exact texts
    [InlineData(40, "", 90, false, 40)]
    public void A_score_is_kept_only_when_it_beats_the_stored_one_of_a_known_difficulty(
        int? stored, string difficulty, int score, bool expectedHigh, int expectedStored)
    {
        var p = new Prescription();
        var storedAt = RecordTime.UnixTime(Now.AddDays(-3));
        // For a difficulty that is not known the earlier score is stored under "easy", where a
        // wrong match, such as one that ignores case, would overwrite it.
        var key = difficulty is "custom" or "Easy" or "" ? "easy" : difficulty;
        if (stored != null) p.highScores[key] = new Score(stored.Value, storedAt);

        var (_, isHighScore) = p.AddGameResult(60, 10, difficulty, score, TestClock.At(Now));

        Assert.Equal(expectedHigh, isHighScore);
        Assert.Equal(expectedStored, p.GetHighScore(key));
        // The stamp moves only together with the score; a result that is not a new high must leave
        // the date of the old one alone.
        var expectedStamp = expectedHigh ? RecordTime.UnixTime(Now) : storedAt;
        if (stored != null || expectedHigh) Assert.Equal(expectedStamp, p.highScores[key].timeStamp);
        Assert.Equal(stored == null && !expectedHigh ? 0 : 1, p.highScores.Count);
    }

    [Fact]
    public void A_custom_result_counts_everything_but_leaves_the_high_scores_alone()
    {
        var p = new Prescription();
        p.highScores["easy"] = new Score(5, 1);
        // 1000 would beat the stored 5 easily, so only the difficulty keeps it out. Asking for the
        // "custom" high score gives 0 and does not fail on the missing entry.
        var (today, isHighScore) = p.AddGameResult(30, 3, "custom", 1000, TestClock.At(Now));

        Assert.False(isHighScore);
        Assert.Single(p.highScores);
        Assert.Equal(5, p.GetHighScore("easy"));
        Assert.Equal(0, p.GetHighScore("custom"));
        Assert.Equal((30, 3, 1), (p.dailyActivity[today], p.dailyReps[today], p.dailySessions[today]));
        Assert.Equal((30, 3, 1), (p.totalPlayedTime, p.totalReps, p.totalSessions));
    }

    [Fact]
    public void Maps_that_went_missing_are_created_again()
    {
        // The maps are set to null as incomplete data might leave them; AddGameResult has to
        // create all four before it counts.
        var p = new Prescription { dailyActivity = null!, dailyReps = null!, dailySessions = null!, highScores = null! };
        var (today, isHighScore) = p.AddGameResult(30, 3, "easy", 7, TestClock.At(Now));
        Assert.True(isHighScore);
        Assert.Equal((30, 3, 1), (p.dailyActivity[today], p.dailyReps[today], p.dailySessions[today]));
        Assert.Equal(7, p.GetHighScore("easy"));
    }

    [Fact]
    public void The_totals_before_the_result_are_logged()
    {
        capture.Log.Clear();
        var p = new Prescription { totalPlayedTime = 300, totalReps = 12 };
        p.AddGameResult(60, 4, "easy", 1, TestClock.At(Now));
        // The line shows 300 and 12, not 360 and 16, so it must be written before the totals are
        // raised.
        Assert.Contains("totalTime:300 totalReps:12", capture.Log.Messages);
    }
}
