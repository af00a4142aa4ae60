using System.Security.Cryptography;
using System.Text;

namespace Fieldwise.Services;

/// <summary>A stored password: PBKDF2-HMAC-SHA256 with the parameters it was made with.</summary>
public sealed record PasswordHash(string Algorithm, int Iterations, byte[] Salt, byte[] Hash);
