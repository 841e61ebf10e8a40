using System.Numerics;
using Microsoft.Extensions.Logging;
using Movra.Common.Logging;
using Movra.Common.Scheduling;

namespace MovraConnect;

/// <summary>
/// One wireless motion sensor: its name and address from the scan, the state of its link, and the three
/// components that own its data, LED and keep-alive characteristics. It counts as connected only once its
/// data subscription is confirmed, not when the radio link comes up.
/// </summary>
public sealed class Device
{
    /// <summary>Milliseconds a connection attempt may take until the link is up.</summary>
    public const int DEVICE_CONNECTION_TIMEOUT_MILLISECONDS = 8000;

    /// <summary>The busy flag that keeps LED and keep-alive writes apart from subscription and decoding.</summary>
    public readonly BLECommunicationLock ioLock;

    /// <summary>The data characteristic: orientation, calibration, type, firmware, battery.</summary>
    public readonly DeviceSensors sensor;

    /// <summary>The LED characteristic (none on a simulated device).</summary>
    public readonly DeviceStatusLED? statusLED;

    /// <summary>The keep-alive characteristic (none on a simulated device).</summary>
    public readonly DeviceConnectionMaintenance? connectionMaintenance;

    /// <summary>Advertised name; the device manager's key.</summary>
    public string Name { get; }

    /// <summary>The adapter's address of the sensor, used in every radio call.</summary>
    public string Address { get; }

    /// <summary>A simulated device that never touches the radio.</summary>
    public readonly bool fake;

    /// <summary>Link state.</summary>
    public DEVICE_CONNECTION_STATUS ConnectionStatus { get; private set; }

    /// <summary>Readiness, following the sensor's subscription state.</summary>
    public DEVICE_READY_STATUS ReadyStatus { get; private set; }

    private Action<DEVICE_CONNECTION_STATUS>? connectionStatusCallback;

    /// <summary>The pair this device belongs to, or none.</summary>
    public DevicePair? Pair { get; internal set; }

    /// <summary>Who is told when the device is torn down (the device manager).</summary>
    public IDeviceOwner? Owner { get; set; }

    private readonly BleAdapter? adapter;
    private readonly TimerService? timers;
    private readonly ILogger log = AppLog.For<Device>();
    private OneShotTimer? connectionTimer;
    private bool linkUp;

    private readonly Action<string>? onLinkUp;
    private readonly Action<string, string>? onService;
    private readonly Action<string, string, string>? onCharacteristic;
    private readonly Action<string>? onLinkDropped;
    private readonly Action? onSubscribed;
    private readonly Action? onConnectionTimeout;

    /// <summary>A sensor found by the scan: not connected, readiness <see cref="DEVICE_READY_STATUS.CONNECTED"/>.</summary>
    public Device(string address, string name, BleAdapter adapter, MainThreadScheduler scheduler, IDeviceOwner? owner = null)
    {
        ArgumentNullException.ThrowIfNull(address);
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(adapter);
        ArgumentNullException.ThrowIfNull(scheduler);
        Name = name;
        Address = address;
        ConnectionStatus = DEVICE_CONNECTION_STATUS.DISCONNECTED;
        ReadyStatus = DEVICE_READY_STATUS.DISCONNECTED;
        this.adapter = adapter;
        timers = scheduler.Timers;
        Owner = owner;
        ioLock = new BLECommunicationLock();
        sensor = new DeviceSensors(this, adapter, scheduler.Timers);
        statusLED = new DeviceStatusLED(this, adapter);
        connectionMaintenance = new DeviceConnectionMaintenance(this, adapter, scheduler.Clock);
        onLinkUp = OnLinkUp;
        onService = static (_, _) => { };
        onCharacteristic = OnCharacteristic;
        onLinkDropped = OnLinkDropped;
        onSubscribed = OnSubscribed;
        onConnectionTimeout = OnConnectionTimeout;
    }

    /// <summary>A simulated device: connects and disconnects at once, never touches the adapter.</summary>
    public Device(string fakeName)
    {
        ArgumentNullException.ThrowIfNull(fakeName);
        fake = true;
        Name = Address = fakeName;
        ConnectionStatus = DEVICE_CONNECTION_STATUS.DISCONNECTED;
        ReadyStatus = DEVICE_READY_STATUS.CONNECTED_SUBSCRIBED_CALIBATED;
        ioLock = new BLECommunicationLock();
        sensor = new DeviceSensors();
    }

    /// <summary>Battery level, percent (a running average of the reports).</summary>
    public int BatteryPercentage => sensor.batLevel;

    /// <summary>Firmware version; 0 until the first packet.</summary>
    public int FirmwareVersion => sensor.FirmwareVersion;

    /// <summary>Unit type: 0 single, 7 dual orientation, 8 linear.</summary>
    public int SensorType => sensor.sensorType;

    /// <summary>The 2-bit system calibration value.</summary>
    public int CalibrationValue => sensor.calSys;

    /// <summary>True while <see cref="ConnectionStatus"/> is <see cref="DEVICE_CONNECTION_STATUS.CONNECTED"/>.</summary>
    public bool IsConnected => ConnectionStatus == DEVICE_CONNECTION_STATUS.CONNECTED;

    /// <summary>Starts a connection; <paramref name="callback"/> receives every later status report. Ignored while one runs or the device is connected.</summary>
    public void Connect(Action<DEVICE_CONNECTION_STATUS>? callback)
    {
        if (fake)
        {
            ConnectionStatus = DEVICE_CONNECTION_STATUS.CONNECTED;
            ReadyStatus = DEVICE_READY_STATUS.CONNECTED;
            connectionStatusCallback = callback;
            callback?.Invoke(DEVICE_CONNECTION_STATUS.CONNECTED);
            return;
        }
        if (ConnectionStatus > DEVICE_CONNECTION_STATUS.DISCONNECTED) return;
        connectionStatusCallback = callback;
        ConnectionStatus = DEVICE_CONNECTION_STATUS.CONNECTING;
        linkUp = false;
        connectionTimer?.Cancel();
        connectionTimer = timers!.Start(DEVICE_CONNECTION_TIMEOUT_MILLISECONDS, onConnectionTimeout!);
        adapter!.ConnectToPeripheral(Address, onLinkUp, onService, onCharacteristic, onLinkDropped);
    }

    private void OnLinkUp(string address)
    {
        if (address != Address) return;
        // A link-up after the attempt ended (timed out, torn down) belongs to no attempt.
        if (ConnectionStatus != DEVICE_CONNECTION_STATUS.CONNECTING) return;
        connectionTimer?.Cancel();
        connectionTimer = null;
        linkUp = true;
        sensor.LookingToSubscribe();
        connectionStatusCallback?.Invoke(ConnectionStatus);
    }

    private void OnCharacteristic(string address, string service, string characteristic)
    {
        if (address != Address) return;
        if (ConnectionStatus != DEVICE_CONNECTION_STATUS.CONNECTING && ConnectionStatus != DEVICE_CONNECTION_STATUS.CONNECTED) return;
        if (sensor.IsCorrectServiceCharacteristic(service, characteristic)) sensor.SubscribeToSensorData(onSubscribed!);
        statusLED!.IsCorrectServiceCharacteristic(service, characteristic);
        if (connectionMaintenance!.IsCorrectServiceCharacteristic(service, characteristic)) connectionMaintenance.StartUpdateTimer();
    }

    private void OnSubscribed()
    {
        // A confirmation for a link the plug-in has meanwhile reported dropped does not connect the device.
        if (ConnectionStatus != DEVICE_CONNECTION_STATUS.CONNECTING) return;
        ConnectionStatus = DEVICE_CONNECTION_STATUS.CONNECTED;
        connectionStatusCallback?.Invoke(DEVICE_CONNECTION_STATUS.CONNECTED);
    }

    private void OnLinkDropped(string address)
    {
        if (address != Address) return;
        // Only the status changes; the pair drops the device on its next update and the data watch ends the subscription.
        if (ConnectionStatus == DEVICE_CONNECTION_STATUS.CONNECTING || ConnectionStatus == DEVICE_CONNECTION_STATUS.CONNECTED)
            ConnectionStatus = DEVICE_CONNECTION_STATUS.DISCONNECTED;
    }

    private void OnConnectionTimeout()
    {
        connectionTimer = null;
        log.Line(Name + " MovraDevice connection attempt timed out");
        ConnectionStatus = DEVICE_CONNECTION_STATUS.ERROR;
        connectionStatusCallback?.Invoke(DEVICE_CONNECTION_STATUS.ERROR);
        Disconnect(false);
    }

    /// <summary>
    /// Tears a connected or failed device down and hands it to its owner. A connection attempt in progress
    /// is not aborted, except by the sensor's error path once the link is up (its subscription never came).
    /// </summary>
    public void Disconnect(bool isSensorError)
    {
        log.Line("Device Disconnect " + Name);
        if (fake)
        {
            ConnectionStatus = DEVICE_CONNECTION_STATUS.DISCONNECTED;
            ReadyStatus = DEVICE_READY_STATUS.DISCONNECTED;
            return;
        }
        var s = ConnectionStatus;
        if (s == DEVICE_CONNECTION_STATUS.DISCONNECTED || s == DEVICE_CONNECTION_STATUS.DISCONNECTING) return;
        // Without this a linked sensor whose subscription never came would stay CONNECTING with no watch left.
        if (s == DEVICE_CONNECTION_STATUS.CONNECTING && !(isSensorError && linkUp)) return;

        ConnectionStatus = DEVICE_CONNECTION_STATUS.DISCONNECTING;
        statusLED!.Disconnect();
        sensor.Disconnect(s == DEVICE_CONNECTION_STATUS.ERROR);
        connectionMaintenance!.Disconnect();
        bool e = isSensorError || s == DEVICE_CONNECTION_STATUS.ERROR;
        if (!e) adapter!.DisconnectPeripheral(Address, null);
        connectionTimer?.Cancel();
        connectionTimer = null;
        linkUp = false;
        ConnectionStatus = DEVICE_CONNECTION_STATUS.DISCONNECTED;
        ReadyStatus = DEVICE_READY_STATUS.DISCONNECTED;
        Pair = null;
        connectionStatusCallback?.Invoke(DEVICE_CONNECTION_STATUS.DISCONNECTED);
        if (e) Owner?.ErrorDisconnectDevice(this);
        else Owner?.DisconnectDevice(this);
    }

    /// <summary>Sets the pair this device belongs to.</summary>
    public void SetPair(DevicePair? pair) => Pair = pair;

    /// <summary>Applies the readiness table to a sensor status.</summary>
    public void UpdateCalibration(SENSOR_STATUS status)
    {
        switch (status)
        {
            case SENSOR_STATUS.ERROR: ReadyStatus = DEVICE_READY_STATUS.DISCONNECTED; break;
            case SENSOR_STATUS.UNSUBSCRIBED: ReadyStatus = DEVICE_READY_STATUS.CONNECTED; break;
            case SENSOR_STATUS.SUBSCRIBED:
            case SENSOR_STATUS.RECEIVING: ReadyStatus = DEVICE_READY_STATUS.CONNECTED_SUBSCRIBED; break;
            case SENSOR_STATUS.CALIBRATED: ReadyStatus = DEVICE_READY_STATUS.CONNECTED_SUBSCRIBED_CALIBATED; break;
        }
    }

    /// <summary>Periodic work of a connected device: LED write attempts and the keep-alive.</summary>
    public void DeviceUpdate()
    {
        if (fake) return;
        if (statusLED!.IsReady) statusLED.UpdateLED();
        if (connectionMaintenance!.IsReady) connectionMaintenance.UpdateConnection();
    }

    /// <summary>Sets the LED: colours 0..255, times in milliseconds.</summary>
    public void SetDeviceLED(int r, int g, int b, int onTimeMillis, int offTimeMillis) =>
        statusLED?.SetColor(r, g, b, onTimeMillis, offTimeMillis);

    /// <summary>Sets the LED: colours 0..1, times in milliseconds.</summary>
    public void SetDeviceLED(float r, float g, float b, int onTimeMillis, int offTimeMillis) =>
        statusLED?.SetColor(r, g, b, onTimeMillis, offTimeMillis);

    /// <summary>True when both devices have the same address.</summary>
    public bool Match(Device? other) => other != null && other.Address == Address;

    /// <summary>Orientation 0 is the first; any other index the second.</summary>
    public Quaternion GetDeviceQuaternion(int index) => index == 0 ? sensor.quaternion : sensor.quaternion2;

    /// <summary>The linear reading as -1..+1.</summary>
    public float GetLinearValue() => sensor.linearValue / 255f * 2f - 1f;

    /// <summary>The linear reading 0..255.</summary>
    public int GetLinearValueByte() => sensor.linearValue;

    /// <summary>The calibration value 0..3.</summary>
    public int GetCalibrationStatus() => sensor.calSys;

    /// <summary>True when the sensor reports full calibration.</summary>
    public bool IsCalibrated() => sensor.SensorStatus == SENSOR_STATUS.CALIBRATED;
}
