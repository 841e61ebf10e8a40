using System.Collections;
using Microsoft.Extensions.Logging;
using Movra.Common.Lifetime;
using Movra.Common.Logging;

namespace Movra.Common.Scheduling;

/// <summary>
/// Runs routines written as iterators. A routine runs at once up to its first yield, then resumes once per
/// frame when what it yielded is done: <c>null</c> (the next frame), a <see cref="YieldInstruction"/>,
/// another routine (an <see cref="IEnumerator"/>, run nested) or a <see cref="CoroutineHandle"/>.
/// A routine tied to an owner ends when the owner is destroyed.
/// </summary>
public sealed class CoroutineRunner
{
    private readonly IClock clock;
    private readonly List<CoroutineHandle> running = new();
    private readonly List<CoroutineHandle> snapshot = new();
    private readonly ILogger log = AppLog.For<CoroutineRunner>();

    public CoroutineRunner(IClock clock) => this.clock = clock;

    /// <summary>Number of routines still running.</summary>
    public int Count => running.Count;

    /// <summary>Starts <paramref name="routine"/>; its first step runs before this returns.</summary>
    public CoroutineHandle Start(IEnumerator routine, ILifetimeOwner? owner = null)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var handle = new CoroutineHandle(routine, owner);
        running.Add(handle);
        Advance(handle);
        return handle;
    }

    /// <summary>Stops every routine tied to <paramref name="owner"/>.</summary>
    public void StopAll(ILifetimeOwner owner)
    {
        foreach (var h in running)
            if (ReferenceEquals(h.Owner, owner)) h.Stop();
        running.RemoveAll(h => !h.IsRunning);
    }

    /// <summary>Resumes every routine whose wait is over, except those waiting for the end of the frame.</summary>
    public void Update() => Resume(endOfFrame: false);

    /// <summary>Resumes the routines that waited for the end of this frame.</summary>
    public void EndOfFrame() => Resume(endOfFrame: true);

    private void Resume(bool endOfFrame)
    {
        snapshot.Clear();
        snapshot.AddRange(running);
        foreach (var h in snapshot)
        {
            if (!h.IsRunning) continue;
            if (h.Owner is { IsDestroyed: true }) { h.Stop(); continue; }
            bool waitsForEnd = h.Waiting is WaitForEndOfFrame;
            if (waitsForEnd != endOfFrame) continue;
            if (!IsWaitOver(h.Waiting)) continue;
            Advance(h);
        }
        running.RemoveAll(h => !h.IsRunning);
    }

    private bool IsWaitOver(object? waiting) => waiting switch
    {
        null => true,
        YieldInstruction y => y.IsDone(clock),
        CoroutineHandle other => !other.IsRunning,
        _ => true,
    };

    /// <summary>Steps the routine until it yields something that is not over yet, or ends.</summary>
    private void Advance(CoroutineHandle h)
    {
        while (h.IsRunning && h.Stack.Count > 0)
        {
            var top = h.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                log.LogError(e, "Routine failed and was stopped");
                h.Stop();
                return;
            }
            if (!h.IsRunning) return; // stopped from inside
            if (!moved)
            {
                h.Stack.Pop();
                continue; // resume the routine that waited on this nested one
            }
            switch (top.Current)
            {
                case IEnumerator nested:
                    h.Stack.Push(nested);
                    continue;
                case YieldInstruction y:
                    y.Begin(clock);
                    h.Waiting = y;
                    return;
                case CoroutineHandle other:
                    h.Waiting = other;
                    if (!other.IsRunning) continue;
                    return;
                default:
                    h.Waiting = null;
                    return;
            }
        }
        h.IsRunning = false;
    }
}
