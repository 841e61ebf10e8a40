/*
 * Adapts a DeviceManager to IPlaySensors by forwarding each member straight to it; nothing is
 * stored here, so every read gives the manager's state at that moment.
 */
using Movra.App.Navigation;
using MovraConnect;

namespace Movra.App.Shell;

/// <summary>The play decision's view of the device manager.</summary>
public sealed class DeviceManagerPlaySensors(DeviceManager manager) : IPlaySensors
{
    public int NumberOfPlayers => manager.NumberOfPlayers;
    public bool IsConnected => manager.IsConnected;
    public bool ArePairsReady => manager.ArePairsReady;
    public bool isSettingsExpired => manager.isSettingsExpired;
    public void RemovePlayer(int index) => manager.RemovePlayer(index);
    public void RestartScan() => manager.RestartScan();
}
