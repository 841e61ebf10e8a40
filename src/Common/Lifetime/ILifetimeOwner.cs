namespace Movra.Common.Lifetime;

/// <summary>
/// Something callbacks and routines can be tied to: a scene component or a long-lived manager.
/// A destroyed owner drops what it owns; an inactive or disabled one is skipped.
/// </summary>
public interface ILifetimeOwner
{
    /// <summary>True once the owner has been destroyed; never becomes false again.</summary>
    bool IsDestroyed { get; }

    /// <summary>True when the owner is enabled and active in its scene.</summary>
    bool IsActiveAndEnabled { get; }
}
