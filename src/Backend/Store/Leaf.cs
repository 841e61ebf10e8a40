namespace Movra.Backend.Store;

/// <summary>One leaf of the tree: its full path and value.</summary>
internal readonly record struct Leaf(string Path, LeafKind Kind, object Value);
