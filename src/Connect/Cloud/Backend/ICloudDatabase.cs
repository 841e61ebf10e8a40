namespace MovraConnect;

/// <summary>The realtime database: one JSON tree.</summary>
public interface ICloudDatabase
{
    /// <summary>The reference to the root of the tree.</summary>
    IDatabaseReference RootReference { get; }
}

/// <summary>
/// A place in the tree. Paths are slash-separated keys; a key is never empty and holds none of
/// . # $ [ ] or control characters. A single leading or trailing slash is ignored. A bad path does not
/// throw where it is built: every operation on it returns a faulted task that names the fault.
/// </summary>
public interface IDatabaseReference
{
    /// <summary>The last key of the path, or null for the root.</summary>
    string? Key { get; }

    /// <summary>The full path without leading or trailing slash ("" for the root).</summary>
    string Path { get; }

    /// <summary>The reference at <paramref name="path"/> below this one.</summary>
    IDatabaseReference Child(string path);

    /// <summary>A child with a new key made on this device: unique, and sorting after every key made before.</summary>
    IDatabaseReference Push();

    /// <summary>Reads the value at this place once.</summary>
    CloudTask<DataSnapshot> GetValueAsync();

    /// <summary>Replaces the value here with a text, number or bool; null removes it.</summary>
    CloudTask SetValueAsync(object? value);

    /// <summary>Replaces the value here with the given JSON text (objects become subtrees).</summary>
    CloudTask SetRawJsonValueAsync(string json);

    /// <summary>Removes the value and everything below it.</summary>
    CloudTask RemoveValueAsync();
}
