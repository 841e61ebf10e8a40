namespace Movra.Backend.Store;

/// <summary>The database file is damaged or is not ours; it has been left exactly as it was.</summary>
public sealed class StoreCorruptedException : BackendException
{
    public StoreCorruptedException(string path, string detail)
        : base($"The backend database \"{path}\" is damaged or is not a Movra database ({detail}). " +
               "It has been left untouched; restore it from a backup or move it aside to start with an empty one.")
    {
        FilePath = path;
    }

    /// <summary>The file that failed the check.</summary>
    public string FilePath { get; }
}
