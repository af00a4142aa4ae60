/*
 * Reads the settings in force from running PostgreSQL clusters and compares them with the expected
 * values. One test asks the shared fixture's cluster, the other opens a cluster of its own in a
 * temporary directory and removes it afterwards. Both go through SettingsAsync, so they compare
 * the same text form.
 */
using System.Security.Cryptography;
using Fieldwise.Server.Postgres;
using Npgsql;

namespace Fieldwise.Server.Tests;

/// <summary>The clusters this project starts: sized for load, and a durable one flushes every commit.</summary>
[Collection(PostgresCollection.Name)]
public sealed class ClusterSettingsTests(PostgresFixture pg)
{
    /// <summary>
    /// Joins each value with its unit, giving "65536 8kB"; a setting without a unit, such as
    /// max_connections, stays a bare "300".
    /// </summary>
    private static async Task<Dictionary<string, string>> SettingsAsync(string connectionString)
    {
        await using var conn = new NpgsqlConnection(connectionString);
        await conn.OpenAsync();
        await using var c = new NpgsqlCommand("SELECT name, setting, unit FROM pg_settings WHERE name IN ('shared_buffers', 'wal_buffers', 'max_connections', 'fsync', 'synchronous_commit', 'full_page_writes')", conn);
        await using var r = await c.ExecuteReaderAsync();
        var all = new Dictionary<string, string>();
        while (await r.ReadAsync()) all[r.GetString(0)] = r.GetString(1) + (r.IsDBNull(2) ? "" : " " + r.GetString(2));
        return all;
    }

    [Fact]
    public async Task A_test_cluster_has_the_buffers_and_connections_set()
    {
        var s = await SettingsAsync(pg.CreateDatabase());
        Assert.Equal("65536 8kB", s["shared_buffers"]);   // 512 MB
        Assert.Equal("2048 8kB", s["wal_buffers"]);       // 16 MB, from the shared buffers
        Assert.Equal("300", s["max_connections"]);
    }

    [Fact]
    public async Task A_durable_cluster_flushes_every_commit_with_the_same_buffers()
    {
        string dir = Path.Combine(Path.GetTempPath(), "fieldwise-durable-" + RandomNumberGenerator.GetHexString(6).ToLowerInvariant());
        Directory.CreateDirectory(dir);
        // Mode 755: the owner may write, while group and others may only list and enter the
        // directory.
        File.SetUnixFileMode(dir, (UnixFileMode)0b111_101_101);
        var cluster = PostgresCluster.Open(Path.Combine(dir, "data"));
        try
        {
            var s = await SettingsAsync(cluster.ConnectionString());
            Assert.Equal(("on", "on", "on"), (s["fsync"], s["synchronous_commit"], s["full_page_writes"]));
            Assert.Equal("65536 8kB", s["shared_buffers"]);
        }
        finally
        {
            // The cluster is removed before its parent directory is deleted, and the finally block
            // does this even when an assertion fails.
            cluster.Remove();
            Directory.Delete(dir, recursive: true);
        }
    }
}
