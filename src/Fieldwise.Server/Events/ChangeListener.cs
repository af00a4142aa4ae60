using Fieldwise.Server.Tree;
using Npgsql;

namespace Fieldwise.Server.Events;

/// <summary>
/// Listens for change notices on one dedicated connection and hands them to the hub. A lost
/// connection never stops the host: it reconnects with backoff, and once listening again every
/// open stream resends its current value (what changed in the gap sent no notice here).
/// </summary>
public sealed class ChangeListener(NpgsqlDataSource db, EventHub hub, ILogger<ChangeListener> log) : BackgroundService
{
    public const string ApplicationName = "fieldwise-listen";

    private readonly TaskCompletionSource _listening = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>Completes once the first LISTEN is in place (the server waits for it before it takes requests).</summary>
    public Task Listening => _listening.Task;

    /// <summary>How many times the connection was made (tests watch it come back).</summary>
    public int Connections { get; private set; }

    protected override async Task ExecuteAsync(CancellationToken stop)
    {
        var backoff = TimeSpan.FromMilliseconds(100);
        var csb = new NpgsqlConnectionStringBuilder(db.ConnectionString) { ApplicationName = ApplicationName, Pooling = false, KeepAlive = 10 };
        while (!stop.IsCancellationRequested)
        {
            try
            {
                await using var conn = new NpgsqlConnection(csb.ConnectionString);
                conn.Notification += (_, e) => hub.Changed(e.Payload);
                await conn.OpenAsync(stop);
                await using (var cmd = new NpgsqlCommand("LISTEN " + PgTree.Channel, conn)) await cmd.ExecuteNonQueryAsync(stop);
                if (++Connections > 1)
                {
                    log.LogInformation("Listening for changes again; open streams resend their values");
                    hub.ResendAll();
                }
                _listening.TrySetResult();
                backoff = TimeSpan.FromMilliseconds(100);
                while (!stop.IsCancellationRequested) await conn.WaitAsync(stop);
            }
            catch (OperationCanceledException) when (stop.IsCancellationRequested) { return; }
            catch (Exception e)
            {
                log.LogWarning("The change listener lost its connection ({Message}); trying again in {Delay} ms", e.Message, (int)backoff.TotalMilliseconds);
                try { await Task.Delay(backoff, stop); }
                catch (OperationCanceledException) { return; }
                backoff = TimeSpan.FromMilliseconds(Math.Min(backoff.TotalMilliseconds * 2, 5000));
            }
        }
    }
}
