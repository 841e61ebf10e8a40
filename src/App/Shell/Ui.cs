using FontStashSharp;
using Microsoft.Xna.Framework;
using Myra.Graphics2D;
using Myra.Graphics2D.Brushes;
using Myra.Graphics2D.UI;

namespace Movra.App.Shell;

/// <summary>
/// Themed widgets: every screen builds its controls here, so sizes, colours, focus rings and disabled looks are
/// the same everywhere. Widgets are plain Myra widgets; ids are given so the test driver can find them.
/// </summary>
public static class Ui
{
    /// <summary>A full-window screen with the app background; children are laid over each other.</summary>
    public static Panel Screen(string id) => new()
    {
        Id = id,
        Background = new SolidBrush(Theme.Background),
        HorizontalAlignment = HorizontalAlignment.Stretch,
        VerticalAlignment = VerticalAlignment.Stretch,
    };

    /// <summary>A raised card for grouped content, centred by default.</summary>
    public static VerticalStackPanel Card(string id, int width, int spacing = 20) => new()
    {
        Id = id,
        Width = width,
        MaxWidth = width,
        Spacing = spacing,
        Padding = new Thickness(44, 36, 44, 40),
        Background = RoundedBox.Of(Theme.Surface, 22, Theme.Line, 1),
        HorizontalAlignment = HorizontalAlignment.Center,
        VerticalAlignment = VerticalAlignment.Center,
    };

    /// <summary>A text label in the theme's type.</summary>
    public static Label Text(string id, string text, SpriteFontBase? font = null, Color? color = null, bool wrap = false) => new()
    {
        Id = id,
        Text = text,
        Font = font ?? Theme.Body,
        TextColor = color ?? Theme.Ink,
        Wrap = wrap,
        HorizontalAlignment = HorizontalAlignment.Center,
    };

    /// <summary>The big screen title.</summary>
    public static Label Title(string id, string text) => Text(id, text, Theme.Title, Theme.Ink);

    /// <summary>A filled button for the one main action of a screen.</summary>
    public static Button PrimaryButton(string id, string text, int? width = null) =>
        MakeButton(id, text, width, Theme.Primary, Theme.PrimaryHover, Theme.PrimaryPressed, Theme.OnPrimary, null);

    /// <summary>An outlined button for the other actions.</summary>
    public static Button SecondaryButton(string id, string text, int? width = null) =>
        MakeButton(id, text, width, Theme.Surface, Theme.PrimaryTint, Theme.Line, Theme.Primary, Theme.Primary);

    /// <summary>A quiet text-only button (help, language, back) with the full touch height.</summary>
    public static Button QuietButton(string id, string text, int? width = null)
    {
        var b = MakeButton(id, text, width, Color.Transparent, Theme.PrimaryTint, Theme.Line, Theme.Primary, null);
        b.Background = null;
        return b;
    }

    private static Button MakeButton(string id, string text, int? width, Color fill, Color hover, Color pressed, Color textColor, Color? border)
    {
        var label = new Label
        {
            Id = id + "Label",
            Text = text,
            Font = Theme.ButtonFont,
            TextColor = textColor,
            DisabledTextColor = Theme.DisabledText,
            HorizontalAlignment = HorizontalAlignment.Center,
            VerticalAlignment = VerticalAlignment.Center,
        };
        var button = new Button
        {
            Id = id,
            Content = label,
            Height = Theme.ControlHeight,
            MinWidth = Theme.ControlHeight * 2,
            Width = width,
            Padding = new Thickness(28, 0, 28, 0),
            HorizontalAlignment = HorizontalAlignment.Stretch,
            Background = RoundedBox.Of(fill, Theme.Radius, border, border == null ? 0 : 2),
            OverBackground = RoundedBox.Of(hover, Theme.Radius, border, border == null ? 0 : 2),
            PressedBackground = RoundedBox.Of(pressed, Theme.Radius, border, border == null ? 0 : 2),
            DisabledBackground = RoundedBox.Of(Theme.Disabled, Theme.Radius),
            FocusedBackground = RoundedBox.Of(fill.A == 0 ? Theme.PrimaryTint : fill, Theme.Radius, Theme.Accent, Theme.FocusRing),
        };
        // The label follows its button's state, so a disabled button reads as disabled from its text too.
        button.EnabledChanged += (_, _) => label.Enabled = button.Enabled;
        return button;
    }

    /// <summary>A single-line text field with a hint shown while it is empty.</summary>
    public static TextBox TextField(string id, string hint, bool password = false) => new()
    {
        Id = id,
        HintText = hint,
        PasswordField = password,
        Font = Theme.Body,
        TextColor = Theme.Ink,
        DisabledTextColor = Theme.DisabledText,
        Height = Theme.ControlHeight,
        Padding = new Thickness(20, 0, 20, 0),
        TextVerticalAlignment = VerticalAlignment.Center,
        HorizontalAlignment = HorizontalAlignment.Stretch,
        Background = RoundedBox.Of(Theme.Surface, Theme.Radius, Theme.Line, 2),
        OverBackground = RoundedBox.Of(Theme.Surface, Theme.Radius, Theme.Primary, 2),
        FocusedBackground = RoundedBox.Of(Theme.Surface, Theme.Radius, Theme.Accent, Theme.FocusRing),
        DisabledBackground = RoundedBox.Of(Theme.Disabled, Theme.Radius),
    };

    /// <summary>A small caption above a field.</summary>
    public static Label FieldCaption(string id, string text) => new()
    {
        Id = id,
        Text = text,
        Font = Theme.Small,
        TextColor = Theme.Muted,
        HorizontalAlignment = HorizontalAlignment.Left,
        Margin = new Thickness(4, 6, 0, -12),
    };

    /// <summary>A row of widgets with even gaps.</summary>
    public static HorizontalStackPanel Row(int spacing = 16, params Widget[] children)
    {
        var row = new HorizontalStackPanel { Spacing = spacing, HorizontalAlignment = HorizontalAlignment.Center };
        foreach (var c in children) row.Widgets.Add(c);
        return row;
    }
}
