using MovraConnect;

namespace Movra.Backend.Embedded;

/// <summary>
/// Push messaging of this installation: its registration token, and the messages left for that token,
/// looked for on a timer (other processes, such as an administration tool, may leave them) and at once
/// after an in-process send. Both events are raised on the main thread.
/// </summary>
internal sealed class EmbeddedMessaging : ICloudMessaging, IDisposable
{
    private readonly EmbeddedBackend backend;
    private readonly string token;
    private readonly Timer? poll;
    private Action<string>? tokenReceived;

    public EmbeddedMessaging(EmbeddedBackend backend, string token)
    {
        this.backend = backend;
        this.token = token;
        var interval = backend.Options.MessagePollInterval;
        if (interval > TimeSpan.Zero)
            poll = new Timer(_ => { try { backend.Worker.Enqueue(CheckInbox); } catch (ObjectDisposedException) { } }, null, interval, interval);
    }

    /// <summary>Each handler hears the current token once, soon after it subscribes, as it may subscribe after start.</summary>
    public event Action<string> TokenReceived
    {
        add
        {
            tokenReceived += value;
            backend.Dispatcher.Post(() => value(token));
        }
        remove => tokenReceived -= value;
    }

    public event Action<IReadOnlyDictionary<string, string>>? MessageReceived;

    /// <summary>On the worker: takes the messages left for this installation and posts each to the main thread.</summary>
    internal void CheckInbox()
    {
        foreach (var message in backend.Core.TakeMessages(token))
            backend.Dispatcher.Post(() => MessageReceived?.Invoke(message));
    }

    public void Dispose() => poll?.Dispose();
}
