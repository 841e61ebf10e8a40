using Movra.Common.Scheduling;

namespace MovraConnect;

/// <summary>
/// The outcome of one backend operation. It completes on the main thread, and continuations run there,
/// so callers may change screens and shared state in them. Flags, result and fault message are read
/// only once <see cref="IsCompleted"/> is true.
/// </summary>
public class CloudTask
{
    private List<Action<CloudTask>>? continuations = new();

    /// <summary>True once the operation has finished, successfully or not.</summary>
    public bool IsCompleted { get; private set; }

    /// <summary>True when the operation failed; <see cref="FaultMessage"/> tells why.</summary>
    public bool IsFaulted { get; private set; }

    /// <summary>True when the operation was abandoned before it finished.</summary>
    public bool IsCanceled { get; private set; }

    /// <summary>True when the operation finished without fault or cancellation.</summary>
    public bool IsCompletedSuccessfully => IsCompleted && !IsFaulted && !IsCanceled;

    /// <summary>The backend's message for a fault (the texts callers compare), or null.</summary>
    public string? FaultMessage { get; private set; }

    /// <summary>Runs <paramref name="continuation"/> on the main thread once the task has completed (at once if it has).</summary>
    public CloudTask ContinueWith(Action<CloudTask> continuation)
    {
        ArgumentNullException.ThrowIfNull(continuation);
        if (continuations is null) continuation(this);
        else continuations.Add(continuation);
        return this;
    }

    /// <summary>A task that has already succeeded.</summary>
    public static CloudTask Completed()
    {
        var t = new CloudTask();
        t.Finish(false, false, null);
        return t;
    }

    /// <summary>A task that has already failed with <paramref name="message"/>.</summary>
    public static CloudTask Faulted(string message)
    {
        var t = new CloudTask();
        t.Finish(true, false, message);
        return t;
    }

    internal void Finish(bool faulted, bool canceled, string? message)
    {
        if (IsCompleted) throw new InvalidOperationException("The task has already completed.");
        IsCompleted = true;
        IsFaulted = faulted;
        IsCanceled = canceled;
        FaultMessage = message;
        var pending = continuations!;
        continuations = null;
        foreach (var c in pending) c(this);
    }
}

/// <summary>A <see cref="CloudTask"/> that carries a result.</summary>
public sealed class CloudTask<T> : CloudTask
{
    private T? result;

    /// <summary>The result of a successful operation; throws for a faulted or unfinished one.</summary>
    public T Result
    {
        get
        {
            if (!IsCompletedSuccessfully)
                throw new InvalidOperationException(IsFaulted ? "The task failed: " + FaultMessage : "The task has no result.");
            return result!;
        }
    }

    /// <summary>Runs <paramref name="continuation"/> on the main thread once the task has completed.</summary>
    public CloudTask<T> ContinueWith(Action<CloudTask<T>> continuation)
    {
        ArgumentNullException.ThrowIfNull(continuation);
        base.ContinueWith(_ => continuation(this));
        return this;
    }

    /// <summary>A task that has already succeeded with <paramref name="value"/>.</summary>
    public static CloudTask<T> FromResult(T value)
    {
        var t = new CloudTask<T>();
        t.SetResult(value);
        return t;
    }

    /// <summary>A task that has already failed with <paramref name="message"/>.</summary>
    public static new CloudTask<T> Faulted(string message)
    {
        var t = new CloudTask<T>();
        t.Finish(true, false, message);
        return t;
    }

    internal void SetResult(T value)
    {
        result = value;
        Finish(false, false, null);
    }
}

/// <summary>
/// The producing side of a task, for backend implementations. Work done on another thread reports
/// through the dispatcher, so the task's state only ever changes on the main thread.
/// </summary>
public sealed class CloudTaskSource<T>
{
    private readonly MainThreadDispatcher dispatcher;

    public CloudTaskSource(MainThreadDispatcher dispatcher) => this.dispatcher = dispatcher;

    /// <summary>The task handed to the caller.</summary>
    public CloudTask<T> Task { get; } = new();

    /// <summary>Completes the task with <paramref name="value"/> at the next main-thread turn (callable from any thread).</summary>
    public void PostResult(T value) => dispatcher.Post(() => Task.SetResult(value));

    /// <summary>Completes the task with <paramref name="value"/> now; only on the main thread.</summary>
    public void SetResult(T value) => Task.SetResult(value);

    /// <summary>Fails the task with <paramref name="message"/> now; only on the main thread.</summary>
    public void SetFault(string message) => Task.Finish(true, false, message);

    /// <summary>Fails the task with <paramref name="message"/> at the next main-thread turn (callable from any thread).</summary>
    public void PostFault(string message) => dispatcher.Post(() => Task.Finish(true, false, message));

    /// <summary>Cancels the task at the next main-thread turn (callable from any thread).</summary>
    public void PostCanceled() => dispatcher.Post(() => Task.Finish(false, true, "The operation was cancelled."));
}
