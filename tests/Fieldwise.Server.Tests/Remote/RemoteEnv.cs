using Fieldwise.Server.Hosting;
using Fieldwise.Services;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;

namespace Fieldwise.Server.Tests.Remote;

/// <summary>
/// The real server in this process over a fresh database, on a loopback port it keeps across a stop
/// and a start, and the app's remote clients of it, each with a data folder of its own.
/// </summary>
public sealed class RemoteEnv : IAsyncDisposable
{
    private readonly string _db;
    private readonly List<RemoteServices> _clients = new();
    private readonly List<string> _folders = new();
    private WebApplication _app;

    public Uri Address { get; private set; }
    public string ConnectionString => _db;

    private RemoteEnv(string db) => _db = db;

    public static async Task<RemoteEnv> StartAsync(PostgresFixture pg)
    {
        var env = new RemoteEnv(pg.CreateDatabase());
        await env.StartServerAsync("http://127.0.0.1:0");
        return env;
    }

    private async Task StartServerAsync(string urls)
    {
        var settings = new Dictionary<string, string>
        {
            ["Accounts:PasswordIterations"] = "1000",
            ["Accounts:Outbox"] = NewFolder(),
            ["Accounts:MaxFailuresPerAddress"] = "1000",
            ["Accounts:MaxGuestsPerAddress"] = "1000",
        };
        _app = ServerApp.Build(new ServerOptions { Database = _db, Urls = urls }, _db, b => b.Configuration.AddInMemoryCollection(settings));
        Address = new Uri((await ServerApp.StartAsync(_app))[0]);
    }

    /// <summary>Stops the server: its port answers nothing until <see cref="StartServerAgainAsync"/>.</summary>
    public async Task StopServerAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
        _app = null;
    }

    /// <summary>The event streams the server has open now.</summary>
    public int OpenStreams => _app?.Services.GetRequiredService<Fieldwise.Server.Events.EventHub>().Count ?? 0;

    public Task StartServerAgainAsync() => StartServerAsync(Address.GetLeftPart(UriPartial.Authority));

    public string NewFolder()
    {
        string dir = Directory.CreateTempSubdirectory("fieldwise-remote").FullName;
        lock (_folders) _folders.Add(dir);
        return dir;
    }

    /// <summary>A client as the app opens it, over the data folder given (a new one by default).</summary>
    public RemoteServices Open(string folder = null)
    {
        var client = RemoteServices.Open(new ServiceOptions { DataFolder = folder ?? NewFolder() }, Address);
        _clients.Add(client);
        return client;
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var c in _clients) c.Dispose();
        if (_app != null) await StopServerAsync();
        foreach (var dir in _folders)
            try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
