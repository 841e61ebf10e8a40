using Microsoft.Extensions.Logging;
using Movra.Common.Logging;

namespace Movra.App.Navigation;

/// <summary>
/// Where a press on play leads: the game when the sensors are connected and their positions set and fresh,
/// otherwise the positions screen, or the devices screen when the sensors are not connected.
/// </summary>
public static class UIFuncs
{
    private static readonly ILogger log = AppLog.For("UIFuncs");

    /// <summary>The sensor layer the decision reads; set at start-up.</summary>
    public static IPlaySensors? Sensors { get; set; }

    /// <summary>The devices screen's play button: one player or several.</summary>
    public static void TryPlay()
    {
        if ((Sensors?.NumberOfPlayers ?? 1) == 1) TryPlaySinglePlayer();
        else TryPlayMultiPlayer();
    }

    /// <summary>Play for one player.</summary>
    public static void TryPlaySinglePlayer()
    {
        log.LogInformation("UIFunc TryPlaySinglePlayer()");
        Decide();
    }

    /// <summary>Play for several players: the players screen first, then the same decision.</summary>
    public static void TryPlayMultiPlayer()
    {
        log.LogInformation("UIFunc TryPlayMultiPlayer()");
        var navigator = TransitionManager.Instance;
        if (navigator == null) return;
        if (navigator.Runtime.Scenes.GetSceneByName(TransitionManager.MULTIPLAYER_SCENE) == null)
            navigator.NavigateAdditive(TransitionManager.MULTIPLAYER_SCENE);
        else
            Decide();
    }

    /// <summary>Removes players, the last first, until one is left.</summary>
    public static void MakeSinglePlayer()
    {
        if (Sensors == null) return;
        while (Sensors.NumberOfPlayers > 1)
        {
            int before = Sensors.NumberOfPlayers;
            Sensors.RemovePlayer(before - 1);
            if (Sensors.NumberOfPlayers >= before) break; // a sensor layer that refuses must not hang the app
        }
    }

    private static void Decide()
    {
        var navigator = TransitionManager.Instance;
        if (navigator == null) return;
        var sensors = Sensors;
        if (sensors == null || !sensors.IsConnected)
            navigator.NavigateAdditive(TransitionManager.DEVICES_SCENE);
        else if (sensors.ArePairsReady && !sensors.isSettingsExpired)
            navigator.NavigateReplace(TransitionManager.GAME_SCENE);
        else
            navigator.NavigateAdditive(TransitionManager.POSITIONS_SCENE);
    }
}
