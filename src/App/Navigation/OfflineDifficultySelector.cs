using Movra.App.Dialogs;
using Movra.App.Localization;
using Movra.App.Sound;
using Movra.Engine.Platform;
using Movra.Engine.Scenes;
using MovraConnect;
using Myra.Graphics2D.UI;

namespace Movra.App.Navigation;

/// <summary>
/// The buttons of the offline start screen: a difficulty to play, the devices and positions screens, signing out
/// and quitting. Every button ends with the click.
/// </summary>
public sealed class OfflineDifficultySelector : Component
{
    /// <summary>Play for two players (set in the scene).</summary>
    public bool isMultiplayer;

    /// <summary>The quit button; shown where the app can quit itself.</summary>
    public Widget? androidExitBtn;

    private readonly PlatformIdentity platform;
    private readonly Action quit;

    /// <summary>A selector for <paramref name="platform"/>; <paramref name="quit"/> ends the app.</summary>
    public OfflineDifficultySelector(PlatformIdentity platform, Action quit)
    {
        this.platform = platform;
        this.quit = quit;
    }

    /// <summary>True where the app quits itself after asking (Android and the desktop); elsewhere only a hint is shown.</summary>
    public static bool CanQuitItself(PlatformIdentity platform) => platform.Platform != RuntimePlatform.IPhone;

    protected override void Start()
    {
        if (androidExitBtn != null) androidExitBtn.Visible = CanQuitItself(platform);
        if (UIFuncs.Sensors is { IsConnected: false } sensors) sensors.RestartScan();
    }

    /// <summary>Plays at <paramref name="difficulty"/> ("easy", "medium", "hard").</summary>
    public void OnPlayBtn(string difficulty)
    {
        if (GameManager.instance != null) GameManager.instance.difficulty = difficulty;
        if (isMultiplayer) UIFuncs.TryPlayMultiPlayer();
        else UIFuncs.TryPlaySinglePlayer();
        MovraAudioManager.Click();
    }

    /// <summary>Opens the devices screen on top.</summary>
    public void OnDeviceBtn()
    {
        if (GameManager.instance != null) GameManager.instance.difficulty = null;
        TransitionManager.Instance?.NavigateAdditive(TransitionManager.DEVICES_SCENE);
        MovraAudioManager.Click();
    }

    /// <summary>Opens the positions screen on top.</summary>
    public void OnPositionBtn()
    {
        if (GameManager.instance != null) GameManager.instance.difficulty = null;
        TransitionManager.Instance?.NavigateAdditive(TransitionManager.POSITIONS_SCENE);
        MovraAudioManager.Click();
    }

    /// <summary>Asks, then goes back to the sign-in screen and signs out.</summary>
    public void OnLogout()
    {
        AlertBoxManager.Instance?.CreateAlertBox(TranslationManager.Translate("logout-alert"), () =>
        {
            TransitionManager.Instance?.NavigateReplace(TransitionManager.LOGIN_SCENE);
            NetworkManager.instance?.SignOut();
        }, null, false);
        MovraAudioManager.Click();
    }

    /// <summary>Asks, then quits; where the app cannot quit itself, says how to leave it.</summary>
    public void OnQuit()
    {
        if (CanQuitItself(platform))
            AlertBoxManager.Instance?.CreateAlertBox(TranslationManager.Translate("quit-alert"), quit, null, false);
        else
            AlertBoxManager.Instance?.CreateAlertBox(TranslationManager.Translate("hardware-btn-exit-alert"), false, true);
        MovraAudioManager.Click();
    }
}
