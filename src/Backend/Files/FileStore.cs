using System.Security.Cryptography;
using Microsoft.Data.Sqlite;
using Movra.Common.Files;

namespace Movra.Backend.Files;

/// <summary>
/// Stored files in one folder, one local file per object, each with an unguessable download token kept
/// in the database. Content is replaced whole: written beside the target, flushed, then renamed over it.
/// </summary>
internal sealed class FileStore
{
    private readonly SqliteConnection conn;
    private readonly string root;
    private readonly long maxBytes;

    public FileStore(SqliteConnection conn, string root, long maxBytes)
    {
        this.conn = conn;
        this.root = Path.GetFullPath(root);
        this.maxBytes = maxBytes;
        Directory.CreateDirectory(this.root);
    }

    /// <summary>
    /// Stores <paramref name="bytes"/> at the normalized <paramref name="path"/>; returns the object's token (kept when replacing).
    /// The upload limit binds users' uploads, not the administrator's own catalogue content.
    /// </summary>
    public string Put(string path, byte[] bytes, bool limited = true)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (limited && bytes.LongLength > maxBytes)
            throw new BackendException($"The upload to \"{path}\" has {bytes.LongLength} bytes; the limit is {maxBytes} bytes.");
        AtomicFile.WriteAllBytes(StoragePath.ToLocal(root, path), bytes);
        string token = TokenOf(path) ?? RandomNumberGenerator.GetHexString(32, true);
        using var cmd = conn.CreateCommand();
        cmd.CommandText = "INSERT INTO files (path, token, size) VALUES ($p, $t, $s) ON CONFLICT(path) DO UPDATE SET size = excluded.size;";
        cmd.Parameters.AddWithValue("$p", path);
        cmd.Parameters.AddWithValue("$t", token);
        cmd.Parameters.AddWithValue("$s", bytes.LongLength);
        cmd.ExecuteNonQuery();
        return token;
    }

    /// <summary>The token of a stored object, or null when there is none.</summary>
    public string? TokenOf(string path)
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = "SELECT token FROM files WHERE path = $p;";
        cmd.Parameters.AddWithValue("$p", path);
        return cmd.ExecuteScalar() as string;
    }

    /// <summary>Copies the object to <paramref name="localPath"/> whole (through a temporary file beside it).</summary>
    public void CopyTo(string path, string localPath)
    {
        if (TokenOf(path) is null) throw new BackendException($"No object exists at \"{path}\".");
        AtomicFile.Copy(StoragePath.ToLocal(root, path), localPath);
    }
}
