/*
 * Builds the new-client form once and ties it to the ClientRegister model. Typing and presses go
 * to the model through delegates, and Sync brings back the age, the translated captions and which
 * controls are enabled. The text of the three boxes travels only from box to model, apart from the
 * model's Reset event, which empties them.
 */
using Movra.App.Localization;
using Movra.App.Screens.Prescriptions.Views;
using Movra.App.Shell;
using Myra.Graphics2D;
using Myra.Graphics2D.UI;

namespace Movra.App.Screens.Clients.Views;

/// <summary>The new-client form: three fields, the age with arrow buttons that repeat when held, register.</summary>
internal sealed class ClientRegisterView : PanelView
{
    private readonly ClientRegister model;
    private readonly VerticalStackPanel root;
    private readonly TextBox username, first, last;
    private readonly Label age;
    private readonly Button register;

    public ClientRegisterView(ClientRegister model)
    {
        this.model = model;
        root = Ui.Card("clientRegisterPanel", 620, 14);
        root.Padding = new Thickness(40, 28, 40, 32);
        root.VerticalAlignment = VerticalAlignment.Top;
        root.Margin = new Thickness(0, 10, 0, 0);

        // Field appends its caption and box to the root panel, so the order of these calls is the
        // order on screen.
        username = Field("registerUsername", "username", "User name", model.SetUsername);
        first = Field("registerFirstName", "first-name", "First name", model.SetFirstName);
        last = Field("registerLastName", "last-name", "Last name", model.SetLastName);

        var caption = Ui.FieldCaption("registerAgeCaption", "Age");
        Phrase(caption, "age");
        root.Widgets.Add(caption);
        var down = ViewKit.StepButton("ageDownButton", "-");
        var up = ViewKit.StepButton("ageUpButton", "+");
        age = Ui.Text("ageLabel", "0", Theme.Heading, Theme.Ink);
        age.Width = 120;
        age.TextAlign = FontStashSharp.RichText.TextHorizontalAlignment.Center;
        age.VerticalAlignment = VerticalAlignment.Center;
        Hold(down, model.OnAgeDn, model.OnAgeDnHold, model.OnAgeDnRelease);
        Hold(up, model.OnAgeUp, model.OnAgeUpHold, model.OnAgeUpRelease);
        var row = Ui.Row(16, down, age, up);
        row.HorizontalAlignment = HorizontalAlignment.Left;
        root.Widgets.Add(row);

        register = Ui.PrimaryButton("registerButton", "Register");
        register.Margin = new Thickness(0, 14, 0, 0);
        Phrase((Label)register.Content, "register-btn");
        register.Click += (_, _) => model.OnRegisterBtn();
        root.Widgets.Add(register);

        // Sync does not write the boxes, so this handler is what clears them. The model empties
        // its fields and unfreezes before raising Reset, so a TextChanged raised here only stores
        // "" over "".
        model.Reset += () =>
        {
            username.Text = first.Text = last.Text = "";
        };
    }

    public override Widget Root => root;

    /// <summary>
    /// Filled during construction through Phrase. Field initialisers run before the constructor
    /// body, so the list exists by the first call.
    /// </summary>
    private readonly List<(Label label, string key)> phrases = new();

    private void Phrase(Label label, string key) => phrases.Add((label, key));

    private TextBox Field(string id, string key, string hint, Action<string> changed)
    {
        var caption = Ui.FieldCaption(id + "Caption", hint);
        Phrase(caption, key);
        root.Widgets.Add(caption);
        var box = Ui.TextField(id, "");
        box.TextChanged += (_, _) => changed(box.Text ?? "");
        root.Widgets.Add(box);
        return box;
    }

    /// <summary>Click steps once; holding the button down repeats (the model's hold rule); letting go or leaving stops.</summary>
    internal static void Hold(Button b, Action step, Action hold, Action release)
    {
        // Click changes the age by one. TouchDown only sets a flag, and the model's OnFrame does
        // the repeating while it stays set. TouchLeft also releases, or a pointer sliding off the
        // button could leave the age running. A second release does no harm, as it just clears the
        // flag and timer again.
        b.Click += (_, _) => step();
        b.TouchDown += (_, _) => hold();
        b.TouchUp += (_, _) => release();
        b.TouchLeft += (_, _) => release();
    }

    public override void Sync()
    {
        // Looked up on every Sync, so a change of language shows without rebuilding the form. An
        // empty or null translation leaves the label as it is, at first the English fallback such
        // as "User name".
        foreach (var (label, key) in phrases)
            if (TranslationManager.Translate(key) is { Length: > 0 } t) label.Set(t);
        age.Set(model.ageText);
        // The model drops edits while frozen; disabling the boxes keeps their text from drifting
        // away from what it holds. The age arrows stay enabled, but their steps are ignored by the
        // model during that time.
        username.Enable(model.InputsInteractable);
        first.Enable(model.InputsInteractable);
        last.Enable(model.InputsInteractable);
        // With all three names filled and age 0 the button stays disabled; one step up makes the
        // age 1 and the next Sync enables it.
        register.Enable(model.registerBtnInteractable);
    }
}
