using Microsoft.Extensions.Logging;
using Movra.App.Localization;
using Movra.Common.Logging;
using Movra.App.Shell;
using Movra.App.Sound;
using Myra.Graphics2D;
using Myra.Graphics2D.UI;

namespace Movra.App.Dialogs;

/// <summary>
/// One dialog: a message with an OK button, a yes/no pair, or a row of buttons made for the occasion. The shared
/// dialog is hidden when closed and reused; a temporary one is destroyed when closed. Without a screen (headless
/// runs) the dialog keeps the same state and runs the same actions, it just draws nothing.
/// </summary>
public sealed class AlertBox
{
    /// <summary>A named button with its action, for dialogs built for the occasion.</summary>
    public sealed class AlertBoxButton(string name, Action? action)
    {
        /// <summary>The label, shown as given (not translated).</summary>
        public string ButtonName { get; } = name;

        /// <summary>What pressing it does.</summary>
        public Action? ButtonAction { get; } = action;
    }

    /// <summary>Font size of the labels of custom buttons.</summary>
    public int fontSize = (int)Theme.ButtonSize;

    /// <summary>Background of custom buttons; null keeps the template's.</summary>
    public IBrush? buttonImage;

    /// <summary>Makes a custom button with the given id and label.</summary>
    public Func<string, string, Button> buttonTemplate = (id, text) => Ui.SecondaryButton(id, text);

    /// <summary>Where custom buttons are placed.</summary>
    public HorizontalStackPanel? buttonObjectHolder;

    /// <summary>The message (tags honoured).</summary>
    public ITextLabel alertText;

    /// <summary>The preconfigured buttons (null without a screen).</summary>
    public Button? yesButton, noButton, okButton;

    /// <summary>What the preconfigured buttons do; each may be absent.</summary>
    public Action? yesAction, noAction, okAction;

    /// <summary>True for an extra dialog, destroyed when closed; false for the shared one, hidden when closed.</summary>
    public bool isTemporary;

    private readonly Action<AlertBox> destroy;
    private readonly ILogger log = AppLog.For<AlertBox>();
    private readonly List<AlertBoxButton> customButtons = new();

    internal AlertBox(AlertBoxView? view, bool temporary, Action<AlertBox> destroy)
    {
        View = view;
        isTemporary = temporary;
        this.destroy = destroy;
        alertText = view != null ? view.Text : new PlainText();
        yesButton = view?.Yes;
        noButton = view?.No;
        okButton = view?.Ok;
        buttonObjectHolder = view?.CustomRow;
        if (view != null)
        {
            view.Yes.Click += (_, _) => OnYesBtn();
            view.No.Click += (_, _) => OnNoAction();
            view.Ok.Click += (_, _) => OnOkAction();
        }
    }

    /// <summary>The widgets of this dialog; null without a screen.</summary>
    internal AlertBoxView? View { get; }

    /// <summary>True while the dialog is on screen.</summary>
    public bool IsShown { get; private set; }

    /// <summary>True once a temporary dialog has been destroyed.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>The message as given.</summary>
    public string Message => alertText.Text;

    /// <summary>Which preconfigured buttons are visible (yes, no, OK).</summary>
    public (bool yes, bool no, bool ok) PreconfiguredButtons { get; private set; }

    /// <summary>The custom buttons in order.</summary>
    public IReadOnlyList<AlertBoxButton> CustomButtons => customButtons;

    /// <summary>Only OK, which just closes.</summary>
    public void SetNoActionDialogue(string message)
    {
        ClearCustomButtons();
        SetPreconfiguredButtonVisibility(false, false, true);
        alertText.Text = message;
        okAction = null;
    }

    /// <summary>Only OK, which runs <paramref name="action"/> and closes.</summary>
    public void SetSingleActionDialogue(string message, Action? action)
    {
        SetNoActionDialogue(message);
        okAction = action;
    }

    /// <summary>Yes and no, each running its action and closing.</summary>
    public void SetChoiceActionDialogue(string message, Action? yesAction, Action? noAction)
    {
        ClearCustomButtons();
        alertText.Text = message;
        SetPreconfiguredButtonVisibility(true, true, false);
        this.yesAction = yesAction;
        this.noAction = noAction;
    }

    /// <summary>One button per descriptor, in order; the preconfigured ones hidden.</summary>
    public void SetCustomActionDialogue(string message, IReadOnlyList<AlertBoxButton> buttons)
    {
        SetPreconfiguredButtonVisibility(false, false, false);
        alertText.Text = message;
        ClearCustomButtons();
        for (int i = 0; i < buttons.Count; i++)
        {
            var descriptor = buttons[i];
            customButtons.Add(descriptor);
            if (buttonObjectHolder == null) continue;
            var b = buttonTemplate("alertCustomButton" + i, descriptor.ButtonName);
            if (buttonImage != null) b.Background = buttonImage;
            if (b.Content is Label l) l.Font = Engine.Ui.UiFonts.Get(fontSize);
            b.Click += (_, _) => PressCustom(descriptor);
            buttonObjectHolder.Widgets.Add(b);
        }
        if (View != null) View.CustomRow.Visible = buttons.Count > 0;
    }

    /// <summary>Presses a custom button as the user would (the test path and keyboard use this too).</summary>
    public void PressCustom(AlertBoxButton descriptor)
    {
        descriptor.ButtonAction?.Invoke();
        MovraAudioManager.Click();
        CloseAlertBox();
        MovraAudioManager.Click();
    }

    /// <summary>Shows or hides the three preconfigured buttons.</summary>
    public void SetPreconfiguredButtonVisibility(bool yes, bool no, bool ok)
    {
        PreconfiguredButtons = (yes, no, ok);
        if (View == null) return;
        View.Yes.Visible = yes;
        View.No.Visible = no;
        View.Ok.Visible = ok;
    }

    /// <summary>Yes: its action, then close, then the click.</summary>
    public void OnYesBtn() => Press(yesAction);

    /// <summary>No: its action, then close, then the click.</summary>
    public void OnNoAction() => Press(noAction);

    /// <summary>OK: its action, then close, then the click.</summary>
    public void OnOkAction() => Press(okAction);

    private void Press(Action? action)
    {
        // The action runs while the dialog is still shown: a new request for the shared dialog made by it is dropped.
        action?.Invoke();
        CloseAlertBox();
        MovraAudioManager.Click();
    }

    /// <summary>Temporary dialog: destroyed; shared dialog: hidden.</summary>
    public void CloseAlertBox()
    {
        if (isTemporary)
        {
            if (IsDestroyed) return;
            IsDestroyed = true;
            IsShown = false;
            destroy(this);
            return;
        }
        IsShown = false;
        if (View != null) View.Root.Visible = false;
    }

    /// <summary>Puts the dialog on screen, focusing its safe button for the keyboard.</summary>
    internal void Show()
    {
        IsShown = true;
        log.LogDebug("Dialog shown: {Text}", string.Join(" ", RichText.Plain(Message).Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries)));
        if (View == null) return;
        View.RefreshButtonTexts();
        View.Root.Visible = true;
        // A choice starts on "no", so a stray Enter never confirms something like quitting.
        var first = PreconfiguredButtons.no ? View.No : PreconfiguredButtons.ok ? View.Ok : null;
        if (first?.Desktop != null) first.SetKeyboardFocus();
    }

    private void ClearCustomButtons()
    {
        customButtons.Clear();
        if (buttonObjectHolder == null) return;
        buttonObjectHolder.Widgets.Clear();
        buttonObjectHolder.Visible = false;
    }
}
