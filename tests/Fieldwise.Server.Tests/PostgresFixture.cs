using System.Security.Cryptography;
using Fieldwise.Server.Postgres;
using Fieldwise.Server.Sessions;
using Npgsql;

namespace Fieldwise.Server.Tests;

/// <summary>
/// One throwaway PostgreSQL cluster for the whole test run, on a free port, in a temp folder that
/// is removed at the end. Each test takes a fresh database of its own from it.
/// </summary>
public sealed class PostgresFixture : IDisposable
{
    private readonly PostgresCluster _cluster;
    private int _databases;

    public PostgresFixture()
    {
        // Under /tmp with an open mode: as root, the cluster runs as another user who must reach it.
        string dir = Path.Combine(Path.GetTempPath(), "fieldwise-pg-" + Environment.ProcessId + "-" + RandomNumberGenerator.GetHexString(6).ToLowerInvariant());
        Directory.CreateDirectory(dir);
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(Path.GetDirectoryName(dir + "/"), (UnixFileMode)0b111_101_101);
        _cluster = PostgresCluster.Open(dir, forTests: true);
    }

    public int Port => _cluster.Port;

    /// <summary>A new, empty database; its connection string.</summary>
    public string CreateDatabase()
    {
        string name = "t" + Interlocked.Increment(ref _databases);
        using (var conn = new NpgsqlConnection(_cluster.ConnectionString()))
        {
            conn.Open();
            using var cmd = new NpgsqlCommand($"CREATE DATABASE {name}", conn);
            cmd.ExecuteNonQuery();
        }
        return _cluster.ConnectionString(name);
    }

    /// <summary>
    /// Signs an account in by writing its session row directly (the account endpoints are not needed
    /// to test the tree); returns the bearer token.
    /// </summary>
    public static async Task<string> AddSessionAsync(string connectionString, string uid)
    {
        string token = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32));
        await using var conn = new NpgsqlConnection(connectionString);
        await conn.OpenAsync();
        await using (var ddl = new NpgsqlCommand("CREATE TABLE IF NOT EXISTS sessions(token_hash bytea PRIMARY KEY, uid text NOT NULL)", conn))
            await ddl.ExecuteNonQueryAsync();
        await using var cmd = new NpgsqlCommand("INSERT INTO sessions(token_hash, uid) VALUES($1, $2)", conn);
        cmd.Parameters.AddWithValue(SessionTokenResolver.Hash(token));
        cmd.Parameters.AddWithValue(uid);
        await cmd.ExecuteNonQueryAsync();
        return token;
    }

    /// <summary>Writes leaves straight into the tree (what operators publish), bypassing the rules.</summary>
    public static async Task SeedAsync(string connectionString, params (string Path, object Value)[] leaves)
    {
        await using var conn = new NpgsqlConnection(connectionString);
        await conn.OpenAsync();
        foreach (var (path, value) in leaves)
        {
            await using var cmd = new NpgsqlCommand("INSERT INTO tree(path, kind, value) VALUES($1, $2, $3) ON CONFLICT (path) DO UPDATE SET kind = excluded.kind, value = excluded.value", conn);
            cmd.Parameters.AddWithValue(path);
            cmd.Parameters.AddWithValue((short)(value switch { long or int => 1, bool => 2, _ => 0 }));
            cmd.Parameters.AddWithValue(value switch { bool b => b ? "1" : "0", _ => Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture) });
            await cmd.ExecuteNonQueryAsync();
        }
    }

    public void Dispose() => _cluster.Remove();
}

[CollectionDefinition(Name)]
public sealed class PostgresCollection : ICollectionFixture<PostgresFixture>
{
    public const string Name = "PostgreSQL";
}
