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

    private const string FolderPrefix = "fieldwise-pg-";

    public PostgresFixture()
    {
        RemoveLeftovers();
        // Under /tmp with an open mode: as root, the cluster runs as another user who must reach it.
        string dir = Path.Combine(Path.GetTempPath(), FolderPrefix + Environment.ProcessId + "-" + RandomNumberGenerator.GetHexString(6).ToLowerInvariant());
        Directory.CreateDirectory(dir);
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(Path.GetDirectoryName(dir + "/"), (UnixFileMode)0b111_101_101);
        _cluster = PostgresCluster.Open(dir, forTests: true);
    }

    public int Port => _cluster.Port;

    /// <summary>
    /// A test run that was killed never removed its cluster, which would run on until the machine
    /// stops: the clusters of runs whose process is gone are stopped and removed.
    /// </summary>
    /// <param name="root">Where to look: the temp folder, where every run makes its cluster.</param>
    internal static void RemoveLeftovers(string root = null)
    {
        foreach (string dir in Directory.EnumerateDirectories(root ?? Path.GetTempPath(), FolderPrefix + "*"))
        {
            string[] parts = Path.GetFileName(dir)[FolderPrefix.Length..].Split('-');
            if (parts.Length != 2 || !int.TryParse(parts[0], out int owner) || Alive(owner)) continue;
            try { PostgresCluster.RemoveAt(dir); }
            catch (InvalidOperationException) { /* another run may be removing it too */ }
        }
    }

    private static bool Alive(int pid)
    {
        try { using var p = System.Diagnostics.Process.GetProcessById(pid); return !p.HasExited; }
        catch (ArgumentException) { return false; }
    }

    /// <summary>A new, empty database; its connection string.</summary>
    public string CreateDatabase() => _cluster.CreateDatabase("t" + Interlocked.Increment(ref _databases));

    /// <summary>
    /// Signs an account in by writing its session row directly (the account endpoints are not needed
    /// to test the tree); returns the bearer token.
    /// </summary>
    public static async Task<string> AddSessionAsync(string connectionString, string uid)
    {
        string token = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32));
        await using (var db = NpgsqlDataSource.Create(connectionString)) await Migrations.ApplyAsync(db);
        await using var conn = new NpgsqlConnection(connectionString);
        await conn.OpenAsync();
        // A guest account of that id, so the session belongs to an account as every session does.
        await using (var account = new NpgsqlCommand("INSERT INTO accounts(uid, anonymous, created) VALUES($1, true, 0) ON CONFLICT DO NOTHING", conn))
        {
            account.Parameters.AddWithValue(uid);
            await account.ExecuteNonQueryAsync();
        }
        await using var cmd = new NpgsqlCommand("INSERT INTO sessions(token_hash, uid, created, expires, recent_auth) VALUES($1, $2, now(), now() + interval '1 day', now())", conn);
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

    /// <summary>
    /// Takes the database away from its servers (every connection ended, new ones refused) until the
    /// returned object is disposed.
    /// </summary>
    public static async Task<IAsyncDisposable> TakeAwayAsync(string connectionString)
    {
        string name = new NpgsqlConnectionStringBuilder(connectionString).Database;
        var admin = new NpgsqlConnection(new NpgsqlConnectionStringBuilder(connectionString) { Database = "postgres", Pooling = false }.ConnectionString);
        await admin.OpenAsync();
        await using (var cmd = new NpgsqlCommand($"ALTER DATABASE {name} ALLOW_CONNECTIONS false; SELECT pg_terminate_backend(pid) FROM pg_stat_activity WHERE datname = '{name}'", admin))
            await cmd.ExecuteNonQueryAsync();
        return new Restore(admin, name);
    }

    private sealed class Restore(NpgsqlConnection admin, string name) : IAsyncDisposable
    {
        public async ValueTask DisposeAsync()
        {
            await using (var cmd = new NpgsqlCommand($"ALTER DATABASE {name} ALLOW_CONNECTIONS true", admin))
                await cmd.ExecuteNonQueryAsync();
            await admin.DisposeAsync();
        }
    }

    public void Dispose() => _cluster.Remove();
}

[CollectionDefinition(Name)]
public sealed class PostgresCollection : ICollectionFixture<PostgresFixture>
{
    public const string Name = "PostgreSQL";
}
