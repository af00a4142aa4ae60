using Fieldwise.Server.Accounts;
using Fieldwise.Server.Events;
using Fieldwise.Server.Operators;
using Fieldwise.Server.Postgres;
using Fieldwise.Server.Sessions;
using Fieldwise.Server.Tree;
using Fieldwise.Services;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Npgsql;

namespace Fieldwise.Server.Hosting;

/// <summary>Builds the web application: services, endpoint groups, the request log.</summary>
public static class ServerApp
{
    public static WebApplication Build(ServerOptions options, string connectionString, Action<WebApplicationBuilder> configure = null)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = [] });
        // The options of the form --Section:Key=value (e.g. --Accounts:Smtp:Host=mail.example.org) are settings.
        builder.Configuration.AddCommandLine(options.Rest.Where(a => a.StartsWith("--", StringComparison.Ordinal) && a.Contains('=')).ToArray());
        builder.WebHost.UseUrls(options.Urls);
        builder.Logging.ClearProviders();
        builder.Logging.AddSimpleConsole(c => { c.SingleLine = true; c.TimestampFormat = "HH:mm:ss.fff "; });
        builder.Logging.AddFilter("Microsoft", LogLevel.Warning);
        builder.Logging.AddFilter("Npgsql", LogLevel.Warning);
        // The request log has a writer of its own, off the requests' path (see RequestLogWriter).
        builder.Services.AddSingleton(_ => new RequestLogWriter(Console.OpenStandardOutput(), Console.Out));

        // Nothing changes a connection's session state (locks end with their transaction), so a pooled
        // connection needs no reset, and keeping it lets the statements stay prepared: less work per request.
        var csb = new NpgsqlConnectionStringBuilder(connectionString) { ApplicationName = "fieldwise-server", NoResetOnClose = true, MaxAutoPrepare = 64, AutoPrepareMinUsages = 2 };
        builder.Services.AddSingleton(_ => NpgsqlDataSource.Create(csb.ConnectionString));
        builder.Services.AddSingleton<ITokenResolver, SessionTokenResolver>();
        builder.Services.AddSingleton<PgTree>();
        builder.Services.AddSingleton<EventHub>();
        builder.Services.AddSingleton<ChangeListener>();
        builder.Services.AddHostedService(sp => sp.GetRequiredService<ChangeListener>());
        builder.Services.AddSingleton(new PushKeys(() => DateTimeOffset.UtcNow));
        builder.WebHost.ConfigureKestrel(k => k.Limits.MaxRequestBodySize = TreeLimits.MaxBodyBytes);
        // The access rules read the tree synchronously inside a write: keep a thread ready for every
        // writer that may be blocked so, and some for everything else.
        ThreadPool.GetMinThreads(out int workers, out int io);
        ThreadPool.SetMinThreads(Math.Max(workers, PgTree.MaxWriters + 32), io);
        builder.Services.AddAccounts();
        builder.Services.AddOperators();
        configure?.Invoke(builder);

        var app = builder.Build();
        app.UseRequestLog();
        var root = app.MapGroup("");
        root.MapHealth();
        root.MapTree();
        root.MapEvents();
        root.MapGroup("/v1/auth").MapAccounts();
        root.MapGroup("/v1").MapPush();
        return app;
    }

    /// <summary>Brings the schema up to date, then starts listening; returns the addresses bound (port 0 made concrete).</summary>
    public static async Task<IReadOnlyList<string>> StartAsync(WebApplication app, CancellationToken ct = default)
    {
        var applied = await Migrations.ApplyAsync(app.Services.GetRequiredService<NpgsqlDataSource>(), ct);
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Fieldwise.Server");
        foreach (var f in applied) log.LogInformation("Applied the schema file {File}", f);
        await app.StartAsync(ct);
        // Streams opened before the listener is in place could miss changes: report the server started only once it is.
        var listening = app.Services.GetRequiredService<ChangeListener>().Listening;
        if (await Task.WhenAny(listening, Task.Delay(TimeSpan.FromSeconds(30), ct)) != listening)
            throw new InvalidOperationException("The server could not listen for changes in the database within 30 seconds.");
        return app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>().Addresses.ToList();
    }
}
