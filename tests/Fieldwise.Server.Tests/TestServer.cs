/*
 * Hosts the server inside the test process, which lets tests reach its service container through
 * Services. StartAsync builds and starts the application, then wraps it with an HTTP client bound
 * to the address it really got. Disposal closes that client before stopping the application.
 */
using Microsoft.AspNetCore.Builder;
using Fieldwise.Server.Hosting;

namespace Fieldwise.Server.Tests;

/// <summary>A server started in this process on a free loopback port, against one database.</summary>
public sealed class TestServer : IAsyncDisposable
{
    private readonly WebApplication _app;

    public Uri Address { get; }
    public HttpClient Client { get; }
    public string ConnectionString { get; }
    public IServiceProvider Services => _app.Services;

    private TestServer(WebApplication app, Uri address, string connectionString)
    {
        _app = app;
        Address = address;
        ConnectionString = connectionString;
        Client = new HttpClient { BaseAddress = address, Timeout = TimeSpan.FromSeconds(30) };
    }

    public static async Task<TestServer> StartAsync(string connectionString, Action<WebApplicationBuilder> configure = null)
    {
        var app = ServerApp.Build(new ServerOptions { Database = connectionString, Urls = "http://127.0.0.1:0" }, connectionString, configure);
        // The URL asks for port 0, so the real port is known only after the start, from the
        // returned addresses.
        var addresses = await ServerApp.StartAsync(app);
        return new TestServer(app, new Uri(addresses[0]), connectionString);
    }

    public async ValueTask DisposeAsync()
    {
        Client.Dispose();
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}
