/*
 * Draws an exercise's details as two columns, text and pictures in the ratio 3 to 2, with a zoom
 * popup laid over them. The constructor builds the fixed frame, and Sync carries the model's state
 * into it on each call. Sync rebuilds the text through Fill only when the string has changed, adds
 * picture buttons as the model's list grows, then refreshes each button and the popup. Presses go
 * the other way: the handlers call the model, and their effect becomes visible at the next Sync.
 */
using Movra.App.Shell;
using Myra.Graphics2D;
using Myra.Graphics2D.UI;

namespace Movra.App.Screens.Prescriptions.Views;

/// <summary>The exercise details: the text with its headings beside the pictures; a picture enlarges when pressed.</summary>
internal sealed class ExcDetailsView : PanelView
{
    private readonly ExcDetails model;
    private readonly PictureTextures textures;
    private readonly Panel root;
    private readonly VerticalStackPanel text;
    private readonly VerticalStackPanel pictures;
    /// <summary>
    /// Entry i draws model.imageItems[i]. The list only grows, because the click handlers and
    /// widget ids are tied to that index.
    /// </summary>
    private readonly List<(Button button, FitPicture image)> items = new();
    private readonly Panel zoom;
    private readonly FitPicture zoomImage;
    /// <summary>
    /// Starts as a string the model is not expected to hold, so the first Sync fills the panel even
    /// when the text is empty; starting from "" would skip that first fill.
    /// </summary>
    private string shownText = "\0";

    public ExcDetailsView(ExcDetails model, PictureTextures textures, Movra.Engine.Scenes.SceneObject owner)
    {
        this.model = model;
        this.textures = textures;
        root = new Panel { Id = "excDetailsPanel" };
        var columns = new Grid { ColumnSpacing = 24, HorizontalAlignment = HorizontalAlignment.Stretch, VerticalAlignment = VerticalAlignment.Stretch };
        columns.ColumnsProportions.Add(new Proportion(ProportionType.Part, 3));
        columns.ColumnsProportions.Add(new Proportion(ProportionType.Part, 2));
        root.Widgets.Add(columns);

        text = new VerticalStackPanel { Id = "detailsText", Spacing = 6 };
        var card = ViewKit.Card(new VerticalStackPanel(), 30);
        card.Widgets.Add(text);
        columns.Widgets.Add(ViewKit.Scroll(card));

        pictures = new VerticalStackPanel { Spacing = 16, HorizontalAlignment = HorizontalAlignment.Center };
        var scroll = ViewKit.Scroll(pictures);
        Grid.SetColumn(scroll, 1);
        columns.Widgets.Add(scroll);

        zoom = new Panel { Id = "zoomPopup", Background = new Myra.Graphics2D.Brushes.SolidBrush(Theme.Scrim) };
        var zoomCard = Ui.Card("zoomCard", 860, 16);
        zoomImage = new FitPicture("zoomImage", 780, 480);
        zoomCard.Widgets.Add(zoomImage);
        var close = Ui.PrimaryButton("zoomCloseButton", "Close");
        // The cast needs the button's content to be a Label; any other content would throw here
        // while the view is being built.
        Localization.TextTranslator.Attach(owner, (Label)close.Content, "close-btn");
        close.Click += (_, _) => model.CloseZoom();
        zoomCard.Widgets.Add(close);
        zoom.Widgets.Add(zoomCard);
        // Added after the columns, so the popup is drawn over them; adding it earlier would put it
        // underneath.
        root.Widgets.Add(zoom);
    }

    public override Widget Root => root;

    private static readonly Myra.Graphics2D.IBrush PictureHover = RoundedBox.Of(Theme.PrimaryTint, 22);

    /// <summary>The text joined from the details: its "&lt;Size=28&gt;" headings as heading lines, the rest as body text.</summary>
    public string PlainText { get; private set; } = "";

    // Each paragraph starts with a heading; its value follows on the next line, or on the same line (the side).
    // Laid out as separate labels: one rich-text label mixing sizes lets the following line overlap the heading.
    private void Fill(VerticalStackPanel into, string details)
    {
        // Labels are rebuilt from nothing rather than patched, so the ids can be numbered from 0
        // again without clashing with those of the previous text.
        into.Widgets.Clear();
        PlainText = RichText.Plain(details);
        var heading = Movra.Engine.Ui.UiFonts.Get(28 * Theme.RichTextSizeScale * 0.75f);
        int n = 0;
        foreach (var paragraph in details.Split("\n\n"))
        {
            string rest = paragraph;
            // Only the first block goes without the top margin, so the text starts flush with the
            // card and later paragraphs stand 14 apart.
            var block = new VerticalStackPanel { Spacing = 2, Margin = new Thickness(0, n == 0 ? 0 : 14, 0, 0) };
            if (rest.StartsWith(ExcDetails.HEADING_OPEN, StringComparison.Ordinal))
            {
                int close = rest.IndexOf(ExcDetails.HEADING_CLOSE, StringComparison.Ordinal);
                // Without a closing mark the whole remainder becomes the heading and nothing is
                // left over. With one, the text is cut around it: opening mark, "Side", closing
                // mark, " Left" gives the head "Side" and the rest " Left".
                string head = close < 0 ? rest[ExcDetails.HEADING_OPEN.Length..] : rest[ExcDetails.HEADING_OPEN.Length..close];
                rest = close < 0 ? "" : rest[(close + ExcDetails.HEADING_CLOSE.Length)..];
                var headLabel = ViewKit.Text("detailsHeading" + n, head, heading, Theme.Ink);
                // Decides the layout by what follows the heading. A rest of "\nStand up" puts the
                // heading on its own line with "Stand up" as body below; a rest of " Left" goes
                // into a row beside the heading, trimmed to "Left".
                if (rest.StartsWith('\n') || rest.Trim().Length == 0)
                {
                    block.Widgets.Add(headLabel);
                    rest = rest.TrimStart('\n');
                }
                else
                {
                    var row = new HorizontalStackPanel { Spacing = 12 };
                    row.Widgets.Add(headLabel);
                    var value = ViewKit.Text("detailsValue" + n, rest.Trim(), Theme.Heading, Theme.Muted);
                    value.VerticalAlignment = VerticalAlignment.Bottom;
                    row.Widgets.Add(value);
                    block.Widgets.Add(row);
                    // Emptied so that the body step below does not show the same value a second
                    // time.
                    rest = "";
                }
            }
            if (rest.Length > 0)
            {
                var body = ViewKit.Text("detailsBody" + n, RichText.ToLabelText(rest), Theme.Body, Theme.Ink, wrap: true);
                body.HorizontalAlignment = HorizontalAlignment.Stretch;
                block.Widgets.Add(body);
            }
            into.Widgets.Add(block);
            n++;
        }
    }

    public override void Sync()
    {
        // Compares the text itself, so an unchanged text costs one comparison per call and keeps
        // its labels.
        if (shownText != model.text)
        {
            shownText = model.text;
            Fill(text, model.text);
        }
        while (items.Count < model.imageItems.Count)
        {
            // A fresh local in each pass, so each handler keeps its own index; capturing a shared
            // counter would make the buttons all open the same item. The item is looked up at the
            // click, so a replaced entry at that index is still found.
            int index = items.Count;
            var image = new FitPicture("detailsPicture" + index + "Image", 400, 300);
            var button = new Button { Id = "detailsPicture" + index, Content = image, Padding = new Thickness(4), Background = null, OverBackground = PictureHover, PressedBackground = PictureHover, FocusedBackground = PictureHover };
            button.Click += (_, _) => model.imageItems[index].OnClick();
            pictures.Widgets.Add(button);
            items.Add((button, image));
        }
        // Runs over the buttons made so far, so the model's list must not become shorter than it
        // once was; unused entries are to be made inactive instead.
        for (int i = 0; i < items.Count; i++)
        {
            var item = model.imageItems[i];
            items[i].button.Show(item.active);
            items[i].image.Display(item.imgShown ? textures.Of(item.texture) : null);
        }
        zoom.Show(model.zoomPopup);
        // Runs while the popup is hidden too. With no zoom picture, Of returns null and the box is
        // emptied.
        zoomImage.Display(textures.Of(model.zoomImage));
    }
}
