using System.Globalization;
using System.Text.Json;
using MovraConnect;

namespace Movra.Backend.Store;

/// <summary>
/// Turns a value written at a path into the leaves stored for it. Objects and arrays become children
/// (array items keyed by index); null and empty objects store nothing, as the tree keeps no empty nodes.
/// Any fault is reported before a single leaf is produced, so a bad value changes nothing.
/// </summary>
internal static class JsonFlattener
{
    /// <summary>The leaves of the JSON text <paramref name="json"/> written at <paramref name="path"/>.</summary>
    public static List<Leaf> FromJson(string path, string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 64 });
        }
        catch (JsonException e)
        {
            throw new BackendException($"The JSON text written to \"{path}\" is malformed: {e.Message}");
        }
        using (doc)
        {
            var leaves = new List<Leaf>();
            Add(leaves, path, doc.RootElement);
            return leaves;
        }
    }

    /// <summary>The leaf of a plain value (text, bool or number) written at <paramref name="path"/>; null gives none.</summary>
    public static List<Leaf> FromValue(string path, object? value)
    {
        var leaves = new List<Leaf>(1);
        switch (value)
        {
            case null: break;
            case string s: leaves.Add(new Leaf(path, LeafKind.Text, s)); break;
            case bool b: leaves.Add(new Leaf(path, LeafKind.Bool, b)); break;
            case sbyte or byte or short or ushort or int or uint or long:
                leaves.Add(new Leaf(path, LeafKind.Integer, Convert.ToInt64(value, CultureInfo.InvariantCulture))); break;
            case ulong u when u <= long.MaxValue: leaves.Add(new Leaf(path, LeafKind.Integer, (long)u)); break;
            case float or double or decimal:
                double d = Convert.ToDouble(value, CultureInfo.InvariantCulture);
                if (!double.IsFinite(d)) throw new BackendException($"The number written to \"{path}\" is not finite.");
                leaves.Add(new Leaf(path, LeafKind.Real, d)); break;
            default:
                throw new BackendException($"A value of type {value.GetType().Name} cannot be written to \"{path}\"; use text, a number, a bool or raw JSON.");
        }
        return leaves;
    }

    private static void Add(List<Leaf> leaves, string path, JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject())
                {
                    if (!DatabasePath.IsValidKey(p.Name))
                        throw new BackendException($"The JSON text written to \"{path}\" has the key \"{p.Name}\", which is not allowed: keys may not be empty or contain / . # $ [ ] or control characters.");
                    Add(leaves, Join(path, p.Name), p.Value);
                }
                break;
            case JsonValueKind.Array:
                int i = 0;
                foreach (var item in e.EnumerateArray()) Add(leaves, Join(path, (i++).ToString(CultureInfo.InvariantCulture)), item);
                break;
            case JsonValueKind.String: leaves.Add(new Leaf(path, LeafKind.Text, e.GetString()!)); break;
            case JsonValueKind.True: leaves.Add(new Leaf(path, LeafKind.Bool, true)); break;
            case JsonValueKind.False: leaves.Add(new Leaf(path, LeafKind.Bool, false)); break;
            case JsonValueKind.Number:
                if (e.TryGetInt64(out long l)) leaves.Add(new Leaf(path, LeafKind.Integer, l));
                else leaves.Add(new Leaf(path, LeafKind.Real, e.GetDouble()));
                break;
            case JsonValueKind.Null: break;
        }
    }

    private static string Join(string path, string key) => path.Length == 0 ? key : path + "/" + key;
}
