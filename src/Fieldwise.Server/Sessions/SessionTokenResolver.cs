using Fieldwise.Services;
using Npgsql;

namespace Fieldwise.Server.Sessions;

/// <summary>Looks a token up in the sessions table, where only its SHA-256 is kept.</summary>
public sealed class SessionTokenResolver(NpgsqlDataSource db) : ITokenResolver
{
    /// <summary>Longer tokens are none this server made, and are not looked up.</summary>
    public const int MaxTokenLength = 200;

    /// <summary>The account of the session whose token hash is $1, no row when none holds.</summary>
    public const string LookupSql = "SELECT uid FROM sessions WHERE token_hash = $1 AND expires > now()";

    public async ValueTask<string> ResolveAsync(string token, CancellationToken ct)
    {
        if (string.IsNullOrEmpty(token) || token.Length > MaxTokenLength) return null;
        await using var cmd = db.CreateCommand(LookupSql);
        cmd.Parameters.AddWithValue(Hash(token));
        return await cmd.ExecuteScalarAsync(ct) as string;
    }

    public static byte[] Hash(string token) => AccountTokens.Hash(token);
}
