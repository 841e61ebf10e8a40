using System.Globalization;

namespace Movra.App.Screens.Prescriptions;

/// <summary>
/// The goal step: a daily goal in minutes or in repetitions (radio), the forgiveness, and the title. The arrows
/// step their value within its limits, repeat when held, and click only when the value changed.
/// </summary>
public sealed class SetGoal : ScreenPanel
{
    public const int TIME_STEP = 1, TIME_MIN = 1;
    public const int REPS_STEP = 25, REPS_MIN = 25;
    public const int FORGIVENESS_STEP = 20, FORGIVENESS_MAX = 100;

    private readonly PrscUIController controller;

    internal SetGoal(PrscUIController controller)
    {
        this.controller = controller;
        timeGoalTxt = controller.NewText();
        Reset();
    }

    /// <summary>Time goal (true) or repetition goal (false).</summary>
    public bool timeBasedGoal;

    /// <summary>Minutes per day.</summary>
    public int timeGoal;

    /// <summary>Shows the minutes through "daily-time-x-min".</summary>
    public readonly PhraseText timeGoalTxt;

    /// <summary>Repetitions per day.</summary>
    public int repsGoal;

    /// <summary>The repetitions as decimal text.</summary>
    public string repsGoalTxt = "";

    /// <summary>Forgiveness in percent.</summary>
    public int forgiveness;

    /// <summary>The forgiveness followed by "%".</summary>
    public string forgivenessTxt = "";

    /// <summary>The prescription's title as typed.</summary>
    public string goalTitle { get; private set; } = "";

    public bool timeUpHold, timeDownHold, repsUpHold, repsDownHold;

    /// <summary>How long the arrow has been held, in seconds.</summary>
    public float holdTimer;

    /// <summary>Raised when the title was emptied, so the view clears its input.</summary>
    public event Action? Cleared;

    /// <summary>Time goal of 10 minutes, 100 repetitions, no forgiveness, no title.</summary>
    public void Reset()
    {
        timeBasedGoal = true;
        timeGoal = 10;
        timeGoalTxt.SetKey("daily-time-x-min", Whole(timeGoal));
        repsGoal = 100;
        repsGoalTxt = Whole(repsGoal);
        forgiveness = 0;
        forgivenessTxt = "0%";
        goalTitle = "";
        timeUpHold = timeDownHold = repsUpHold = repsDownHold = false;
        holdTimer = 0;
        Cleared?.Invoke();
    }

    /// <summary>The title was edited.</summary>
    public void SetTitle(string text) => goalTitle = text ?? "";

    /// <summary>Time goal chosen (no sound).</summary>
    public void OnTimeRadio() => timeBasedGoal = true;

    /// <summary>Repetition goal chosen (no sound).</summary>
    public void OnRepsRadio() => timeBasedGoal = false;

    public void OnTimeUp()
    {
        if (!timeBasedGoal) return;
        SetTime(timeGoal + TIME_STEP);
    }

    public void OnTimeDown()
    {
        if (!timeBasedGoal || timeGoal < TIME_MIN + TIME_STEP) return;
        SetTime(timeGoal - TIME_STEP);
    }

    public void OnRepsUp()
    {
        if (timeBasedGoal) return;
        SetReps(repsGoal + REPS_STEP);
    }

    public void OnRepsDown()
    {
        if (timeBasedGoal || repsGoal < REPS_MIN + 1) return;
        SetReps(repsGoal - REPS_STEP);
    }

    public void OnForgivenessUp()
    {
        if (forgiveness >= FORGIVENESS_MAX) return;
        SetForgiveness(forgiveness + FORGIVENESS_STEP);
    }

    public void OnForgivenessDown()
    {
        if (forgiveness <= 0) return;
        SetForgiveness(forgiveness - FORGIVENESS_STEP);
    }

    private void SetTime(int value)
    {
        timeGoal = value;
        timeGoalTxt.SetKey("daily-time-x-min", Whole(value));
        controller.Shell.Click();
    }

    private void SetReps(int value)
    {
        repsGoal = value;
        repsGoalTxt = Whole(value);
        controller.Shell.Click();
    }

    private void SetForgiveness(int value)
    {
        forgiveness = value;
        forgivenessTxt = Whole(value) + "%";
        controller.Shell.Click();
    }

    public void OnTimeUpHold() => timeUpHold = true;
    public void OnTimeDownHold() => timeDownHold = true;
    public void OnRepsUpHold() => repsUpHold = true;
    public void OnRepsDownHold() => repsDownHold = true;

    public void OnTimeUpRelease() => Release(ref timeUpHold);
    public void OnTimeDownRelease() => Release(ref timeDownHold);
    public void OnRepsUpRelease() => Release(ref repsUpHold);
    public void OnRepsDownRelease() => Release(ref repsDownHold);

    private void Release(ref bool flag)
    {
        holdTimer = 0;
        flag = false;
    }

    protected override void OnFrame(float frameSeconds)
    {
        Action? step = timeUpHold ? OnTimeUp : timeDownHold ? OnTimeDown : repsUpHold ? OnRepsUp : repsDownHold ? OnRepsDown : null;
        if (step == null)
        {
            holdTimer = 0;
            return;
        }
        if (HoldRepeat.Tick(ref holdTimer, frameSeconds)) step();
    }

    /// <summary>Done: the goal goes to the controller, or a message when the title is empty.</summary>
    public void OnNext()
    {
        var title = goalTitle.Trim();
        if (title.Length == 0)
        {
            controller.Shell.CreateAlertBox(controller.Translate("fill-title-alert"), true, true);
            return;
        }
        controller.OnGoalSet(timeBasedGoal, timeGoal, repsGoal, forgiveness, title);
    }

    private static string Whole(int value) => value.ToString(CultureInfo.InvariantCulture);
}
