namespace Movra.App.Navigation;

/// <summary>The settings menu's buttons: each screen opened from here replaces the current one (no sound).</summary>
public static class SettingsScript
{
    public static void ShowDevices() => TransitionManager.Instance?.NavigateReplace(TransitionManager.DEVICES_SCENE);
    public static void ShowPositions() => TransitionManager.Instance?.NavigateReplace(TransitionManager.POSITIONS_SCENE);
    public static void ShowMultiplayer() => TransitionManager.Instance?.NavigateReplace(TransitionManager.MULTIPLAYER_SCENE);
    public static void Back() => TransitionManager.Instance?.NavigateReplace(TransitionManager.PRESCRIPTION_SCENE);
}
