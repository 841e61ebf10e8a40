using FontStashSharp;
using Microsoft.Xna.Framework;
using Movra.App.Shell;
using Myra.Graphics2D;
using Myra.Graphics2D.Brushes;
using Myra.Graphics2D.TextureAtlases;
using Myra.Graphics2D.UI;

namespace Movra.App.Screens.Prescriptions.Views;

/// <summary>Small building blocks of the prescription screens, on top of the shell's themed widgets.</summary>
internal static class ViewKit
{
    /// <summary>Sets a label's text only when it changed (a change lays the screen out again).</summary>
    public static void Set(this Label label, string text)
    {
        if (label.Text != text) label.Text = text;
    }

    /// <summary>Shows or hides a widget only when it changed.</summary>
    public static void Show(this Widget w, bool shown)
    {
        if (w.Visible != shown) w.Visible = shown;
    }

    /// <summary>Enables or disables a widget only when it changed.</summary>
    public static void Enable(this Widget w, bool enabled)
    {
        if (w.Enabled != enabled) w.Enabled = enabled;
    }

    /// <summary>Sets a picture only when it changed.</summary>
    /// <summary>Sets the picture a box shows (none: empty).</summary>
    public static void Display(this FitPicture image, Myra.Graphics2D.TextureAtlases.TextureRegion? picture) => image.Picture = picture;

    public static Label Text(string id, string text, SpriteFontBase font, Color color, bool wrap = false, HorizontalAlignment align = HorizontalAlignment.Left)
    {
        var l = Ui.Text(id, text, font, color, wrap);
        l.HorizontalAlignment = align;
        return l;
    }

    /// <summary>A card: a rounded surface with padding.</summary>
    public static T Card<T>(T panel, int padding = 24) where T : Widget
    {
        panel.Background = RoundedBox.Of(Theme.Surface, 22, Theme.Line, 1);
        panel.Padding = new Thickness(padding);
        return panel;
    }

    /// <summary>A button whose content is a picture above a caption: the tiles of galleries.</summary>
    public static (Button button, FitPicture image, Label caption) Tile(string id, int width, int pictureHeight)
    {
        var image = new FitPicture(id + "Picture", width - 24, pictureHeight);
        var caption = Text(id + "Caption", "", Theme.Body, Theme.Ink, wrap: true, align: HorizontalAlignment.Center);
        caption.TextAlign = FontStashSharp.RichText.TextHorizontalAlignment.Center;
        caption.Width = width - 24;
        var content = new VerticalStackPanel { Spacing = 10 };
        content.Widgets.Add(image);
        content.Widgets.Add(caption);
        var button = new Button
        {
            Id = id,
            Content = content,
            Width = width,
            Padding = new Thickness(12, 12, 12, 14),
            Background = RoundedBox.Of(Theme.Surface, 20, Theme.Line, 2),
            OverBackground = RoundedBox.Of(Theme.PrimaryTint, 20, Theme.Primary, 2),
            PressedBackground = RoundedBox.Of(Theme.Line, 20, Theme.Primary, 2),
            FocusedBackground = RoundedBox.Of(Theme.Surface, 20, Theme.Accent, Theme.FocusRing),
        };
        return (button, image, caption);
    }

    /// <summary>The look of a chosen tile: an accent frame.</summary>
    public static void Highlight(Button tile, bool chosen)
    {
        var want = chosen ? HaloBrush : PlainBrush;
        if (!ReferenceEquals(tile.Background, want)) tile.Background = want;
    }

    private static readonly IBrush HaloBrush = RoundedBox.Of(new Color(0xFD, 0xEE, 0xE3), 20, Theme.Accent, 5);
    private static readonly IBrush PlainBrush = RoundedBox.Of(Theme.Surface, 20, Theme.Line, 2);

    /// <summary>A grid that lays <paramref name="count"/> cells in rows of <paramref name="columns"/>.</summary>
    public static Grid Flow(string id, int columns, int spacing = 20)
    {
        var g = new Grid { Id = id, ColumnSpacing = spacing, RowSpacing = spacing, HorizontalAlignment = HorizontalAlignment.Center };
        for (int i = 0; i < columns; i++) g.ColumnsProportions.Add(new Proportion(ProportionType.Auto));
        return g;
    }

    /// <summary>Adds <paramref name="w"/> as cell <paramref name="index"/> of a flow grid.</summary>
    public static void Place(Grid grid, Widget w, int index)
    {
        int columns = grid.ColumnsProportions.Count;
        Grid.SetColumn(w, index % columns);
        Grid.SetRow(w, index / columns);
        grid.Widgets.Add(w);
    }

    /// <summary>A scroll area that fills its space.</summary>
    public static ScrollViewer Scroll(Widget content) => new()
    {
        Content = content,
        ShowHorizontalScrollBar = false,
        HorizontalAlignment = HorizontalAlignment.Stretch,
        VerticalAlignment = VerticalAlignment.Stretch,
    };

    /// <summary>A small round step button ("−", "+") in the theme's outline look.</summary>
    public static Button StepButton(string id, string sign)
    {
        var b = Ui.SecondaryButton(id, sign, Theme.ControlHeight);
        ((Label)b.Content).Font = Theme.Heading;
        b.MinWidth = Theme.ControlHeight;
        b.Padding = new Thickness(0);
        b.HorizontalAlignment = HorizontalAlignment.Center;
        return b;
    }

    /// <summary>A plain filled area (dividers, badges).</summary>
    public static SolidBrush Solid(Color c) => new(c);
}
