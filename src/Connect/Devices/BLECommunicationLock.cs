namespace MovraConnect;

/// <summary>
/// A sensor's busy flag. Not a mutex: everything runs on the main thread; the flag only keeps LED and
/// keep-alive writes from being issued while a subscription is pending or a packet is being decoded.
/// </summary>
public sealed class BLECommunicationLock
{
    private bool locked;

    /// <summary>Sets the flag.</summary>
    public void Lock() => locked = true;

    /// <summary>Clears the flag.</summary>
    public void Unlock() => locked = false;

    /// <summary>True while the flag is set.</summary>
    public bool IsLocked() => locked;
}
