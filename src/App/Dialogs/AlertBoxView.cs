using Movra.App.Localization;
using Movra.App.Shell;
using Myra.Graphics2D;
using Myra.Graphics2D.Brushes;
using Myra.Graphics2D.UI;

namespace Movra.App.Dialogs;

/// <summary>
/// The widgets of one dialog: a dimmed full-window layer that takes all input, with a card holding the message and
/// the buttons. Stacked dialogs are nudged down and right so each one can be seen.
/// </summary>
internal sealed class AlertBoxView
{
    /// <summary>Widest a dialog card gets; it narrows with the window.</summary>
    public const int CardWidth = 720;

    public AlertBoxView(string idPrefix, int depth)
    {
        Heading = new Label
        {
            Id = idPrefix + "Heading",
            Font = Theme.Heading,
            TextColor = Theme.Ink,
            Wrap = true,
            TextAlign = FontStashSharp.RichText.TextHorizontalAlignment.Center,
            HorizontalAlignment = HorizontalAlignment.Stretch,
            Visible = false,
        };
        Message = new Label
        {
            Id = idPrefix + "Text",
            Font = Theme.Body,
            TextColor = Theme.Ink,
            Wrap = true,
            TextAlign = FontStashSharp.RichText.TextHorizontalAlignment.Center,
            HorizontalAlignment = HorizontalAlignment.Stretch,
            VerticalSpacing = 6,
        };
        Yes = Ui.PrimaryButton(idPrefix + "YesButton", "", 220);
        No = Ui.SecondaryButton(idPrefix + "NoButton", "", 220);
        Ok = Ui.PrimaryButton(idPrefix + "OkButton", "", 220);
        RefreshButtonTexts();
        CustomRow = new HorizontalStackPanel { Id = idPrefix + "CustomButtons", Spacing = 16, Margin = new Thickness(10, 0, 10, 0), HorizontalAlignment = HorizontalAlignment.Center, Visible = false };

        // Gaps come from the buttons' own margins: hidden buttons then leave no gap behind, and the row stays centred.
        foreach (var b in new[] { No, Yes, Ok }) b.Margin = new Thickness(10, 0, 10, 0);
        var buttons = new HorizontalStackPanel { Spacing = 0, HorizontalAlignment = HorizontalAlignment.Center };
        buttons.Widgets.Add(No);
        buttons.Widgets.Add(Yes);
        buttons.Widgets.Add(Ok);
        buttons.Widgets.Add(CustomRow);

        Card = new VerticalStackPanel
        {
            Id = idPrefix + "Card",
            MaxWidth = CardWidth,
            MinWidth = 420,
            Spacing = 30,
            Padding = new Thickness(48, 40, 48, 40),
            Background = RoundedBox.Of(Theme.Surface, 24, Theme.Line, 1),
            HorizontalAlignment = HorizontalAlignment.Center,
            VerticalAlignment = VerticalAlignment.Center,
            Margin = new Thickness(40 + depth * 48, 40 + depth * 48, 40, 40),
        };
        Card.Widgets.Add(Heading);
        Card.Widgets.Add(Message);
        Card.Widgets.Add(buttons);

        Root = new Panel
        {
            Id = idPrefix,
            Background = new SolidBrush(Theme.Scrim),
            HorizontalAlignment = HorizontalAlignment.Stretch,
            VerticalAlignment = VerticalAlignment.Stretch,
            Visible = false,
        };
        Root.Widgets.Add(Card);
    }

    /// <summary>Puts the current language's words on the preconfigured buttons.</summary>
    public void RefreshButtonTexts()
    {
        SetLabel(Yes, TranslationManager.TranslateOr("yes-btn", "Yes"));
        SetLabel(No, TranslationManager.TranslateOr("no-btn", "No"));
        SetLabel(Ok, TranslationManager.TranslateOr("ok-btn", "OK"));
    }

    private static void SetLabel(Button b, string text)
    {
        if (b.Content is Label l) l.Text = RichText.ToLabelText(text);
    }

    public Panel Root { get; }
    public VerticalStackPanel Card { get; }
    public Label Heading { get; }
    public Label Message { get; }
    public Button Yes { get; }
    public Button No { get; }
    public Button Ok { get; }
    public HorizontalStackPanel CustomRow { get; }

    /// <summary>The message as the dialog shows it: a sized first line becomes the heading above the text.</summary>
    public ITextLabel Text => text ??= new DialogText(this);

    private DialogText? text;

    private sealed class DialogText(AlertBoxView view) : ITextLabel
    {
        private string text = "";

        public string Text
        {
            get => text;
            set
            {
                text = value ?? "";
                var split = RichText.SplitHeading(text);
                if (split is var (px, heading, body))
                {
                    view.Heading.Font = Engine.Ui.UiFonts.Get(px);
                    view.Heading.Text = RichText.ToLabelText(heading);
                    view.Message.Text = RichText.ToLabelText(body);
                }
                else view.Message.Text = RichText.ToLabelText(text);
                view.Heading.Visible = split != null;
                view.Message.Visible = split == null || split.Value.body.Trim().Length > 0;
            }
        }
    }
}
