using System.Security.Cryptography;
using System.Text;

namespace Barricade.Platform.PortalPlugin;

/// <summary>Salted PBKDF2-SHA256 password hashes, compared in constant time.</summary>
public static class PasswordHasher
{
    public const int SaltBytes = 16;
    public const int HashBytes = 32;

    /// <summary>A fresh random salt and the hash of the password with it.</summary>
    public static (byte[] Hash, byte[] Salt) Hash(string password, int iterations)
    {
        var salt = RandomNumberGenerator.GetBytes(SaltBytes);
        return (Derive(password, salt, iterations), salt);
    }

    /// <summary>True when the password hashes to the stored hash; the comparison takes the same time wherever bytes differ.</summary>
    public static bool Verify(string password, byte[] hash, byte[] salt, int iterations)
    {
        ArgumentNullException.ThrowIfNull(hash);
        if (iterations < 1 || salt is null || salt.Length == 0)
            return false;
        var candidate = Derive(password, salt, iterations);
        return CryptographicOperations.FixedTimeEquals(candidate, hash);
    }

    /// <summary>PBKDF2 iterations run on this thread so far: how much hashing work a call cost, whatever the machine's load.</summary>
    [ThreadStatic]
    internal static long IterationsRun;

    private static byte[] Derive(string password, byte[] salt, int iterations)
    {
        IterationsRun += iterations;
        return Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password ?? ""), salt, iterations, HashAlgorithmName.SHA256, HashBytes);
    }
}
