/*
 * Builds the offline start screen in code: one scene object carrying the
 * OfflineDifficultySelector, then a widget tree whose buttons call that selector. The translators
 * are components on the same object, so the texts follow each language load for as long as that
 * object lives. Without a graphics device the build stops after the selector, which leaves its
 * methods usable with no widgets.
 */
using Movra.App.Localization;
using Movra.App.Shell;
using Movra.Engine.Scenes;
using Myra.Graphics2D;
using Myra.Graphics2D.UI;

namespace Movra.App.Navigation;

/// <summary>
/// "1OfflineDifficultyScene", the start screen of play without an account: three large difficulty choices, the
/// devices and positions screens, signing out and quitting.
/// </summary>
public static class OfflineDifficultyScene
{
    /// <summary>The difficulties offered, as stored with high scores.</summary>
    public static readonly string[] Difficulties = ["easy", "medium", "hard"];

    public static void Build(Scene scene, ShellServices shell)
    {
        var app = shell.App;
        var owner = scene.CreateObject("OfflineDifficultySelector");
        // Quit is passed as a delegate and runs only once the user confirms the selector's alert.
        var selector = owner.AddComponent(new OfflineDifficultySelector(app.Platform, app.Runtime.Quit));
        if (app.Graphics == null) return;

        var ui = Ui.Screen("offlineScreen");
        // The bottom padding exceeds the top by 72, which lifts the centred content by 36 and
        // leaves room for the footer laid over the same root.
        var column = new VerticalStackPanel
        {
            Spacing = 26,
            HorizontalAlignment = HorizontalAlignment.Center,
            VerticalAlignment = VerticalAlignment.Center,
            Padding = new Thickness(32, 24, 32, 96),
        };
        // The English text given here stays on screen when the key has no phrase, because the
        // translator then leaves its label alone; the lead below starts empty and would stay
        // blank.
        var title = Ui.Title("offlineTitle", "Let's play!");
        TextTranslator.Attach(owner, title, "let-play-title");
        column.Widgets.Add(title);
        var lead = Ui.Text("offlineLead", "", Theme.Body, Theme.Muted, wrap: true);
        lead.TextAlign = FontStashSharp.RichText.TextHorizontalAlignment.Center;
        lead.MaxWidth = 760;
        TextTranslator.Attach(owner, lead, "offline-choose-difficulty");
        column.Widgets.Add(lead);

        // Three cards of 260 with two gaps of 24 make a row 828 wide.
        var choices = new Grid { ColumnSpacing = 24, HorizontalAlignment = HorizontalAlignment.Center, Margin = new Thickness(0, 12, 0, 12) };
        for (int i = 0; i < Difficulties.Length; i++)
        {
            // A fresh local for each pass gives each click handler its own difficulty; a handler
            // that captured i would see 3, past the end of the array, by the time of a click.
            string difficulty = Difficulties[i];
            choices.ColumnsProportions.Add(new Proportion(ProportionType.Auto));
            var card = DifficultyCard(owner, difficulty, i);
            card.Click += (_, _) => selector.OnPlayBtn(difficulty);
            // Without its column number each card would land in column 0, on top of the others.
            Grid.SetColumn(card, i);
            choices.Widgets.Add(card);
        }
        column.Widgets.Add(choices);

        var devices = Ui.SecondaryButton("devicesButton", "Sensors", 240);
        // The cast relies on the Ui button helpers placing a Label in Content; any other content
        // would throw while the screen is built.
        TextTranslator.Attach(owner, (Label)devices.Content, "devices-btn");
        devices.Click += (_, _) => selector.OnDeviceBtn();
        var positions = Ui.SecondaryButton("positionsButton", "Positions", 240);
        TextTranslator.Attach(owner, (Label)positions.Content, "positions-btn");
        positions.Click += (_, _) => selector.OnPositionBtn();
        column.Widgets.Add(Ui.Row(20, devices, positions));
        ui.Widgets.Add(column);

        var logout = Ui.QuietButton("logoutButton", "Sign out");
        TextTranslator.Attach(owner, (Label)logout.Content, "logout-btn");
        logout.Click += (_, _) => selector.OnLogout();
        var quit = Ui.QuietButton("quitButton", "Quit");
        TextTranslator.Attach(owner, (Label)quit.Content, "quit-btn");
        quit.Click += (_, _) => selector.OnQuit();
        // The selector's Start sets this button's visibility and skips a null one, so it has to be
        // handed over before Start runs for the iPhone case to hide it.
        selector.androidExitBtn = quit;
        var footer = Ui.Row(12, logout, quit);
        footer.VerticalAlignment = VerticalAlignment.Bottom;
        footer.Margin = new Thickness(0, 0, 0, 18);
        ui.Widgets.Add(footer);

        scene.Ui = ui;
    }

    private static Button DifficultyCard(SceneObject owner, string difficulty, int level)
    {
        var content = new VerticalStackPanel { Spacing = 10, HorizontalAlignment = HorizontalAlignment.Center, VerticalAlignment = VerticalAlignment.Center };
        var dots = new HorizontalStackPanel { Spacing = 8, HorizontalAlignment = HorizontalAlignment.Center };
        // The level counts from 0, so "easy" (0) lights one dot, "medium" (1) two and "hard" (2)
        // all three.
        for (int d = 0; d < 3; d++)
            dots.Widgets.Add(new Widget { Width = 18, Height = 18, Background = RoundedBox.Of(d <= level ? Theme.Accent : Theme.Line, 9) });
        content.Widgets.Add(dots);
        // The difficulty word doubles as phrase key and starting text, so a missing phrase still
        // leaves "easy" readable on the card.
        var name = Ui.Text(difficulty + "Label", difficulty, Theme.Heading, Theme.Ink);
        TextTranslator.Attach(owner, name, difficulty);
        content.Widgets.Add(name);
        var desc = Ui.Text(difficulty + "Desc", "", Theme.Small, Theme.Muted, wrap: true);
        desc.TextAlign = FontStashSharp.RichText.TextHorizontalAlignment.Center;
        desc.Height = 56; // two lines for every card, so the three line up
        desc.HorizontalAlignment = HorizontalAlignment.Stretch;
        TextTranslator.Attach(owner, desc, difficulty + "-desc");
        content.Widgets.Add(desc);

        // Padding of 20 on each side leaves 220 by 180 for the content, which the dots, the name
        // and the fixed 56 of the description have to share.
        var card = new Button
        {
            Id = difficulty + "Button",
            Content = content,
            Width = 260,
            Height = 220,
            Padding = new Thickness(20),
            Background = RoundedBox.Of(Theme.Surface, 22, Theme.Line, 2),
            OverBackground = RoundedBox.Of(Theme.PrimaryTint, 22, Theme.Primary, 2),
            PressedBackground = RoundedBox.Of(Theme.Line, 22, Theme.Primary, 2),
            FocusedBackground = RoundedBox.Of(Theme.Surface, 22, Theme.Accent, Theme.FocusRing),
        };
        return card;
    }
}
