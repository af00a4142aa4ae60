using System.Data;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Fieldwise.Services;
using Npgsql;

namespace Fieldwise.Server.Tree;

/// <summary>
/// The tree in PostgreSQL: one row per leaf keyed by its full path (COLLATE "C", code point order),
/// read a subtree at a time and written in one transaction per request under the access rules.
/// </summary>
public sealed class PgTree(NpgsqlDataSource db)
{
    public const string Channel = "tree";

    internal const string ReadSql = "SELECT path, kind, value FROM tree WHERE {0} ORDER BY path";

    // Writes wait here rather than each holding a connection; the rules may read synchronously
    // (what the prefetch did not cover), so this also bounds the threads they can hold.
    private const int MaxWriters = 48;
    private static readonly SemaphoreSlim Writers = new(MaxWriters);

    /// <summary>Every leaf at or below <paramref name="path"/>, in code point order of their paths.</summary>
    internal async Task<LeafSet> ReadAsync(string path, CancellationToken ct)
    {
        var set = new LeafSet { Paths = new string[16], Kinds = new LeafKind[16], Values = new object[16] };
        await using var conn = await db.OpenConnectionAsync(ct);
        await using var cmd = Range(conn, null, ReadSql, path);
        await using var r = await cmd.ExecuteReaderAsync(ct);
        Fill(set, r);
        return set;
    }

    /// <summary>The read of a subtree, opened, to be answered as JSON straight from its rows.</summary>
    internal Task<TreeReadResult> OpenReadAsync(string path, CancellationToken ct) => TreeReadResult.OpenAsync(db, path, ct);

    /// <summary>A command over the node at <paramref name="path"/> and everything below it ({0} in <paramref name="sql"/> is the condition).</summary>
    internal static NpgsqlCommand Range(NpgsqlConnection conn, NpgsqlTransaction tx, string sql, string path)
    {
        if (path.Length == 0) return new NpgsqlCommand(string.Format(CultureInfo.InvariantCulture, sql, "true"), conn, tx);
        var cmd = new NpgsqlCommand(string.Format(CultureInfo.InvariantCulture, sql, "(path = $1 OR (path >= $2 AND path < $3))"), conn, tx);
        cmd.Parameters.AddWithValue(path);
        cmd.Parameters.AddWithValue(TreePath.RangeStart(path));
        cmd.Parameters.AddWithValue(TreePath.RangeEnd(path));
        return cmd;
    }

    internal static void Fill(LeafSet set, NpgsqlDataReader r)
    {
        int n = 0;
        while (r.Read())
        {
            if (n == set.Paths.Length)
            {
                Array.Resize(ref set.Paths, n * 2);
                Array.Resize(ref set.Kinds, n * 2);
                Array.Resize(ref set.Values, n * 2);
            }
            var kind = (LeafKind)r.GetInt16(1);
            set.Paths[n] = r.GetString(0);
            set.Kinds[n] = kind;
            set.Values[n] = Decode(kind, r.GetString(2));
            n++;
        }
        set.Count = n;
    }

    internal static object Decode(LeafKind kind, string text) => kind switch
    {
        LeafKind.Integer => long.Parse(text, CultureInfo.InvariantCulture),
        LeafKind.Boolean => text == "1",
        _ => text,
    };

    internal static string Encode(Leaf leaf) => leaf.Kind switch
    {
        LeafKind.Integer => ((long)leaf.Value).ToString(CultureInfo.InvariantCulture),
        LeafKind.Boolean => (bool)leaf.Value ? "1" : "0",
        _ => (string)leaf.Value,
    };

    /// <summary>
    /// Replaces each target node (none inside another) with its leaves, as <paramref name="uid"/>,
    /// in one transaction; returns only once it is committed. Null: written. Otherwise the error,
    /// and nothing was written.
    /// </summary>
    public async Task<ServiceError> WriteAsync(string uid, List<(string Path, List<Leaf> Leaves)> targets, CancellationToken ct)
    {
        if (uid == null) return new ServiceError(TreeErrorCodes.PermissionDenied, "Permission denied: nobody is signed in.");
        if (targets.Count == 0) return null;
        try { await Writers.WaitAsync(ct); }
        catch (OperationCanceledException) { return Gone; }
        NpgsqlConnection conn = null;
        try
        {
            // Once the transaction is open, a client that goes away no longer stops the write: it
            // commits or rolls back as a whole either way.
            conn = await db.OpenConnectionAsync(CancellationToken.None);
            // Round trips are what a write costs under load, so they are few: the locks and what the
            // rules will likely read go in one batch, and the replacement goes with the commit unless
            // the rules read the tree again after it (then it is sent first; see PgTreeReader).
            var reader = await LockAndPrefetchAsync(conn, targets);
            var c = conn;
            string refused = AccessRules.CheckWrite(reader, uid, targets, () => reader.Pending = Replace(c, targets));
            if (refused != null)
            {
                reader.Pending?.Dispose();
                await ExecAsync(conn, "ROLLBACK");
                return new ServiceError(TreeErrorCodes.PermissionDenied, refused);
            }
            await using (var batch = reader.TakePending() ?? new NpgsqlBatch(conn))
            {
                batch.BatchCommands.Add(new NpgsqlBatchCommand("COMMIT"));
                await batch.ExecuteNonQueryAsync(CancellationToken.None);
            }
            return null;
        }
        catch (Exception e) when (e is NpgsqlException or InvalidOperationException or TimeoutException)
        {
            // Still open after a failed statement: end the transaction before the connection goes back to the pool.
            if (conn is { State: ConnectionState.Open })
                try { await ExecAsync(conn, "ROLLBACK"); } catch (Exception r) when (r is NpgsqlException or InvalidOperationException) { }
            return new ServiceError(TreeErrorCodes.OperationFailed, "The database could not complete the write (" + Brief(e) + "); it was not confirmed.");
        }
        finally
        {
            if (conn != null) await conn.DisposeAsync();
            Writers.Release();
        }
    }

    private static readonly ServiceError Gone = new(TreeErrorCodes.OperationFailed, "The request ended before its write began; nothing was written.");

    private static async Task ExecAsync(NpgsqlConnection conn, string sql)
    {
        await using var cmd = new NpgsqlCommand(sql, conn);
        await cmd.ExecuteNonQueryAsync(CancellationToken.None);
    }

    private static string Brief(Exception e) => e is PostgresException pe ? pe.MessageText : e.Message;

    /// <summary>
    /// Begins the transaction and takes the locks. Two writes that touch one node run one after
    /// the other: each takes its targets' locks exclusively and their ancestors' shared (so a write
    /// of "a" and one of "a/b" exclude each other, while writes of "a/b" and "a/c" do not), all in
    /// one fixed order so none deadlock. Then, under the locks, it reads whether each target and
    /// each node above one exists and its leaf value.
    /// </summary>
    private static async Task<PgTreeReader> LockAndPrefetchAsync(NpgsqlConnection conn, List<(string Path, List<Leaf> Leaves)> targets)
    {
        var keys = LockKeys(targets.Select(t => t.Path));
        var nodes = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (path, _) in targets)
        {
            if (path.Length == 0) continue;
            nodes.Add(path);
            for (int i = path.IndexOf('/'); i >= 0; i = path.IndexOf('/', i + 1)) nodes.Add(path.Substring(0, i));
        }
        await using var batch = new NpgsqlBatch(conn);
        batch.BatchCommands.Add(new NpgsqlBatchCommand("BEGIN ISOLATION LEVEL READ COMMITTED"));
        foreach (var (key, exclusive) in keys)
        {
            var c = new NpgsqlBatchCommand(exclusive ? "SELECT pg_advisory_xact_lock($1)" : "SELECT pg_advisory_xact_lock_shared($1)");
            c.Parameters.Add(new NpgsqlParameter<long> { TypedValue = key });
            batch.BatchCommands.Add(c);
        }
        var pre = new NpgsqlBatchCommand("""
            SELECT a.p, t.kind, t.value,
                   t.path IS NOT NULL OR EXISTS(SELECT 1 FROM tree WHERE path >= a.p || '/' AND path < a.p || '0')
            FROM unnest($1::text[]) AS a(p) LEFT JOIN tree t ON t.path = a.p
            """);
        pre.Parameters.Add(new NpgsqlParameter<string[]> { TypedValue = nodes.ToArray() });
        batch.BatchCommands.Add(pre);
        var reader = new PgTreeReader(conn);
        await using var r = await batch.ExecuteReaderAsync(CancellationToken.None);
        for (int i = 0; i < keys.Count; i++) await r.NextResultAsync(); // past the locks' results to the prefetch
        while (await r.ReadAsync())
            reader.Known(r.GetString(0), r.GetBoolean(3), r.IsDBNull(1) ? null : Decode((LeafKind)r.GetInt16(1), r.GetString(2)));
        return reader;
    }

    /// <summary>
    /// The advisory locks a write of <paramref name="paths"/> takes, in the one order every writer
    /// takes them: each path's key exclusively (true), the keys of the nodes above it shared.
    /// </summary>
    internal static SortedDictionary<long, bool> LockKeys(IEnumerable<string> paths)
    {
        var keys = new SortedDictionary<long, bool>();
        foreach (var path in paths)
        {
            keys[LockKey(path)] = true;
            if (path.Length == 0) continue;
            keys.TryAdd(LockKey(""), false);
            for (int i = path.IndexOf('/'); i >= 0; i = path.IndexOf('/', i + 1))
                keys.TryAdd(LockKey(path.Substring(0, i)), false);
        }
        return keys;
    }

    internal static long LockKey(string path) => BitConverter.ToInt64(SHA256.HashData(Encoding.UTF8.GetBytes(path)), 0);

    /// <summary>The statements that replace the targets and send their notices, not yet sent.</summary>
    private static NpgsqlBatch Replace(NpgsqlConnection conn, List<(string Path, List<Leaf> Leaves)> targets)
    {
        var batch = new NpgsqlBatch(conn);
        var above = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (path, leaves) in targets)
        {
            if (path.Length == 0) { batch.BatchCommands.Add(new NpgsqlBatchCommand("DELETE FROM tree")); continue; }
            var del = new NpgsqlBatchCommand("DELETE FROM tree WHERE path = $1 OR (path >= $2 AND path < $3)");
            del.Parameters.Add(new NpgsqlParameter<string> { TypedValue = path });
            del.Parameters.Add(new NpgsqlParameter<string> { TypedValue = TreePath.RangeStart(path) });
            del.Parameters.Add(new NpgsqlParameter<string> { TypedValue = TreePath.RangeEnd(path) });
            batch.BatchCommands.Add(del);
            if (leaves.Count > 0)
                for (int i = path.IndexOf('/'); i >= 0; i = path.IndexOf('/', i + 1))
                    above.Add(path.Substring(0, i));
        }
        // A leaf above a new node would hide it: a node is either a value or a branch.
        if (above.Count > 0)
        {
            var c = new NpgsqlBatchCommand("DELETE FROM tree WHERE path = ANY($1)");
            c.Parameters.Add(new NpgsqlParameter<string[]> { TypedValue = above.ToArray() });
            batch.BatchCommands.Add(c);
        }
        var all = targets.SelectMany(t => t.Leaves).ToList();
        if (all.Count > 0)
        {
            var ins = new NpgsqlBatchCommand("INSERT INTO tree(path, kind, value) SELECT * FROM unnest($1::text[], $2::smallint[], $3::text[])");
            ins.Parameters.Add(new NpgsqlParameter<string[]> { TypedValue = all.Select(l => l.Path).ToArray() });
            ins.Parameters.Add(new NpgsqlParameter<short[]> { TypedValue = all.Select(l => (short)l.Kind).ToArray() });
            ins.Parameters.Add(new NpgsqlParameter<string[]> { TypedValue = all.Select(Encode).ToArray() });
            batch.BatchCommands.Add(ins);
        }
        // A notice carries only the path (values may pass the notice size limit); it is sent at
        // commit, never for a write the rules then refuse (rolled back).
        var notify = new NpgsqlBatchCommand("SELECT pg_notify('" + Channel + "', p) FROM unnest($1::text[]) AS p");
        notify.Parameters.Add(new NpgsqlParameter<string[]> { TypedValue = targets.Select(t => t.Path).ToArray() });
        batch.BatchCommands.Add(notify);
        return batch;
    }
}
