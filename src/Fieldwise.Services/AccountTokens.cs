using System.Security.Cryptography;
using System.Text;

namespace Fieldwise.Services;

/// <summary>The random ids and secrets of accounts, the same in every account store.</summary>
public static class AccountTokens
{
    /// <summary>A new user id: 28 letters and digits.</summary>
    public static string NewUserId() =>
        new(RandomNumberGenerator.GetItems<char>("ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789", 28));

    /// <summary>A new session or reset token: 256 random bits, URL-safe.</summary>
    public static string NewToken() =>
        Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    /// <summary>What is stored of a token: its SHA-256, so a copy of the store opens nothing.</summary>
    public static byte[] Hash(string token) => SHA256.HashData(Encoding.UTF8.GetBytes(token));
}
