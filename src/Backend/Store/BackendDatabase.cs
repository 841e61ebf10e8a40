using Microsoft.Data.Sqlite;

namespace Movra.Backend.Store;

/// <summary>
/// Opens the one SQLite file of an installation's backend: tree, accounts, stored-file tokens, messages.
/// An existing file is checked before anything is written to it; a damaged or foreign file is reported
/// with its path and left as it is. Every commit is durable (WAL with full sync) before it is acknowledged.
/// </summary>
internal static class BackendDatabase
{
    // "MVRA": marks the file as ours, so a stranger's SQLite file is never taken over.
    private const long ApplicationId = 0x4D565241;
    private const long SchemaVersion = 1;

    /// <summary>A new connection to the checked database at <paramref name="path"/>, created with its schema when absent.</summary>
    public static SqliteConnection Open(string path)
    {
        string full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        bool existed = File.Exists(full) && new FileInfo(full).Length > 0;
        var conn = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = full,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        }.ToString());
        try
        {
            conn.Open();
            if (existed) Check(conn, full);
            Exec(conn, "PRAGMA journal_mode=WAL;");
            Exec(conn, "PRAGMA synchronous=FULL;");
            Exec(conn, "PRAGMA busy_timeout=10000;");
            if (Scalar(conn, "PRAGMA user_version;") < SchemaVersion) CreateSchema(conn);
            return conn;
        }
        catch (SqliteException e) when (existed && IsCorruption(e))
        {
            conn.Dispose();
            throw new StoreCorruptedException(full, e.Message);
        }
        catch
        {
            conn.Dispose();
            throw;
        }
    }

    private static void Check(SqliteConnection conn, string path)
    {
        long appId = Scalar(conn, "PRAGMA application_id;");
        long tables = Scalar(conn, "SELECT count(*) FROM sqlite_schema;");
        if (appId != ApplicationId && (appId != 0 || tables > 0))
            throw new StoreCorruptedException(path, "it belongs to another program");
        using var cmd = conn.CreateCommand();
        cmd.CommandText = "PRAGMA quick_check;";
        var problems = new List<string>();
        using (var r = cmd.ExecuteReader())
            while (r.Read()) problems.Add(r.GetString(0));
        if (problems.Count != 1 || problems[0] != "ok")
            throw new StoreCorruptedException(path, string.Join("; ", problems.Take(3)));
    }

    private static bool IsCorruption(SqliteException e) =>
        e.SqliteErrorCode is 11 /* SQLITE_CORRUPT */ or 26 /* SQLITE_NOTADB */;

    private static void CreateSchema(SqliteConnection conn)
    {
        using var tx = conn.BeginTransaction();
        Exec(conn, """
            CREATE TABLE IF NOT EXISTS tree (path TEXT NOT NULL PRIMARY KEY, kind INTEGER NOT NULL, value) WITHOUT ROWID;
            CREATE TABLE IF NOT EXISTS accounts (
                uid TEXT NOT NULL PRIMARY KEY, email TEXT NOT NULL UNIQUE, role TEXT NOT NULL,
                registered_by TEXT, hash BLOB NOT NULL, salt BLOB NOT NULL, iterations INTEGER NOT NULL,
                created INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS files (path TEXT NOT NULL PRIMARY KEY, token TEXT NOT NULL, size INTEGER NOT NULL) WITHOUT ROWID;
            CREATE TABLE IF NOT EXISTS messages (id INTEGER PRIMARY KEY, token TEXT NOT NULL, data TEXT NOT NULL, created INTEGER NOT NULL);
            CREATE INDEX IF NOT EXISTS messages_by_token ON messages (token, id);
            CREATE TABLE IF NOT EXISTS meta (key TEXT NOT NULL PRIMARY KEY, value TEXT NOT NULL) WITHOUT ROWID;
            """, tx);
        Exec(conn, $"PRAGMA application_id={ApplicationId};", tx);
        Exec(conn, $"PRAGMA user_version={SchemaVersion};", tx);
        tx.Commit();
    }

    /// <summary>Runs a statement without parameters.</summary>
    public static void Exec(SqliteConnection conn, string sql, SqliteTransaction? tx = null)
    {
        using var cmd = conn.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>The first column of the first row as an integer.</summary>
    public static long Scalar(SqliteConnection conn, string sql)
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        return Convert.ToInt64(cmd.ExecuteScalar() ?? 0L);
    }

    /// <summary>The text kept in the meta table under <paramref name="key"/>, or null.</summary>
    public static string? GetMeta(SqliteConnection conn, string key)
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = "SELECT value FROM meta WHERE key = $k;";
        cmd.Parameters.AddWithValue("$k", key);
        return cmd.ExecuteScalar() as string;
    }

    /// <summary>Keeps <paramref name="value"/> in the meta table under <paramref name="key"/>.</summary>
    public static void SetMeta(SqliteConnection conn, string key, string value, SqliteTransaction? tx = null)
    {
        using var cmd = conn.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = "INSERT INTO meta (key, value) VALUES ($k, $v) ON CONFLICT(key) DO UPDATE SET value = excluded.value;";
        cmd.Parameters.AddWithValue("$k", key);
        cmd.Parameters.AddWithValue("$v", value);
        cmd.ExecuteNonQuery();
    }

    /// <summary>Removes the meta entry <paramref name="key"/>.</summary>
    public static void DeleteMeta(SqliteConnection conn, string key)
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = "DELETE FROM meta WHERE key = $k;";
        cmd.Parameters.AddWithValue("$k", key);
        cmd.ExecuteNonQuery();
    }
}
