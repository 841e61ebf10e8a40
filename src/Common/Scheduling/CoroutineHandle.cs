using System.Collections;
using Movra.Common.Lifetime;

namespace Movra.Common.Scheduling;

/// <summary>
/// A running routine. Yield it from another routine to wait until it has finished; <see cref="Stop"/> ends it.
/// </summary>
public sealed class CoroutineHandle
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal object? Waiting;          // null = next frame; YieldInstruction or CoroutineHandle otherwise
    internal readonly ILifetimeOwner? Owner;

    internal CoroutineHandle(IEnumerator routine, ILifetimeOwner? owner)
    {
        Stack.Push(routine);
        Owner = owner;
    }

    /// <summary>True until the routine has run to its end or was stopped.</summary>
    public bool IsRunning { get; internal set; } = true;

    /// <summary>Ends the routine; it is not resumed again.</summary>
    public void Stop()
    {
        IsRunning = false;
        Stack.Clear();
        Waiting = null;
    }
}
