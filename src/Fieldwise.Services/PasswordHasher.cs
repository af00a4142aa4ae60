using System.Security.Cryptography;
using System.Text;

namespace Fieldwise.Services;

public static class PasswordHasher
{
    public const string Algorithm = "PBKDF2-HMAC-SHA256";
    private const int SaltBytes = 16, HashBytes = 32;

    public static PasswordHash Hash(string password, int iterations)
    {
        var salt = RandomNumberGenerator.GetBytes(SaltBytes);
        return new PasswordHash(Algorithm, iterations, salt, Derive(password, salt, iterations, HashBytes));
    }

    /// <summary>Checks a password against a stored hash with the hash's own parameters, in constant time.</summary>
    public static bool Verify(string password, PasswordHash stored)
    {
        // A stored hash of another length is damaged or forged: comparing its length's worth would
        // accept any password that matches a prefix.
        if (stored == null || stored.Algorithm != Algorithm || stored.Iterations <= 0 || stored.Hash?.Length != HashBytes) return false;
        var actual = Derive(password, stored.Salt, stored.Iterations, HashBytes);
        return CryptographicOperations.FixedTimeEquals(actual, stored.Hash);
    }

    /// <summary>The work of one check against no account, so an unknown address answers as slowly as a wrong password.</summary>
    public static bool VerifyNothing(string password, int iterations)
    {
        Derive(password, new byte[SaltBytes], iterations, HashBytes);
        return false;
    }

    private static byte[] Derive(string password, byte[] salt, int iterations, int length) =>
        Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, iterations, HashAlgorithmName.SHA256, length);
}
