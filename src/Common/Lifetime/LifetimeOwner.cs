namespace Movra.Common.Lifetime;

/// <summary>A plain owner with switches, for headless code and tests.</summary>
public sealed class LifetimeOwner : ILifetimeOwner
{
    public bool IsDestroyed { get; private set; }
    public bool Enabled { get; set; } = true;
    public bool IsActiveAndEnabled => Enabled && !IsDestroyed;

    /// <summary>Marks the owner destroyed.</summary>
    public void Destroy() => IsDestroyed = true;
}
