using System.Text.Json;
using System.Text.Json.Serialization;
using Microsoft.Extensions.Logging;
using Movra.Common.Files;
using Movra.Common.Logging;
using Movra.Common.Settings;

namespace Movra.Engine.Storage;

/// <summary>
/// The key-value settings store kept as a JSON file. Values are grouped by kind, so a decimal that happens to be
/// whole still reads back as a decimal: {"int": {...}, "float": {...}, "string": {...}}. <see cref="Save"/> writes
/// atomically and only when something changed; an unreadable file is moved aside and the store starts empty.
/// </summary>
public sealed class JsonSettingsStore : ISettingsStore
{
    private static readonly JsonSerializerOptions Json = new()
    {
        WriteIndented = true,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    private readonly ILogger log = AppLog.For<JsonSettingsStore>();
    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    private bool dirty;

    /// <summary>Opens the store at <paramref name="path"/>, reading what is there.</summary>
    public JsonSettingsStore(string path)
    {
        Path = path;
        Load();
    }

    /// <summary>The file the settings live in.</summary>
    public string Path { get; }

    /// <summary>Where an unreadable file was moved on opening, or null.</summary>
    public string? CorruptFileKeptAs { get; private set; }

    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;
    public string GetString(string key, string defaultValue = "") => values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetInt(string key, int value) => Put(key, value);
    public void SetFloat(string key, float value) => Put(key, value);
    public void SetString(string key, string value) => Put(key, value ?? "");
    public bool HasKey(string key) => values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (values.Remove(key)) dirty = true;
    }

    /// <summary>Writes the file if anything changed since the last write.</summary>
    public void Save()
    {
        if (!dirty) return;
        var file = new SettingsFile();
        foreach (var (k, v) in values)
        {
            switch (v)
            {
                case int i: file.Int[k] = i; break;
                case float f: file.Float[k] = f; break;
                case string s: file.String[k] = s; break;
            }
        }
        try
        {
            AtomicFile.WriteAllText(Path, JsonSerializer.Serialize(file, Json));
            dirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Keep the changes in memory and try again at the next save.
            log.LogError("Settings could not be written to {Path}: {Error}", Path, e.Message);
        }
    }

    private void Put(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.TryGetValue(key, out var old) && old.Equals(value)) return;
        values[key] = value;
        dirty = true;
    }

    private void Load()
    {
        if (!File.Exists(Path)) return;
        string text;
        try { text = File.ReadAllText(Path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.LogWarning("Settings file {Path} could not be opened ({Error}); defaults are used", Path, e.Message);
            return;
        }
        try
        {
            var file = JsonSerializer.Deserialize<SettingsFile>(text, Json) ?? throw new JsonException("the file is empty");
            foreach (var (k, v) in file.Int) values[k] = v;
            foreach (var (k, v) in file.Float) values[k] = v;
            foreach (var (k, v) in file.String) values[k] = v ?? "";
        }
        catch (JsonException e)
        {
            values.Clear();
            CorruptFileKeptAs = CorruptFile.MoveAside(Path, e.Message, log, "settings");
        }
    }

    private sealed class SettingsFile
    {
        [JsonPropertyName("int")] public Dictionary<string, int> Int { get; set; } = new();
        [JsonPropertyName("float")] public Dictionary<string, float> Float { get; set; } = new();
        [JsonPropertyName("string")] public Dictionary<string, string> String { get; set; } = new();
    }
}
