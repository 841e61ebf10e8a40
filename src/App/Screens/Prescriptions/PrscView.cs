using System.Globalization;
using MovraConnect;

namespace Movra.App.Screens.Prescriptions;

/// <summary>
/// The view of the selected prescription: title, forgiveness, today's progress as a pie with target and amount
/// done, the lifetime totals, today's trophy and those of the previous days, the best score per difficulty, the
/// exercise pictures, and play and delete.
/// </summary>
public sealed class PrscView : ScreenPanel
{
    /// <summary>Settings key: today's trophy was already won (1) or not (0) when the last game was started here.</summary>
    public const string WON_TODAYS_TROPHY_KEY = "wonTodaysTrophy";

    /// <summary>The question asked before a goal is deleted (a fixed text, as the stored goals' wording).</summary>
    public const string DELETE_QUESTION = "Are you sure you want to delete this goal?";

    /// <summary>Number of trophy pictures, lowest first.</summary>
    public const int TROPHY_COUNT = 5;

    /// <summary>Number of previous days with a trophy, yesterday first.</summary>
    public const int STREAK_DAYS = 6;

    private readonly PrscUIController controller;
    private int generation;

    internal PrscView(PrscUIController controller)
    {
        this.controller = controller;
        forgivenessTranslator = controller.NewText();
        todayTargetAmountTranslator = controller.NewText();
        todaySoFarAmountTranslator = controller.NewText();
        totalTimeTranslator = controller.NewText();
        totalRepsTranslator = controller.NewText();
        easyText = controller.NewText();
        meduimText = controller.NewText();
        hardText = controller.NewText();
        dayTitles = new PhraseText[STREAK_DAYS];
        for (int i = 0; i < dayTitles.Length; i++) dayTitles[i] = controller.NewText();
        streakTrophy = new int[STREAK_DAYS];
        detailItems = [new PrscViewDetailItem(controller)];
    }

    /// <summary>The prescription's title.</summary>
    public string goalText = "";

    public readonly PhraseText forgivenessTranslator;

    /// <summary>The forgiveness label is shown.</summary>
    public bool forgivenessShown;

    public readonly PhraseText todayTargetAmountTranslator, todaySoFarAmountTranslator;
    public readonly PhraseText totalTimeTranslator, totalRepsTranslator;

    /// <summary>Today's goal is complete.</summary>
    public bool goalReachedBadge;

    /// <summary>Today's progress, 0 up; the pie itself is never fuller than full.</summary>
    public float pieChartFill;

    /// <summary>Today's progress in percent, as shown on the pie.</summary>
    public string pieChartText = "";

    /// <summary>The delete button is shown (for clinicians, online).</summary>
    public bool deleteBtn;

    /// <summary>Index of the trophy picture shown for today.</summary>
    public int todayTrophy;

    /// <summary>Today's trophy is the top one.</summary>
    public bool wonTodaysTrophy;

    /// <summary>The explanation shown while today's trophy is not begun.</summary>
    public bool trophyDescription;

    /// <summary>Number of trophy pictures (n).</summary>
    public int trophySprites => TROPHY_COUNT;

    /// <summary>The trophy picture index of each previous day, yesterday first.</summary>
    public readonly int[] streakTrophy;

    /// <summary>The weekday under each previous day's trophy.</summary>
    public readonly PhraseText[] dayTitles;

    /// <summary>The weekday phrase keys, Monday first.</summary>
    public static readonly IReadOnlyList<string> dayNames = ["Mon", "Tue", "Wed", "Thu", "Fri", "Sat", "Sun"];

    /// <summary>Today's trophy was just won: the celebration is shown.</summary>
    public bool celebrationPopup;

    /// <summary>The exercise pictures; the items are reused, never dropped.</summary>
    public readonly List<PrscViewDetailItem> detailItems;

    public readonly PhraseText easyText, meduimText, hardText;

    /// <summary>Raised when the pictures changed.</summary>
    public event Action? PicturesChanged;

    /// <summary>All phrase texts of the view, for refreshing after a language change.</summary>
    public IEnumerable<PhraseText> Texts =>
        new[] { forgivenessTranslator, todayTargetAmountTranslator, todaySoFarAmountTranslator, totalTimeTranslator, totalRepsTranslator,
            easyText, meduimText, hardText }.Concat(dayTitles);

    /// <summary>Fills the whole view from the selected prescription.</summary>
    public void UpdatePrsc()
    {
        var network = controller.Network;
        var p = network.mPrescription;
        deleteBtn = network.clinician && !network.offlineMode;
        if (p == null) return;
        var now = controller.Clock.GetLocalNow().DateTime;

        goalText = p.personalGoal;

        forgivenessTranslator.SetKey("forgiveness", string.Format(CultureInfo.CurrentCulture, "({0}%)", p.forgiveness));
        forgivenessShown = p.forgiveness > 0;

        int total = p.GetTotalTime();
        string totalX = total >= 61 ? Phrase("x-mins", Whole(total / 60)) : Phrase("x-secs", total <= 0 ? "-" : Whole(total));
        totalTimeTranslator.SetKey("total-time", totalX);

        int reps = p.GetTotalReps();
        totalRepsTranslator.SetKey("total-reps", Phrase("x-reps", reps <= 0 ? "-" : Whole(reps)));

        float fraction;
        if (p.repsGoal < 1)
        {
            int done = p.GetTimeOnDay(now);
            int goal = done + (int)MathF.Floor(p.GetTimeLeft(controller.Clock));
            fraction = goal >= 1 && done >= 1 ? (float)done / goal : 0f;
            SetDuration(todayTargetAmountTranslator, goal);
            SetDuration(todaySoFarAmountTranslator, done);
        }
        else
        {
            int done = p.GetRepsOnDay(now);
            fraction = done >= 1 ? (float)done / p.repsGoal : 0f;
            todayTargetAmountTranslator.SetKey("x-reps", Whole(p.repsGoal));
            todaySoFarAmountTranslator.SetKey("x-reps", done < 1 ? "-" : Whole(done));
        }
        pieChartFill = fraction;
        pieChartText = string.Format(CultureInfo.CurrentCulture, "{0:N0}%", fraction * 100);

        int n = trophySprites;
        int percent = p.PercentageCompleteForDay(now);
        int index = Math.Clamp(percent * (n - 1) / 100, 0, n - 1);
        wonTodaysTrophy = index == n - 1;
        var settings = controller.Shell.Settings;
        if (wonTodaysTrophy && settings.HasKey(WON_TODAYS_TROPHY_KEY) && settings.GetInt(WON_TODAYS_TROPHY_KEY) == 0)
            celebrationPopup = true;
        trophyDescription = index == 0;
        todayTrophy = index == 0 ? n - 1 : index;
        goalReachedBadge = percent >= 100;

        int weekday = (int)now.DayOfWeek;
        for (int i = 0; i < streakTrophy.Length; i++)
        {
            var day = now.AddDays(-(i + 1));
            streakTrophy[i] = Math.Clamp(p.PercentageCompleteForDay(day) * n / 100, 0, n - 1);
            dayTitles[i].SetKey(dayNames[Math.Abs((weekday + 12 - i) % 7)]);
        }

        easyText.SetKey("best-score-x", Whole(p.GetHighScore("easy")));
        meduimText.SetKey("best-score-x", Whole(p.GetHighScore("medium")));
        hardText.SetKey("best-score-x", Whole(p.GetHighScore("hard")));

        int asked = ++generation;
        foreach (var item in detailItems) item.active = false;
        PicturesChanged?.Invoke();
        p.GetImages(network, pictures =>
        {
            // Pictures of a prescription shown earlier arrive late; they belong to that view, not this one.
            if (asked != generation) return;
            while (detailItems.Count < pictures.Count) detailItems.Add(new PrscViewDetailItem(controller));
            for (int i = 0; i < detailItems.Count; i++) detailItems[i].active = i < pictures.Count;
            for (int i = 0; i < pictures.Count; i++) detailItems[i].ShowImage(pictures[i]);
            PicturesChanged?.Invoke();
        });
    }

    private void SetDuration(PhraseText label, int seconds)
    {
        if (seconds <= 0) label.SetText("-");
        else if (seconds <= 60) label.SetKey("x-secs", Whole(seconds));
        else label.SetKey("x-mins", Whole(seconds / 60));
    }

    private string Phrase(string key, string value) => PhraseText.Insert(controller.Translate(key), value);

    private static string Whole(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>Starts a game at <paramref name="difficulty"/> through the play decision.</summary>
    public void Play(string difficulty)
    {
        var p = controller.Network.mPrescription;
        if (p != null) controller.Shell.SetRobotExercise(p.exerciseID);
        controller.Shell.Settings.SetInt(WON_TODAYS_TROPHY_KEY, wonTodaysTrophy ? 1 : 0);
        controller.Shell.Settings.Save();
        controller.Shell.SetDifficulty(difficulty);
        if (controller.isMultiplayer) controller.Shell.TryPlayMultiPlayer();
        else controller.Shell.TryPlaySinglePlayer();
        controller.Shell.Click();
    }

    /// <summary>Delete: asks, then deletes and shows the gallery at once.</summary>
    public void OnDeleteBtn()
    {
        controller.Shell.CreateAlertBox(DELETE_QUESTION, () =>
        {
            controller.Network.DeleteCurrentPrsc();
            controller.SetState(States.PRSC_GALLERY);
        }, null, false);
        controller.Shell.Click();
    }

    /// <summary>Closes the celebration.</summary>
    public void CloseCelebration()
    {
        celebrationPopup = false;
        controller.Shell.Click();
    }
}
