using System.Collections.Concurrent;
using Microsoft.Data.Sqlite;
using MovraConnect;

namespace Movra.Backend.Accounts;

/// <summary>
/// E-mail accounts with their role and the clinician who registered them. E-mail addresses are compared
/// without regard to case. Lookups are cached, as the access rules ask for every operation.
/// </summary>
internal sealed class AccountStore
{
    private readonly SqliteConnection conn;
    private readonly ConcurrentDictionary<string, Account> byId = new();

    public AccountStore(SqliteConnection conn) => this.conn = conn;

    /// <summary>The normal form of an e-mail address; throws with the "badly formatted" text when it is not one.</summary>
    public static string NormalizeEmail(string email)
    {
        string e = (email ?? "").Trim().ToLowerInvariant();
        int at = e.IndexOf('@');
        if (at <= 0 || at != e.LastIndexOf('@') || at == e.Length - 1 || e.Any(char.IsWhiteSpace) || e.Any(char.IsControl))
            throw new BackendException(AuthMessages.BadEmail);
        return e;
    }

    /// <summary>Adds an account; throws with the "already in use" text for a known address.</summary>
    public Account Create(string email, byte[] hash, byte[] salt, int iterations, string role, string? registeredBy)
    {
        string normalized = NormalizeEmail(email);
        var account = new Account(NewUserId(), normalized, role, registeredBy);
        using var cmd = conn.CreateCommand();
        cmd.CommandText = """
            INSERT INTO accounts (uid, email, role, registered_by, hash, salt, iterations, created)
            VALUES ($u, $e, $r, $b, $h, $s, $i, $c) ON CONFLICT(email) DO NOTHING;
            """;
        cmd.Parameters.AddWithValue("$u", account.UserId);
        cmd.Parameters.AddWithValue("$e", normalized);
        cmd.Parameters.AddWithValue("$r", role);
        cmd.Parameters.AddWithValue("$b", (object?)registeredBy ?? DBNull.Value);
        cmd.Parameters.AddWithValue("$h", hash);
        cmd.Parameters.AddWithValue("$s", salt);
        cmd.Parameters.AddWithValue("$i", iterations);
        cmd.Parameters.AddWithValue("$c", DateTimeOffset.UtcNow.ToUnixTimeSeconds());
        if (cmd.ExecuteNonQuery() == 0) throw new BackendException(AuthMessages.EmailInUse);
        byId[account.UserId] = account;
        return account;
    }

    /// <summary>The account with this id, or null (unknown ids are not cached: another process may add them).</summary>
    public Account? Get(string userId)
    {
        if (byId.TryGetValue(userId, out var known)) return known;
        using var cmd = conn.CreateCommand();
        cmd.CommandText = "SELECT uid, email, role, registered_by FROM accounts WHERE uid = $u;";
        cmd.Parameters.AddWithValue("$u", userId);
        using var r = cmd.ExecuteReader();
        if (!r.Read()) return null;
        var account = new Account(r.GetString(0), r.GetString(1), r.GetString(2), r.IsDBNull(3) ? null : r.GetString(3));
        byId[userId] = account;
        return account;
    }

    /// <summary>The account and its stored hash for an e-mail address, or null when there is none.</summary>
    public (Account Account, byte[] Hash, byte[] Salt, int Iterations)? FindForSignIn(string email)
    {
        string normalized = NormalizeEmail(email);
        using var cmd = conn.CreateCommand();
        cmd.CommandText = "SELECT uid, email, role, registered_by, hash, salt, iterations FROM accounts WHERE email = $e;";
        cmd.Parameters.AddWithValue("$e", normalized);
        using var r = cmd.ExecuteReader();
        if (!r.Read()) return null;
        var account = new Account(r.GetString(0), r.GetString(1), r.GetString(2), r.IsDBNull(3) ? null : r.GetString(3));
        return (account, (byte[])r[4], (byte[])r[5], r.GetInt32(6));
    }

    /// <summary>True when at least one account has <paramref name="role"/>.</summary>
    public bool AnyWithRole(string role)
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = "SELECT EXISTS (SELECT 1 FROM accounts WHERE role = $r);";
        cmd.Parameters.AddWithValue("$r", role);
        return Convert.ToInt64(cmd.ExecuteScalar()) != 0;
    }

    // 28 characters of randomness, like the ids of hosted backends; never derived from the address.
    private static string NewUserId() =>
        System.Security.Cryptography.RandomNumberGenerator.GetString("0123456789ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz", 28);
}
