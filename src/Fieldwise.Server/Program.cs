using Fieldwise.Server.Hosting;
using Fieldwise.Server.Postgres;
using Npgsql;

var options = ServerOptions.Parse(args, out var error);
if (options == null)
{
    Console.Error.WriteLine(error);
    Console.Error.WriteLine(ServerOptions.Usage);
    return 2;
}

PostgresCluster cluster = null;
try
{
    string connectionString = options.Database;
    if (options.Dev)
    {
        cluster = PostgresCluster.Open(options.DataFolder);
        connectionString = cluster.ConnectionString();
        Console.WriteLine($"PostgreSQL cluster in {cluster.DataDir} on 127.0.0.1:{cluster.Port}");
    }
    await using var app = ServerApp.Build(options, connectionString);
    var addresses = await ServerApp.StartAsync(app);
    // Scripts and tests read the bound address (a free port when asked for port 0) from this line.
    Console.WriteLine("Listening on " + string.Join(" ", addresses));
    await app.WaitForShutdownAsync();
    return 0;
}
catch (Exception e) when (e is InvalidOperationException or NpgsqlException or IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine("The server could not start: " + e.Message);
    return 1;
}
finally
{
    // A cluster this process started goes down with it; one that was already running is left running.
    if (cluster is { StartedHere: true }) cluster.Stop();
}
