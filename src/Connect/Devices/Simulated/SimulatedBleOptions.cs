using System.Globalization;
using System.Numerics;

namespace MovraConnect;

/// <summary>
/// The number and kind of simulated sensors (configuration section "Ble:Simulated"). Single sensors are
/// worn two to a joint; dual and linear units one to a joint. Every joint moves the same way.
/// </summary>
public sealed class SimulatedBleOptions
{
    /// <summary>Number of virtual sensors ("Sensors").</summary>
    public int Sensors { get; set; } = 2;

    /// <summary>Unit type of every sensor: 0, 7 or 8 ("UnitType").</summary>
    public int UnitType { get; set; }

    /// <summary>Firmware version reported ("Firmware").</summary>
    public int Firmware { get; set; } = 9;

    /// <summary>Battery level reported, percent ("Battery").</summary>
    public int Battery { get; set; } = 100;

    /// <summary>Seconds until calibration reaches 3 ("WarmUpSeconds").</summary>
    public double WarmUpSeconds { get; set; } = 2;

    /// <summary>Packets per second ("PacketsPerSecond").</summary>
    public double PacketsPerSecond { get; set; } = 50;

    /// <summary>Milliseconds from a connection request to link-up ("LinkDelayMs").</summary>
    public double LinkDelayMs { get; set; } = 200;

    /// <summary>How the joints move ("Motion"): "sweep", "fixed" (held at <see cref="FromDegrees"/>) or "input" (driven by the app).</summary>
    public string Motion { get; set; } = "sweep";

    /// <summary>First joint angle of the sweep, and the angle held or started from ("FromDegrees").</summary>
    public double FromDegrees { get; set; }

    /// <summary>Second joint angle of the sweep ("ToDegrees").</summary>
    public double ToDegrees { get; set; } = 90;

    /// <summary>Seconds for one sweep there and back ("PeriodSeconds").</summary>
    public double PeriodSeconds { get; set; } = 2;

    /// <summary>Orientation noise of each sensor, degrees ("NoiseDegrees").</summary>
    public double NoiseDegrees { get; set; }

    /// <summary>The joint axis as "x,y,z" ("Axis").</summary>
    public string Axis { get; set; } = "1,0,0";

    /// <summary>
    /// Faults of single sensors for demonstrations ("Faults:&lt;sensor number from 1&gt;"): a comma-separated list of
    /// "nolink", "noconfirmation", "packetbeforeconfirmation", "shortpackets", "garbledpackets" and "noise=&lt;degrees&gt;".
    /// </summary>
    public Dictionary<int, string> Faults { get; } = new();

    /// <summary>Throws a message naming the setting when a value cannot be used.</summary>
    public void Validate()
    {
        Check(Sensors is >= 0 and <= 64, "Sensors", Sensors, "a whole number from 0 to 64");
        Check(UnitType is 0 or 7 or 8, "UnitType", UnitType, "0, 7 or 8");
        Check(Firmware is >= 0 and <= 255, "Firmware", Firmware, "a whole number from 0 to 255");
        Check(Battery is >= 0 and <= 100, "Battery", Battery, "a whole number from 0 to 100");
        Check(WarmUpSeconds >= 0 && double.IsFinite(WarmUpSeconds), "WarmUpSeconds", WarmUpSeconds, "0 or more seconds");
        Check(PacketsPerSecond > 0 && PacketsPerSecond <= 1000, "PacketsPerSecond", PacketsPerSecond, "above 0 and at most 1000");
        Check(LinkDelayMs >= 0 && double.IsFinite(LinkDelayMs), "LinkDelayMs", LinkDelayMs, "0 or more milliseconds");
        Check(Motion is "sweep" or "fixed" or "input", "Motion", Motion, "'sweep', 'fixed' or 'input'");
        Check(double.IsFinite(FromDegrees), "FromDegrees", FromDegrees, "a finite angle");
        Check(double.IsFinite(ToDegrees), "ToDegrees", ToDegrees, "a finite angle");
        Check(PeriodSeconds > 0 && double.IsFinite(PeriodSeconds), "PeriodSeconds", PeriodSeconds, "above 0 seconds");
        Check(NoiseDegrees >= 0 && NoiseDegrees <= 90, "NoiseDegrees", NoiseDegrees, "0 to 90 degrees");
        ParseAxis();
        foreach (var (number, faults) in Faults)
        {
            Check(number >= 1 && number <= Sensors, "Faults:" + number, number, "the number of a sensor, from 1 to " + Sensors);
            ApplyFaults(number, faults, null);
        }
    }

    /// <summary>Switches on the faults listed for sensor <paramref name="number"/> (only checks them without a sensor).</summary>
    public void ApplyFaults(int number, string faults, VirtualSensor? sensor)
    {
        foreach (var raw in faults.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            string fault = raw.ToLowerInvariant();
            switch (fault)
            {
                case "nolink": if (sensor != null) sensor.NoLink = true; break;
                case "noconfirmation": if (sensor != null) sensor.NoSubscriptionConfirmation = true; break;
                case "packetbeforeconfirmation": if (sensor != null) sensor.PacketBeforeConfirmation = true; break;
                case "shortpackets": if (sensor != null) sensor.ShortPackets = true; break;
                case "garbledpackets": if (sensor != null) sensor.GarbledPackets = true; break;
                default:
                    if (fault.StartsWith("noise=", StringComparison.Ordinal)
                        && double.TryParse(fault.AsSpan(6), NumberStyles.Float, CultureInfo.InvariantCulture, out var degrees)
                        && degrees >= 0 && degrees <= 90)
                    {
                        if (sensor != null) sensor.OrientationNoiseDegrees = degrees;
                        break;
                    }
                    throw new FormatException("Ble:Simulated:Faults:" + number + " names the fault '" + raw
                        + "'; known are nolink, noconfirmation, packetbeforeconfirmation, shortpackets, garbledpackets and noise=<degrees>.");
            }
        }
    }

    /// <summary>The joint angle each joint follows.</summary>
    public IJointAngle CreateJointAngle() => Motion switch
    {
        "fixed" => JointScript.Holding(FromDegrees),
        "input" => new DrivenJointAngle(FromDegrees, Math.Min(FromDegrees, ToDegrees), Math.Max(FromDegrees, ToDegrees)),
        _ => JointScript.Sweeping(FromDegrees, ToDegrees, PeriodSeconds),
    };

    /// <summary>The axis of <see cref="Axis"/>.</summary>
    public Vector3 ParseAxis()
    {
        var parts = Axis.Split(',');
        float[] v = new float[3];
        bool ok = parts.Length == 3;
        for (int i = 0; ok && i < 3; i++)
            ok = float.TryParse(parts[i].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out v[i]) && float.IsFinite(v[i]);
        var axis = ok ? new Vector3(v[0], v[1], v[2]) : Vector3.Zero;
        if (!ok || axis.LengthSquared() < 1e-12f)
            throw new FormatException("Ble:Simulated:Axis is '" + Axis + "'; it must be three numbers 'x,y,z', not all 0.");
        return axis;
    }

    private static void Check(bool ok, string key, object value, string expected)
    {
        if (!ok) throw new FormatException("Ble:Simulated:" + key + " is '" + Convert.ToString(value, CultureInfo.InvariantCulture) + "'; it must be " + expected + ".");
    }
}
