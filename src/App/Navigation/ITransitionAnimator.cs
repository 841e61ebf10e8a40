namespace Movra.App.Navigation;

/// <summary>The transition animation as the navigator drives it: named triggers that cover or uncover the screen.</summary>
public interface ITransitionAnimator
{
    /// <summary>Fires <paramref name="trigger"/> ("StartTransition" or "FinishTransition").</summary>
    void SetTrigger(string trigger);
}
