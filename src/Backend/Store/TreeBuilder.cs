using System.Text.Json.Nodes;
using MovraConnect;

namespace Movra.Backend.Store;

/// <summary>Rebuilds the JSON tree of a subtree from its leaves, children in key order.</summary>
internal sealed class TreeBuilder
{
    private sealed class Node
    {
        public Dictionary<string, Node>? Children;
        public JsonNode? Leaf;
    }

    private readonly Node root = new();

    // Leaves arrive in path order, so most share the parent of the one before; it is remembered.
    private string lastParent = "";
    private Node? lastParentNode;

    /// <summary>Adds a leaf at <paramref name="relativePath"/> ("" for the subtree's own value).</summary>
    public void Add(string relativePath, LeafKind kind, object value)
    {
        Node n = root;
        if (relativePath.Length > 0)
        {
            int lastSlash = relativePath.LastIndexOf('/');
            Node parent;
            if (lastSlash < 0) parent = root;
            else if (lastParentNode is not null && relativePath.AsSpan(0, lastSlash).SequenceEqual(lastParent)) parent = lastParentNode;
            else
            {
                parent = Walk(relativePath, lastSlash);
                lastParent = relativePath[..lastSlash];
                lastParentNode = parent;
            }
            string key = relativePath[(lastSlash + 1)..];
            parent.Children ??= new Dictionary<string, Node>();
            if (!parent.Children.TryGetValue(key, out n!)) parent.Children[key] = n = new Node();
        }
        n.Leaf = kind switch
        {
            LeafKind.Text => JsonValue.Create((string)value),
            LeafKind.Bool => JsonValue.Create((bool)value),
            LeafKind.Integer => JsonValue.Create((long)value),
            _ => JsonValue.Create((double)value),
        };
    }

    private Node Walk(string relativePath, int end)
    {
        Node n = root;
        int start = 0;
        while (start <= end)
        {
            int slash = relativePath.IndexOf('/', start, end - start);
            if (slash < 0) slash = end;
            string key = relativePath[start..slash];
            n.Children ??= new Dictionary<string, Node>();
            if (!n.Children.TryGetValue(key, out var next)) n.Children[key] = next = new Node();
            n = next;
            start = slash + 1;
        }
        return n;
    }

    /// <summary>The tree, or null when no leaf was added.</summary>
    public JsonNode? Build() => Build(root);

    private static JsonNode? Build(Node n)
    {
        // A path is either a leaf or a map, never both; the writer keeps it so, a map wins if it ever is not.
        if (n.Children is null) return n.Leaf;
        // Sort once by a precomputed key, as the comparer would otherwise parse each key at every comparison.
        var entries = new (bool IsInteger, int Value, string Key, Node Node)[n.Children.Count];
        int i = 0;
        foreach (var (k, child) in n.Children)
            entries[i++] = (KeyOrder.TryInteger(k, out int v), v, k, child);
        Array.Sort(entries, static (a, b) =>
            a.IsInteger && b.IsInteger ? a.Value.CompareTo(b.Value)
            : a.IsInteger ? -1
            : b.IsInteger ? 1
            : string.CompareOrdinal(a.Key, b.Key));
        var obj = new JsonObject();
        foreach (var e in entries) obj.Add(e.Key, Build(e.Node));
        return obj;
    }
}
