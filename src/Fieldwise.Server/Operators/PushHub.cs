using System.Text.Json;
using System.Threading.Channels;
using Npgsql;

namespace Fieldwise.Server.Operators;

/// <summary>
/// Hands operator push messages to every open /v1/push stream of this node. The messages arrive by
/// LISTEN, so a push sent to the database reaches the clients of every node. A lost connection
/// is opened again with backoff: a failed background service would otherwise end the host.
/// </summary>
public sealed class PushHub(NpgsqlDataSource db, ILogger<PushHub> log) : BackgroundService
{
    public const string Channel = "fieldwise_push";
    private readonly Lock _gate = new();
    private readonly List<Channel<PushMessage>> _streams = [];
    private static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);

    public ChannelReader<PushMessage> Open(out IDisposable close)
    {
        // A stream that does not read keeps only its latest messages rather than holding the node's memory.
        var ch = System.Threading.Channels.Channel.CreateBounded<PushMessage>(new BoundedChannelOptions(64) { FullMode = BoundedChannelFullMode.DropOldest });
        lock (_gate) _streams.Add(ch);
        close = new Closer(() => { lock (_gate) _streams.Remove(ch); ch.Writer.TryComplete(); });
        return ch.Reader;
    }

    /// <summary>Sends a message to every node's streams (through the database).</summary>
    public static async Task SendAsync(NpgsqlConnection conn, PushMessage message, NpgsqlTransaction tx = null, CancellationToken ct = default)
    {
        await using var c = new NpgsqlCommand("SELECT pg_notify($1, $2)", conn, tx);
        c.Parameters.Add(new NpgsqlParameter { Value = Channel });
        c.Parameters.Add(new NpgsqlParameter { Value = Encode(message) });
        await c.ExecuteNonQueryAsync(ct);
    }

    public static string Encode(PushMessage m) => JsonSerializer.Serialize(m, Json);

    protected override async Task ExecuteAsync(CancellationToken stop)
    {
        var delay = TimeSpan.FromMilliseconds(100);
        while (!stop.IsCancellationRequested)
        {
            try
            {
                await using var conn = await db.OpenConnectionAsync(stop);
                conn.Notification += (_, e) => Deliver(e.Payload);
                await using (var c = new NpgsqlCommand($"LISTEN {Channel}", conn)) await c.ExecuteNonQueryAsync(stop);
                delay = TimeSpan.FromMilliseconds(100);
                while (!stop.IsCancellationRequested) await conn.WaitAsync(stop);
            }
            catch (OperationCanceledException) when (stop.IsCancellationRequested) { break; }
            catch (Exception e)
            {
                log.LogWarning("The push listener lost its connection; trying again in {Delay} ms: {Error}", (int)delay.TotalMilliseconds, e.Message);
                try { await Task.Delay(delay, stop); } catch (OperationCanceledException) { break; }
                delay = TimeSpan.FromTicks(Math.Min(delay.Ticks * 2, TimeSpan.FromSeconds(10).Ticks));
            }
        }
    }

    private void Deliver(string payload)
    {
        PushMessage m;
        try { m = JsonSerializer.Deserialize<PushMessage>(payload, Json); }
        catch (JsonException) { return; }
        if (m == null) return;
        lock (_gate)
            foreach (var s in _streams) s.Writer.TryWrite(m);
    }

    private sealed class Closer(Action close) : IDisposable
    {
        private Action _close = close;
        public void Dispose() => Interlocked.Exchange(ref _close, null)?.Invoke();
    }
}
