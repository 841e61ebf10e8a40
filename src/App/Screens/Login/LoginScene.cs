/*
 * Builds the sign-in screen's widgets and wires them to LoginScript, which holds the sign-in
 * behaviour. Build adds that component first and stops early when there are no graphics; otherwise
 * the helper methods make the brand panel, the sign-in card and the footer, and store the widgets
 * LoginScript works with in its public fields. The sign-in card and the setup form's card lie in
 * one panel and take turns being visible. ResponsiveColumns adjusts the finished grid to its
 * width, and the setup offer is made last, once the widgets are in place.
 */
using Microsoft.Extensions.Logging;
using Microsoft.Xna.Framework.Input;
using Movra.App.Localization;
using Movra.App.Shell;
using Movra.App.Sound;
using Movra.Common.Logging;
using Movra.Engine.Scenes;
using Myra.Graphics2D;
using Myra.Graphics2D.Brushes;
using Myra.Graphics2D.TextureAtlases;
using Myra.Graphics2D.UI;

namespace Movra.App.Screens.Login;

/// <summary>
/// "0LoginScene": a calm brand panel on the left (hidden in narrow windows) and the sign-in card on the right; on
/// a new installation without a clinician account, the card first offers to create one.
/// </summary>
public static class LoginScene
{
    /// <summary>Windows narrower than this show only the card.</summary>
    public const int NarrowWidth = 980;

    /// <summary>Builds the scene; without a screen only the sign-in logic is there.</summary>
    public static void Build(Scene scene, ShellServices shell)
    {
        var app = shell.App;
        var screenObject = scene.CreateObject("LoginScreen");
        // Added before the graphics check, so signing in works without widgets: LoginScript tests
        // its widget fields for null before using them.
        var login = screenObject.AddComponent(new LoginScript(app.Identity.ProductName, app.Platform, app.Urls));
        screenObject.AddComponent(new MusicRequest(app.Sounds.Music));
        if (app.Graphics == null) return;

        var ui = Ui.Screen("loginScreen");
        var layout = new Grid { Id = "loginLayout" };
        // Part columns split the width by weight: at 1280 pixels the brand gets 0.9 / 2.0 of it,
        // or 576, and the cards 704. The brand has to stay column 0, because ResponsiveColumns
        // replaces the proportion at that index.
        layout.ColumnsProportions.Add(new Proportion(ProportionType.Part, 0.9f));
        layout.ColumnsProportions.Add(new Proportion(ProportionType.Part, 1.1f));
        var brand = BuildBrandPanel(app, login);
        layout.Widgets.Add(brand);

        // The cards share the room above the footer, so a tall card never runs into it.
        var right = new Grid { RowSpacing = 0 };
        right.RowsProportions.Add(new Proportion(ProportionType.Fill));
        right.RowsProportions.Add(new Proportion(ProportionType.Auto));
        Grid.SetColumn(right, 1);
        var cards = new Panel { Padding = new Thickness(24, 24, 24, 8) };
        var signInCard = BuildSignInCard(screenObject, login, app);
        // The form needs the sign-in card to hide it while the backend is asked and to show it
        // again on closing. Its own card starts hidden, so the two do not overlap.
        var setup = new ClinicianSetupForm(screenObject, shell, login, signInCard);
        cards.Widgets.Add(signInCard);
        cards.Widgets.Add(setup.Card);
        right.Widgets.Add(cards);
        var footer = BuildFooter(screenObject, login);
        Grid.SetRow(footer, 1);
        right.Widgets.Add(footer);
        layout.Widgets.Add(right);
        ui.Widgets.Add(layout);

        screenObject.AddComponent(new ResponsiveColumns(layout, brand));
        scene.Ui = ui;
        // Hides the sign-in card until the answer arrives, unless the offer was put off earlier.
        // The answer comes back through the dispatcher, so this call does not wait for it.
        setup.OfferIfNeeded();
    }

    private static Widget BuildBrandPanel(Hosting.AppServices app, LoginScript login)
    {
        var column = new VerticalStackPanel
        {
            Spacing = 18,
            HorizontalAlignment = HorizontalAlignment.Center,
            VerticalAlignment = VerticalAlignment.Center,
            Padding = new Thickness(40),
        };
        // The logo is optional: when it cannot be loaded, a warning is logged and the panel is
        // built without it. Exceptions outside the listed types still leave Build.
        try
        {
            var logo = app.Assets.LoadTexture(app.Graphics!, "art/logo.svg", 180, 180);
            column.Widgets.Add(new Image { Id = "logoImage", Renderable = new TextureRegion(logo), HorizontalAlignment = HorizontalAlignment.Center });
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or ArgumentException)
        {
            AppLog.For("LoginScene").LogWarning("The logo could not be shown: {Error}", e.Message);
        }
        var title = Ui.Text("titleLabel", app.Identity.ProductName, Theme.Title, Theme.OnPrimary);
        login.gameTitle = title;
        column.Widgets.Add(title);
        var tagline = Ui.Text("taglineLabel", "", Theme.Body, new Microsoft.Xna.Framework.Color(0xDD, 0xEE, 0xEC), wrap: true);
        tagline.TextAlign = FontStashSharp.RichText.TextHorizontalAlignment.Center;
        tagline.MaxWidth = 500;
        column.Widgets.Add(tagline);
        TextTranslator.Attach(login.GameObject, tagline, "signin-tagline");
        column.Widgets.Add(new Widget { Height = 4, Width = 96, Background = RoundedBox.Of(Theme.Accent, 2), HorizontalAlignment = HorizontalAlignment.Center });
        column.Widgets.Add(Ui.Text("versionLabel", "Version " + app.Identity.Version, Theme.Small, new Microsoft.Xna.Framework.Color(0xC4, 0xDD, 0xDA)));

        var panel = new Panel { Id = "brandPanel", Background = new SolidBrush(Theme.Ink) };
        panel.Widgets.Add(column);
        return panel;
    }

    private static VerticalStackPanel BuildSignInCard(SceneObject owner, LoginScript login, Hosting.AppServices app)
    {
        var card = Ui.Card("signInCard", 560, 18);
        CardHeading.Add(card, owner, "signIn", "Sign in", "signin-title", "signin-lead");

        var emailCaption = Ui.FieldCaption("emailCaption", "E-mail or user name");
        TextTranslator.Attach(owner, emailCaption, "signin-email-caption");
        card.Widgets.Add(emailCaption);
        var email = Ui.TextField("emailInput", "");
        card.Widgets.Add(email);

        var passwordCaption = Ui.FieldCaption("passwordCaption", "Password");
        TextTranslator.Attach(owner, passwordCaption, "signin-password-caption");
        card.Widgets.Add(passwordCaption);
        var password = Ui.TextField("passwordInput", "", password: true);
        card.Widgets.Add(password);

        var button = Ui.PrimaryButton("loginButton", "Sign in");
        button.Margin = new Thickness(0, 10, 0, 0);
        TextTranslator.Attach(owner, (Label)button.Content, "signin-btn");
        button.Click += (_, _) => login.SignIn();
        card.Widgets.Add(button);

        var busy = new BusyIndicator("loadingImage", () => app.Runtime.Clock.RealTime, 44) { Visible = false };
        // The indicator's room is kept while it is hidden, so the card does not jump when it appears.
        var busyRoom = new Panel { Height = 48 };
        busyRoom.Widgets.Add(busy);
        card.Widgets.Add(busyRoom);

        var offlineHint = Ui.Text("offlineHint", "", Theme.Small, Theme.Muted, wrap: true);
        offlineHint.HorizontalAlignment = HorizontalAlignment.Stretch;
        offlineHint.TextAlign = FontStashSharp.RichText.TextHorizontalAlignment.Center;
        TextTranslator.Attach(owner, offlineHint, "signin-offline-hint");
        card.Widgets.Add(offlineHint);

        // Tab moves between the fields (Myra's own order); Enter moves from the name to the password, and signs in from the password.
        email.KeyDown += (_, e) => { if (e.Data == Keys.Enter) password.SetKeyboardFocus(); };
        // The button's state stands for a filled name field, since LoginScript.Update enables it
        // only then; without this test Enter would sign in with an empty name. An empty password
        // is let through.
        password.KeyDown += (_, e) => { if (e.Data == Keys.Enter && button.Enabled) login.SignIn(); };

        // LoginScript skips widget fields that are null, so a forgotten assignment raises no
        // error: without emailInput, for example, the button would just stay disabled.
        login.emailInput = email;
        login.passwordInput = password;
        login.loginButton = button;
        login.loadingImage = busy;
        return card;
    }

    private static Widget BuildFooter(SceneObject owner, LoginScript login)
    {
        var help = Ui.QuietButton("helpButton", "How to play");
        TextTranslator.Attach(owner, (Label)help.Content, "help-btn");
        help.Click += (_, _) => login.OnHowToPlayBtn();

        var language = Ui.QuietButton("languageButton", "Language");
        var languageLabel = (Label)language.Content;
        TextTranslator.Attach(owner, languageLabel, "language-btn");
        language.Click += (_, _) =>
        {
            var manager = TranslationManager.instance;
            if (manager == null) return;
            var all = manager.AvailableLanguages();
            if (all.Count == 0) return;
            // IndexOf gives -1 for a language missing from the list; Max turns that into 0, so the
            // second entry is chosen next, or the only one. With three languages, index 2 leads to
            // (2 + 1) % 3 = 0, back to the first. The remainder needs the check for an empty list
            // above, as dividing by zero would throw.
            int at = Math.Max(0, all.ToList().IndexOf(manager.CurrentLanguage ?? TranslationManager.DEFAULT_LANGUAGE));
            TranslationSelector.SelectLanguage(all[(at + 1) % all.Count]);
        };

        var quit = Ui.QuietButton("quitButton", "Quit");
        TextTranslator.Attach(owner, (Label)quit.Content, "quit-btn");
        quit.Click += (_, _) => login.OnQuit();
        login.AndroidExitBtn = quit;

        var row = Ui.Row(12, help, language, quit);
        row.HorizontalAlignment = HorizontalAlignment.Center;
        row.Margin = new Thickness(0, 0, 0, 14);
        return row;
    }

    /// <summary>Hides the brand panel in narrow windows so the card keeps its room.</summary>
    private sealed class ResponsiveColumns(Grid layout, Widget brand) : Component
    {
        protected override void Update()
        {
            // A width of 0 counts as wide, so the brand is not hidden before the grid has a size.
            // A grid of 979 is narrow, one of 980 is not.
            bool narrow = layout.ActualBounds.Width > 0 && layout.ActualBounds.Width < NarrowWidth;
            // When the two values differ, the panel already matches the width, so the column is
            // replaced only when the limit is crossed.
            if (brand.Visible != narrow) return;
            brand.Visible = !narrow;
            // Hiding the brand alone would leave its column's share empty; zero pixels gives that
            // room to the cards. The wide value must match the one in Build, or the split changes
            // once the window has been narrow.
            layout.ColumnsProportions[0] = narrow ? new Proportion(ProportionType.Pixels, 0) : new Proportion(ProportionType.Part, 0.9f);
        }
    }

    /// <summary>Asks the music manager for the scene's music once it exists.</summary>
    private sealed class MusicRequest(Engine.Audio.AudioClip clip) : Component
    {
        protected override void Start()
        {
            // Without a music manager nothing is requested, and a clip that is already the stored
            // one is not asked for again.
            if (MusicManager.Instance is { } m && m.storedClip != clip) m.PlayMusic(clip);
        }
    }
}
