using System.Numerics;
using Microsoft.Extensions.Logging;
using Movra.Common.Logging;
using Movra.Common.Mathematics;
using Movra.Common.Scheduling;

namespace MovraConnect;

/// <summary>
/// The sensor's data characteristic: waits for it after link-up, subscribes, watches that the subscription
/// is confirmed and that packets keep coming, and decodes each 20-byte packet in place.
/// </summary>
public sealed class DeviceSensors : DeviceComponent
{
    /// <summary>The sensor service, full form.</summary>
    public const string DEVICE_SENSORS_SERVICE_ADDRESS_PORTION = "0000b055-0000-1000-8000-00805f9b34fb";

    /// <summary>The 20-byte data characteristic, full form.</summary>
    public const string DEVICE_SENSORS_READY_CHARACTERISTIC_ADDRESS_PORTION = "00002829-0000-1000-8000-00805f9b34fb";

    /// <summary>Packets are this long; bytes after the last one are ignored.</summary>
    public const int PACKET_LENGTH = 20;

    /// <summary>The service compared with discovered services (the platform's form).</summary>
    public readonly string expectedServiceAddress;

    /// <summary>The characteristic compared with discovered characteristics (the platform's form).</summary>
    public readonly string expectedCharacteristicAddress;

    /// <summary>Milliseconds allowed between packets.</summary>
    public const int NO_DATA_TIMEOUT = 2000;

    /// <summary>Milliseconds allowed from link-up to a confirmed subscription.</summary>
    public const int NO_SUBSCRIPTION_TIMEOUT = 2000;

    private readonly Device? device;

    /// <summary>Enables the diagnostic log lines.</summary>
    public bool debugMode;

    /// <summary>Smoothed battery level, percent.</summary>
    public int batLevel { get; private set; }

    /// <summary>Subscription state.</summary>
    public SENSOR_STATUS SensorStatus { get; private set; }

    /// <summary>First orientation: the newest one that passed the unit-length test.</summary>
    public Quaternion quaternion { get; private set; } = Quat.Identity;

    /// <summary>Second orientation (dual-orientation units only).</summary>
    public Quaternion quaternion2 { get; private set; } = Quat.Identity;

    /// <summary>Linear reading 0..255 (linear units only).</summary>
    public int linearValue { get; private set; }

    /// <summary>Firmware version from the first packet; 0 means not yet known.</summary>
    public int FirmwareVersion { get; private set; }

    /// <summary>Unit type from the first packet: 0 single, 7 dual orientation, 8 linear.</summary>
    public int sensorType { get; private set; }

    /// <summary>System calibration value 0..3.</summary>
    public int calSys { get; private set; }

    private OneShotTimer? dataTimer;
    private OneShotTimer? subscriptionTimer;

    private Quaternion qTemp1;
    private Quaternion qTemp2;
    private float s1;
    private float s2;

    /// <summary>Packets dropped because they were shorter than <see cref="PACKET_LENGTH"/>.</summary>
    public int ShortPacketCount { get; private set; }

    private readonly BleAdapter? adapter;
    private readonly TimerService? timers;
    private readonly ILogger log = AppLog.For<DeviceSensors>();
    private Action? successfullSubCallback;

    // Handlers are created once, so the packet path allocates nothing.
    private readonly Action<string, string> onNotificationEnabled;
    private readonly Action<string, string, byte[]> onPacket;
    private readonly Action<string> onUnsubscribed;
    private readonly Action onSubscriptionTimeout;
    private readonly Action onDataTimeout;

    /// <summary>The sensor of a real device: <see cref="SENSOR_STATUS.UNSUBSCRIBED"/>, identity orientations, battery 0.</summary>
    internal DeviceSensors(Device device, BleAdapter adapter, TimerService timers) : this()
    {
        this.device = device;
        this.adapter = adapter;
        this.timers = timers;
        expectedServiceAddress = PlatformForm(DEVICE_SENSORS_SERVICE_ADDRESS_PORTION, adapter);
        expectedCharacteristicAddress = PlatformForm(DEVICE_SENSORS_READY_CHARACTERISTIC_ADDRESS_PORTION, adapter);
        batLevel = 0;
        SetSensorStatus(SENSOR_STATUS.UNSUBSCRIBED);
    }

    /// <summary>The sensor of a simulated device: not bound to a device, battery 100, status <see cref="SENSOR_STATUS.ERROR"/>.</summary>
    internal DeviceSensors()
    {
        expectedServiceAddress = DEVICE_SENSORS_SERVICE_ADDRESS_PORTION;
        expectedCharacteristicAddress = DEVICE_SENSORS_READY_CHARACTERISTIC_ADDRESS_PORTION;
        batLevel = 100;
        SensorStatus = SENSOR_STATUS.ERROR;
        onNotificationEnabled = OnNotificationEnabled;
        onPacket = OnPacket;
        onUnsubscribed = OnUnsubscribed;
        onSubscriptionTimeout = OnSubscriptionTimeout;
        onDataTimeout = OnDataTimeout;
    }

    /// <summary>True when both strings equal the expected service and characteristic exactly.</summary>
    public bool IsCorrectServiceCharacteristic(string ServiceAddress, string characteristicAddress) =>
        ServiceAddress == expectedServiceAddress && characteristicAddress == expectedCharacteristicAddress;

    /// <summary>Stores a new status and applies the readiness table to the device.</summary>
    public void SetSensorStatus(SENSOR_STATUS status)
    {
        if (status == SensorStatus) return;
        SensorStatus = status;
        device?.UpdateCalibration(status);
    }

    /// <summary>Starts the watch for a confirmed subscription (the device calls this at link-up).</summary>
    public void LookingToSubscribe()
    {
        if (timers == null) return;
        subscriptionTimer?.Cancel();
        subscriptionTimer = timers.Start(NO_SUBSCRIPTION_TIMEOUT, onSubscriptionTimeout);
    }

    /// <summary>Subscribes to the data characteristic; <paramref name="successfullSubCallback"/> runs once the subscription is confirmed.</summary>
    public void SubscribeToSensorData(Action successfullSubCallback)
    {
        if (device == null || adapter == null || timers == null) return;
        if (SensorStatus > SENSOR_STATUS.UNSUBSCRIBING) return;
        Debug("Attempting to subscribe");
        this.successfullSubCallback = successfullSubCallback;
        SetSensorStatus(SENSOR_STATUS.SUBSCRIBING);
        dataTimer?.Cancel();
        dataTimer = timers.Start(NO_DATA_TIMEOUT, onDataTimeout);
        device.ioLock.Lock();
        adapter.SubscribeCharacteristicWithDeviceAddress(device.Address, expectedServiceAddress, expectedCharacteristicAddress,
            onNotificationEnabled, onPacket);
    }

    private void OnNotificationEnabled(string address, string notification)
    {
        if (device == null || address != device.Address) return;
        // Only a pending subscription is confirmed: a confirmation arriving after a teardown must not revive the device.
        if (SensorStatus != SENSOR_STATUS.SUBSCRIBING) return;
        ConfirmSubscription();
    }

    private void ConfirmSubscription()
    {
        Debug("Successfull subscription to data");
        DiscardSubscriptionTimer();
        if (dataTimer != null) timers!.Restart(dataTimer);
        SetSensorStatus(SENSOR_STATUS.SUBSCRIBED);
        successfullSubCallback?.Invoke();
        device!.ioLock.Unlock();
    }

    private void OnPacket(string address, string characteristic, byte[] data)
    {
        if (device == null || address != device.Address) return;
        if (data == null || data.Length < PACKET_LENGTH)
        {
            // A short packet cannot be decoded; it does not count as data either, so it leaves the watch running.
            ShortPacketCount++;
            Debug("Short packet dropped (" + (data?.Length ?? 0) + " bytes)");
            return;
        }
        if (debugMode) Debug("Action Callback");
        // Some plug-ins deliver the first notification before the confirmation: it proves the subscription.
        if (SensorStatus == SENSOR_STATUS.SUBSCRIBING) ConfirmSubscription();
        if (dataTimer != null) timers!.Restart(dataTimer);
        if (SensorStatus <= SENSOR_STATUS.SUBSCRIBED) SetSensorStatus(SENSOR_STATUS.RECEIVING);
        device.ioLock.Lock();
        DecodeSensorData(data);
        device.ioLock.Unlock();
    }

    private void OnSubscriptionTimeout()
    {
        Debug("No Subscription Found Timer");
        if (SensorStatus <= SENSOR_STATUS.SUBSCRIBING)
        {
            SetSensorStatus(SENSOR_STATUS.ERROR);
            Disconnect(false);
        }
        else
        {
            Debug("No Subscription Found Timer Called when there is a subscription");
        }
    }

    private void OnDataTimeout()
    {
        Debug("Data Time out");
        SetSensorStatus(SENSOR_STATUS.ERROR);
        Disconnect(false);
    }

    /// <summary>
    /// Decodes one packet in place. Returns false, changing nothing, for a packet shorter than 20 bytes.
    /// </summary>
    public bool DecodeSensorData(ReadOnlySpan<byte> rawData)
    {
        if (rawData.Length < PACKET_LENGTH) return false;

        if (FirmwareVersion == 0)
        {
            FirmwareVersion = rawData[18];
            sensorType = rawData[17];
            if (sensorType == 8)
            {
                calSys = 3;
                SetSensorStatus(SENSOR_STATUS.CALIBRATED);
            }
        }

        bool first, second, calibration;
        if (FirmwareVersion > 5)
        {
            switch (sensorType)
            {
                case 8:
                    linearValue = rawData[0];
                    first = second = calibration = false;
                    break;
                case 7:
                    first = second = calibration = true;
                    break;
                case 0:
                    first = calibration = true;
                    second = false;
                    break;
                default:
                    first = second = calibration = false;
                    break;
            }
        }
        else
        {
            first = calibration = true;
            second = false;
        }

        if (first)
        {
            qTemp1 = new Quaternion(RawData2float(rawData, 2), RawData2float(rawData, 4), RawData2float(rawData, 6), RawData2float(rawData, 0));
            s1 = qTemp1.W * qTemp1.W + qTemp1.X * qTemp1.X + qTemp1.Y * qTemp1.Y + qTemp1.Z * qTemp1.Z;
            if (s1 >= 0.98f && s1 <= 1.02f) quaternion = qTemp1;
        }
        if (second)
        {
            qTemp2 = new Quaternion(RawData2float(rawData, 10), RawData2float(rawData, 12), RawData2float(rawData, 14), RawData2float(rawData, 8));
            s2 = qTemp2.W * qTemp2.W + qTemp2.X * qTemp2.X + qTemp2.Y * qTemp2.Y + qTemp2.Z * qTemp2.Z;
            if (s2 >= 0.98f && s2 <= 1.02f) quaternion2 = qTemp2;
        }
        if (calibration)
        {
            calSys = rawData[16] & 3;
            SetSensorStatus(calSys == 3 ? SENSOR_STATUS.CALIBRATED : SENSOR_STATUS.RECEIVING);
        }

        batLevel = (rawData[19] + batLevel) / 2;
        if (debugMode) Debug(" --> Data Received | battery " + rawData[19], separator: false);
        return true;
    }

    /// <summary>
    /// One orientation component: big-endian, two's complement, positive codes above 10000 reduced by 10000,
    /// divided by 10000 (so 3A 98 reads 0.5 and C5 68 reads -1.5).
    /// </summary>
    public static float RawData2float(ReadOnlySpan<byte> rawData, int start)
    {
        int v = rawData[start] * 256 + rawData[start + 1];
        if (v >= 32768) v -= 65536;
        if (v > 10000) v -= 10000;
        return v / 10000f;
    }

    /// <summary>Ends the subscription and tears the device down; after a watch expiry nothing is asked of the radio.</summary>
    public void Disconnect(bool isDeviceError)
    {
        if (SensorStatus == SENSOR_STATUS.UNSUBSCRIBED || SensorStatus == SENSOR_STATUS.UNSUBSCRIBING) return;
        Debug("Sensor Disconnect");
        var s = SensorStatus;
        SetSensorStatus(SENSOR_STATUS.UNSUBSCRIBING);
        DiscardSubscriptionTimer();
        if (dataTimer != null)
        {
            dataTimer.Cancel();
            dataTimer = null;
            Debug("Data Timer Disposed");
        }
        if (s != SENSOR_STATUS.ERROR && !isDeviceError)
        {
            Debug("UnSub Characterisctic called");
            if (device != null) adapter?.UnSubscribeCharacteristic(device.Address, expectedServiceAddress, expectedCharacteristicAddress, onUnsubscribed);
        }
        else
        {
            Debug("Is an error unsubscribe");
        }
        // A subscription that never got its confirmation still holds the busy flag; the teardown ends it.
        device?.ioLock.Unlock();
        SetSensorStatus(SENSOR_STATUS.UNSUBSCRIBED);
        device?.Disconnect(isSensorError: s == SENSOR_STATUS.ERROR);
    }

    private void OnUnsubscribed(string message) => Debug("UnSubCharateristic Message: " + message);

    private void DiscardSubscriptionTimer()
    {
        if (subscriptionTimer == null) return;
        subscriptionTimer.Cancel();
        subscriptionTimer = null;
        Debug("Subscription Timer Disposed");
    }

    private void Debug(string text, bool separator = true)
    {
        if (!debugMode) return;
        if (device == null) log.Line(separator ? text : text.TrimStart());
        else log.Line(device.Name + (separator ? "-->\t | " : "") + text);
    }
}
