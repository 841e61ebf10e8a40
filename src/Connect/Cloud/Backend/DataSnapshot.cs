using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace MovraConnect;

/// <summary>
/// What one read found at a path: a leaf (text, bool, number), a map of children, or nothing.
/// The tree it holds has its children in key order (<see cref="KeyOrder"/>). As in the database, a map
/// whose keys are mostly the indexes 0..n reads back as a JSON array in <see cref="GetRawJsonValue"/>
/// and <see cref="Value"/>, while <see cref="Children"/> always lists the stored children.
/// </summary>
public sealed class DataSnapshot
{
    private readonly JsonNode? node;

    /// <summary>A snapshot of <paramref name="node"/> (objects with keys in key order, or a leaf value, or null for nothing).</summary>
    public DataSnapshot(string? key, JsonNode? node)
    {
        Key = key;
        this.node = node;
    }

    /// <summary>The last key of the path read, or null for the root.</summary>
    public string? Key { get; }

    /// <summary>True when something is stored here.</summary>
    public bool Exists => node is not null;

    /// <summary>
    /// The value as plain objects: string, bool, long, double, an ordered
    /// <c>Dictionary&lt;string, object?&gt;</c> for a map, a <c>List&lt;object?&gt;</c> for an array-like map, or null.
    /// </summary>
    public object? Value => ToPlain(node);

    /// <summary>The value as JSON text, or null when nothing is stored.</summary>
    public string? GetRawJsonValue()
    {
        if (node is null) return null;
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer)) Write(writer, node);
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>The children in key order (none for a leaf or nothing).</summary>
    public IEnumerable<DataSnapshot> Children =>
        node is JsonObject obj ? obj.Select(p => new DataSnapshot(p.Key, p.Value)) : Enumerable.Empty<DataSnapshot>();

    /// <summary>The number of children.</summary>
    public long ChildrenCount => node is JsonObject obj ? obj.Count : 0;

    /// <summary>True when there is at least one child.</summary>
    public bool HasChildren => ChildrenCount > 0;

    /// <summary>The snapshot at the slash-separated <paramref name="path"/> below this one (not existing when absent).</summary>
    public DataSnapshot Child(string path)
    {
        string p = DatabasePath.Normalize(path);
        JsonNode? current = node;
        string? key = Key;
        if (p.Length > 0)
        {
            foreach (var k in p.Split('/'))
            {
                key = k;
                current = current is JsonObject obj && obj.TryGetPropertyValue(k, out var next) ? next : null;
            }
        }
        return new DataSnapshot(key, current);
    }

    /// <summary>True when something is stored at <paramref name="path"/> below this one.</summary>
    public bool HasChild(string path) => Child(path).Exists;

    public override string ToString() => $"DataSnapshot {{ key = {Key}, value = {GetRawJsonValue() ?? "null"} }}";

    private static void Write(Utf8JsonWriter writer, JsonNode node)
    {
        if (node is JsonObject obj)
        {
            if (AsArray(obj) is { } items)
            {
                writer.WriteStartArray();
                foreach (var item in items)
                {
                    if (item is null) writer.WriteNullValue();
                    else Write(writer, item);
                }
                writer.WriteEndArray();
                return;
            }
            writer.WriteStartObject();
            foreach (var (k, v) in obj)
            {
                writer.WritePropertyName(k);
                if (v is null) writer.WriteNullValue();
                else Write(writer, v);
            }
            writer.WriteEndObject();
        }
        else node.WriteTo(writer);
    }

    private static object? ToPlain(JsonNode? node)
    {
        switch (node)
        {
            case null: return null;
            case JsonObject obj:
                if (AsArray(obj) is { } items) return items.Select(ToPlain).ToList();
                var map = new Dictionary<string, object?>(obj.Count);
                foreach (var (k, v) in obj) map[k] = ToPlain(v);
                return map;
            case JsonValue value:
                switch (value.GetValueKind())
                {
                    case JsonValueKind.String: return value.GetValue<string>();
                    case JsonValueKind.True: return true;
                    case JsonValueKind.False: return false;
                    case JsonValueKind.Number:
                        if (value.TryGetValue<long>(out var l)) return l;
                        if (value.TryGetValue<int>(out var i)) return (long)i;
                        return value.GetValue<double>();
                }
                return null;
            default: return null;
        }
    }

    // The database keeps arrays as maps keyed 0..n-1; a map reads back as an array when all its keys are
    // indexes and more than half of the slots up to the largest one are filled.
    private static JsonNode?[]? AsArray(JsonObject obj)
    {
        if (obj.Count == 0) return null;
        int max = -1;
        foreach (var (k, _) in obj)
        {
            if (!KeyOrder.TryInteger(k, out int index) || index < 0) return null;
            if (index > max) max = index;
        }
        if (max >= 2 * obj.Count) return null;
        var items = new JsonNode?[max + 1];
        foreach (var (k, v) in obj) items[int.Parse(k, System.Globalization.CultureInfo.InvariantCulture)] = v;
        return items;
    }
}
