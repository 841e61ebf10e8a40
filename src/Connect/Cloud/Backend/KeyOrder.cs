namespace MovraConnect;

/// <summary>
/// The order of children: keys that are 32-bit integers in plain decimal come first, by value; every
/// other key follows in ordinal order. So exercise ids "2" &lt; "10", and push keys sort by time.
/// </summary>
public sealed class KeyOrder : IComparer<string>
{
    /// <summary>The one instance.</summary>
    public static readonly KeyOrder Instance = new();

    public int Compare(string? a, string? b)
    {
        if (ReferenceEquals(a, b)) return 0;
        if (a is null) return -1;
        if (b is null) return 1;
        bool ai = TryInteger(a, out int av), bi = TryInteger(b, out int bv);
        if (ai && bi) return av.CompareTo(bv);
        if (ai) return -1;
        if (bi) return 1;
        return string.CompareOrdinal(a, b);
    }

    /// <summary>True when <paramref name="key"/> is an integer key (plain decimal, no leading zeros, fits 32 bits).</summary>
    public static bool TryInteger(string key, out int value)
    {
        value = 0;
        if (key.Length == 0 || key.Length > 11) return false;
        int start = key[0] == '-' ? 1 : 0;
        if (start == key.Length) return false;
        if (key[start] == '0' && (key.Length > start + 1 || start == 1)) return false;
        for (int i = start; i < key.Length; i++) if (key[i] < '0' || key[i] > '9') return false;
        return int.TryParse(key, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out value);
    }
}
