using Movra.Common.Settings;

namespace Movra.App.Screens.Prescriptions;

/// <summary>
/// What the prescription and client screens ask of the app shell: phrases, dialogs, sounds, navigation, the play
/// decision, the system's URL opener and quitting, the settings store, and the few long-lived objects of the
/// game side (difficulty, robot mirror, sensor scan). One seam, so every rule of these screens runs headless
/// under a test with a recording fake, while the app binds it to the real managers.
/// </summary>
public interface IPrscShell
{
    /// <summary>The phrase for <paramref name="key"/> in the current language; the key itself or "" when there is none.</summary>
    string Translate(string key, bool returnKeyIfNull = false);

    /// <summary>Raised after a phrase pack was loaded (a language change), so shown phrases can refresh.</summary>
    event Action? TranslationAvailable;

    /// <summary>A message with OK; <paramref name="sfx"/> asks for the alert sound.</summary>
    void CreateAlertBox(string message, bool createExtraBox, bool sfx);

    /// <summary>A yes/no question; either action may be absent. The alert sound is requested.</summary>
    void CreateAlertBox(string message, Action? confirmAction, Action? cancelAction, bool createExtraBox);

    /// <summary>Requests the click sound for this frame.</summary>
    void Click();

    /// <summary>Lays a scene over the current one behind the transition.</summary>
    void NavigateAdditive(string sceneName);

    /// <summary>The one-player play decision: game, positions or devices screen by the sensors' readiness.</summary>
    void TryPlaySinglePlayer();

    /// <summary>The two-player play decision (through the players screen).</summary>
    void TryPlayMultiPlayer();

    /// <summary>Opens an address with the system (browser or video app).</summary>
    void OpenUrl(string url);

    /// <summary>Ends the app.</summary>
    void Quit();

    /// <summary>The engine's key-value settings store.</summary>
    ISettingsStore Settings { get; }

    /// <summary>The difficulty of the game about to start; none when no game was chosen.</summary>
    void SetDifficulty(string? difficulty);

    /// <summary>Tells the robot mirror the exercise about to be played.</summary>
    void SetRobotExercise(string exerciseId);

    /// <summary>Starts a new sensor scan unless the sensors are connected.</summary>
    void RestartScanIfDisconnected();
}
