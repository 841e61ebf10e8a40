/*
 * Covers the path from settings to a working adapter: short and long Bluetooth UUIDs, the reading
 * of Ble settings into BleOptions, and the adapter the initialiser creates from them. Most option
 * tests go through Read, which feeds key and value pairs to the parser without a configuration
 * file. The initialiser tests call Awake to get the adapter and inspect it directly, so no frames
 * are stepped.
 */
using Movra.Common.Scheduling;
using MovraConnect;

namespace Movra.Connect.Tests.Devices;

public sealed class BleConfigurationTests
{
    private static BleOptions Read(params (string Key, string? Value)[] pairs) =>
        BleOptions.FromPairs(pairs.Select(p => new KeyValuePair<string, string?>(p.Key, p.Value)));

    /// <summary>
    /// The four digits go into the first group behind "0000" and keep their case, as B055 shows.
    /// Anything of another length comes back unchanged, whether it is a full UUID or the three
    /// characters "B05".
    /// </summary>
    [Theory]
    [InlineData("B055", "0000B055-0000-1000-8000-00805f9b34fb")]
    [InlineData("2829", "00002829-0000-1000-8000-00805f9b34fb")]
    [InlineData("0000b055-0000-1000-8000-00805f9b34fb", "0000b055-0000-1000-8000-00805f9b34fb")]
    [InlineData("B05", "B05")]
    public void A_4_character_uuid_widens_onto_the_base_uuid(string uuid, string expected)
    {
        Assert.Equal(expected, BleUuid.Widen(uuid));
    }

    /// <summary>
    /// The first two rows mix cases as well as forms, so the comparison must ignore both. The last
    /// row has two different numbers, 07ED and 47EE.
    /// </summary>
    [Theory]
    [InlineData("b055", "0000b055-0000-1000-8000-00805f9b34fb", true)]
    [InlineData("74BD", "000074bd-0000-1000-8000-00805f9b34fb", true)]
    [InlineData("07ED", "000047ee-0000-1000-8000-00805f9b34fb", false)]
    public void Uuids_compare_across_their_two_forms(string a, string b, bool same)
    {
        Assert.Equal(same, BleUuid.SameUuid(a, b));
        // Shorten answers in upper case whatever the case of the input. It is checked only for
        // matching pairs, since otherwise b does not shorten to a.
        if (same) Assert.Equal(a.ToUpperInvariant(), BleUuid.Shorten(b));
    }

    /// <summary>
    /// The short form must be in place once the Device is constructed, because its components take
    /// the addresses they expect from the adapter's ShortUuids at that point.
    /// </summary>
    [Fact]
    public void Where_the_platform_uses_short_uuids_the_components_expect_them()
    {
        var adapter = new ScriptedBleAdapter { ShortUuids = true };
        var d = new Device("AA", "movra-ios", adapter, new MainThreadScheduler());
        Assert.Equal(("B055", "2829"), (d.sensor.expectedServiceAddress, d.sensor.expectedCharacteristicAddress));
        Assert.Equal(("74BD", "07ED"), (d.statusLED!.expectedServiceAddress, d.statusLED.expectedCharacteristicAddress));
        Assert.Equal("47EE", d.connectionMaintenance!.expectedCharacteristicAddress);
    }

    /// <summary>
    /// A key outside the Ble section is ignored, and so is the section's own entry with a null
    /// value; neither may disturb a default.
    /// </summary>
    [Fact]
    public void Missing_keys_keep_the_defaults()
    {
        var o = Read(("Other:Key", "x"), ("Ble", null));
        Assert.Equal(("simulated", false, 2, 0, 50.0, "sweep"), (o.Adapter, o.EditorMode, o.Simulated.Sensors, o.Simulated.UnitType, o.Simulated.PacketsPerSecond, o.Simulated.Motion));
    }

    /// <summary>
    /// Adapter and motion names come back in lower case however they were written. The decimal
    /// values use a point, so 2.5 must be read alike under any system culture.
    /// </summary>
    [Fact]
    public void Keys_are_read_case_insensitively_in_the_invariant_number_format()
    {
        var o = Read(("BLE:ADAPTER", "Simulated"), ("Ble:EditorMode", "true"), ("ble:simulated:sensors", "4"),
            ("Ble:Simulated:UnitType", "7"), ("Ble:Simulated:PeriodSeconds", "2.5"), ("Ble:Simulated:Motion", "Input"),
            ("Ble:Simulated:Axis", "0, 0, 1"), ("Ble:Simulated:NoiseDegrees", "1.5"));
        Assert.Equal(("simulated", true, 4, 7, 2.5, "input", 1.5), (o.Adapter, o.EditorMode, o.Simulated.Sensors, o.Simulated.UnitType,
            o.Simulated.PeriodSeconds, o.Simulated.Motion, o.Simulated.NoiseDegrees));
    }

    /// <summary>
    /// Each row sets a single key, so the other settings have their defaults; that is why the fault
    /// for sensor 3 is refused with a range of 1 to 2. A misspelt key inside the Ble section is
    /// refused too, and in a list of faults the message quotes just the bad entry, such as "melt"
    /// from "nolink,melt". Only the start of the message is compared.
    /// </summary>
    [Theory]
    [InlineData("Ble:Adapter", "bluez", "Ble:Adapter is 'bluez'")]
    [InlineData("Ble:EditorMode", "yes", "Ble:EditorMode is 'yes'")]
    [InlineData("Ble:Simulated:Sensors", "two", "Ble:Simulated:Sensors is 'two'")]
    [InlineData("Ble:Simulated:Sensors", "-1", "Ble:Simulated:Sensors is '-1'")]
    [InlineData("Ble:Simulated:UnitType", "3", "Ble:Simulated:UnitType is '3'; it must be 0, 7 or 8.")]
    [InlineData("Ble:Simulated:PacketsPerSecond", "0", "Ble:Simulated:PacketsPerSecond is '0'")]
    [InlineData("Ble:Simulated:Motion", "wave", "Ble:Simulated:Motion is 'wave'")]
    [InlineData("Ble:Simulated:Axis", "0,0,0", "Ble:Simulated:Axis is '0,0,0'")]
    [InlineData("Ble:Simulated:PeriodSeconds", "NaN", "Ble:Simulated:PeriodSeconds is 'NaN'")]
    [InlineData("Ble:Simulatd:Sensors", "2", "Unknown setting 'Ble:Simulatd:Sensors'")]
    [InlineData("Ble:Simulated:Faults:1", "nolink,melt", "Ble:Simulated:Faults:1 names the fault 'melt'")]
    [InlineData("Ble:Simulated:Faults:1", "noise=x", "Ble:Simulated:Faults:1 names the fault 'noise=x'")]
    [InlineData("Ble:Simulated:Faults:3", "nolink", "Ble:Simulated:Faults:3 is '3'; it must be the number of a sensor, from 1 to 2.")]
    [InlineData("Ble:Simulated:Faults:first", "nolink", "Ble:Simulated:Faults:first is 'first'")]
    public void A_bad_value_is_refused_with_a_message_naming_the_setting(string key, string value, string message)
    {
        var e = Assert.Throws<FormatException>(() => Read((key, value)));
        Assert.StartsWith(message, e.Message);
    }

    /// <summary>
    /// The joint count depends on the unit type: four sensors of type 0 form two joints, while
    /// three of type 7 and two of type 8 give one joint per sensor.
    /// </summary>
    [Theory]
    [InlineData(0, 4, 2)]
    [InlineData(7, 3, 3)]
    [InlineData(8, 2, 2)]
    public void The_initialiser_installs_the_simulated_sensors_the_options_ask_for(int type, int sensors, int joints)
    {
        var scheduler = new MainThreadScheduler();
        var init = new BlueToothInitialiserScript(Read(("Ble:Simulated:UnitType", type.ToString()), ("Ble:Simulated:Sensors", sensors.ToString())), scheduler);
        var sim = Assert.IsType<SimulatedBleAdapter>(init.Awake());
        Assert.Equal(Enumerable.Range(1, sensors).Select(i => "movra-sim-" + i), sim.Sensors.Select(s => s.Name));
        Assert.All(sim.Sensors, s => Assert.Equal(type, s.UnitType));
        Assert.Equal(joints, sim.Joints.Count);
        // Destroying the initialiser must also destroy the adapter it created.
        init.OnDestroy();
        Assert.True(sim.IsDestroyed);
    }

    /// <summary>
    /// Fault keys count sensors from 1 while the Sensors list counts from 0, so Faults:2 lands on
    /// Sensors[1]. Names are read without regard to case or surrounding spaces, and noise carries
    /// its size in degrees after the equals sign. The first sensor has no entry and must stay free
    /// of faults.
    /// </summary>
    [Fact]
    public void Faults_of_single_sensors_can_be_set_for_demonstrations()
    {
        var init = new BlueToothInitialiserScript(Read(("Ble:Simulated:Sensors", "3"), ("Ble:Simulated:Faults:2", "NoLink, noise=1.5"),
            ("Ble:Simulated:Faults:3", "shortpackets,garbledpackets,noconfirmation,packetbeforeconfirmation")), new MainThreadScheduler());
        var sim = (SimulatedBleAdapter)init.Awake();
        var (a, b, c) = (sim.Sensors[0], sim.Sensors[1], sim.Sensors[2]);
        Assert.Equal((false, 0.0), (a.NoLink, a.OrientationNoiseDegrees));
        Assert.Equal((true, 1.5), (b.NoLink, b.OrientationNoiseDegrees));
        Assert.True(c.ShortPackets && c.GarbledPackets && c.NoSubscriptionConfirmation && c.PacketBeforeConfirmation);
        init.OnDestroy();
    }

    /// <summary>
    /// The callbacks for a found peripheral and for a connection throw, so the test fails if the
    /// editor adapter ever calls them. Initialize must report success before it returns, as no
    /// frame is stepped before the check.
    /// </summary>
    [Fact]
    public void In_editor_mode_the_adapter_reports_success_at_once_and_does_nothing_else()
    {
        var init = new BlueToothInitialiserScript(Read(("Ble:EditorMode", "true")), new MainThreadScheduler());
        var adapter = Assert.IsType<EditorBleAdapter>(init.Awake());
        bool ok = false;
        adapter.Initialize(true, false, () => ok = true, _ => { });
        Assert.True(ok);
        adapter.ScanForPeripheralsWithServices(null, (_, _) => throw new InvalidOperationException(), null, false);
        adapter.ConnectToPeripheral("x", _ => throw new InvalidOperationException(), null, null, null);
    }
}
