namespace Movra.App.Screens.Prescriptions;

/// <summary>
/// The repeat of a held arrow button: once held for 0.3 s, one more step each time the held time reaches a
/// further tenth of a second, at most one per frame (about ten a second).
/// </summary>
public static class HoldRepeat
{
    /// <summary>Held time after which the repeat starts, in seconds.</summary>
    public const float DELAY_SECONDS = 0.3f;

    private const int FirstTenth = 3;

    // Frame times summed in single precision drift by a few millionths: 9 frames of 1/30 s may add up to just
    // under or just over 0.3. Counting tenths with a small allowance makes every tenth count exactly once.
    private const float Allowance = 1e-4f;

    /// <summary>Adds the frame's duration to <paramref name="holdTimer"/>; true when this frame makes one step.</summary>
    public static bool Tick(ref float holdTimer, float frameSeconds)
    {
        int before = Tenths(holdTimer);
        holdTimer += frameSeconds;
        int now = Tenths(holdTimer);
        return now >= FirstTenth && now != before;
    }

    private static int Tenths(float seconds) => (int)MathF.Floor(seconds * 10 + Allowance);
}
