/*
 * Bundles what a tree test needs: a server on its own new database, session tokens for two
 * accounts, and one client for each role. StartAsync starts the server first and then adds the
 * sessions to its database. The three clients share the server's HttpClient and differ only in
 * their token, so disposing the server cleans up for them as well.
 */
using Npgsql;

namespace Fieldwise.Server.Tests;

/// <summary>A server on a fresh database with two signed-in accounts ("u-me", "u-other") and a client for nobody.</summary>
public sealed class TreeEnv : IAsyncDisposable
{
    public const string Me = "u-me", Other = "u-other";

    public TestServer Server { get; private init; }
    public string ConnectionString => Server.ConnectionString;
    public TreeClient AsMe { get; private init; }
    public TreeClient AsOther { get; private init; }
    public TreeClient AsNobody { get; private init; }
    public string MeToken { get; private init; }
    public string OtherToken { get; private init; }

    public static async Task<TreeEnv> StartAsync(PostgresFixture pg)
    {
        var server = await TestServer.StartAsync(pg.CreateDatabase());
        string me = await PostgresFixture.AddSessionAsync(server.ConnectionString, Me);
        string other = await PostgresFixture.AddSessionAsync(server.ConnectionString, Other);
        return new TreeEnv
        {
            Server = server,
            MeToken = me,
            OtherToken = other,
            AsMe = new TreeClient(server.Client, me),
            AsOther = new TreeClient(server.Client, other),
            AsNobody = new TreeClient(server.Client, null),
        };
    }

    /// <summary>
    /// A name other than "me" or "other" falls through to the client without a token.
    /// </summary>
    public TreeClient Client(string who) => who switch { "me" => AsMe, "other" => AsOther, _ => AsNobody };

    /// <summary>Every stored row, in path order: what a refused write must leave exactly as it was.</summary>
    public async Task<string> DumpAsync()
    {
        // The dump reads the table over its own connection, past the API and its access rules.
        await using var conn = new NpgsqlConnection(ConnectionString);
        await conn.OpenAsync();
        await using var cmd = new NpgsqlCommand("SELECT string_agg(path || '=' || kind || ':' || value, E'\\n' ORDER BY path) FROM tree", conn);
        // string_agg over no rows gives NULL, which arrives as DBNull; the cast turns that into
        // null and so into an empty text.
        return await cmd.ExecuteScalarAsync() as string ?? "";
    }

    public Task<EventReader> Events(string token, string path, string kind = "value") => EventReader.OpenAsync(Server.Client, token, path, kind);

    /// <summary>
    /// Runs SQL directly on the test's database, so a test can arrange state that does not pass
    /// through the API.
    /// </summary>
    public async Task ExecAsync(string sql)
    {
        await using var conn = new NpgsqlConnection(ConnectionString);
        await conn.OpenAsync();
        await using var cmd = new NpgsqlCommand(sql, conn);
        await cmd.ExecuteNonQueryAsync();
    }

    public ValueTask DisposeAsync() => Server.DisposeAsync();
}
