using System.Security.Cryptography;
using System.Text;

namespace Barricade.Leaderboard.Security;

/// <summary>PBKDF2-HMAC-SHA256 password hashes with a fresh 16-byte salt each, compared in constant time.</summary>
internal static class Passwords
{
    public const int SaltBytes = 16;
    public const int HashBytes = 32;

    // Verified against when a name is unknown, so a wrong name costs as long as a wrong password.
    private static readonly byte[] DecoySalt = RandomNumberGenerator.GetBytes(SaltBytes);

    public static (byte[] Hash, byte[] Salt) Hash(string password, int iterations)
    {
        var salt = RandomNumberGenerator.GetBytes(SaltBytes);
        return (Derive(password, salt, iterations), salt);
    }

    public static bool Verify(string password, byte[] hash, byte[] salt, int iterations)
    {
        if (iterations < 1 || salt.Length == 0 || hash.Length != HashBytes)
            return false;
        return CryptographicOperations.FixedTimeEquals(Derive(password, salt, iterations), hash);
    }

    /// <summary>Spends the time of one verification and answers false.</summary>
    public static bool VerifyNothing(string password, int iterations)
    {
        Derive(password, DecoySalt, iterations);
        return false;
    }

    private static byte[] Derive(string password, byte[] salt, int iterations) =>
        Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, iterations, HashAlgorithmName.SHA256, HashBytes);
}
