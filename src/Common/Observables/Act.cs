using Movra.Common.Lifetime;

namespace Movra.Common.Observables;

/// <summary>One registered callback of a <see cref="Property{T}"/> or <see cref="PropertyEvent"/>.</summary>
public sealed class Act<TChanged, TChangedWithPrev>
    where TChanged : Delegate
    where TChangedWithPrev : Delegate
{
    /// <summary>Call even when the owner is inactive or disabled.</summary>
    public bool CallEvenIfDisabled;

    /// <summary>The owner, or none.</summary>
    public ILifetimeOwner? Mb;

    /// <summary>True when a live owner was passed at registration.</summary>
    public bool HasMb;

    /// <summary>Callback with the new value (no argument for a plain event); may be empty.</summary>
    public TChanged? Changed;

    /// <summary>Callback with (new, previous); used by <see cref="Property{T}"/> only.</summary>
    public TChangedWithPrev? ChangedWithPrev;

    internal Act(ILifetimeOwner? mb, bool callEvenIfDisabled)
    {
        Mb = mb;
        HasMb = mb != null && !mb.IsDestroyed;
        CallEvenIfDisabled = callEvenIfDisabled;
    }

    /// <summary>
    /// Decides what a notification does with this entry: drop it (owner destroyed),
    /// skip it (owner inactive), or call it (when the target matches).
    /// </summary>
    internal Verdict Judge(ILifetimeOwner? target)
    {
        if (HasMb && (Mb == null || Mb.IsDestroyed)) return Verdict.Remove;
        if (HasMb && !CallEvenIfDisabled && !Mb!.IsActiveAndEnabled) return Verdict.Skip;
        if (target != null && !ReferenceEquals(Mb, target)) return Verdict.Skip;
        return Verdict.Call;
    }

    internal enum Verdict { Call, Skip, Remove }
}
