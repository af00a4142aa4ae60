using System.Security.Cryptography;
using System.Text;
using Npgsql;

namespace Fieldwise.Server.Sessions;

/// <summary>Looks a token up in the sessions table, where only its SHA-256 is kept.</summary>
public sealed class SessionTokenResolver(NpgsqlDataSource db) : ITokenResolver
{
    public async ValueTask<string> ResolveAsync(string token, CancellationToken ct)
    {
        if (string.IsNullOrEmpty(token) || token.Length > 200) return null;
        await using var cmd = db.CreateCommand("SELECT uid FROM sessions WHERE token_hash = $1");
        cmd.Parameters.AddWithValue(Hash(token));
        return await cmd.ExecuteScalarAsync(ct) as string;
    }

    public static byte[] Hash(string token) => SHA256.HashData(Encoding.UTF8.GetBytes(token));
}
