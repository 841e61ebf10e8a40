using System.Text.RegularExpressions;
using Movra.App.Dialogs;
using Movra.App.Localization;
using Movra.App.Shell;
using Movra.App.Sound;
using Movra.Engine.Scenes;
using MovraConnect;
using Myra.Graphics2D;
using Myra.Graphics2D.UI;

namespace Movra.App.Screens.Login;

/// <summary>
/// The first-start offer on the sign-in screen: when the embedded backend has no clinician account yet, a card
/// asks for the first clinician's name, e-mail and password (twice), creates the account and signs in with it.
/// "Not now" leaves it for later (offline play needs no account).
/// </summary>
public sealed partial class ClinicianSetupForm
{
    [GeneratedRegex(@"^[^@\s]+@[^@\s]+\.[^@\s]+$")]
    private static partial Regex EmailShape();

    private readonly ShellServices shell;
    private readonly LoginScript login;
    private readonly Widget signInCard;
    private readonly TextBox firstName, lastName, email, password, repeat;
    private readonly Button create;
    private readonly BusyIndicator busy;
    private bool working;

    public ClinicianSetupForm(SceneObject owner, ShellServices shell, LoginScript login, Widget signInCard)
    {
        this.shell = shell;
        this.login = login;
        this.signInCard = signInCard;
        Card = Ui.Card("setupCard", 640, 14);
        Card.Visible = false;

        CardHeading.Add(Card, owner, "setup", "Welcome!", "setup-title", "setup-lead");

        firstName = Ui.TextField("setupFirstName", "");
        lastName = Ui.TextField("setupLastName", "");
        Card.Widgets.Add(Pair(owner, ("setup-first-name", "First name", firstName), ("setup-last-name", "Last name", lastName)));
        email = Ui.TextField("setupEmail", "");
        Card.Widgets.Add(Field(owner, "setup-email", "E-mail", email));
        password = Ui.TextField("setupPassword", "", password: true);
        TranslateHint(owner, password, "setup-password-hint");
        repeat = Ui.TextField("setupPasswordRepeat", "", password: true);
        Card.Widgets.Add(Pair(owner, ("setup-password", "Password", password), ("setup-password-repeat", "Password again", repeat)));

        create = Ui.PrimaryButton("setupCreateButton", "Create account");
        TextTranslator.Attach(owner, (Label)create.Content, "setup-create-btn");
        create.Click += (_, _) => OnCreate();
        var skip = Ui.SecondaryButton("setupSkipButton", "Not now");
        TextTranslator.Attach(owner, (Label)skip.Content, "setup-skip-btn");
        skip.Click += (_, _) =>
        {
            shell.ClinicianSetupPutOff = true;
            Close();
            MovraAudioManager.Click();
        };
        var buttons = new Grid { ColumnSpacing = 16, Margin = new Thickness(0, 12, 0, 0) };
        buttons.ColumnsProportions.Add(new Proportion(ProportionType.Part, 1));
        buttons.ColumnsProportions.Add(new Proportion(ProportionType.Part, 1.4f));
        Grid.SetColumn(skip, 0);
        Grid.SetColumn(create, 1);
        buttons.Widgets.Add(skip);
        buttons.Widgets.Add(create);
        Card.Widgets.Add(buttons);
        // Tab moves between the fields; Enter in the last one creates the account.
        repeat.KeyDown += (_, e) => { if (e.Data == Microsoft.Xna.Framework.Input.Keys.Enter && create.Enabled) OnCreate(); };
        busy = new BusyIndicator("setupBusy", () => shell.App.Runtime.Clock.RealTime, 40) { Visible = false };
        // The indicator sits in the gap below the buttons, so the card keeps its size when it appears.
        var busyRoom = new Panel { Height = 44, Margin = new Thickness(0, -4, 0, -16) };
        busyRoom.Widgets.Add(busy);
        Card.Widgets.Add(busyRoom);
    }

    /// <summary>The form's card.</summary>
    public VerticalStackPanel Card { get; }

    /// <summary>Shows the form instead of the sign-in card when the backend has no clinician yet.</summary>
    public void OfferIfNeeded()
    {
        if (shell.ClinicianSetupPutOff) return;
        // Neither card shows until the answer is in (a few milliseconds), so the screen does not flip at start.
        signInCard.Visible = false;
        shell.ClinicianSetup.HasClinicianAccount(exists =>
        {
            if (login.IsDestroyed) return;
            if (exists || NetworkManager.instance?.userId != null)
            {
                signInCard.Visible = true;
                return;
            }
            Card.Visible = true;
            if (Card.Desktop != null) firstName.SetKeyboardFocus();
        });
    }

    private void OnCreate()
    {
        MovraAudioManager.Click();
        if (working) return;
        string? problem =
            Value(firstName).Trim().Length == 0 || Value(lastName).Trim().Length == 0 ? "setup-fill-name-alert"
            : !EmailShape().IsMatch(Value(email).Trim()) ? "setup-email-alert"
            : Value(password).Length < ClinicianAccountSetup.MinimumPasswordLength ? "setup-password-short-alert"
            : Value(password) != Value(repeat) ? "setup-password-mismatch-alert"
            : null;
        if (problem != null)
        {
            AlertBoxManager.Instance?.CreateAlertBox(TranslationManager.Translate(problem, true), false, true);
            return;
        }
        SetWorking(true);
        string address = Value(email).Trim(), secret = Value(password);
        shell.ClinicianSetup.CreateClinician(Value(firstName), Value(lastName), address, secret, error =>
        {
            if (login.IsDestroyed) return;
            SetWorking(false);
            if (error != null)
            {
                AlertBoxManager.Instance?.CreateAlertBox(error, false, true);
                if (error == ClinicianAccountSetup.AlreadySetUp) Close();
                return;
            }
            password.Text = "";
            repeat.Text = "";
            Close();
            // Straight in with the new account: the person who just made it should not have to type it again.
            if (login.emailInput != null) login.emailInput.Text = address;
            if (login.passwordInput != null) login.passwordInput.Text = secret;
            login.SignIn();
        });
    }

    private static string Value(TextBox box) => box.Text ?? "";

    private void SetWorking(bool on)
    {
        working = on;
        busy.Visible = on;
        foreach (var w in new Widget[] { firstName, lastName, email, password, repeat, create }) w.Enabled = !on;
    }

    private void Close()
    {
        Card.Visible = false;
        signInCard.Visible = true;
    }

    // Hints have no label of their own: a small translator target puts the phrase into the field's hint.
    private static void TranslateHint(SceneObject owner, TextBox box, string key) =>
        owner.AddComponent(new TextTranslator(new HintText(box), key));

    private sealed class HintText(TextBox box) : ITextLabel
    {
        public string Text { get => box.HintText ?? ""; set => box.HintText = value; }
    }

    private static Widget Field(SceneObject owner, string key, string fallback, TextBox box)
    {
        var column = new VerticalStackPanel { Spacing = 14, HorizontalAlignment = HorizontalAlignment.Stretch };
        var caption = Ui.FieldCaption(box.Id + "Caption", fallback);
        TextTranslator.Attach(owner, caption, key);
        column.Widgets.Add(caption);
        column.Widgets.Add(box);
        return column;
    }

    private static Widget Pair(SceneObject owner, (string key, string fallback, TextBox box) a, (string key, string fallback, TextBox box) b)
    {
        var grid = new Grid { ColumnSpacing = 16 };
        grid.ColumnsProportions.Add(new Proportion(ProportionType.Part, 1));
        grid.ColumnsProportions.Add(new Proportion(ProportionType.Part, 1));
        var left = Field(owner, a.key, a.fallback, a.box);
        var right = Field(owner, b.key, b.fallback, b.box);
        Grid.SetColumn(right, 1);
        grid.Widgets.Add(left);
        grid.Widgets.Add(right);
        return grid;
    }
}
