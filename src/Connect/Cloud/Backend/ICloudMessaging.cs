namespace MovraConnect;

/// <summary>Push messaging of this installation.</summary>
public interface ICloudMessaging
{
    /// <summary>Raised on the main thread with this installation's registration token (at start, and whenever it changes).</summary>
    event Action<string> TokenReceived;

    /// <summary>Raised on the main thread with the data map of each message that arrives.</summary>
    event Action<IReadOnlyDictionary<string, string>> MessageReceived;
}
