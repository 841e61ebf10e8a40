using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Microsoft.Extensions.Logging;
using Movra.Common.Logging;

namespace MovraConnect;

/// <summary>A record that writes itself as one JSON object with its keys in their fixed order.</summary>
internal interface IJsonRecord
{
    void WriteJson(Utf8JsonWriter writer);
}

/// <summary>
/// The stored JSON form shared by every record. Writing: compact, keys in the record's order, text never
/// null, non-ASCII letters kept as they are (the text goes to JSON readers, never into a web page, so only
/// what JSON itself needs is escaped). Reading: lenient per field so that one odd value in a
/// database edited by hand never costs the whole record: a value of the wrong kind keeps the field's
/// default and is logged; null counts as missing.
/// </summary>
internal static class RecordJson
{
    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        SkipValidation = true,
    };

    [ThreadStatic] private static ArrayBufferWriter<byte>? buffer;
    [ThreadStatic] private static Utf8JsonWriter? writer;

    /// <summary>The record's stored JSON text.</summary>
    public static string Write<T>(T record) where T : IJsonRecord
    {
        var bytes = buffer ??= new ArrayBufferWriter<byte>(512);
        bytes.ResetWrittenCount();
        var json = writer ??= new Utf8JsonWriter(bytes, WriterOptions);
        json.Reset(bytes);
        record.WriteJson(json);
        json.Flush();
        return Encoding.UTF8.GetString(bytes.WrittenSpan);
    }

    /// <summary>
    /// Parses <paramref name="json"/> and hands its root object to <paramref name="read"/>. Text that is not
    /// JSON, or JSON that is not an object (an absent node reads as null), throws <see cref="JsonException"/>.
    /// </summary>
    public static T Read<T>(string json, string recordName, Func<JsonElement, T> read)
    {
        ArgumentNullException.ThrowIfNull(json);
        using var document = JsonDocument.Parse(json);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
            throw new JsonException($"A stored {recordName} must be a JSON object, but the text holds {Describe(root.ValueKind)}.");
        return read(root);
    }

    /// <summary>Throws unless <paramref name="element"/> is an object; for readers handed an element directly.</summary>
    public static void RequireObject(JsonElement element, string recordName)
    {
        if (element.ValueKind != JsonValueKind.Object)
            throw new JsonException($"A stored {recordName} must be a JSON object, but the value is {Describe(element.ValueKind)}.");
    }

    /// <summary>Writes text, null as "".</summary>
    public static void WriteText(Utf8JsonWriter w, string key, string? value) => w.WriteString(key, value ?? "");

    /// <summary>Writes a float; NaN and infinities, which JSON cannot hold, are written as 0.</summary>
    public static void WriteFloat(Utf8JsonWriter w, string key, float value) =>
        w.WriteNumber(key, float.IsFinite(value) ? value : 0f);

    public static string Text(in JsonProperty p, string current, string recordName)
    {
        var v = p.Value;
        if (v.ValueKind == JsonValueKind.String) return v.GetString()!;
        return Ignored(p, current, recordName, "text");
    }

    public static int Int(in JsonProperty p, int current, string recordName)
    {
        var v = p.Value;
        if (v.ValueKind == JsonValueKind.Number)
        {
            if (v.TryGetInt32(out var i)) return i;
            // "5.0" is the same whole number; fractions and out-of-range values are not.
            if (v.TryGetDouble(out var d) && d == Math.Floor(d) && d >= int.MinValue && d <= int.MaxValue) return (int)d;
        }
        return Ignored(p, current, recordName, "a whole number");
    }

    public static long Long(in JsonProperty p, long current, string recordName)
    {
        var v = p.Value;
        if (v.ValueKind == JsonValueKind.Number)
        {
            if (v.TryGetInt64(out var l)) return l;
            if (v.TryGetDouble(out var d) && d == Math.Floor(d) && d >= -9.2e18 && d <= 9.2e18) return (long)d;
        }
        return Ignored(p, current, recordName, "a whole number");
    }

    public static float Float(in JsonProperty p, float current, string recordName)
    {
        var v = p.Value;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var d) && Math.Abs(d) <= float.MaxValue) return (float)d;
        return Ignored(p, current, recordName, "a number");
    }

    public static bool Bool(in JsonProperty p, bool current, string recordName) => p.Value.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => Ignored(p, current, recordName, "true or false"),
    };

    /// <summary>
    /// The items of a stored list, in order, nulls left out. Besides an array this accepts an object whose
    /// keys are all whole numbers, which is how a JSON tree database hands back an array it keeps as
    /// numbered children. Anything else keeps the field's default (returns null).
    /// </summary>
    public static List<JsonElement>? ListItems(in JsonProperty p, string recordName)
    {
        var v = p.Value;
        if (v.ValueKind == JsonValueKind.Array)
        {
            var items = new List<JsonElement>(v.GetArrayLength());
            foreach (var item in v.EnumerateArray())
                if (item.ValueKind != JsonValueKind.Null) items.Add(item);
            return items;
        }
        if (v.ValueKind == JsonValueKind.Object)
        {
            var numbered = new List<(long index, JsonElement item)>();
            foreach (var child in v.EnumerateObject())
            {
                if (!long.TryParse(child.Name, NumberStyles.None, CultureInfo.InvariantCulture, out var index))
                {
                    Ignored(p, 0, recordName, "a list");
                    return null;
                }
                if (child.Value.ValueKind != JsonValueKind.Null) numbered.Add((index, child.Value));
            }
            numbered.Sort((a, b) => a.index.CompareTo(b.index));
            return numbered.ConvertAll(n => n.item);
        }
        if (v.ValueKind != JsonValueKind.Null) Ignored(p, 0, recordName, "a list");
        return null;
    }

    /// <summary>A list of text; items that are not text are left out and logged.</summary>
    public static List<string> TextList(in JsonProperty p, List<string> current, string recordName)
    {
        var items = ListItems(p, recordName);
        if (items == null) return current;
        var result = new List<string>(items.Count);
        foreach (var item in items)
        {
            if (item.ValueKind == JsonValueKind.String) result.Add(item.GetString()!);
            else LogIgnored(recordName, p.Name + "[]", "text", item.ValueKind);
        }
        return result;
    }

    /// <summary>Logs an item of a list that was left out because it had the wrong kind.</summary>
    public static void LogIgnored(string recordName, string key, string expected, JsonValueKind found) =>
        AppLog.For("Records").LogWarning("Ignored {Record}.{Key}: expected {Expected} but found {Found}",
            recordName, key, expected, Describe(found));

    private static T Ignored<T>(in JsonProperty p, T current, string recordName, string expected)
    {
        // Null is how a tree database says "nothing here": the same as a missing key, not worth a line.
        if (p.Value.ValueKind != JsonValueKind.Null) LogIgnored(recordName, p.Name, expected, p.Value.ValueKind);
        return current;
    }

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true or false",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };
}
