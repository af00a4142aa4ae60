/*
 * Checks how a server comes up and reports on itself: the health endpoint with and without its
 * database, and the schema files applied at start. Each test creates its own database, so taking
 * it offline or migrating it from nothing does not disturb the others. The schema tests call
 * Migrations directly and compare the names it returns with the files it lists.
 */
using System.Net;
using System.Text.Json;
using Fieldwise.Server.Postgres;
using Npgsql;

namespace Fieldwise.Server.Tests;

[Collection(PostgresCollection.Name)]
public sealed class HostingTests(PostgresFixture pg)
{
    [Fact]
    public async Task Health_answers_ok_while_the_database_answers()
    {
        await using var server = await TestServer.StartAsync(pg.CreateDatabase());
        var response = await server.Client.GetAsync("/health");
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        using var doc = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        Assert.Equal("ok", doc.RootElement.GetProperty("status").GetString());
    }

    [Fact]
    public async Task Health_reports_unavailable_when_the_database_is_gone()
    {
        string cs = pg.CreateDatabase();
        await using var server = await TestServer.StartAsync(cs);
        // Ending every connection to the database and forbidding new ones takes it away from this server.
        string name = new NpgsqlConnectionStringBuilder(cs).Database;
        // Connects to the "postgres" database because connections to the target are about to be
        // ended and refused. Pooling is off so that this one is closed on disposal.
        await using (var admin = new NpgsqlConnection(new NpgsqlConnectionStringBuilder(cs) { Database = "postgres", Pooling = false }.ConnectionString))
        {
            await admin.OpenAsync();
            // Both statements are needed: the first refuses new connections but leaves open ones
            // alone, and the second ends those.
            await using var cmd = new NpgsqlCommand($"ALTER DATABASE {name} ALLOW_CONNECTIONS false; SELECT pg_terminate_backend(pid) FROM pg_stat_activity WHERE datname = '{name}'", admin);
            await cmd.ExecuteNonQueryAsync();
        }
        var response = await server.Client.GetAsync("/health");
        Assert.Equal(HttpStatusCode.ServiceUnavailable, response.StatusCode);
    }

    [Fact]
    public async Task Every_schema_file_is_applied_once_and_recorded_in_order()
    {
        string cs = pg.CreateDatabase();
        await using var db = NpgsqlDataSource.Create(cs);
        var files = Migrations.Files();
        Assert.Contains("001_tree.sql", files);
        // The list must come already sorted by ordinal text, which is why a file name starts with
        // a padded number such as 001.
        Assert.Equal(files.OrderBy(f => f, StringComparer.Ordinal), files);
        // ApplyAsync returns the names it applied in this call, which on a fresh database is the
        // full list.
        Assert.Equal(files, await Migrations.ApplyAsync(db));
        Assert.Empty(await Migrations.ApplyAsync(db)); // a second start applies nothing
        await using var cmd = db.CreateCommand("SELECT name FROM schema_migrations ORDER BY name");
        var recorded = new List<string>();
        await using (var r = await cmd.ExecuteReaderAsync()) while (await r.ReadAsync()) recorded.Add(r.GetString(0));
        Assert.Equal(files, recorded);
    }

    [Fact]
    public async Task Nodes_starting_together_apply_the_schema_once()
    {
        string cs = pg.CreateDatabase();
        await using var db = NpgsqlDataSource.Create(cs);
        var runs = await Task.WhenAll(Enumerable.Range(0, 4).Select(_ => Task.Run(() => Migrations.ApplyAsync(db))));
        // The four results are joined and must equal the file list exactly: a file applied by two
        // runs would appear twice, a skipped one would be missing. They are sorted first because
        // it is open which run applies which file.
        Assert.Equal(Migrations.Files(), runs.SelectMany(r => r).OrderBy(f => f, StringComparer.Ordinal));
    }
}
