using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace MovraConnect;

/// <summary>
/// The older preferences format shared by the maker's apps: one JSON object per player holding, for each
/// game name, parallel arrays of text, integer and float keys and values. It is only read, to migrate a
/// player's preferences for this game the first time the player has none in the new place.
/// </summary>
public static class OldPlayerPrefsFormat
{
    /// <summary>The whole stored object: game names and their preferences, paired by index.</summary>
    public sealed class OldFormat
    {
        [JsonInclude] public string[]? gn;
        [JsonInclude] public OldFormatGame?[]? gd;
    }

    /// <summary>One game's preferences: each key array pairs by index with its value array.</summary>
    public sealed class OldFormatGame
    {
        [JsonInclude] public string[]? sk;
        [JsonInclude] public string[]? sv;
        [JsonInclude] public string[]? ik;
        [JsonInclude] public int[]? iv;
        [JsonInclude] public string[]? fk;
        [JsonInclude] public float[]? fv;
    }

    /// <summary>
    /// The preferences of <paramref name="gameName"/> in the stored text, which may arrive wrapped in quotes
    /// with escaped inner quotes. A key already taken keeps its first value. Throws on text that is not the format.
    /// </summary>
    public static Dictionary<string, string> Read(string storedText, string gameName)
    {
        ArgumentNullException.ThrowIfNull(storedText);
        string json = storedText.Trim('"').Replace("\\\"", "\"");
        var old = JsonSerializer.Deserialize<OldFormat>(json)
                  ?? throw new JsonException("The stored preferences are empty.");

        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        var names = old.gn ?? [];
        var games = old.gd ?? [];
        for (int i = 0; i < names.Length; i++)
        {
            if (names[i] != gameName || i >= games.Length || games[i] is not { } game) continue;
            AddPairs(map, game.sk, game.sv, v => v ?? "");
            AddPairs(map, game.ik, game.iv, v => v.ToString(CultureInfo.InvariantCulture));
            AddPairs(map, game.fk, game.fv, PlayerPrefs.FloatText);
        }
        return map;
    }

    private static void AddPairs<T>(Dictionary<string, string> map, string[]? keys, T[]? values, Func<T, string> text)
    {
        if (keys is null || values is null) return;
        int n = Math.Min(keys.Length, values.Length);
        for (int j = 0; j < n; j++)
            if (keys[j] is { } key) map.TryAdd(key, text(values[j]));
    }
}
