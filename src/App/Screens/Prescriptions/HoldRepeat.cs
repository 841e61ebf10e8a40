namespace Movra.App.Screens.Prescriptions;

/// <summary>
/// The repeat of a held arrow button: after 0.3 s of holding, one more step each time the held time crosses a
/// tenth of a second, at most one per frame (about ten a second).
/// </summary>
public static class HoldRepeat
{
    /// <summary>Held time after which the repeat starts, in seconds.</summary>
    public const float DELAY_SECONDS = 0.3f;

    /// <summary>Adds the frame's duration to <paramref name="holdTimer"/>; true when this frame makes one step.</summary>
    public static bool Tick(ref float holdTimer, float frameSeconds)
    {
        holdTimer += frameSeconds;
        return holdTimer > DELAY_SECONDS
            && (int)MathF.Floor(holdTimer * 10) != (int)MathF.Floor((holdTimer - frameSeconds) * 10);
    }
}
