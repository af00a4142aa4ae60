using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Fieldwise.Server.Hosting;
using Npgsql;

namespace Fieldwise.Server.Tests.Accounts;

/// <summary>
/// The server on a free loopback port over a test database, with test settings: a cheap hash,
/// small limits, its own outbox, and every log line kept.
/// </summary>
public sealed class AccountServer : IAsyncDisposable
{
    public WebApplication App { get; private init; }
    public NpgsqlDataSource Db { get; private init; }
    public CapturedLog Log { get; private init; }
    public string Outbox { get; private init; }
    public Uri Address { get; private set; }

    public static async Task<AccountServer> StartAsync(string connectionString, IDictionary<string, string> settings = null)
    {
        string outbox = Directory.CreateTempSubdirectory("fieldwise-outbox").FullName;
        var all = new Dictionary<string, string>
        {
            ["Accounts:PasswordIterations"] = "1000",
            ["Accounts:Outbox"] = outbox,
            ["Accounts:PurgeInterval"] = "01:00:00",
        };
        foreach (var (k, v) in settings ?? new Dictionary<string, string>()) all[k] = v;
        var log = new CapturedLog();
        var app = ServerApp.Build(new ServerOptions { Database = connectionString, Urls = "http://127.0.0.1:0" }, connectionString, b =>
        {
            b.Configuration.AddInMemoryCollection(all);
            // Everything, at every level: the secrets test looks at all of it.
            b.Logging.SetMinimumLevel(LogLevel.Trace);
            b.Logging.AddFilter("Microsoft", LogLevel.Trace);
            b.Logging.AddFilter("Npgsql", LogLevel.Trace);
            b.Logging.AddProvider(log);
        });
        var server = new AccountServer { App = app, Db = NpgsqlDataSource.Create(connectionString), Outbox = outbox, Log = log };
        server.Address = new Uri((await ServerApp.StartAsync(app))[0]);
        return server;
    }

    public HttpClient Client() => new() { BaseAddress = Address };

    public async ValueTask DisposeAsync()
    {
        await App.StopAsync();
        await App.DisposeAsync();
        await Db.DisposeAsync();
        try { Directory.Delete(Outbox, true); } catch (IOException) { }
    }

    /// <summary>Runs SQL on the server's database (to age rows, or to look at them).</summary>
    public async Task<object> SqlAsync(string sql, params object[] values)
    {
        await using var c = Db.CreateCommand(sql);
        foreach (var v in values) c.Parameters.Add(new NpgsqlParameter { Value = v });
        return await c.ExecuteScalarAsync();
    }
}
