using System.Security.Cryptography;
using System.Text;
using Movra.Common.Files;

namespace Movra.Backend;

/// <summary>
/// The shared client password of an installation: made on first run from a strong random source and kept
/// in a file that only the installing user can read, so no password is ever built into the program.
/// </summary>
public static class ClientPassword
{
    /// <summary>The length every shared client password has.</summary>
    public const int Length = 11;
    private const string Alphabet = "abcdefghijkmnpqrstuvwxyzABCDEFGHJKLMNPQRSTUVWXYZ23456789";

    /// <summary>The configured password, or the kept one, or a new one that is kept from now on.</summary>
    public static string LoadOrCreate(BackendOptions options)
    {
        if (!string.IsNullOrEmpty(options.ClientPassword)) return options.ClientPassword;
        string file = options.ClientPasswordPath;
        if (File.Exists(file))
        {
            string kept = File.ReadAllText(file).Trim();
            if (kept.Length == Length) return kept;
            throw new BackendException($"The client password file \"{file}\" does not hold an {Length}-character password; fix or remove it.");
        }
        string password = RandomNumberGenerator.GetString(Alphabet, Length);
        // Only the installing user may read it.
        AtomicFile.Write(file, s => s.Write(Encoding.UTF8.GetBytes(password)), UnixFileMode.UserRead | UnixFileMode.UserWrite);
        return password;
    }
}
