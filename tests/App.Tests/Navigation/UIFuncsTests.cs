/*
 * Checks which scene UIFuncs leads to when play is pressed, given what the sensors report. The
 * constructor puts a fake into the static UIFuncs.Sensors and opens the home scene; a test then
 * sets the fake's properties, calls one function and reads the navigator's destination or the
 * loaded scenes. The sensors slot is static, so the class sits in the "Shell statics" collection,
 * whose tests xUnit does not run in parallel with one another, and Dispose empties the slot.
 */
using Movra.App.Navigation;
using Movra.App.Tests.Shell;

namespace Movra.App.Tests.Navigation;

[Collection("Shell statics")]
public sealed class UIFuncsTests : IDisposable
{
    private readonly ShellTestBed bed = new();
    private readonly FakeSensors sensors = new();

    public UIFuncsTests()
    {
        UIFuncs.Sensors = sensors;
        bed.Open(ShellTestBed.Home);
    }

    public void Dispose()
    {
        UIFuncs.Sensors = null;
        bed.Dispose();
    }

    /// <summary>
    /// The rows fix the order of the questions: without a connection the devices scene wins even
    /// when the pairs are ready, then unready pairs or expired settings lead to the positions
    /// scene. The game loads alone, while the other two are laid over home.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, TransitionManager.DEVICES_SCENE, new[] { ShellTestBed.Home, TransitionManager.DEVICES_SCENE })]
    [InlineData(false, true, false, TransitionManager.DEVICES_SCENE, new[] { ShellTestBed.Home, TransitionManager.DEVICES_SCENE })]
    [InlineData(true, false, false, TransitionManager.POSITIONS_SCENE, new[] { ShellTestBed.Home, TransitionManager.POSITIONS_SCENE })]
    [InlineData(true, true, true, TransitionManager.POSITIONS_SCENE, new[] { ShellTestBed.Home, TransitionManager.POSITIONS_SCENE })]
    [InlineData(true, true, false, TransitionManager.GAME_SCENE, new[] { TransitionManager.GAME_SCENE })]
    public void Play_leads_by_the_sensors_readiness(bool connected, bool ready, bool expired, string destination, string[] loaded)
    {
        sensors.IsConnected = connected;
        sensors.ArePairsReady = ready;
        sensors.isSettingsExpired = expired;

        UIFuncs.TryPlaySinglePlayer();
        // The destination is already set when the call returns; the loaded scenes are compared
        // only after Settle.
        Assert.Equal(destination, bed.Navigator.destinationScene);
        bed.Settle();

        Assert.Equal(loaded, bed.Loaded);
    }

    [Fact]
    public void Multiplayer_play_first_opens_the_players_screen_and_then_decides_by_readiness()
    {
        sensors.IsConnected = sensors.ArePairsReady = true;

        UIFuncs.TryPlayMultiPlayer();
        bed.Settle();
        Assert.Equal([ShellTestBed.Home, TransitionManager.MULTIPLAYER_SCENE], bed.Loaded);

        // The same call with the same readiness now ends in the game, because the players screen
        // is already open.
        UIFuncs.TryPlayMultiPlayer();
        bed.Settle();
        Assert.Equal([TransitionManager.GAME_SCENE], bed.Loaded);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void Play_from_the_devices_screen_takes_the_one_or_several_player_road(int players, bool viaPlayersScreen)
    {
        sensors.NumberOfPlayers = players;
        sensors.IsConnected = sensors.ArePairsReady = true;

        UIFuncs.TryPlay();

        Assert.Equal(viaPlayersScreen ? TransitionManager.MULTIPLAYER_SCENE : TransitionManager.GAME_SCENE, bed.Navigator.destinationScene);
    }

    [Fact]
    public void Making_single_player_removes_the_last_players_first_until_one_is_left()
    {
        sensors.NumberOfPlayers = 3;

        UIFuncs.MakeSinglePlayer();

        // Indices count from zero, so three players lose 2 and then 1, and player 0 stays.
        Assert.Equal([2, 1], sensors.Removed);
        Assert.Equal(1, sensors.NumberOfPlayers);
    }

    private sealed class FakeSensors : IPlaySensors
    {
        public int NumberOfPlayers { get; set; } = 1;
        public bool IsConnected { get; set; }
        public bool ArePairsReady { get; set; }
        public bool isSettingsExpired { get; set; }
        public List<int> Removed { get; } = new();

        public void RemovePlayer(int index)
        {
            Removed.Add(index);
            if (NumberOfPlayers > 1) NumberOfPlayers--;
        }

        public void RestartScan() { }
    }
}
