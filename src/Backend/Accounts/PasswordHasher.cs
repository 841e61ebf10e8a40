using System.Security.Cryptography;
using System.Text;

namespace Movra.Backend.Accounts;

/// <summary>Salted PBKDF2-SHA-256 password hashes; the password itself is never kept.</summary>
internal static class PasswordHasher
{
    /// <summary>The fewest iterations accepted, so a setting cannot make the hashes fast to guess.</summary>
    public const int MinimumIterations = 100_000;
    private const int SaltBytes = 16;
    private const int HashBytes = 32;

    /// <summary>A new random salt and the hash of <paramref name="password"/> with it.</summary>
    public static (byte[] Hash, byte[] Salt) Hash(string password, int iterations)
    {
        byte[] salt = RandomNumberGenerator.GetBytes(SaltBytes);
        return (Derive(password, salt, iterations), salt);
    }

    /// <summary>True when <paramref name="password"/> gives <paramref name="hash"/> with this salt and count (constant time).</summary>
    public static bool Verify(string password, byte[] hash, byte[] salt, int iterations) =>
        CryptographicOperations.FixedTimeEquals(Derive(password, salt, iterations), hash);

    private static byte[] Derive(string password, byte[] salt, int iterations)
    {
        if (iterations < MinimumIterations)
            throw new ArgumentOutOfRangeException(nameof(iterations), $"At least {MinimumIterations} iterations are required.");
        return Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, iterations, HashAlgorithmName.SHA256, HashBytes);
    }
}
