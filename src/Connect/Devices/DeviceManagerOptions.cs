namespace MovraConnect;

/// <summary>How the device manager is set up: editor mode, diagnostics, and the number of players to start with.</summary>
public sealed class DeviceManagerOptions
{
    /// <summary>Desktop authoring mode: every pair reads connected and ready; the arrow keys move the position.</summary>
    public bool EditorMode { get; set; }

    /// <summary>Diagnostic log lines of the manager and of the sensors it creates.</summary>
    public bool DebugMode { get; set; }

    /// <summary>Players at creation; 0 or less gives one.</summary>
    public int NumberOfPlayers { get; set; }

    /// <summary>The options a deployment's sensor settings give.</summary>
    public static DeviceManagerOptions From(BleOptions ble) => new() { EditorMode = ble.EditorMode, DebugMode = ble.DebugMode };
}
