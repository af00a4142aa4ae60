using Npgsql;

namespace Fieldwise.Server.Events;

/// <summary>
/// Follows the change table on one dedicated connection and hands the changed paths to the hub.
/// Each read remembers its snapshot (the transaction ids below xmax that were still in progress,
/// and xmax itself), so the next read asks for exactly the rows it has not seen: a write that
/// commits late is never skipped, however the commits interleave. It reads every few milliseconds,
/// and at once when a write on this node commits. A lost connection never stops the host: it
/// reconnects with backoff, and once reading again every open stream resends its current value
/// (what changed in the gap is not read here).
/// </summary>
public sealed class ChangeListener(NpgsqlDataSource db, EventHub hub, ILogger<ChangeListener> log) : BackgroundService
{
    public const string ApplicationName = "fieldwise-listen";

    /// <summary>How long a node waits between reads when none of its own writes asks for one sooner.</summary>
    internal static readonly TimeSpan Interval = TimeSpan.FromMilliseconds(10);

    /// <summary>How long the rows stay after every transaction before them ended; a node whose reads stop for half as long resends instead.</summary>
    internal static readonly TimeSpan Keep = TimeSpan.FromMinutes(1);

    private static readonly TimeSpan PruneEvery = TimeSpan.FromSeconds(10);

    private const string SnapshotSql = """
        SELECT pg_snapshot_xmin(s)::text::bigint, pg_snapshot_xmax(s)::text::bigint,
               ARRAY(SELECT x::text::bigint FROM pg_snapshot_xip(s) AS x)
        FROM pg_current_snapshot() AS s
        """;

    private readonly TaskCompletionSource _listening = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly SemaphoreSlim _nudge = new(0, 1);
    private int _nudged; // 1 from a wake-up's release until the loop takes it

    /// <summary>Completes once the first position is taken (the server waits for it before it takes requests).</summary>
    public Task Listening => _listening.Task;

    /// <summary>How many times the connection was made (tests watch it come back).</summary>
    public int Connections { get; private set; }

    /// <summary>A write on this node committed: read the table now rather than at the next interval.</summary>
    public void Nudge()
    {
        // At most one pending wake-up: the read it starts covers every commit before it.
        // The flag makes the check and the release one step: checking the count and then releasing
        // let two writers both release, and the second one threw.
        if (Interlocked.CompareExchange(ref _nudged, 1, 0) == 0) _nudge.Release();
    }

    private readonly record struct Position(long Xmin, long Xmax, long[] InProgress);

    protected override async Task ExecuteAsync(CancellationToken stop)
    {
        var backoff = TimeSpan.FromMilliseconds(100);
        var csb = new NpgsqlConnectionStringBuilder(db.ConnectionString) { ApplicationName = ApplicationName, Pooling = false, KeepAlive = 10 };
        // (when, xmin then): every transaction below such an xmin had ended by then.
        var marks = new Queue<(long At, long Xmin)>();
        while (!stop.IsCancellationRequested)
        {
            try
            {
                await using var conn = new NpgsqlConnection(csb.ConnectionString);
                await conn.OpenAsync(stop);
                var at = await ReadAsync(conn, null, stop);
                if (++Connections > 1)
                {
                    log.LogInformation("Reading changes again; open streams resend their values");
                    hub.ResendAll();
                }
                _listening.TrySetResult();
                backoff = TimeSpan.FromMilliseconds(100);
                long last = Environment.TickCount64, pruned = last;
                while (!stop.IsCancellationRequested)
                {
                    if (await _nudge.WaitAsync(Interval, stop)) Volatile.Write(ref _nudged, 0);
                    at = await ReadAsync(conn, at, stop);
                    long now = Environment.TickCount64;
                    // Stalled long enough that other nodes may have pruned rows not read here yet.
                    if (now - last > Keep.TotalMilliseconds / 2) hub.ResendAll();
                    last = now;
                    if (now - pruned >= PruneEvery.TotalMilliseconds)
                    {
                        pruned = now;
                        marks.Enqueue((now, at.Xmin));
                        await PruneAsync(conn, marks, now, stop);
                    }
                }
            }
            catch (OperationCanceledException) when (stop.IsCancellationRequested) { return; }
            catch (Exception e)
            {
                log.LogWarning("The change reader lost its connection ({Message}); trying again in {Delay} ms", e.Message, (int)backoff.TotalMilliseconds);
                try { await Task.Delay(backoff, stop); }
                catch (OperationCanceledException) { return; }
                backoff = TimeSpan.FromMilliseconds(Math.Min(backoff.TotalMilliseconds * 2, 5000));
            }
        }
    }

    /// <summary>
    /// Takes a snapshot and, when there is a previous position, hands the hub every path committed
    /// since it: rows of transactions at or past its xmax or in progress then. Returns the new position.
    /// </summary>
    private async Task<Position> ReadAsync(NpgsqlConnection conn, Position? since, CancellationToken ct)
    {
        await using var batch = new NpgsqlBatch(conn);
        // One snapshot for both statements, so the position is exactly what the rows were read under.
        batch.BatchCommands.Add(new NpgsqlBatchCommand("BEGIN ISOLATION LEVEL REPEATABLE READ READ ONLY"));
        batch.BatchCommands.Add(new NpgsqlBatchCommand(SnapshotSql));
        if (since is { } s)
        {
            var rows = new NpgsqlBatchCommand("SELECT unnest(paths) FROM tree_changes WHERE xid >= $1 OR xid = ANY($2)");
            rows.Parameters.Add(new NpgsqlParameter<long> { TypedValue = s.Xmax });
            rows.Parameters.Add(new NpgsqlParameter<long[]> { TypedValue = s.InProgress });
            batch.BatchCommands.Add(rows);
        }
        batch.BatchCommands.Add(new NpgsqlBatchCommand("COMMIT"));
        await using var r = await batch.ExecuteReaderAsync(ct);
        await r.ReadAsync(ct);
        var next = new Position(r.GetInt64(0), r.GetInt64(1), r.GetFieldValue<long[]>(2));
        if (since != null)
        {
            await r.NextResultAsync(ct);
            var paths = new HashSet<string>(StringComparer.Ordinal);
            while (await r.ReadAsync(ct)) paths.Add(r.GetString(0));
            foreach (var p in paths) hub.Changed(p);
        }
        return next;
    }

    /// <summary>Deletes the rows of transactions that had all ended a whole <see cref="Keep"/> ago: every node read them long since.</summary>
    private static async Task PruneAsync(NpgsqlConnection conn, Queue<(long At, long Xmin)> marks, long now, CancellationToken ct)
    {
        long? below = null;
        while (marks.Count > 0 && now - marks.Peek().At >= Keep.TotalMilliseconds) below = marks.Dequeue().Xmin;
        if (below == null) return;
        await using var cmd = new NpgsqlCommand("DELETE FROM tree_changes WHERE xid < $1", conn);
        cmd.Parameters.Add(new NpgsqlParameter<long> { TypedValue = below.Value });
        await cmd.ExecuteNonQueryAsync(ct);
    }
}
