/*
 * Draws one prescription as three equal columns of cards, with a celebration popup over them. The
 * constructor lays out the cards, binds the fixed captions to translation keys and keeps the
 * widgets whose content changes. Sync then copies the model's texts, flags, ring fill and trophy
 * numbers into those widgets, and adds exercise pictures as the model's list grows. Trophy art
 * comes from the shared ArtTextures and exercise pictures from PictureTextures, so this view owns
 * no textures. Button presses call the model directly and show their result at the next Sync.
 */
using Movra.App.Localization;
using Movra.App.Shell;
using Movra.Engine.Scenes;
using Myra.Graphics2D;
using Myra.Graphics2D.UI;

namespace Movra.App.Screens.Prescriptions.Views;

/// <summary>
/// The view of one prescription in three cards: today (ring, target and amount, totals), trophies (today's and
/// the previous days', best scores) and the exercise with the play buttons; the celebration over them.
/// </summary>
internal sealed class PrescriptionView : PanelView
{
    private readonly PrscView model;
    private readonly PictureTextures textures;
    private readonly ArtTextures art;
    private readonly Panel root;
    private readonly Label goal, forgiveness, pieText, target, done, totalTime, totalReps, easy, medium, hard, description, badge;
    private readonly ProgressRing ring;
    private readonly FitPicture todayTrophy;
    /// <summary>
    /// Indexed like model.streakTrophy, with 0 for yesterday; the on-screen order is the reverse.
    /// </summary>
    private readonly FitPicture[] streak;
    private readonly Label[] days;
    private readonly HorizontalStackPanel pictures;
    /// <summary>
    /// Entry i draws model.detailItems[i]. Entries are added in Sync and kept, so index and click
    /// handler stay matched.
    /// </summary>
    private readonly List<(Button button, FitPicture image, BusyIndicator spinner)> details = new();
    private readonly Button delete;
    private readonly Panel celebration;
    /// <summary>
    /// Kept beyond the constructor because the busy indicators of the pictures are created later,
    /// in Sync.
    /// </summary>
    private readonly Func<double> clock;

    public PrescriptionView(PrscView model, PictureTextures textures, ArtTextures art, SceneObject owner, Func<double> realTime)
    {
        clock = realTime;
        this.model = model;
        this.textures = textures;
        this.art = art;
        root = new Panel { Id = "prscViewPanel" };
        var columns = new Grid { ColumnSpacing = 20, HorizontalAlignment = HorizontalAlignment.Stretch, VerticalAlignment = VerticalAlignment.Stretch };
        for (int i = 0; i < 3; i++) columns.ColumnsProportions.Add(new Proportion(ProportionType.Part, 1));
        root.Widgets.Add(columns);

        // Today
        var today = ViewKit.Card(new VerticalStackPanel { Spacing = 10, VerticalAlignment = VerticalAlignment.Stretch }, 22);
        goal = ViewKit.Text("goalText", "", Theme.Heading, Theme.Ink, wrap: true, align: HorizontalAlignment.Center);
        goal.TextAlign = FontStashSharp.RichText.TextHorizontalAlignment.Center;
        forgiveness = ViewKit.Text("forgivenessLabel", "", Theme.Small, Theme.Muted, align: HorizontalAlignment.Center);
        var pie = new Panel { HorizontalAlignment = HorizontalAlignment.Center, Margin = new Thickness(0, 6, 0, 6) };
        ring = new ProgressRing("pieChart", 170);
        pieText = ViewKit.Text("pieChartText", "", Theme.Heading, Theme.Ink, align: HorizontalAlignment.Center);
        pieText.VerticalAlignment = VerticalAlignment.Center;
        pie.Widgets.Add(ring);
        // Added after the ring in the same panel, so the text lies over the ring's centre.
        pie.Widgets.Add(pieText);
        // Line appends its row to the card, so this row is the first child for a moment. The three
        // inserts below push it down to index 3, and the later call for the amount done lands
        // after it: goal, forgiveness, ring, target, done.
        target = Line(today, "todayTarget", owner, "today-target", "Today's goal");
        today.Widgets.Insert(0, goal);
        today.Widgets.Insert(1, forgiveness);
        today.Widgets.Insert(2, pie);
        done = Line(today, "todayDone", owner, "today-done", "Done today");
        today.Widgets.Add(Divider());
        totalTime = ViewKit.Text("totalTimeLabel", "", Theme.Body, Theme.Muted, align: HorizontalAlignment.Center);
        totalReps = ViewKit.Text("totalRepsLabel", "", Theme.Body, Theme.Muted, align: HorizontalAlignment.Center);
        today.Widgets.Add(totalTime);
        today.Widgets.Add(totalReps);
        columns.Widgets.Add(ViewKit.Scroll(today));

        // Trophies
        var trophies = ViewKit.Card(new VerticalStackPanel { Spacing = 8 }, 22);
        todayTrophy = new FitPicture("todayTrophy", 140, 150);
        trophies.Widgets.Add(todayTrophy);
        badge = ViewKit.Text("goalReachedBadge", "Goal reached!", Theme.Body, Theme.Accent, align: HorizontalAlignment.Center);
        TextTranslator.Attach(owner, badge, "goal-reached");
        trophies.Widgets.Add(badge);
        description = ViewKit.Text("trophyDescription", "Reach today's goal to win the gold trophy", Theme.Small, Theme.Muted, wrap: true, align: HorizontalAlignment.Center);
        description.TextAlign = FontStashSharp.RichText.TextHorizontalAlignment.Center;
        TextTranslator.Attach(owner, description, "trophy-desc");
        trophies.Widgets.Add(description);
        var streakRow = new HorizontalStackPanel { Spacing = 6, HorizontalAlignment = HorizontalAlignment.Center, Margin = new Thickness(0, 8, 0, 0) };
        // Sized once from the model. Sync uses these lengths to index both streakTrophy and
        // dayTitles, so neither may become shorter later.
        streak = new FitPicture[model.streakTrophy.Length];
        days = new Label[model.streakTrophy.Length];
        // Yesterday is on the right, next to today, so the row reads like a calendar.
        for (int i = model.streakTrophy.Length - 1; i >= 0; i--)
        {
            var cell = new VerticalStackPanel { Spacing = 2 };
            // Stored under the model's index although the cells are added backwards. With three
            // slots, slot 2 is added first and stands leftmost, and slot 0 comes last on the
            // right, so Sync can copy straight across.
            streak[i] = new FitPicture("streakTrophy" + i, 44, 48);
            days[i] = ViewKit.Text("dayTitle" + i, "", Theme.Small, Theme.Muted, align: HorizontalAlignment.Center);
            cell.Widgets.Add(streak[i]);
            cell.Widgets.Add(days[i]);
            streakRow.Widgets.Add(cell);
        }
        trophies.Widgets.Add(streakRow);
        trophies.Widgets.Add(Divider());
        easy = ScoreLine(trophies, "easyScore", owner, "easy", "Easy");
        medium = ScoreLine(trophies, "mediumScore", owner, "medium", "Medium");
        hard = ScoreLine(trophies, "hardScore", owner, "hard", "Hard");
        Grid.SetColumn(trophies, 1);
        var trophyScroll = ViewKit.Scroll(trophies);
        // The column is set on the scroll widget because that is the grid's direct child, and a
        // grid places its children by their own column value.
        Grid.SetColumn(trophyScroll, 1);
        columns.Widgets.Add(trophyScroll);

        // Exercise and play
        var play = ViewKit.Card(new VerticalStackPanel { Spacing = 12 }, 22);
        pictures = new HorizontalStackPanel { Spacing = 10, HorizontalAlignment = HorizontalAlignment.Center };
        play.Widgets.Add(pictures);
        var hint = ViewKit.Text("detailsHint", "Tap the picture for the exercise details", Theme.Small, Theme.Muted, wrap: true, align: HorizontalAlignment.Center);
        hint.TextAlign = FontStashSharp.RichText.TextHorizontalAlignment.Center;
        TextTranslator.Attach(owner, hint, "details-hint");
        play.Widgets.Add(hint);
        // One word drives the id, the caption, the translation key and the argument to the model:
        // "easy" gives playEasyButton, "Play easy", "play-easy" and Play("easy"). Changing a word
        // here therefore changes all four. Each pass has its own d, so each handler keeps its own
        // level.
        foreach (var d in new[] { "easy", "medium", "hard" })
        {
            var b = Ui.PrimaryButton("play" + char.ToUpperInvariant(d[0]) + d[1..] + "Button", "Play " + d);
            TextTranslator.Attach(owner, (Label)b.Content, "play-" + d);
            b.Click += (_, _) => model.Play(d);
            play.Widgets.Add(b);
        }
        delete = Ui.QuietButton("deleteButton", "Delete this goal");
        TextTranslator.Attach(owner, (Label)delete.Content, "delete-btn");
        delete.Click += (_, _) => model.OnDeleteBtn();
        play.Widgets.Add(delete);
        var playScroll = ViewKit.Scroll(play);
        Grid.SetColumn(playScroll, 2);
        columns.Widgets.Add(playScroll);

        celebration = new Panel { Id = "celebrationPopup", Background = new Myra.Graphics2D.Brushes.SolidBrush(Theme.Scrim) };
        var card = Ui.Card("celebrationCard", 520, 16);
        var top = new FitPicture("celebrationTrophy", 170, 180);
        // Trophy numbers start at 0, so the highest one is the count less one. The picture does
        // not change, which is why it is set here and not in Sync.
        top.Picture = art.Trophy(PrscView.TROPHY_COUNT - 1, 180);
        card.Widgets.Add(top);
        var cheer = Ui.Text("celebrationText", "You won today's trophy!", Theme.Heading, Theme.Ink, wrap: true);
        cheer.TextAlign = FontStashSharp.RichText.TextHorizontalAlignment.Center;
        TextTranslator.Attach(owner, cheer, "celebration-title");
        card.Widgets.Add(cheer);
        var ok = Ui.PrimaryButton("celebrationOk", "OK");
        TextTranslator.Attach(owner, (Label)ok.Content, "ok-btn");
        ok.Click += (_, _) => model.CloseCelebration();
        card.Widgets.Add(ok);
        celebration.Widgets.Add(card);
        // Added last so that its backdrop and card cover the three columns.
        root.Widgets.Add(celebration);
    }

    public override Widget Root => root;

    /// <summary>
    /// One brush serves the hover, pressed and focused looks of the picture buttons, so it is made
    /// once for the class.
    /// </summary>
    private static readonly Myra.Graphics2D.IBrush PictureHover = RoundedBox.Of(Theme.PrimaryTint, 22);

    /// <summary>
    /// Makes a new widget on each call, since a widget can have only one parent and the divider is
    /// needed in more than one card.
    /// </summary>
    private static Widget Divider() => new() { Height = 2, HorizontalAlignment = HorizontalAlignment.Stretch, Background = ViewKit.Solid(Theme.Line), Margin = new Thickness(0, 6, 0, 6) };

    /// <summary>
    /// Adds a row with a caption on the left and a value on the right, and returns only the value
    /// label. The caption needs no further care from the caller, because the translator attached
    /// here supplies its text. The filling first column pushes the value to the right edge.
    /// </summary>
    private static Label Line(VerticalStackPanel card, string id, SceneObject owner, string captionKey, string caption)
    {
        var row = new Grid { HorizontalAlignment = HorizontalAlignment.Stretch };
        row.ColumnsProportions.Add(new Proportion(ProportionType.Fill));
        row.ColumnsProportions.Add(new Proportion(ProportionType.Auto));
        var c = ViewKit.Text(id + "Caption", caption, Theme.Body, Theme.Muted);
        TextTranslator.Attach(owner, c, captionKey);
        var value = ViewKit.Text(id + "Value", "", Theme.Body, Theme.Ink, align: HorizontalAlignment.Right);
        Grid.SetColumn(value, 1);
        row.Widgets.Add(c);
        row.Widgets.Add(value);
        // Appends at the end of the card, so the order of the calls is the order of the rows.
        card.Widgets.Add(row);
        return value;
    }

    private static Label ScoreLine(VerticalStackPanel card, string id, SceneObject owner, string captionKey, string caption) =>
        Line(card, id, owner, captionKey, caption);

    public override void Sync()
    {
        // Texts are read from the model and its translators on each call rather than stored, so a
        // changed amount or language reaches the label at the next Sync.
        goal.Set(model.goalText);
        forgiveness.Show(model.forgivenessShown);
        forgiveness.Set(model.forgivenessTranslator.Text);
        // Passed on unclamped, because the ring limits it when drawing: 1.3 draws a full ring,
        // while the text beside it is whatever the model supplies.
        ring.Fill = model.pieChartFill;
        pieText.Set(model.pieChartText);
        target.Set(model.todayTargetAmountTranslator.Text);
        done.Set(model.todaySoFarAmountTranslator.Text);
        totalTime.Set(model.totalTimeTranslator.Text);
        totalReps.Set(model.totalRepsTranslator.Text);
        easy.Set(model.easyText.Text);
        medium.Set(model.meduimText.Text);
        hard.Set(model.hardText.Text);
        badge.Show(model.goalReachedBadge);
        description.Show(model.trophyDescription);
        // The height is part of the key in ArtTextures, so keeping to the same few heights reuses
        // the pictures already made; a height that varied would rasterize a new one each time.
        todayTrophy.Display(art.Trophy(model.todayTrophy, 150));
        for (int i = 0; i < streak.Length; i++)
        {
            streak[i].Display(art.Trophy(model.streakTrophy[i], 48));
            days[i].Set(model.dayTitles[i].Text);
        }
        // Catches up with the model when it has gained items, and does nothing on later calls. It
        // has to come before the loop below, which would otherwise leave new items undrawn until
        // the next Sync.
        while (details.Count < model.detailItems.Count)
        {
            // Copied into a local for the click handler: details.Count will have moved on by the
            // time of the click, while this value stays with the button.
            int index = details.Count;
            var image = new FitPicture("detailPicture" + index + "Image", 250, 188);
            var spinner = new BusyIndicator("detailSpinner" + index, clock, 48);
            var stack = new Panel();
            stack.Widgets.Add(image);
            stack.Widgets.Add(spinner);
            var button = new Button { Id = "detailPicture" + index, Content = stack, Padding = new Thickness(4), Background = null, OverBackground = PictureHover, PressedBackground = PictureHover, FocusedBackground = PictureHover };
            button.Click += (_, _) => model.detailItems[index].OnClick();
            pictures.Widgets.Add(button);
            details.Add((button, image, spinner));
        }
        // Indexes the model by the number of buttons made, so the model should deactivate items it
        // no longer needs and not remove them.
        for (int i = 0; i < details.Count; i++)
        {
            var item = model.detailItems[i];
            var (button, image, spinner) = details[i];
            button.Show(item.active);
            image.Show(item.imgShown);
            spinner.Show(item.spinner);
            // The texture is asked for only once the item says its picture is shown, so pixels are
            // not converted early. Until then null leaves the box empty, and the item's spinner
            // flag decides whether the indicator shows.
            image.Display(item.imgShown ? textures.Of(item.Img) : null);
        }
        delete.Show(model.deleteBtn);
        celebration.Show(model.celebrationPopup);
    }
}
