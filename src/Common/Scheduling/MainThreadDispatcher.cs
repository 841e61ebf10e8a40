using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;
using Movra.Common.Logging;

namespace Movra.Common.Scheduling;

/// <summary>
/// The way into the main thread. Any thread may <see cref="Post"/>; the frame loop runs the queue at the
/// start of each frame. Work posted while the queue runs waits for the next frame, so a handler that
/// posts again cannot starve the frame.
/// </summary>
public sealed class MainThreadDispatcher
{
    private readonly ConcurrentQueue<Action> queue = new();
    private readonly ILogger log = AppLog.For<MainThreadDispatcher>();
    private int mainThreadId;

    public MainThreadDispatcher() => mainThreadId = Environment.CurrentManagedThreadId;

    /// <summary>True on the thread that runs the frame loop.</summary>
    public bool IsMainThread => Environment.CurrentManagedThreadId == mainThreadId;

    /// <summary>Number of actions waiting to run.</summary>
    public int PendingCount => queue.Count;

    /// <summary>Makes the calling thread the main thread (the frame loop calls this once).</summary>
    public void BindToCurrentThread() => mainThreadId = Environment.CurrentManagedThreadId;

    /// <summary>Queues <paramref name="action"/> to run on the main thread at the next frame start.</summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        queue.Enqueue(action);
    }

    /// <summary>Runs what was queued before this call; a failing action is logged and the rest still run.</summary>
    public void RunPending()
    {
        int count = queue.Count;
        for (int i = 0; i < count && queue.TryDequeue(out var action); i++)
        {
            try { action(); }
            catch (Exception e) { log.LogError(e, "Main-thread action failed"); }
        }
    }
}
