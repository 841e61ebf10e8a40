namespace MovraConnect;

/// <summary>
/// The two forms a GATT UUID takes at the adapter: the full lower-case form, and the four upper-case
/// hex digits of a 16-bit UUID, which widens onto the Bluetooth base UUID.
/// </summary>
public static class BleUuid
{
    /// <summary>The part of the base UUID before the 16-bit value.</summary>
    public const string BasePrefix = "0000";

    /// <summary>The part of the base UUID after the 16-bit value.</summary>
    public const string BaseSuffix = "-0000-1000-8000-00805f9b34fb";

    /// <summary>
    /// The full form of <paramref name="uuid"/>: a 4-character UUID becomes "0000" + it + the base suffix,
    /// its digits kept as given; any other string is returned unchanged.
    /// </summary>
    public static string Widen(string uuid)
    {
        ArgumentNullException.ThrowIfNull(uuid);
        return uuid.Length == 4 ? BasePrefix + uuid + BaseSuffix : uuid;
    }

    /// <summary>The 4-digit upper-case form of a base-UUID value, or null when it is not one.</summary>
    public static string? Shorten(string uuid)
    {
        ArgumentNullException.ThrowIfNull(uuid);
        if (uuid.Length == 4) return uuid.ToUpperInvariant();
        if (uuid.Length == 36 && uuid.StartsWith(BasePrefix, StringComparison.OrdinalIgnoreCase)
            && uuid.EndsWith(BaseSuffix, StringComparison.OrdinalIgnoreCase))
            return uuid.Substring(4, 4).ToUpperInvariant();
        return null;
    }

    /// <summary>True when both name the same UUID, whichever form each is in.</summary>
    public static bool SameUuid(string a, string b) =>
        string.Equals(Widen(a), Widen(b), StringComparison.OrdinalIgnoreCase);
}
