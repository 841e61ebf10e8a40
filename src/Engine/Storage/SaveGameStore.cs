using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;
using Movra.Common.Files;
using Movra.Common.Logging;

namespace Movra.Engine.Storage;

/// <summary>The keys the runner keeps in the save-game store, with their value types.</summary>
public static class SaveGameKeys
{
    /// <summary>int: coins collected.</summary>
    public const string Coin = "coin";
    /// <summary>bool: whether the runner's sound is on.</summary>
    public const string AudioEnabled = "audioEnabled";
    /// <summary>float: distance of the last run.</summary>
    public const string LastScore = "lastScore";
    /// <summary>float: best distance.</summary>
    public const string HighScore = "highScore";
}

/// <summary>
/// The save-game store: one JSON file with one entry per key, e.g. {"coin": 12, "audioEnabled": true}.
/// Each save writes the file atomically. A value that does not read as the asked type gives the default;
/// an unreadable file is moved aside and the store starts empty.
/// </summary>
public sealed class SaveGameStore
{
    private static readonly JsonSerializerOptions Json = new() { WriteIndented = true };
    private readonly ILogger log = AppLog.For<SaveGameStore>();
    private readonly JsonObject entries = new();

    public SaveGameStore(string path)
    {
        Path = path;
        Load();
    }

    /// <summary>The file the saved values live in.</summary>
    public string Path { get; }

    /// <summary>Where an unreadable file was moved on opening, or null.</summary>
    public string? CorruptFileKeptAs { get; private set; }

    public bool Exists(string key) => entries.ContainsKey(key);

    /// <summary>The value under <paramref name="key"/> as <typeparamref name="T"/>, or <paramref name="defaultValue"/>.</summary>
    public T Load<T>(string key, T defaultValue)
    {
        if (!entries.TryGetPropertyValue(key, out var node) || node == null) return defaultValue;
        try { return node.Deserialize<T>(Json) ?? defaultValue; }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            log.LogWarning("Saved value {Key} is not a {Type}; the default is used", key, typeof(T).Name);
            return defaultValue;
        }
    }

    /// <summary>Stores <paramref name="value"/> under <paramref name="key"/> and writes the file.</summary>
    public void Save<T>(string key, T value)
    {
        ArgumentNullException.ThrowIfNull(key);
        entries[key] = JsonSerializer.SerializeToNode(value, Json);
        Write();
    }

    /// <summary>Removes the key and writes the file.</summary>
    public void Delete(string key)
    {
        if (entries.Remove(key)) Write();
    }

    private void Write()
    {
        try { AtomicFile.WriteAllText(Path, entries.ToJsonString(Json)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.LogError("Save game could not be written to {Path}: {Error}", Path, e.Message);
        }
    }

    private void Load()
    {
        if (!File.Exists(Path)) return;
        try
        {
            var node = JsonNode.Parse(File.ReadAllText(Path)) as JsonObject
                       ?? throw new JsonException("the file does not hold a JSON object");
            foreach (var (k, v) in node.ToArray())
            {
                node.Remove(k);
                entries[k] = v;
            }
        }
        catch (JsonException e)
        {
            CorruptFileKeptAs = CorruptFile.MoveAside(Path, e.Message, log, "save-game");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.LogWarning("Save-game file {Path} could not be opened ({Error}); defaults are used", Path, e.Message);
        }
    }
}
