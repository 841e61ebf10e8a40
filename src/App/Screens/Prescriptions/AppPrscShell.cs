/*
 * Gives the prescription screens one object through which they reach translations, dialogs, sound,
 * navigation, sensors and settings. Managers are looked up at the time of the call, and for
 * dialogs, navigation, sensors and the difficulty a missing one means the request is dropped
 * instead of throwing. Translation also needs state: the manager's event is relayed through
 * TranslationAvailable, and Dispose has to be called to detach from it.
 */
using Microsoft.Extensions.Logging;
using Movra.App.Dialogs;
using Movra.App.Localization;
using Movra.App.Navigation;
using Movra.App.Sound;
using Movra.Common.Logging;
using Movra.Common.Settings;
using Movra.Engine.Core;
using Movra.Engine.Platform;
using MovraConnect;

namespace Movra.App.Screens.Prescriptions;

/// <summary>The prescription screens' shell in the app: the long-lived managers of the app shell.</summary>
public sealed class AppPrscShell : IPrscShell, IDisposable
{
    private readonly GameRuntime runtime;
    private readonly UrlOpener urls;
    private readonly ILogger log = AppLog.For<AppPrscShell>();
    /// <summary>
    /// The manager whose event Raise is attached to, or null when there is none; Subscribe and
    /// Dispose keep the two in step.
    /// </summary>
    private TranslationManager? subscribed;

    public AppPrscShell(GameRuntime runtime, UrlOpener urls)
    {
        this.runtime = runtime;
        this.urls = urls;
    }

    public event Action? TranslationAvailable;

    public string Translate(string key, bool returnKeyIfNull = false)
    {
        // Joining happens only here, so TranslationAvailable is not raised until Translate has
        // been called once.
        Subscribe();
        return TranslationManager.Translate(key, returnKeyIfNull);
    }

    // The translation manager outlives this scene; it is joined on first use and left when the scene goes.
    private void Subscribe()
    {
        var current = TranslationManager.instance;
        // The same instance, or null both times, needs no work, which keeps Raise from being
        // attached twice. A replaced manager is left before the new one is joined.
        if (ReferenceEquals(current, subscribed)) return;
        if (subscribed != null) subscribed.translationAvailable -= Raise;
        subscribed = current;
        if (current != null) current.translationAvailable += Raise;
    }

    private void Raise() => TranslationAvailable?.Invoke();

    public void CreateAlertBox(string message, bool createExtraBox, bool sfx) =>
        Dialogs()?.CreateAlertBox(message, createExtraBox, sfx);

    public void CreateAlertBox(string message, Action? confirmAction, Action? cancelAction, bool createExtraBox) =>
        Dialogs()?.CreateAlertBox(message, confirmAction, cancelAction, createExtraBox);

    private AlertBoxManager? Dialogs()
    {
        // On null the callers skip the dialog, so the confirm and cancel actions are not run
        // either.
        var dialogs = AlertBoxManager.Instance;
        if (dialogs == null) log.LogError("No dialog manager is running; a message was not shown.");
        return dialogs;
    }

    public void Click() => MovraAudioManager.Click();

    public void NavigateAdditive(string sceneName) => TransitionManager.Instance?.NavigateAdditive(sceneName);

    public void TryPlaySinglePlayer() => UIFuncs.TryPlaySinglePlayer();

    public void TryPlayMultiPlayer() => UIFuncs.TryPlayMultiPlayer();

    public void OpenUrl(string url)
    {
        if (!urls.Open(url)) log.LogWarning("The address {Url} could not be opened.", url);
    }

    public void Quit() => runtime.Quit();

    public ISettingsStore Settings => runtime.Settings;

    public void SetDifficulty(string? difficulty)
    {
        if (GameManager.instance != null) GameManager.instance.difficulty = difficulty;
    }

    public void SetRobotExercise(string exerciseId) =>
        // The robot mirror comes with the games; until then the exercise about to be played is only logged.
        log.LogInformation("Exercise to be played: {Exercise}", exerciseId);

    public void RestartScanIfDisconnected()
    {
        var sensors = UIFuncs.Sensors;
        if (sensors != null && !sensors.IsConnected) sensors.RestartScan();
    }

    public void Dispose()
    {
        if (subscribed != null) subscribed.translationAvailable -= Raise;
        // A second Dispose finds null and does nothing, but a later Translate would join the
        // manager again.
        subscribed = null;
    }
}
