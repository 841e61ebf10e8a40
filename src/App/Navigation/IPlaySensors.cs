namespace Movra.App.Navigation;

/// <summary>What the play decision reads from and does to the sensor layer (the device manager in the app).</summary>
public interface IPlaySensors
{
    /// <summary>Number of players (one device pair each).</summary>
    int NumberOfPlayers { get; }

    /// <summary>Every pair has both its sensors connected.</summary>
    bool IsConnected { get; }

    /// <summary>Every pair has its start and end positions set.</summary>
    bool ArePairsReady { get; }

    /// <summary>The stored positions are too old to trust; read only while every pair is connected.</summary>
    bool isSettingsExpired { get; }

    /// <summary>Removes the player at <paramref name="index"/> (nothing with one player).</summary>
    void RemovePlayer(int index);

    /// <summary>Asks for a new scan for sensors.</summary>
    void RestartScan();
}
