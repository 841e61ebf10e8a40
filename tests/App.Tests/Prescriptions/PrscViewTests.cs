/*
 * Checks what the prescription view shows and does for a prescription placed straight into the
 * network manager, with the clock fixed at noon on a Wednesday. Tests build a prescription with
 * TimeGoal or RepsGoal, hand it to Show, which enters the view state, and read the result through
 * V. The bed supplies the controller, the clock and a recording shell, whose settings store and
 * call lists the tests seed or inspect. Expected texts depend on the culture and phrase table that
 * the constructor installs, so both must be in place before Show.
 */
using System.Globalization;
using Movra.App.Screens.Prescriptions;
using Movra.App.Tests.Prescriptions.Support;
using MovraConnect;

namespace Movra.App.Tests.Prescriptions;

[Collection(PrscCollection.Name)]
public sealed class PrscViewTests : IDisposable
{
    // Wednesday 23 December 2026, noon.
    private static readonly DateTime Now = new(2026, 12, 23, 12, 0, 0);
    private readonly PrscBed bed = new(Now);
    /// <summary>
    /// Captured by the field initializer, before the constructor body switches to the invariant
    /// culture, so Dispose can put the earlier one back.
    /// </summary>
    private readonly CultureInfo culture = CultureInfo.CurrentCulture;
    private PrscView V => bed.Controller.prscView;

    public PrscViewTests()
    {
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        // Phrases nest: "x-mins" with 10 gives "10 min", which inside "total-time" reads "Total
        // time 10 min".
        foreach (var (k, v) in new Dictionary<string, string>
                 {
                     ["x-mins"] = "{0} min", ["x-secs"] = "{0} s", ["x-reps"] = "{0} reps", ["total-time"] = "Total time {0}",
                     ["total-reps"] = "Total {0}", ["forgiveness"] = "Forgiveness {0}", ["best-score-x"] = "Best {0}",
                 })
            bed.Shell.Phrases[k] = v;
    }

    public void Dispose()
    {
        CultureInfo.CurrentCulture = culture;
        bed.Dispose();
    }

    private static string Key(DateTime d) => Prescription.StringDate(d);

    /// <summary>
    /// Sets user, player and prescription before the state change, because callers assert straight
    /// afterwards without pumping frames. A second call re-enters PRSC_VIEW and must refresh what
    /// the first one showed.
    /// </summary>
    private void Show(Prescription p)
    {
        bed.Network.userName = "Ann";
        bed.Network.playerName = "Ann Moss";
        bed.Network.mPrescription = p;
        bed.Controller.SetState(States.PRSC_VIEW);
    }

    /// <summary>
    /// The goal is in minutes but the activity is in seconds: TimeGoal(10, 90) is 90 of 600 s, or
    /// 15%. Zero seconds leaves no entry for today rather than an entry of 0.
    /// </summary>
    private static Prescription TimeGoal(int minutes, int secondsToday) => new()
    {
        dailyGoal = minutes, repsGoal = 0, personalGoal = "Reach up",
        dailyActivity = secondsToday > 0 ? new() { [Key(Now)] = secondsToday } : new(),
    };

    private static Prescription RepsGoal(int goal, int repsToday) => new()
    {
        repsGoal = goal, personalGoal = "Bend",
        dailyReps = repsToday > 0 ? new() { [Key(Now)] = repsToday } : new(),
    };

    /// <summary>
    /// Played time is cut to whole minutes, so 90 s reads 1. A one-minute goal switches both
    /// amounts to seconds: 45 of 60 is 75%. Time beyond the goal raises the shown target (600 s of
    /// 5 minutes reads 10 of 10, 100%), whereas repetitions keep their target and pass 100%.
    /// </summary>
    public static TheoryData<string, Prescription, string?, string?, string?, string?, string> TodayCases => new()
    {
        // case, prescription, target key, target value, amount key, amount value (null key: plain text), pie text
        { "10-minute goal, 90 s played", TimeGoal(10, 90), "x-mins", "10", "x-mins", "1", "15%" },
        { "600 s of a 5-minute goal", TimeGoal(5, 600), "x-mins", "10", "x-mins", "10", "100%" },
        { "1-minute goal, 45 s played", TimeGoal(1, 45), "x-secs", "60", "x-secs", "45", "75%" },
        { "time goal, no play", TimeGoal(10, 0), "x-mins", "10", null, "-", "0%" },
        { "150 of 100 repetitions", RepsGoal(100, 150), "x-reps", "100", "x-reps", "150", "150%" },
        { "repetition goal, no play", RepsGoal(100, 0), "x-reps", "100", "x-reps", "-", "0%" },
    };

    [Theory]
    [MemberData(nameof(TodayCases))]
    public void Today_s_target_amount_and_pie(string @case, Prescription p, string? targetKey, string? targetX, string? amountKey, string? amountX, string pie)
    {
        Show(p);

        // Compared inside Assert.True so that a failure prints the case name.
        Assert.True((targetKey, targetX) == (V.todayTargetAmountTranslator.key, V.todayTargetAmountTranslator.x), @case);
        if (amountKey == null)
        {
            Assert.Null(V.todaySoFarAmountTranslator.key);
            Assert.Equal(amountX, V.todaySoFarAmountTranslator.Text);
        }
        else
        {
            Assert.Equal((amountKey, amountX), (V.todaySoFarAmountTranslator.key, V.todaySoFarAmountTranslator.x));
        }
        Assert.Equal(pie, V.pieChartText);
    }

    [Fact]
    public void More_repetitions_than_the_goal_read_above_100_percent_while_the_fill_is_full_and_beyond()
    {
        Show(RepsGoal(100, 150));
        // 150 / 100 = 1.5, compared to three decimals; the fill is expected to stay unclamped.
        Assert.Equal(1.5f, V.pieChartFill, 3);
        Assert.True(V.goalReachedBadge);
    }

    /// <summary>
    /// The switch to minutes comes after 60, not at it: 60 stays "60 s" and 61 becomes "1 min".
    /// Minutes are cut, not rounded, so 3599 s (59.98 min) reads 59.
    /// </summary>
    [Theory]
    [InlineData(0, "x-secs", "-")]
    [InlineData(59, "x-secs", "59")]
    [InlineData(60, "x-secs", "60")]
    [InlineData(61, "x-mins", "1")]
    [InlineData(3599, "x-mins", "59")]
    public void Total_time_in_seconds_up_to_a_minute_then_in_whole_minutes(int seconds, string phrase, string value)
    {
        var p = TimeGoal(10, 0);
        // Stored three days back, which shows that the total counts days other than today.
        if (seconds > 0) p.dailyActivity[Key(Now.AddDays(-3))] = seconds;
        Show(p);

        Assert.Equal("total-time", V.totalTimeTranslator.key);
        Assert.Equal(PhraseText.Insert(bed.Shell.Phrases[phrase], value), V.totalTimeTranslator.x);
    }

    [Fact]
    public void Total_repetitions_show_a_dash_before_any_play()
    {
        Show(RepsGoal(100, 0));
        Assert.Equal(("total-reps", "- reps"), (V.totalRepsTranslator.key, V.totalRepsTranslator.x));
        Assert.Equal("Total - reps", V.totalRepsTranslator.Text);
    }

    [Fact]
    public void No_play_today_shows_the_top_trophy_as_the_target_with_its_description()
    {
        Show(TimeGoal(10, 0));
        // The top picture here is a goal to aim for, not a win; the description flag tells the two
        // apart.
        Assert.Equal(PrscView.TROPHY_COUNT - 1, V.todayTrophy);
        Assert.True(V.trophyDescription);
        Assert.False(V.wonTodaysTrophy);
        Assert.False(V.goalReachedBadge);
    }

    /// <summary>
    /// With five pictures the scale is four steps: 74% gives 74 * 4 / 100 = 2.96, cut to 2, and 75%
    /// gives 3. Below 25% the step is 0, and the top picture (4) is shown as the target with its
    /// description.
    /// </summary>
    [Theory]
    [InlineData(0, 4, true)]
    [InlineData(24, 4, true)]
    [InlineData(25, 1, false)]
    [InlineData(74, 2, false)]
    [InlineData(75, 3, false)]
    [InlineData(99, 3, false)]
    [InlineData(100, 4, false)]
    public void Today_s_trophy_follows_the_day_s_percentage_on_a_scale_of_n_minus_one(int reps, int picture, bool description)
    {
        Show(RepsGoal(100, reps));
        Assert.Equal((picture, description), (V.todayTrophy, V.trophyDescription));
        Assert.Equal(reps >= 100, V.wonTodaysTrophy);
    }

    /// <summary>
    /// The stored value is the trophy state when a game started: 0 means not yet won, 1 already
    /// won, and null leaves the key absent. Reaching the goal celebrates for 0 alone.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void The_whole_goal_today_shows_the_top_trophy_and_the_badge_and_celebrates_when_started_below_it(int? storedAtStart, bool celebrates)
    {
        if (storedAtStart is int s) bed.Shell.Store.SetInt(PrscView.WON_TODAYS_TROPHY_KEY, s);
        Show(RepsGoal(100, 100));

        Assert.Equal(4, V.todayTrophy);
        Assert.True(V.wonTodaysTrophy);
        Assert.True(V.goalReachedBadge);
        Assert.False(V.trophyDescription);
        Assert.Equal(celebrates, V.celebrationPopup);
    }

    [Fact]
    public void Entering_the_gallery_forgets_the_trophy_state_so_there_is_no_celebration_without_a_game()
    {
        // A stored 0 with a full goal would celebrate, so the popup staying hidden below depends
        // on the gallery having removed the key.
        bed.Shell.Store.SetInt(PrscView.WON_TODAYS_TROPHY_KEY, 0);
        bed.Controller.SetState(States.PRSC_GALLERY);
        Assert.False(bed.Shell.Store.HasKey(PrscView.WON_TODAYS_TROPHY_KEY));
        Show(RepsGoal(100, 100));
        Assert.False(V.celebrationPopup);
    }

    [Fact]
    public void Previous_days_use_a_scale_of_n_and_are_named_from_yesterday_back()
    {
        var p = RepsGoal(100, 0);
        // Past days use five steps instead of four: 80% gives 80 * 5 / 100 = 4, and 20% gives 1. A
        // full 100% would give 5 and is held at the top index, 4.
        int[] reps = [100, 80, 60, 40, 20, 0]; // yesterday first
        for (int i = 0; i < reps.Length; i++) p.dailyReps[Key(Now.AddDays(-(i + 1)))] = reps[i];
        Show(p);

        Assert.Equal([4, 4, 3, 2, 1, 0], V.streakTrophy);
        Assert.Equal(["Tue", "Mon", "Sun", "Sat", "Fri", "Thu"], V.dayTitles.Select(t => t.key));
    }

    [Fact]
    public void Title_forgiveness_and_best_scores()
    {
        var p = TimeGoal(10, 0);
        p.forgiveness = 20;
        // With a score for medium alone, the other two difficulties must fall back to 0.
        p.highScores["medium"] = new Score(340, 1);
        Show(p);

        Assert.Equal("Reach up", V.goalText);
        Assert.True(V.forgivenessShown);
        Assert.Equal("Forgiveness (20%)", V.forgivenessTranslator.Text);
        Assert.Equal(["Best 0", "Best 340", "Best 0"], new[] { V.easyText.Text, V.meduimText.Text, V.hardText.Text });

        // Shown again on the same view, so the forgiveness line from the first prescription has to
        // be cleared.
        Show(TimeGoal(10, 0));
        Assert.False(V.forgivenessShown);
    }

    /// <summary>
    /// Play stores the state that the celebration check later reads: 100 of 100 repetitions stores
    /// 1, 10 of 100 stores 0.
    /// </summary>
    [Theory]
    [InlineData(false, true, "single")]
    [InlineData(true, false, "multi")]
    public void Play_remembers_the_trophy_state_sets_the_game_and_asks_the_play_decision(bool multiplayer, bool won, string road)
    {
        var p = RepsGoal(100, won ? 100 : 10);
        p.exerciseID = "21";
        Show(p);
        bed.Controller.isMultiplayer = multiplayer;

        V.Play("medium");

        // The default of -1 keeps a key that was not written from passing as a stored 0.
        Assert.Equal(won ? 1 : 0, bed.Shell.Store.GetInt(PrscView.WON_TODAYS_TROPHY_KEY, -1));
        Assert.Equal(["21"], bed.Shell.RobotExercises);
        Assert.Equal(["medium"], bed.Shell.Difficulties);
        Assert.Equal([road], bed.Shell.Plays);
    }

    [Fact]
    public void Delete_asks_first_then_deletes_and_shows_the_gallery_at_once()
    {
        bed.Network.playerId = "client-1";
        bed.Network.prescriptions = [("p1", TimeGoal(10, 0)), ("p2", RepsGoal(100, 0))];
        bed.Network.SelectPrescription("p1");
        bed.Network.userName = "Dana";
        bed.Network.clinician = true;
        bed.Controller.SetState(States.PRSC_VIEW);
        Assert.True(V.deleteBtn);

        // Asking must change nothing yet: the state stays PRSC_VIEW until the recorded Confirm
        // callback is run.
        V.OnDeleteBtn();
        var q = Assert.Single(bed.Shell.Questions);
        Assert.Equal("Are you sure you want to delete this goal?", q.Text);
        Assert.Equal(States.PRSC_VIEW, bed.Controller.state);

        // No frames are pumped after confirming, so the entry must leave both the list and the
        // gallery within this call.
        q.Confirm!();
        Assert.Equal(States.PRSC_GALLERY, bed.Controller.state);
        Assert.Equal(["p2"], bed.Network.prescriptions.Select(e => e.id));
        // Pool items can be inactive, so the active ones alone count as shown.
        Assert.Equal(["p2"], bed.Controller.prscGallery.itemsPool.Where(t => t.active).Select(t => t.id));
    }

    [Fact]
    public void The_exercise_picture_arrives_from_file_storage_and_opens_the_details()
    {
        var p = TimeGoal(10, 0);
        p.exerciseID = "21";
        bed.Network.prescriptions = [("p1", p)];
        Show(p);

        // The picture comes through the backend's own thread, so frames are pumped until it
        // arrives instead of asserting at once.
        bed.RunUntil(() => V.detailItems[0].imgShown, "the exercise picture");
        Assert.Single(V.detailItems, d => d.active);
        Assert.False(V.detailItems[0].spinner);

        V.detailItems[0].OnClick();
        Assert.Equal(States.EXC_DETAILS, bed.Controller.state);
    }
}
