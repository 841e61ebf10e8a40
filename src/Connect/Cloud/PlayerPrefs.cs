using System.Globalization;
using Movra.Common.Settings;

namespace MovraConnect;

/// <summary>
/// Preferences kept per player and per game in the cloud database, with the operations of the local
/// settings store. The selected player's map lives here in memory; every change is written through to the
/// database, and a value still held by the device's local store moves over the first time it is asked for.
/// </summary>
public static class PlayerPrefs
{
    /// <summary>The selected player's preferences; replaced whole when a player's preferences load.</summary>
    public static Dictionary<string, string> playerPrefs = new(StringComparer.Ordinal);

    /// <summary>The device's local settings store, consulted by the getters for values not yet moved over.</summary>
    public static ISettingsStore? LocalStore { get; set; }

    /// <summary>Stores a text value and writes it through.</summary>
    public static void SetString(string key, string value)
    {
        playerPrefs[key] = value;
        WriteThrough(key, value);
    }

    /// <summary>The value of <paramref name="key"/>, from the map, else moved over from the local store, else the default.</summary>
    public static string GetString(string key, string defaultValue)
    {
        if (playerPrefs.TryGetValue(key, out var text)) return text;
        if (TakeFromLocalStore(key, store => store.GetString(key, defaultValue), out var local)) return local;
        return defaultValue;
    }

    /// <summary>Stores an integer as its decimal text and writes it through.</summary>
    public static void SetInt(string key, int value) => SetString(key, value.ToString(CultureInfo.InvariantCulture));

    /// <summary>The integer under <paramref name="key"/>; the default when absent or not a number.</summary>
    public static int GetInt(string key, int defaultValue)
    {
        if (playerPrefs.TryGetValue(key, out var text))
            return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : defaultValue;
        if (TakeFromLocalStore(key, store => store.GetInt(key, defaultValue).ToString(CultureInfo.InvariantCulture), out var local))
            return int.Parse(local, CultureInfo.InvariantCulture);
        return defaultValue;
    }

    /// <summary>Stores a float in its general text form and writes it through.</summary>
    public static void SetFloat(string key, float value) => SetString(key, FloatText(value));

    /// <summary>The float under <paramref name="key"/>; the default when absent or not a number.</summary>
    public static float GetFloat(string key, float defaultValue)
    {
        if (playerPrefs.TryGetValue(key, out var text))
            return float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) ? v : defaultValue;
        if (TakeFromLocalStore(key, store => FloatText(store.GetFloat(key, defaultValue)), out var local))
            return float.Parse(local, NumberStyles.Float, CultureInfo.InvariantCulture);
        return defaultValue;
    }

    /// <summary>Whether the map holds <paramref name="key"/>; the local store is not consulted.</summary>
    public static bool HasKey(string key) => playerPrefs.ContainsKey(key);

    /// <summary>Removes <paramref name="key"/> and writes the removal through; nothing when the map lacks it.</summary>
    public static void DeleteKey(string key)
    {
        if (!playerPrefs.Remove(key)) return;
        NetworkManager.instance?.RemovePlayerPref(key);
    }

    /// <summary>Removes every key of the map from the database, then empties the map; the local store stays.</summary>
    public static void DeleteAll()
    {
        if (NetworkManager.instance is { } network)
            foreach (var key in playerPrefs.Keys) network.RemovePlayerPref(key);
        playerPrefs.Clear();
    }

    /// <summary>The text form of a float, the same as in sample lines: up to 7 significant digits, invariant culture.</summary>
    public static string FloatText(float value) => SampleNumberFormat.Format(value);

    private static bool TakeFromLocalStore(string key, Func<ISettingsStore, string> read, out string text)
    {
        text = "";
        if (LocalStore is not { } store || !store.HasKey(key)) return false;
        text = read(store);
        playerPrefs[key] = text;
        WriteThrough(key, text);
        store.DeleteKey(key);
        return true;
    }

    private static void WriteThrough(string key, string value) => NetworkManager.instance?.SetPlayerPref(key, value);
}
