using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;

namespace Movra.Backend.Messaging;

/// <summary>
/// Push messages between processes that share the data folder: a message for a user is left once for
/// each registration token stored under that user ("users/" + id + "/fcmTokens/" + device + "/" + game +
/// "/token"), and each installation takes the messages left for its own token.
/// </summary>
internal sealed class MessageBox
{
    private const string TokenKey = "installation-token";
    private readonly SqliteConnection conn;

    public MessageBox(SqliteConnection conn) => this.conn = conn;

    /// <summary>This installation's registration token, made on first use and kept.</summary>
    public string InstallationToken()
    {
        var token = Store.BackendDatabase.GetMeta(conn, TokenKey);
        if (token is not null) return token;
        token = RandomNumberGenerator.GetHexString(40, true);
        Store.BackendDatabase.SetMeta(conn, TokenKey, token);
        return token;
    }

    /// <summary>Every distinct token found in a user's "fcmTokens" subtree.</summary>
    public static IReadOnlyList<string> TokensIn(JsonNode? fcmTokens)
    {
        var tokens = new List<string>();
        if (fcmTokens is not JsonObject devices) return tokens;
        foreach (var (_, games) in devices)
        {
            if (games is not JsonObject perGame) continue;
            foreach (var (_, entry) in perGame)
            {
                if (entry is JsonObject e && e["token"] is JsonValue v && v.GetValueKind() == JsonValueKind.String)
                {
                    string t = v.GetValue<string>();
                    if (t.Length > 0 && !tokens.Contains(t)) tokens.Add(t);
                }
            }
        }
        return tokens;
    }

    /// <summary>Leaves the data message for each of <paramref name="tokens"/>.</summary>
    public void Leave(IReadOnlyList<string> tokens, IReadOnlyDictionary<string, string> data)
    {
        string json = JsonSerializer.Serialize(data);
        using var tx = conn.BeginTransaction();
        foreach (var token in tokens)
        {
            using var cmd = conn.CreateCommand();
            cmd.Transaction = tx;
            cmd.CommandText = "INSERT INTO messages (token, data, created) VALUES ($t, $d, $c);";
            cmd.Parameters.AddWithValue("$t", token);
            cmd.Parameters.AddWithValue("$d", json);
            cmd.Parameters.AddWithValue("$c", DateTimeOffset.UtcNow.ToUnixTimeSeconds());
            cmd.ExecuteNonQuery();
        }
        tx.Commit();
    }

    /// <summary>Takes (returns and removes) the messages left for <paramref name="token"/>, oldest first.</summary>
    public List<Dictionary<string, string>> Take(string token)
    {
        var messages = new List<Dictionary<string, string>>();
        using var tx = conn.BeginTransaction();
        using (var cmd = conn.CreateCommand())
        {
            cmd.Transaction = tx;
            cmd.CommandText = "SELECT data FROM messages WHERE token = $t ORDER BY id;";
            cmd.Parameters.AddWithValue("$t", token);
            using var r = cmd.ExecuteReader();
            while (r.Read()) messages.Add(JsonSerializer.Deserialize<Dictionary<string, string>>(r.GetString(0)) ?? new());
        }
        if (messages.Count > 0)
        {
            using var del = conn.CreateCommand();
            del.Transaction = tx;
            del.CommandText = "DELETE FROM messages WHERE token = $t;";
            del.Parameters.AddWithValue("$t", token);
            del.ExecuteNonQuery();
        }
        tx.Commit();
        return messages;
    }
}
