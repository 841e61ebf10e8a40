using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;

namespace Movra.Backend.Store;

/// <summary>
/// The JSON tree flattened into one row per leaf, keyed by its full path. A subtree is a range scan over
/// the paths that start with its path and "/"; writing a subtree replaces every leaf at, below and above
/// its path in one transaction. Used from one thread at a time.
/// </summary>
internal sealed class JsonTreeStore
{
    private readonly SqliteConnection conn;

    public JsonTreeStore(SqliteConnection conn) => this.conn = conn;

    /// <summary>The subtree at the normalized <paramref name="path"/>, or null when nothing is stored there.</summary>
    public JsonNode? Read(string path)
    {
        using var cmd = conn.CreateCommand();
        var builder = new TreeBuilder();
        if (path.Length == 0)
        {
            cmd.CommandText = "SELECT path, kind, value FROM tree;";
        }
        else
        {
            // The rows come back with the path below the subtree only, which halves the text to convert.
            cmd.CommandText = "SELECT substr(path, $skip), kind, value FROM tree WHERE path = $p OR (path >= $lo AND path < $hi);";
            cmd.Parameters.AddWithValue("$skip", path.Length + 2);
            cmd.Parameters.AddWithValue("$p", path);
            cmd.Parameters.AddWithValue("$lo", path + "/");
            cmd.Parameters.AddWithValue("$hi", path + "0"); // '0' is the character after '/'
        }
        bool any = false;
        using (var r = cmd.ExecuteReader())
        {
            while (r.Read())
            {
                any = true;
                string relative = r.GetString(0);
                var kind = (LeafKind)r.GetInt32(1);
                object value = kind switch
                {
                    LeafKind.Text => r.GetString(2),
                    LeafKind.Bool => r.GetInt64(2) != 0,
                    LeafKind.Integer => r.GetInt64(2),
                    _ => r.GetDouble(2),
                };
                builder.Add(relative, kind, value);
            }
        }
        return any ? builder.Build() : null;
    }

    /// <summary>
    /// Applies writes in order in one transaction, each in its own savepoint, and commits once: the
    /// result holds, per write, null or the error that undid just that write. Nothing is acknowledged
    /// before the commit returns.
    /// </summary>
    public Exception?[] WriteAll(IReadOnlyList<(string Path, List<Leaf> Leaves)> writes)
    {
        var results = new Exception?[writes.Count];
        using var tx = conn.BeginTransaction();
        using var statements = new Statements(conn, tx);
        for (int i = 0; i < writes.Count; i++)
        {
            statements.Exec("SAVEPOINT w;");
            try
            {
                Replace(statements, writes[i].Path, writes[i].Leaves);
                statements.Exec("RELEASE w;");
            }
            catch (SqliteException e)
            {
                statements.Exec("ROLLBACK TO w; RELEASE w;");
                results[i] = e;
            }
        }
        tx.Commit();
        return results;
    }

    /// <summary>Replaces the subtree at <paramref name="path"/> with <paramref name="leaves"/> (none removes it).</summary>
    public void Write(string path, List<Leaf> leaves)
    {
        var error = WriteAll(new[] { (path, leaves) })[0];
        if (error is not null) throw new BackendException($"The write to \"{path}\" failed: {error.Message}", error);
    }

    private static void Replace(Statements s, string path, List<Leaf> leaves)
    {
        if (path.Length == 0) s.Exec("DELETE FROM tree;");
        else
        {
            s.DeleteSubtree(path);
            // A leaf higher up would otherwise stand beside the new children.
            for (int slash = path.IndexOf('/'); slash > 0; slash = path.IndexOf('/', slash + 1))
                s.DeleteExact(path[..slash]);
        }
        foreach (var leaf in leaves) s.Insert(leaf);
    }

    private sealed class Statements : IDisposable
    {
        private readonly SqliteConnection conn;
        private readonly SqliteTransaction tx;
        private SqliteCommand? insert, deleteSubtree, deleteExact;

        public Statements(SqliteConnection conn, SqliteTransaction tx)
        {
            this.conn = conn;
            this.tx = tx;
        }

        public void Exec(string sql) => BackendDatabase.Exec(conn, sql, tx);

        public void Insert(Leaf leaf)
        {
            insert ??= Prepare("INSERT INTO tree (path, kind, value) VALUES ($p, $k, $v);", "$p", "$k", "$v");
            insert.Parameters[0].Value = leaf.Path;
            insert.Parameters[1].Value = (int)leaf.Kind;
            insert.Parameters[2].Value = leaf.Kind == LeafKind.Bool ? ((bool)leaf.Value ? 1L : 0L) : leaf.Value;
            insert.ExecuteNonQuery();
        }

        public void DeleteSubtree(string path)
        {
            deleteSubtree ??= Prepare("DELETE FROM tree WHERE path = $p OR (path >= $lo AND path < $hi);", "$p", "$lo", "$hi");
            deleteSubtree.Parameters[0].Value = path;
            deleteSubtree.Parameters[1].Value = path + "/";
            deleteSubtree.Parameters[2].Value = path + "0";
            deleteSubtree.ExecuteNonQuery();
        }

        public void DeleteExact(string path)
        {
            deleteExact ??= Prepare("DELETE FROM tree WHERE path = $p;", "$p");
            deleteExact.Parameters[0].Value = path;
            deleteExact.ExecuteNonQuery();
        }

        private SqliteCommand Prepare(string sql, params string[] names)
        {
            var cmd = conn.CreateCommand();
            cmd.Transaction = tx;
            cmd.CommandText = sql;
            foreach (var n in names) cmd.Parameters.Add(new SqliteParameter { ParameterName = n });
            return cmd;
        }

        public void Dispose()
        {
            insert?.Dispose();
            deleteSubtree?.Dispose();
            deleteExact?.Dispose();
        }
    }
}
