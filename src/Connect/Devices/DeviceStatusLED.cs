namespace MovraConnect;

/// <summary>
/// The sensor's LED: colour and blink rhythm as a 5-byte command [red, green, blue, on, off] (times in
/// units of 10 ms). A colour waits until the device is idle and is retried every 10th tick until written.
/// </summary>
public sealed class DeviceStatusLED : DeviceComponent
{
    /// <summary>The operational service, full form.</summary>
    public const string DEVICE_OPERATIONAL_COMPONENTS_SERVICE_ADDRESS_PORTION = DeviceOperationalComponents.DEVICE_OPERATIONAL_COMPONENTS_SERVICE_ADDRESS_PORTION;

    /// <summary>The 5-byte LED characteristic, full form.</summary>
    public const string RGB_CHARACTERISTIC_ADDRESS_PORTION = "000007ed-0000-1000-8000-00805f9b34fb";

    /// <summary>The service compared with discovered services (the platform's form).</summary>
    public readonly string expectedServiceAddress;

    /// <summary>The characteristic compared with discovered characteristics (the platform's form).</summary>
    public readonly string expectedCharacteristicAddress;

    private readonly Device device;

    /// <summary>True once the LED characteristic was discovered.</summary>
    public bool IsReady { get; private set; }

    /// <summary>True while a colour waits to be written.</summary>
    public bool needColourUpdate { get; private set; }

    private readonly byte[] newColourBytes = new byte[5];
    private int timerCounter;

    /// <summary>Ticks between write attempts.</summary>
    public int countDelay = 10;

    private readonly BleAdapter adapter;
    private readonly Action<string> onWritten;

    internal DeviceStatusLED(Device device, BleAdapter adapter)
    {
        this.device = device;
        this.adapter = adapter;
        expectedServiceAddress = PlatformForm(DEVICE_OPERATIONAL_COMPONENTS_SERVICE_ADDRESS_PORTION, adapter);
        expectedCharacteristicAddress = PlatformForm(RGB_CHARACTERISTIC_ADDRESS_PORTION, adapter);
        onWritten = _ => needColourUpdate = false;
    }

    /// <summary>The colour command waiting to be written (a copy).</summary>
    public byte[] PendingColourBytes => (byte[])newColourBytes.Clone();

    /// <summary>True only for the first report of the LED characteristic; that report makes the LED ready.</summary>
    public bool IsCorrectServiceCharacteristic(string service, string characteristic)
    {
        if (IsReady || service != expectedServiceAddress || characteristic != expectedCharacteristicAddress) return false;
        IsReady = true;
        return true;
    }

    /// <summary>Colours 0..1 (clamped, times 255, truncated); times in milliseconds.</summary>
    public void SetColor(float r, float g, float b, int onTimeMillis, int offTimeMillis) =>
        SetColor(ToByteRange(r), ToByteRange(g), ToByteRange(b), onTimeMillis, offTimeMillis);

    /// <summary>Colours 0..255 (clamped); times in milliseconds, written in units of 10 ms (clamped to 0..255).</summary>
    public void SetColor(int r, int g, int b, int onTimeMillis, int offTimeMillis) =>
        SetColor((byte)Math.Clamp(r, 0, 255), (byte)Math.Clamp(g, 0, 255), (byte)Math.Clamp(b, 0, 255),
            (byte)Math.Clamp(onTimeMillis / 10, 0, 255), (byte)Math.Clamp(offTimeMillis / 10, 0, 255));

    /// <summary>Queues the command; dropped while the LED characteristic is not yet known.</summary>
    public void SetColor(byte r, byte g, byte b, byte onTime, byte offTime)
    {
        if (!IsReady) return;
        newColourBytes[0] = r;
        newColourBytes[1] = g;
        newColourBytes[2] = b;
        newColourBytes[3] = onTime;
        newColourBytes[4] = offTime;
        needColourUpdate = true;
    }

    /// <summary>One device tick: every <see cref="countDelay"/>-th tick a waiting colour is attempted.</summary>
    public void UpdateLED()
    {
        timerCounter += 1;
        if (countDelay > 0 && timerCounter % countDelay != 0) return;
        timerCounter = 0;
        AttemptColourSet();
    }

    /// <summary>Writes the waiting colour unless the device is busy.</summary>
    public void AttemptColourSet()
    {
        if (device.ioLock.IsLocked() || !needColourUpdate) return;
        SendColorComponentToDevice(expectedCharacteristicAddress, newColourBytes);
    }

    /// <summary>Issues the write with the busy flag held; its completion clears the waiting colour.</summary>
    public void SendColorComponentToDevice(string characteristicAddress, byte[] data)
    {
        device.ioLock.Lock();
        adapter.WriteCharacteristic(device.Address, expectedServiceAddress, characteristicAddress, data, 5, true, onWritten);
        device.ioLock.Unlock();
    }

    /// <summary>Not ready again, and any waiting colour dropped.</summary>
    public void Disconnect()
    {
        IsReady = false;
        needColourUpdate = false;
    }

    // NaN reads as 0; the float form truncates after scaling, as the byte values always have.
    private static int ToByteRange(float v) => float.IsNaN(v) ? 0 : (int)(Math.Clamp(v, 0f, 1f) * 255f);
}
