using Microsoft.Extensions.Logging;
using Movra.App.Localization;
using Movra.App.Shell;
using Movra.App.Sound;
using Movra.Common.Logging;
using Movra.Engine.Platform;
using Movra.Engine.Scenes;
using MovraConnect;
using Myra.Graphics2D;
using Myra.Graphics2D.Brushes;
using Myra.Graphics2D.UI;

namespace Movra.App.Dialogs;

/// <summary>
/// Every message, confirmation and error goes through here. One shared dialog is reused (a request while it is
/// shown is dropped); extra dialogs are made for messages that must not be lost and destroyed when closed. The
/// alert sound is requested with each dialog, even a dropped one. Also shows the two notices the account side
/// pushes: the update-required panel with its store link, and a clinician's message.
/// </summary>
public sealed class AlertBoxManager : PersistentManager<AlertBoxManager>
{
    /// <summary>Id of the shared dialog's widgets (its buttons are this id + "YesButton", "NoButton", "OkButton").</summary>
    public const string SharedDialogId = "alertBox";

    /// <summary>Id prefix of extra dialogs, followed by a running number.</summary>
    public const string ExtraDialogId = "alertBoxExtra";

    /// <summary>Makes a dialog: shared (false) or temporary (true).</summary>
    public Func<bool, AlertBox> alertBoxTemplate;

    /// <summary>The shared dialog.</summary>
    public AlertBox? _alertBox;

    /// <summary>Where the update panel's button leads; set by the update notice.</summary>
    public string appStoreLink = "";

    /// <summary>The update-required panel (null without a screen).</summary>
    public Panel? updateDialogue;

    private readonly bool withScreen;
    private readonly UrlOpener urls;
    private readonly ILogger log = AppLog.For<AlertBoxManager>();
    private readonly List<AlertBox> extras = new();
    private int extraCount;

    /// <summary>A manager; <paramref name="withScreen"/> false keeps dialogs as state only (headless runs).</summary>
    public AlertBoxManager(bool withScreen, UrlOpener? urls = null)
    {
        this.withScreen = withScreen;
        this.urls = urls ?? new UrlOpener();
        alertBoxTemplate = MakeDialog;
    }

    /// <summary>True while the update-required panel is shown.</summary>
    public bool IsUpdateDialogueShown { get; private set; }

    /// <summary>The extra dialogs on screen, oldest first.</summary>
    public IReadOnlyList<AlertBox> ExtraDialogs => extras;

    protected override void OnManagerAwake()
    {
        _alertBox = alertBoxTemplate(false);
        if (withScreen) updateDialogue = BuildUpdateDialogue();
    }

    protected override void Start()
    {
        if (IsDuplicate) return;
        if (NetworkManager.instance is { } network)
        {
            network.needUpdateCallback = ShowUpdateRequired;
            network.clinicianMessageCallback = ShowClinicianMessage;
        }
    }

    protected override void Update()
    {
        // The keyboard answers the topmost dialog: Escape the safe way ("no" for a choice, OK for a message),
        // Enter with the focused button (or OK).
        var input = Runtime.Input;
        bool escape = input.GetKeyDown(Microsoft.Xna.Framework.Input.Keys.Escape);
        bool enter = input.GetKeyDown(Microsoft.Xna.Framework.Input.Keys.Enter);
        if (!escape && !enter) return;
        var top = extras.Count > 0 ? extras[^1] : _alertBox is { IsShown: true } shared ? shared : null;
        if (top == null) return;
        if (escape)
        {
            if (top.PreconfiguredButtons.no) top.OnNoAction();
            else if (top.PreconfiguredButtons.ok) top.OnOkAction();
            return;
        }
        if (top.View?.Root.Desktop?.FocusedKeyboardWidget is Button focused && IsInside(focused, top.View.Root)) focused.DoClick();
        else if (top.PreconfiguredButtons.ok) top.OnOkAction();
    }

    protected override void OnManagerDestroy()
    {
        if (NetworkManager.instance is { } network)
        {
            if (network.needUpdateCallback == ShowUpdateRequired) network.needUpdateCallback = null;
            if (network.clinicianMessageCallback == ShowClinicianMessage) network.clinicianMessageCallback = null;
        }
    }

    /// <summary>A message with OK, which closes; the alert sound only when <paramref name="sfx"/>.</summary>
    public void CreateAlertBox(string message, bool createExtraBox, bool sfx = true)
    {
        var box = GetAlertBox(createExtraBox);
        if (box != null)
        {
            box.SetNoActionDialogue(message);
            box.Show();
        }
        if (sfx) MovraAudioManager.Alert();
    }

    /// <summary>A message with OK, which runs <paramref name="action"/> and closes.</summary>
    public void CreateAlertBox(string message, Action? action, bool createExtraBox)
    {
        var box = GetAlertBox(createExtraBox);
        if (box != null)
        {
            box.SetSingleActionDialogue(message, action);
            box.Show();
        }
        MovraAudioManager.Alert();
    }

    /// <summary>A message with yes (<paramref name="confirmAction"/>) and no (<paramref name="cancelAction"/>).</summary>
    public void CreateAlertBox(string message, Action? confirmAction, Action? cancelAction, bool createExtraBox)
    {
        var box = GetAlertBox(createExtraBox);
        if (box != null)
        {
            box.SetChoiceActionDialogue(message, confirmAction, cancelAction);
            box.Show();
        }
        MovraAudioManager.Alert();
    }

    /// <summary>A message with one button per descriptor, in order.</summary>
    public void CreateAlertBox(string message, AlertBox.AlertBoxButton[] buttons, bool createExtraBox)
    {
        var box = GetAlertBox(createExtraBox);
        if (box != null)
        {
            box.SetCustomActionDialogue(message, buttons);
            box.Show();
        }
        MovraAudioManager.Alert();
    }

    /// <summary>A new temporary dialog, or the shared one; none when the shared one is already shown.</summary>
    public AlertBox? GetAlertBox(bool createNewBox)
    {
        if (createNewBox)
        {
            var extra = alertBoxTemplate(true);
            extras.Add(extra);
            return extra;
        }
        if (_alertBox == null || _alertBox.IsDestroyed) _alertBox = alertBoxTemplate(false);
        return _alertBox.IsShown ? null : _alertBox;
    }

    /// <summary>The update panel's button: opens the store page.</summary>
    public void OpenAppStore()
    {
        log.LogInformation("open {Link}", appStoreLink);
        urls.Open(appStoreLink);
    }

    /// <summary>The update notice: remembers the store link and shows the update panel.</summary>
    public void ShowUpdateRequired(string storeLink)
    {
        appStoreLink = storeLink;
        IsUpdateDialogueShown = true;
        if (updateDialogue == null) return;
        // The panel is made before any phrase pack is loaded: its words are put in when it is shown.
        SetText("updateTitle", TranslationManager.TranslateOr("update-required-title", "Time for an update"));
        SetText("updateText", TranslationManager.TranslateOr("update-required-desc",
            "This version of the app is no longer supported. Please install the latest version to keep playing."));
        SetText("updateButtonLabel", TranslationManager.TranslateOr("update-btn", "Open the store"));
        updateDialogue.Visible = true;
    }

    private static bool IsInside(Widget w, Widget root)
    {
        for (var x = w; x != null; x = x.Parent)
            if (ReferenceEquals(x, root)) return true;
        return false;
    }

    private void SetText(string id, string text)
    {
        if (updateDialogue?.FindChildById(id) is Label label) label.Text = RichText.ToLabelText(text);
    }

    /// <summary>A clinician's message in the shared dialog, under a larger heading.</summary>
    public void ShowClinicianMessage(string message) =>
        CreateAlertBox("<Size=21>" + TranslationManager.Translate("clinician-message-title") + "</Size>\n" + message, (Action?)null, false);

    private AlertBox MakeDialog(bool temporary)
    {
        AlertBoxView? view = null;
        if (withScreen)
        {
            int depth = temporary ? extras.Count + 1 : 0;
            view = new AlertBoxView(temporary ? ExtraDialogId + (++extraCount) : SharedDialogId, depth);
            OverlayLayers.Dialogs(Scene.Manager).Widgets.Add(view.Root);
        }
        return new AlertBox(view, temporary, DestroyDialog);
    }

    private void DestroyDialog(AlertBox box)
    {
        extras.Remove(box);
        box.View?.Root.RemoveFromParent();
    }

    private Panel BuildUpdateDialogue()
    {
        var card = new VerticalStackPanel
        {
            Id = "updateCard",
            MaxWidth = 680,
            Spacing = 26,
            Padding = new Thickness(48, 40, 48, 40),
            Background = RoundedBox.Of(Theme.Surface, 24, Theme.Line, 1),
            HorizontalAlignment = HorizontalAlignment.Center,
            VerticalAlignment = VerticalAlignment.Center,
        };
        var title = Ui.Text("updateTitle", TranslationManager.TranslateOr("update-required-title", "Time for an update"), Theme.Heading);
        var text = Ui.Text("updateText", TranslationManager.TranslateOr("update-required-desc",
            "This version of the app is no longer supported. Please install the latest version to keep playing."), wrap: true);
        text.TextAlign = FontStashSharp.RichText.TextHorizontalAlignment.Center;
        text.HorizontalAlignment = HorizontalAlignment.Stretch;
        var button = Ui.PrimaryButton("updateButton", TranslationManager.TranslateOr("update-btn", "Open the store"));
        button.Click += (_, _) =>
        {
            OpenAppStore();
            MovraAudioManager.Click();
        };
        card.Widgets.Add(title);
        card.Widgets.Add(text);
        card.Widgets.Add(button);
        var panel = new Panel
        {
            Id = "updateDialogue",
            Background = new SolidBrush(Theme.Scrim),
            HorizontalAlignment = HorizontalAlignment.Stretch,
            VerticalAlignment = VerticalAlignment.Stretch,
            Visible = false,
        };
        panel.Widgets.Add(card);
        // Below the ordinary dialogs, so a message about it can still be read.
        OverlayLayers.Dialogs(Scene.Manager).Widgets.Insert(0, panel);
        return panel;
    }
}
