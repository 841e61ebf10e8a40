using Movra.Common.Scheduling;

namespace MovraConnect;

/// <summary>
/// Keeps the link alive by writing the byte 0x01 about once a second while the device is connected,
/// never while the device is busy: a write held back goes out on the first idle tick.
/// </summary>
public sealed class DeviceConnectionMaintenance : DeviceComponent
{
    /// <summary>The operational service, full form.</summary>
    public const string DEVICE_OPERATIONAL_COMPONENTS_SERVICE_ADDRESS_PORTION = DeviceOperationalComponents.DEVICE_OPERATIONAL_COMPONENTS_SERVICE_ADDRESS_PORTION;

    /// <summary>The 1-byte keep-alive characteristic, full form.</summary>
    public const string GREEN_RGB_CHARACTERISTIC_ADDRESS_PORTION = "000047ee-0000-1000-8000-00805f9b34fb";

    /// <summary>The service compared with discovered services (the platform's form).</summary>
    public readonly string expectedServiceAddress;

    /// <summary>The characteristic compared with discovered characteristics (the platform's form).</summary>
    public readonly string expectedCharacteristicAddress;

    private readonly Device device;

    /// <summary>True once the keep-alive characteristic was discovered.</summary>
    public bool IsReady { get; private set; }

    /// <summary>True while the once-a-second writes run.</summary>
    public bool RunConnectionUpdate { get; private set; }

    /// <summary>Seconds until the next write; runs below 0 while the device is busy.</summary>
    public float connectionUpdateTimer { get; private set; }

    /// <summary>Seconds between writes.</summary>
    public const float CONNECTION_UPDATE_TIME = 1.0f;

    private readonly byte[] data = [1];
    private readonly BleAdapter adapter;
    private readonly IClock clock;

    internal DeviceConnectionMaintenance(Device device, BleAdapter adapter, IClock clock)
    {
        this.device = device;
        this.adapter = adapter;
        this.clock = clock;
        expectedServiceAddress = PlatformForm(DEVICE_OPERATIONAL_COMPONENTS_SERVICE_ADDRESS_PORTION, adapter);
        expectedCharacteristicAddress = PlatformForm(GREEN_RGB_CHARACTERISTIC_ADDRESS_PORTION, adapter);
    }

    /// <summary>True only for the first report of the keep-alive characteristic; that report makes it ready.</summary>
    public bool IsCorrectServiceCharacteristic(string service, string characteristic)
    {
        if (IsReady || service != expectedServiceAddress || characteristic != expectedCharacteristicAddress) return false;
        IsReady = true;
        return true;
    }

    /// <summary>Starts the writes: the first one a second from now.</summary>
    public void StartUpdateTimer()
    {
        connectionUpdateTimer = CONNECTION_UPDATE_TIME;
        RunConnectionUpdate = true;
    }

    /// <summary>One device tick: counts the real duration of the last frame down and writes when due and idle.</summary>
    public void UpdateConnection()
    {
        if (!RunConnectionUpdate) return;
        connectionUpdateTimer -= clock.UnscaledDeltaTime;
        if (!device.ioLock.IsLocked() && connectionUpdateTimer < 0f)
        {
            connectionUpdateTimer = CONNECTION_UPDATE_TIME;
            SendUpdateToComponent();
        }
    }

    /// <summary>Issues the keep-alive write with the busy flag held; its completion is not awaited.</summary>
    public void SendUpdateToComponent()
    {
        device.ioLock.Lock();
        adapter.WriteCharacteristic(device.Address, expectedServiceAddress, expectedCharacteristicAddress, data, 1, true, null);
        device.ioLock.Unlock();
    }

    /// <summary>Not ready again; the writes stop.</summary>
    public void Disconnect()
    {
        IsReady = false;
        RunConnectionUpdate = false;
    }
}
