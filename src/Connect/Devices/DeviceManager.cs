using System.Collections;
using System.Numerics;
using Microsoft.Extensions.Logging;
using Movra.Common.Lifetime;
using Movra.Common.Logging;
using Movra.Common.Scheduling;

namespace MovraConnect;

/// <summary>
/// The one owner of everything Bluetooth: starts the adapter, scans for sensors named "movra…", keeps the
/// devices found, connects them automatically one at a time, gives connected ones to players (one
/// <see cref="DevicePair"/> each) and updates devices and pairs every 0.03 s of real time. The host calls
/// <see cref="Awake"/>, <see cref="Start"/> and <see cref="OnDestroy"/>; a second manager removes itself.
/// </summary>
public sealed class DeviceManager : IDeviceOwner, ILifetimeOwner
{
    /// <summary>The single manager.</summary>
    public static DeviceManager? instance { get; private set; }

    /// <summary>Enables the diagnostic log lines (and those of the sensors created afterwards).</summary>
    public bool debugMode;

    private readonly Dictionary<string, DeviceInfo> trackedDevicesDictionary = new(StringComparer.Ordinal);
    // Kept in discovery order: automatic connection takes the first waiting device in that order.
    private readonly OrderedDictionary<string, Device> foundDevices = new(StringComparer.Ordinal);
    private readonly List<Device> devices = new();
    private readonly List<Device> snapshot = new();

    /// <summary>True once the adapter reported a successful start.</summary>
    public bool IsBluetoothEnabled { get; private set; }

    private Action<List<Device>>? deviceListChangedCallback;

    /// <summary>True while a scan runs.</summary>
    public bool IsScanning { get; private set; }

    /// <summary>Automatic connection on.</summary>
    public bool ShouldAutoConnect { get; private set; }

    private float autoConnectTimer;

    /// <summary>The long wait between automatic connection attempts, seconds.</summary>
    public const float AUTOCONNECT_TIME = 10.0f;

    private bool bluetoothInitializing;
    private float bluetoothInitTimer;

    /// <summary>Seconds before an adapter start is retried.</summary>
    public const float BLUETOOTH_INIT_TIME = 2.0f;

    private bool shouldRestartScan;

    /// <summary>Number of players, which is the number of pairs.</summary>
    public int NumberOfPlayers { get; private set; }

    /// <summary>One pair per player, in player order.</summary>
    public List<DevicePair> DevicePairs { get; private set; } = new();

    /// <summary>Editor mode's stand-in for the joint position, -1..+1.</summary>
    public float fakeLinearPos;

    /// <summary>Unlocks the raw orientation getters of the pairs.</summary>
    public bool openQuaternion;

    /// <summary>Run the per-device periodic update.</summary>
    public bool ShouldUpdateDevices;

    /// <summary>The host app package whose games read the raw orientations.</summary>
    public const string OPEN_QUATERNION_PACKAGE = "com.movralabs.hoopshot";

    /// <summary>Seconds of real time after which recorded positions count as expired.</summary>
    public const float SETTINGS_EXPIRY_SECONDS = 600f;

    private readonly MainThreadScheduler scheduler;
    private BleAdapter? adapter;
    private readonly DeviceManagerOptions options;
    private readonly IEditorArrowKeys? keys;
    private readonly ILogger log = AppLog.For<DeviceManager>();
    private readonly WaitForSecondsRealtime tickWait = new(0.03);
    private readonly Action<string, string> onDeviceSighted;
    private CoroutineHandle? loop;

    /// <param name="scheduler">The main thread's scheduler: clock, timers, routines.</param>
    /// <param name="adapter">The BLE adapter; <see cref="BleAdapter.Instance"/> when none is given.</param>
    /// <param name="options">Editor mode, diagnostics, players at creation.</param>
    /// <param name="host">Signed-in user and host app; nobody signed in when none is given.</param>
    /// <param name="keys">The arrow keys of editor mode.</param>
    public DeviceManager(MainThreadScheduler scheduler, BleAdapter? adapter = null, DeviceManagerOptions? options = null,
        IDeviceManagerHost? host = null, IEditorArrowKeys? keys = null)
    {
        ArgumentNullException.ThrowIfNull(scheduler);
        this.scheduler = scheduler;
        this.adapter = adapter;
        this.options = options ?? new DeviceManagerOptions();
        Host = host ?? NoDeviceManagerHost.Instance;
        this.keys = keys;
        debugMode = this.options.DebugMode;
        NumberOfPlayers = this.options.NumberOfPlayers;
        onDeviceSighted = OnDeviceSighted;
    }

    /// <summary>The app around the manager.</summary>
    public IDeviceManagerHost Host { get; set; }

    /// <summary>The play-session recorder, once it exists; marked valid when postures are recorded or reset.</summary>
    public IPlaySessionMarker? SessionMarker { get; set; }

    /// <summary>True in editor mode.</summary>
    public bool IsEditorMode => options.EditorMode;

    /// <summary>Real seconds on the scheduler's clock.</summary>
    public double RealTime => scheduler.Clock.RealTime;

    public bool IsDestroyed { get; private set; }
    public bool IsActiveAndEnabled => !IsDestroyed;

    // ---- lifecycle ----

    /// <summary>Creation: becomes <see cref="instance"/>, or removes itself when another manager exists. Returns false then.</summary>
    public bool Awake()
    {
        if (instance != null && !ReferenceEquals(instance, this) && !instance.IsDestroyed)
        {
            IsDestroyed = true;
            return false;
        }
        instance = this;
        Host.KeepScreenOn();
        IsScanning = false;
        DevicePairs = new List<DevicePair>();
        if (NumberOfPlayers <= 0)
        {
            NumberOfPlayers = 0;
            AddPlayer();
        }
        else
        {
            int n = NumberOfPlayers;
            NumberOfPlayers = 0;
            for (int i = 0; i < n; i++) AddPlayer();
        }
        openQuaternion = false;
        ShouldAutoConnect = true;
        return true;
    }

    /// <summary>Start: starts the adapter and the update loop.</summary>
    public void Start()
    {
        if (IsDestroyed) return;
        if (!ReferenceEquals(instance, this)) throw new InvalidOperationException("Call Awake before Start.");
        adapter ??= BleAdapter.Instance ?? throw new InvalidOperationException(
            "No BLE adapter is installed: create BlueToothInitialiserScript (or pass an adapter) before starting the device manager.");
        IntiliseBluetooth();
        ShouldUpdateDevices = true;
        loop?.Stop();
        loop = scheduler.Coroutines.Start(UpdateLoop(), this);
        if (Host.PackageName == OPEN_QUATERNION_PACKAGE) openQuaternion = true;
    }

    /// <summary>The manager's end: the loop stops and <see cref="instance"/> is free again.</summary>
    public void OnDestroy()
    {
        IsDestroyed = true;
        loop?.Stop();
        loop = null;
        if (ReferenceEquals(instance, this)) instance = null;
    }

    private BleAdapter Adapter => adapter ?? throw new InvalidOperationException("The device manager has not been started.");

    private IEnumerator UpdateLoop()
    {
        while (true)
        {
            Tick();
            // One wait object for the whole life of the loop: it restarts each time it is yielded.
            yield return tickWait;
        }
    }

    /// <summary>Starts the adapter; on success scanning starts if someone is signed in, on error the loop retries.</summary>
    public void IntiliseBluetooth()
    {
        bluetoothInitTimer = BLUETOOTH_INIT_TIME;
        bluetoothInitializing = true;
        Adapter.Initialize(true, false, () =>
        {
            if (IsDestroyed) return;
            Debug("Bluetooth hardware intialization successfull");
            bluetoothInitializing = false;
            IsBluetoothEnabled = true;
            if (Host.UserId != null) RestartScan();
        }, _ => bluetoothInitializing = false);
    }

    /// <summary>One tick of the update loop.</summary>
    public void Tick()
    {
        float dt = scheduler.Clock.UnscaledDeltaTime;
        if (shouldRestartScan)
        {
            if (!IsBluetoothEnabled || IsDeviceConnecting()) return;
            Debug("performing scan restart");
            StopScanning();
            StartScanning();
            autoConnectTimer = AUTOCONNECT_TIME;
            shouldRestartScan = false;
        }
        if (!IsBluetoothEnabled)
        {
            bluetoothInitTimer -= dt;
            if (bluetoothInitTimer < 0 && !bluetoothInitializing) IntiliseBluetooth();
        }
        if (ShouldAutoConnect) HandleAutoConnect(dt);
        if (ShouldUpdateDevices)
        {
            foreach (var d in Devices)
                if (d.ConnectionStatus == DEVICE_CONNECTION_STATUS.CONNECTED) d.DeviceUpdate();
        }
        for (int i = 0; i < DevicePairs.Count; i++) DevicePairs[i].UpdateValues();
        if (options.EditorMode && keys != null)
        {
            if (keys.RightArrowHeld && fakeLinearPos < 1) fakeLinearPos = Math.Min(1f, fakeLinearPos + 0.05f);
            else if (keys.LeftArrowHeld && fakeLinearPos > -1) fakeLinearPos = Math.Max(-1f, fakeLinearPos - 0.05f);
        }
    }

    private void HandleAutoConnect(float dt)
    {
        if (IsDeviceConnecting()) return;
        autoConnectTimer -= dt;
        if (!(autoConnectTimer < 0)) return;
        autoConnectTimer = AUTOCONNECT_TIME;
        if (IsDeviceConnectionLimitReached()) return;
        foreach (var d in foundDevices.Values)
        {
            if (d.ConnectionStatus is DEVICE_CONNECTION_STATUS.ERROR or DEVICE_CONNECTION_STATUS.DISCONNECTED)
            {
                ConnectToDevice(d);
                autoConnectTimer = 1;
                break;
            }
        }
    }

    // ---- properties ----

    /// <summary>The found devices, in discovery order (the same list, refilled on every read).</summary>
    public List<Device> Devices
    {
        get
        {
            devices.Clear();
            foreach (var d in foundDevices.Values) devices.Add(d);
            return devices;
        }
    }

    /// <summary>Every pair holds its sensors (always true in editor mode).</summary>
    public bool IsConnected
    {
        get
        {
            if (options.EditorMode) return true;
            foreach (var p in DevicePairs)
                if (p.ConnectionStatus != DEVICE_PAIR_CONNECTION_STATUS.TWO_CONNECTED_DEVICES) return false;
            return true;
        }
    }

    /// <summary>Every pair has start and end set (always true in editor mode).</summary>
    public bool ArePairsReady
    {
        get
        {
            if (options.EditorMode) return true;
            foreach (var p in DevicePairs)
                if (p.ReadyStatus != DEVICE_PAIR_READY_STATUS.START_N_END_SET) return false;
            return true;
        }
    }

    /// <summary>Same as <see cref="ArePairsReady"/>.</summary>
    public bool IsReady => ArePairsReady;

    /// <summary>
    /// Some pair (not a linear unit) had its positions completed more than 600 s of real time ago (always true
    /// in editor mode). Meant to be read while every pair is connected.
    /// </summary>
    public bool isSettingsExpired
    {
        get
        {
            if (options.EditorMode) return true;
            float now = (float)RealTime;
            foreach (var p in DevicePairs)
            {
                if (p.Device1 == null || p.Device1.SensorType == 8) continue;
                if (now - p.lastSetTime > SETTINGS_EXPIRY_SECONDS) return true;
            }
            return false;
        }
    }

    // ---- the set of devices ----

    /// <summary>Starts a scan unless one runs; unconnected devices are forgotten first.</summary>
    public void StartScanning()
    {
        Debug("starting the scan | IsScanning: " + IsScanning);
        if (IsScanning) return;
        ClearUnconnectedDevices();
        IsScanning = true;
        Adapter.ScanForPeripheralsWithServices(null, onDeviceSighted, null, false);
    }

    private void OnDeviceSighted(string address, string deviceName)
    {
        Debug("device found: " + deviceName);
        if (deviceName != null && deviceName.Length >= 5 && deviceName.StartsWith("movra", StringComparison.Ordinal))
            HandleDeviceFound(deviceName, address);
    }

    /// <summary>Stops the scan if one runs.</summary>
    public void StopScanning()
    {
        Debug("stop scanning | IsScanning: " + IsScanning);
        if (!IsScanning) return;
        IsScanning = false;
        Adapter.StopScan();
    }

    /// <summary>Asks for a scan restart at the next tick that can do it; with nothing connected, unconnected devices go now.</summary>
    public void RestartScan()
    {
        int connected = NumberOfConnectedDevices();
        Debug("restarting scan | connected devices: " + connected);
        shouldRestartScan = true;
        if (connected == 0)
        {
            Adapter.DisconnectAll();
            ClearUnconnectedDevices();
        }
    }

    /// <summary>Connects one device, if a player has room and no other connection is in progress.</summary>
    public void ConnectToDevice(Device potentialDevice)
    {
        ArgumentNullException.ThrowIfNull(potentialDevice);
        if (!IsSpaceAvaliableForDevice())
        {
            Debug("Need to add more players to connect more devices");
            return;
        }
        if (IsDeviceConnecting())
        {
            Debug("Currently connecting to device '" + potentialDevice.Name + "', please wait");
            return;
        }
        NotifyListChanged();
        potentialDevice.Connect(status => OnConnectionReport(potentialDevice, status));
    }

    private void OnConnectionReport(Device device, DEVICE_CONNECTION_STATUS status)
    {
        if (status == DEVICE_CONNECTION_STATUS.CONNECTED && device.Pair == null)
        {
            DevicePair? room = null;
            foreach (var p in DevicePairs)
                if (p.ConnectionStatus != DEVICE_PAIR_CONNECTION_STATUS.TWO_CONNECTED_DEVICES) { room = p; break; }
            if (room != null) room.AddDeviceToPair(device);
            else DisconnectDevice(device);
        }
        NotifyListChanged();
    }

    /// <summary>Removes the device from its pair and disconnects it; it stays known.</summary>
    public void DisconnectDevice(Device device)
    {
        ArgumentNullException.ThrowIfNull(device);
        foreach (var p in DevicePairs) p.RemoveDeviceFromPair(device);
        device.Disconnect(false);
        autoConnectTimer = AUTOCONNECT_TIME;
        NotifyListChanged();
    }

    /// <summary>Forgets the device, disconnects it and asks for a scan restart (after a timeout or sensor error).</summary>
    public void ErrorDisconnectDevice(Device device)
    {
        ArgumentNullException.ThrowIfNull(device);
        ReArm();
        Forget(device.Name);
        autoConnectTimer = AUTOCONNECT_TIME;
        shouldRestartScan = true;
        DisconnectDevice(device);
        NotifyListChanged();
    }

    /// <summary>Forgets every found device through the error path.</summary>
    public void DisconnectAll()
    {
        Debug("disconnect all");
        TakeSnapshot();
        foreach (var d in snapshot) ErrorDisconnectDevice(d);
        snapshot.Clear();
        foundDevices.Clear();
        trackedDevicesDictionary.Clear();
    }

    /// <summary>Forgets every found device that is in error or disconnected.</summary>
    public void ClearUnconnectedDevices()
    {
        Debug("clear unconnected devices");
        TakeSnapshot();
        foreach (var d in snapshot)
        {
            if (d.ConnectionStatus is not (DEVICE_CONNECTION_STATUS.ERROR or DEVICE_CONNECTION_STATUS.DISCONNECTED)) continue;
            ReArm();
            Forget(d.Name);
            foreach (var p in DevicePairs) p.RemoveDeviceFromPair(d);
        }
        snapshot.Clear();
        NotifyListChanged();
    }

    // A snapshot of its own: the list listener reads Devices, which refills the shared list.
    private void TakeSnapshot()
    {
        snapshot.Clear();
        foreach (var d in foundDevices.Values) snapshot.Add(d);
    }

    private void Forget(string name)
    {
        foundDevices.Remove(name);
        trackedDevicesDictionary.Remove(name);
    }

    /// <summary>Records a sighting: the device stored under the name is kept (even if its address changed), else created.</summary>
    public void HandleDeviceFound(string deviceName, string address)
    {
        Debug("handle device found: " + deviceName);
        HandleDeviceDataChanged(new DeviceInfo(deviceName));
        if (!foundDevices.TryGetValue(deviceName, out var device))
        {
            device = new Device(address, deviceName, Adapter, scheduler, this);
            device.sensor.debugMode = debugMode;
        }
        foundDevices[deviceName] = device;
        NotifyListChanged();
    }

    /// <summary>Stores the record under its name, linked to its device when that is known.</summary>
    public void HandleDeviceDataChanged(DeviceInfo record)
    {
        ArgumentNullException.ThrowIfNull(record);
        trackedDevicesDictionary[record.name] = record;
        if (foundDevices.TryGetValue(record.name, out var d)) record.SetDevice(d);
        ReArm();
    }

    // Brings the next automatic attempt forward to 1 s when one may start.
    private void ReArm()
    {
        if (ShouldAutoConnect && NumberOfConnectedDevices() < 2 * DevicePairs.Count && !IsDeviceConnecting())
            autoConnectTimer = 1;
        NotifyListChanged();
    }

    /// <summary>Found devices that are connecting or connected.</summary>
    public int NumberOfConnectedDevices()
    {
        int n = 0;
        foreach (var d in foundDevices.Values)
            if (d.ConnectionStatus is DEVICE_CONNECTION_STATUS.CONNECTING or DEVICE_CONNECTION_STATUS.CONNECTED) n++;
        return n;
    }

    /// <summary>Some found device is connecting or disconnecting.</summary>
    public bool IsDeviceConnecting()
    {
        foreach (var d in foundDevices.Values)
            if (d.ConnectionStatus is DEVICE_CONNECTION_STATUS.CONNECTING or DEVICE_CONNECTION_STATUS.DISCONNECTING) return true;
        return false;
    }

    /// <summary>Two devices per player are connecting or connected.</summary>
    public bool IsDeviceConnectionLimitReached() => NumberOfConnectedDevices() >= 2 * DevicePairs.Count;

    /// <summary>Some pair has room for a device.</summary>
    public bool IsSpaceAvaliableForDevice()
    {
        foreach (var p in DevicePairs)
            if (p.ConnectionStatus != DEVICE_PAIR_CONNECTION_STATUS.TWO_CONNECTED_DEVICES) return true;
        return false;
    }

    /// <summary>Sets the one list listener; it is called at once with <see cref="Devices"/>.</summary>
    public void SetDeviceListChangeCallback(Action<List<Device>>? callback)
    {
        deviceListChangedCallback = callback;
        NotifyListChanged();
    }

    private void NotifyListChanged() => deviceListChangedCallback?.Invoke(Devices);

    /// <summary>The devices screen's toggle report; it changes nothing (see <see cref="setAutoConnect"/>).</summary>
    public void SetAutoConnect(bool shouldAutoConnect) { }

    /// <summary>Switches automatic connection.</summary>
    public void setAutoConnect(bool shouldAutoConnect) => ShouldAutoConnect = shouldAutoConnect;

    /// <summary>Adds a simulated device (no radio) under <paramref name="name"/>.</summary>
    public void AddSimulatedDevice(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        foundDevices[name] = new Device(name);
        NotifyListChanged();
    }

    /// <summary>The database updates of every tracked, connected device, merged.</summary>
    public Dictionary<string, object?> GetDeviceUpdates()
    {
        var all = new Dictionary<string, object?>();
        foreach (var record in trackedDevicesDictionary.Values)
            foreach (var (k, v) in record.GetUpdateData(Host)) all[k] = v;
        return all;
    }

    /// <summary>The records kept per device name.</summary>
    public IReadOnlyDictionary<string, DeviceInfo> TrackedDevices => trackedDevicesDictionary;

    // ---- players ----

    /// <summary>Adds a player with a new pair named "Player" + its number.</summary>
    public void AddPlayer()
    {
        NumberOfPlayers += 1;
        DevicePairs.Add(new DevicePair(this, "Player" + NumberOfPlayers));
    }

    /// <summary>Removes a player and disconnects its devices; the last player stays.</summary>
    public void RemovePlayer(int index)
    {
        if (NumberOfPlayers <= 1) return;
        NumberOfPlayers -= 1;
        int i = ClampIndex(index);
        var pair = DevicePairs[i];
        pair.DisconnectDevices();
        DevicePairs.Remove(pair);
    }

    /// <summary>The index clamped onto the pairs, so any index reaches one.</summary>
    public int ClampIndex(int index) => Math.Clamp(index, 0, Math.Max(0, DevicePairs.Count - 1));

    /// <summary>The player's pair.</summary>
    public DevicePair GetDevicePair(int index) => DevicePairs.Count > 0
        ? DevicePairs[ClampIndex(index)]
        : throw new InvalidOperationException("The device manager has no players before Awake.");

    /// <summary>The player's position -1..+1 (editor mode: the arrow-key position).</summary>
    public float GetLinearPosition(int index) => options.EditorMode ? fakeLinearPos : GetDevicePair(index).LinearPosition;

    /// <summary>The player's zone: -1, 0 or +1.</summary>
    public int GetIntegerPosition(int index) => GetDevicePair(index).IntegerPosition;

    /// <summary>Starts automatic detection of the player's start and end.</summary>
    public void StartAdjusting(int index) => GetDevicePair(index).StartAdjusting();

    /// <summary>Stops automatic detection.</summary>
    public void CancelAdjusting(int index) => GetDevicePair(index).CancelAdjusting();

    /// <summary>Exchanges the player's start and end.</summary>
    public void SwapPositions(int index) => GetDevicePair(index).SwapPositions();

    /// <summary>Records the current posture as the player's start.</summary>
    public void SetStartPosition(int index)
    {
        MarkSession();
        GetDevicePair(index).SetStartPosition(index);
    }

    /// <summary>Records the given relative orientation as the player's start.</summary>
    public void SetStartPosition(Quaternion position, int index)
    {
        MarkSession();
        GetDevicePair(index).SetStartPosition(position);
    }

    /// <summary>Records the current posture as the player's end.</summary>
    public void SetEndPosition(int index)
    {
        MarkSession();
        GetDevicePair(index).SetEndPosition(index);
    }

    /// <summary>Records the given relative orientation as the player's end.</summary>
    public void SetEndPosition(Quaternion position, int index)
    {
        MarkSession();
        GetDevicePair(index).SetEndPosition(position);
    }

    /// <summary>Forgets the player's postures.</summary>
    public void ResetStartEndPositions(int index)
    {
        MarkSession();
        GetDevicePair(index).ResetStartEndPositions();
    }

    /// <summary>Sets the callback for entering the start zone.</summary>
    public void SetStartJustReachedCallback(Action? callback, int index) => GetDevicePair(index).StartJustReachedCallback = callback;

    /// <summary>Sets the callback for entering the end zone.</summary>
    public void SetEndJustReachedCallback(Action? callback, int index) => GetDevicePair(index).EndJustReachedCallback = callback;

    /// <summary>The player's calibration value.</summary>
    public int GetCalibrationStatus(int index) => GetDevicePair(index).GetCalibrationStatus();

    /// <summary>The player's range of motion, degrees.</summary>
    public float GetRomAngle(int index) => GetDevicePair(index).GetRomAngle();

    /// <summary>Degrees of the player's posture from the start.</summary>
    public float GetPositionAngle(int index) => GetDevicePair(index).GetPositionAngle();

    /// <summary>The player's relative orientation.</summary>
    public Quaternion GetRelativeQuaternion(int index) => GetDevicePair(index).qRawDiff;

    /// <summary>The player's first raw orientation.</summary>
    public Quaternion GetDevice1Quaternion(int index) => GetDevicePair(index).qRaw1;

    /// <summary>Sets the matching tolerance of every pair.</summary>
    public void SetForgiveness(int forgiveness)
    {
        foreach (var p in DevicePairs) p.forgiveness = forgiveness;
    }

    /// <summary>Orders the first player's devices by name.</summary>
    public void SetDeviceOrder(string device1Name, string device2Name) => GetDevicePair(0).SetDeviceOrder(device1Name, device2Name);

    private void MarkSession() => SessionMarker?.MarkSessionValid();

    private void Debug(string text)
    {
        if (debugMode) log.Line(text);
    }
}
