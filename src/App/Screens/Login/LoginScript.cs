using Movra.App.Dialogs;
using Movra.App.Localization;
using Movra.App.Navigation;
using Movra.App.Sound;
using Movra.Engine.Platform;
using Movra.Engine.Scenes;
using MovraConnect;
using Myra.Graphics2D.UI;

namespace Movra.App.Screens.Login;

/// <summary>
/// The sign-in screen: e-mail or user name and password, the sign-in button (usable as soon as the user-name
/// field holds something: a client's bare user name signs in without a password), the busy indicator, the fault
/// dialogs, help and quit. A successful sign-in opens the prescriptions, or offline the offline start screen.
/// </summary>
public sealed class LoginScript : Component
{
    /// <summary>Settings removed when the sign-in screen opens, so a new user starts with manual positioning and sees the calibration hint again.</summary>
    public static readonly string[] ResetSettings = ["autoMode", "calibrationPopup"];

    public Label? gameTitle;
    public TextBox? emailInput;
    public TextBox? passwordInput;
    public Button? loginButton;
    public Widget? AndroidExitBtn;
    public Widget? loadingImage;

    private readonly string productName;
    private readonly PlatformIdentity platform;
    private readonly UrlOpener urls;

    public LoginScript(string productName, PlatformIdentity platform, UrlOpener urls)
    {
        this.productName = productName;
        this.platform = platform;
        this.urls = urls;
    }

    protected override void Awake()
    {
        foreach (var key in ResetSettings) Runtime.Settings.DeleteKey(key);
    }

    protected override void Start()
    {
        if (NetworkManager.instance is { } network)
        {
            network.signInCallback = SignInCallback;
            network.signInFailCallback = OnSignInFault;
            network.signOutCallback = () => Runtime.Scenes.LoadSceneAsync(TransitionManager.LOGIN_SCENE);
            // A sign-in the backend restored before this screen was up has already called back: move on now.
            if (network.userId != null || network.offlineMode) SignInCallback();
        }
        if (AndroidExitBtn != null) AndroidExitBtn.Visible = OfflineDifficultySelector.CanQuitItself(platform);
        if (gameTitle != null) gameTitle.Text = productName;
    }

    protected override void Update()
    {
        if (loginButton != null) loginButton.Enabled = !string.IsNullOrEmpty(emailInput?.Text);
    }

    /// <summary>The sign-in button.</summary>
    public void SignIn()
    {
        NetworkManager.instance?.SignIn(emailInput?.Text ?? "", passwordInput?.Text ?? "");
        if (passwordInput != null) passwordInput.Text = "";
        if (loadingImage != null) loadingImage.Visible = true;
        MovraAudioManager.Click();
    }

    /// <summary>Signed in: on to the prescriptions, or offline to the offline start screen.</summary>
    public void SignInCallback()
    {
        if (IsDestroyed) return;
        if (loadingImage != null) loadingImage.Visible = false;
        bool offline = NetworkManager.instance?.offlineMode ?? false;
        Runtime.Scenes.LoadSceneAsync(offline ? TransitionManager.OFFLINE_DIFFICULTY_SCENE : TransitionManager.PRESCRIPTION_SCENE);
    }

    /// <summary>A failed sign-in: the matching message in the shared dialog.</summary>
    public void OnSignInFault(SignInFaults fault)
    {
        if (IsDestroyed) return;
        if (loadingImage != null) loadingImage.Visible = false;
        string key = fault == SignInFaults.WRONG_DETAILS ? "incorrect-user-alert" : "connect-to-net-alert";
        AlertBoxManager.Instance?.CreateAlertBox(TranslationManager.Translate(key), (Action?)null, false);
    }

    /// <summary>The help button: the help video (or, before the version check answered, the user manual).</summary>
    public void OnHowToPlayBtn()
    {
        var network = NetworkManager.instance;
        string? url = network?.GetHelpVideoUrl();
        if (string.IsNullOrEmpty(url)) url = network?.GetGameHowToLink();
        urls.Open(url);
        MovraAudioManager.Click();
    }

    /// <summary>The quit button: asks first.</summary>
    public void OnQuit()
    {
        AlertBoxManager.Instance?.CreateAlertBox(TranslationManager.Translate("quit-alert"), Runtime.Quit, null, false);
        MovraAudioManager.Click();
    }
}
