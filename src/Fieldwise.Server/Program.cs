using Fieldwise.Server.Hosting;
using Fieldwise.Server.Operators;
using Fieldwise.Server.Safety;
using Fieldwise.Services;
using Fieldwise.Server.Postgres;
using Npgsql;

bool publish = args.Length > 0 && args[0] == PublishCommand.Name;
var options = ServerOptions.Parse(publish ? args[1..] : args, out var error);
var publishing = options != null && publish ? PublishCommand.Parse(options.Rest, out error) : null;
if (options == null || (publish && publishing == null))
{
    Console.Error.WriteLine(error);
    Console.Error.WriteLine(ServerOptions.Usage);
    Console.Error.WriteLine(PublishCommand.Usage);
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
    if (publishing != null)
    {
        await using var db = NpgsqlDataSource.Create(connectionString);
        await Migrations.ApplyAsync(db);
        Console.Write(await PublishCommand.RunAsync(db, publishing));
        return 0;
    }
    await using var app = ServerApp.Build(options, connectionString);
    string refused = ListenPolicy.Check(options.Urls, app.Configuration, options.Rest.Contains(ListenPolicy.InsecureFlag));
    if (refused != null)
    {
        Console.Error.WriteLine(refused);
        return 2;
    }
    var addresses = await ServerApp.StartAsync(app);
    // Scripts and tests read the bound address (a free port when asked for port 0) from this line.
    Console.WriteLine("Listening on " + string.Join(" ", addresses));
    await app.WaitForShutdownAsync();
    return 0;
}
catch (ServiceStartException e)
{
    Console.Error.WriteLine("Nothing was published: " + e.Message);
    return 1;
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
