namespace Movra.App.Screens.Prescriptions;

/// <summary>
/// One panel of a screen: shown or hidden, with a hook for the moment it becomes visible and one for each frame
/// while it is. Showing a panel that is already shown does nothing, as switching on what is on.
/// </summary>
public abstract class ScreenPanel
{
    /// <summary>The panel is visible.</summary>
    public bool Shown { get; private set; }

    /// <summary>Shows or hides the panel; becoming visible runs <see cref="OnShow"/>.</summary>
    public void SetShown(bool value)
    {
        if (Shown == value) return;
        Shown = value;
        if (value) OnShow();
    }

    /// <summary>Runs the panel's per-frame work while it is visible.</summary>
    public void Tick(float frameSeconds)
    {
        if (Shown) OnFrame(frameSeconds);
    }

    /// <summary>The panel has just become visible.</summary>
    protected virtual void OnShow() { }

    /// <summary>One frame while the panel is visible.</summary>
    protected virtual void OnFrame(float frameSeconds) { }
}

/// <summary>A panel without behaviour of its own (the waiting panel, the creation choice, the suggested games).</summary>
public sealed class PlainPanel : ScreenPanel { }
