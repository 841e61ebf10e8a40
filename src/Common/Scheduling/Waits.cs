namespace Movra.Common.Scheduling;

/// <summary>Something a routine can yield to pause itself. <c>yield return null</c> waits one frame.</summary>
public abstract class YieldInstruction
{
    /// <summary>True when the routine may go on.</summary>
    internal abstract bool IsDone(IClock clock);

    /// <summary>Called once when the routine starts waiting on this instruction.</summary>
    internal virtual void Begin(IClock clock) { }
}

/// <summary>Waits the given number of game seconds (paused while the time scale is 0).</summary>
public sealed class WaitForSeconds(double seconds) : YieldInstruction
{
    private double until;
    internal override void Begin(IClock clock) => until = clock.Time + seconds;
    internal override bool IsDone(IClock clock) => clock.Time >= until;
}

/// <summary>Waits the given number of real seconds, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime(double seconds) : YieldInstruction
{
    private double until;
    internal override void Begin(IClock clock) => until = clock.RealTime + seconds;
    internal override bool IsDone(IClock clock) => clock.RealTime >= until;
}

/// <summary>Waits until the end of the current frame, after drawing.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
    /// <summary>A shared instance; the instruction holds no state.</summary>
    public static readonly WaitForEndOfFrame Instance = new();
    internal override bool IsDone(IClock clock) => true;
}

/// <summary>Waits until the condition holds; it is checked once per frame.</summary>
public sealed class WaitUntil(Func<bool> condition) : YieldInstruction
{
    internal override bool IsDone(IClock clock) => condition();
}

/// <summary>Waits while the condition holds; it is checked once per frame.</summary>
public sealed class WaitWhile(Func<bool> condition) : YieldInstruction
{
    internal override bool IsDone(IClock clock) => !condition();
}
