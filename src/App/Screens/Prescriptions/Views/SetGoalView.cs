/*
 * Builds the goal form once and passes its input to the SetGoal model, which holds the values.
 * Buttons call the model's handlers, and Sync reads the resulting texts and the kind of goal back
 * into the labels, radios and rows. The title is the exception: it flows from the field to the
 * model, and Sync never writes it. Both stepper rows stay in the layout whichever goal is chosen,
 * so switching the kind changes only their opacity and the radio colours.
 */
using Movra.App.Localization;
using Movra.App.Screens.Clients.Views;
using Movra.App.Shell;
using Movra.Engine.Scenes;
using Myra.Graphics2D;
using Myra.Graphics2D.UI;

namespace Movra.App.Screens.Prescriptions.Views;

/// <summary>The goal step: the title, a time or repetition goal (radio), the forgiveness, and save.</summary>
internal sealed class SetGoalView : PanelView
{
    private readonly SetGoal model;
    private readonly VerticalStackPanel root;
    private readonly TextBox title;
    private readonly Button timeRadio, repsRadio;
    private readonly Label time, reps, forgiveness;
    private readonly HorizontalStackPanel timeRow, repsRow;

    public SetGoalView(SetGoal model, SceneObject owner)
    {
        this.model = model;
        root = Ui.Card("setGoalPanel", 700, 14);
        root.Padding = new Thickness(40, 26, 40, 30);
        root.VerticalAlignment = VerticalAlignment.Top;

        var caption = Ui.FieldCaption("goalTitleCaption", "Title of the goal");
        TextTranslator.Attach(owner, caption, "goal-title-caption");
        root.Widgets.Add(caption);
        title = Ui.TextField("goalTitleField", "");
        // The model gets the title on every edit, with a null text passed on as an empty string.
        title.TextChanged += (_, _) => model.SetTitle(title.Text ?? "");
        root.Widgets.Add(title);
        // Sync leaves the title alone, so this event is what empties the field when the model is
        // cleared.
        model.Cleared += () => title.Text = "";

        timeRadio = Radio("timeRadio", owner, "time-goal-radio", "Minutes a day", model.OnTimeRadio);
        repsRadio = Radio("repsRadio", owner, "reps-goal-radio", "Repetitions a day", model.OnRepsRadio);
        var radios = Ui.Row(16, timeRadio, repsRadio);
        radios.Margin = new Thickness(0, 10, 0, 0);
        root.Widgets.Add(radios);

        (timeRow, time) = Stepper("time", model.OnTimeDown, model.OnTimeDownHold, model.OnTimeDownRelease, model.OnTimeUp, model.OnTimeUpHold, model.OnTimeUpRelease);
        (repsRow, reps) = Stepper("reps", model.OnRepsDown, model.OnRepsDownHold, model.OnRepsDownRelease, model.OnRepsUp, model.OnRepsUpHold, model.OnRepsUpRelease);
        root.Widgets.Add(timeRow);
        root.Widgets.Add(repsRow);

        var fCaption = Ui.FieldCaption("forgivenessCaption", "Forgiveness");
        TextTranslator.Attach(owner, fCaption, "forgiveness-caption");
        root.Widgets.Add(fCaption);
        // Forgiveness moves by single clicks, without the hold and release handlers that the time
        // and repetition steppers have.
        var fDown = ViewKit.StepButton("forgivenessDownButton", "-");
        fDown.Click += (_, _) => model.OnForgivenessDown();
        var fUp = ViewKit.StepButton("forgivenessUpButton", "+");
        fUp.Click += (_, _) => model.OnForgivenessUp();
        forgiveness = Value("forgivenessValue");
        var fRow = Ui.Row(16, fDown, forgiveness, fUp);
        root.Widgets.Add(fRow);

        var done = Ui.PrimaryButton("goalDoneButton", "Save goal");
        done.Margin = new Thickness(0, 14, 0, 0);
        TextTranslator.Attach(owner, (Label)done.Content, "done-btn");
        done.Click += (_, _) => model.OnNext();
        root.Widgets.Add(done);
    }

    public override Widget Root => root;

    /// <summary>
    /// Makes the label between two step buttons. Its fixed width keeps the buttons in place as the
    /// text grows or shrinks.
    /// </summary>
    private static Label Value(string id)
    {
        var l = Ui.Text(id, "", Theme.Heading, Theme.Ink);
        l.Width = 380;
        l.TextAlign = FontStashSharp.RichText.TextHorizontalAlignment.Center;
        l.VerticalAlignment = VerticalAlignment.Center;
        return l;
    }

    /// <summary>
    /// Builds a minus, value, plus row and returns the value label as well, so that Sync can fill
    /// it. The name is the prefix of the ids: "time" gives timeDownButton, timeUpButton and
    /// timeValue. Each button gets its own press, hold and release actions.
    /// </summary>
    private static (HorizontalStackPanel, Label) Stepper(string name, Action down, Action downHold, Action downRelease, Action up, Action upHold, Action upRelease)
    {
        var minus = ViewKit.StepButton(name + "DownButton", "-");
        var plus = ViewKit.StepButton(name + "UpButton", "+");
        ClientRegisterView.Hold(minus, down, downHold, downRelease);
        ClientRegisterView.Hold(plus, up, upHold, upRelease);
        var value = Value(name + "Value");
        return (Ui.Row(16, minus, value, plus), value);
    }

    /// <summary>
    /// Makes one of the two choices as an ordinary button. It keeps no checked state; the click
    /// only informs the model, and Mark paints the result.
    /// </summary>
    private static Button Radio(string id, SceneObject owner, string key, string text, Action pick)
    {
        var b = Ui.SecondaryButton(id, text, 300);
        TextTranslator.Attach(owner, (Label)b.Content, key);
        b.Click += (_, _) => pick();
        return b;
    }

    /// <summary>
    /// Shared instances, because Mark tells the current look by comparing references.
    /// </summary>
    private static readonly Myra.Graphics2D.IBrush On = RoundedBox.Of(Theme.Primary, Theme.Radius);
    private static readonly Myra.Graphics2D.IBrush Off = RoundedBox.Of(Theme.Surface, Theme.Radius, Theme.Primary, 2);

    /// <summary>
    /// Paints a radio as chosen or not. The brush and the text colour are set together, so a
    /// matching brush means that the colour needs no change either.
    /// </summary>
    private static void Mark(Button radio, bool on)
    {
        var want = on ? On : Off;
        if (ReferenceEquals(radio.Background, want)) return;
        radio.Background = want;
        ((Label)radio.Content).TextColor = on ? Theme.OnPrimary : Theme.Primary;
    }

    public override void Sync()
    {
        // Both radios derive from the same flag, so exactly one of them is marked.
        Mark(timeRadio, model.timeBasedGoal);
        Mark(repsRadio, !model.timeBasedGoal);
        time.Set(model.timeGoalTxt.Text);
        // The unit is translated again on each Sync, so it follows a change of language; Set
        // writes the label only if the joined text differs.
        reps.Set(model.repsGoalTxt + " " + TranslationManager.TranslateOr("reps-a-day", "repetitions a day"));
        forgiveness.Set(model.forgivenessTxt);
        // Only the chosen kind of goal can be stepped; the other row is dimmed.
        timeRow.Opacity = model.timeBasedGoal ? 1f : 0.35f;
        repsRow.Opacity = model.timeBasedGoal ? 0.35f : 1f;
    }
}
