using Movra.App.Shell;
using Myra.Graphics2D.UI;

namespace Movra.App.Localization;

/// <summary>Something that shows one text: a label on screen, or a plain holder in headless runs and tests.</summary>
public interface ITextLabel
{
    /// <summary>The text shown, as written in the phrase (tags included).</summary>
    string Text { get; set; }
}

/// <summary>A Myra label driven by phrases: rich-text tags in the phrase are honoured.</summary>
public sealed class LabelText(Label label) : ITextLabel
{
    private string text = label.Text ?? "";

    /// <summary>The label shown.</summary>
    public Label Label { get; } = label;

    public string Text
    {
        get => text;
        set
        {
            text = value ?? "";
            Label.Text = RichText.ToLabelText(text);
        }
    }
}

/// <summary>A text holder without a screen.</summary>
public sealed class PlainText(string text = "") : ITextLabel
{
    public string Text { get; set; } = text;
}
