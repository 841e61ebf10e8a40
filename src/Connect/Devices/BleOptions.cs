using System.Globalization;

namespace MovraConnect;

/// <summary>
/// The sensor settings of a deployment (configuration section "Ble"): which adapter, editor mode, and the
/// simulated sensors. <see cref="FromPairs"/> reads them from key/value pairs such as a configuration's
/// flattened entries ("Ble:Adapter" = "simulated").
/// </summary>
public sealed class BleOptions
{
    /// <summary>The one adapter this build has; it is also the default.</summary>
    public const string SimulatedAdapter = "simulated";

    /// <summary>Which adapter ("Ble:Adapter"); only "simulated" so far.</summary>
    public string Adapter { get; set; } = SimulatedAdapter;

    /// <summary>Desktop authoring mode ("Ble:EditorMode"): no radio, every pair connected and ready, arrow keys move the position.</summary>
    public bool EditorMode { get; set; }

    /// <summary>Diagnostic log lines of the device manager and sensors ("Ble:DebugMode").</summary>
    public bool DebugMode { get; set; }

    /// <summary>The simulated sensors ("Ble:Simulated:...").</summary>
    public SimulatedBleOptions Simulated { get; set; } = new();

    /// <summary>
    /// Reads the "Ble" keys (case-insensitive, ':'-separated, invariant number format) and ignores all others;
    /// a missing key keeps its default. Throws <see cref="FormatException"/> naming the key for a bad value.
    /// </summary>
    public static BleOptions FromPairs(IEnumerable<KeyValuePair<string, string?>> pairs)
    {
        ArgumentNullException.ThrowIfNull(pairs);
        var o = new BleOptions();
        var s = o.Simulated;
        foreach (var (rawKey, value) in pairs)
        {
            if (value == null) continue; // a section header, not a value
            string key = rawKey.ToLowerInvariant();
            switch (key)
            {
                case "ble:adapter": o.Adapter = value.Trim().ToLowerInvariant(); break;
                case "ble:editormode": o.EditorMode = Bool(rawKey, value); break;
                case "ble:debugmode": o.DebugMode = Bool(rawKey, value); break;
                case "ble:simulated:sensors": s.Sensors = Int(rawKey, value); break;
                case "ble:simulated:unittype": s.UnitType = Int(rawKey, value); break;
                case "ble:simulated:firmware": s.Firmware = Int(rawKey, value); break;
                case "ble:simulated:battery": s.Battery = Int(rawKey, value); break;
                case "ble:simulated:warmupseconds": s.WarmUpSeconds = Number(rawKey, value); break;
                case "ble:simulated:packetspersecond": s.PacketsPerSecond = Number(rawKey, value); break;
                case "ble:simulated:linkdelayms": s.LinkDelayMs = Number(rawKey, value); break;
                case "ble:simulated:motion": s.Motion = value.Trim().ToLowerInvariant(); break;
                case "ble:simulated:fromdegrees": s.FromDegrees = Number(rawKey, value); break;
                case "ble:simulated:todegrees": s.ToDegrees = Number(rawKey, value); break;
                case "ble:simulated:periodseconds": s.PeriodSeconds = Number(rawKey, value); break;
                case "ble:simulated:noisedegrees": s.NoiseDegrees = Number(rawKey, value); break;
                case "ble:simulated:axis": s.Axis = value; break;
                default:
                    if (key.StartsWith("ble:simulated:faults:", StringComparison.Ordinal))
                    {
                        s.Faults[Int(rawKey, rawKey["ble:simulated:faults:".Length..])] = value;
                        break;
                    }
                    if (key.StartsWith("ble:", StringComparison.Ordinal))
                        throw new FormatException("Unknown setting '" + rawKey + "'.");
                    break;
            }
        }
        o.Validate();
        return o;
    }

    /// <summary>Throws a message naming the setting when a value cannot be used.</summary>
    public void Validate()
    {
        if (Adapter is "" or null) Adapter = SimulatedAdapter;
        if (Adapter != SimulatedAdapter)
            throw new FormatException("Ble:Adapter is '" + Adapter + "'; this build knows only '" + SimulatedAdapter + "'.");
        Simulated.Validate();
    }

    private static bool Bool(string key, string value) => bool.TryParse(value.Trim(), out var b)
        ? b : throw new FormatException(key + " is '" + value + "'; it must be true or false.");

    private static int Int(string key, string value) =>
        int.TryParse(value.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var i)
            ? i : throw new FormatException(key + " is '" + value + "'; it must be a whole number.");

    private static double Number(string key, string value) =>
        double.TryParse(value.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && double.IsFinite(d)
            ? d : throw new FormatException(key + " is '" + value + "'; it must be a number.");
}
