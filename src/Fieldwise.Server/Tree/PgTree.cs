using System.Data;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Fieldwise.Server.Events;
using Fieldwise.Server.Operators;
using Fieldwise.Server.Sessions;
using Fieldwise.Services;
using Npgsql;

namespace Fieldwise.Server.Tree;

/// <summary>
/// The tree in PostgreSQL: one row per leaf keyed by its full path (COLLATE "C", code point order),
/// read a subtree at a time and written in one transaction per request under the access rules.
/// </summary>
public sealed class PgTree(NpgsqlDataSource db, ChangeListener changes = null)
{

    // Writes wait here rather than each holding a connection; the rules may read synchronously
    // (what the prefetch did not cover), so this also bounds the threads they can hold.
    internal const int MaxWriters = 90;
    private static readonly SemaphoreSlim Writers = new(MaxWriters);

    /// <summary>
    /// The account the session <paramref name="token"/> stands for (null: none) and, when
    /// <paramref name="read"/>, every leaf at or below <paramref name="path"/> in code point order of
    /// their paths, both in one round trip. The caller checks the account may read the path before it
    /// shows the leaves.
    /// </summary>
    internal async Task<(string Uid, LeafSet Set)> ReadAsync(string token, string path, bool read, CancellationToken ct)
    {
        if (string.IsNullOrEmpty(token) || token.Length > SessionTokenResolver.MaxTokenLength) return (null, null);
        await using var conn = await db.OpenConnectionAsync(ct);
        await using var batch = new NpgsqlBatch(conn);
        var session = new NpgsqlBatchCommand(SessionTokenResolver.LookupSql);
        session.Parameters.Add(new NpgsqlParameter<byte[]> { TypedValue = SessionTokenResolver.Hash(token) });
        batch.BatchCommands.Add(session);
        if (read) batch.BatchCommands.Add(RangeCommand(path));
        await using var r = await batch.ExecuteReaderAsync(ct);
        string uid = await r.ReadAsync(ct) ? r.GetString(0) : null;
        if (!read) return (uid, null);
        await r.NextResultAsync(ct);
        var set = new LeafSet { Paths = new string[16], Kinds = new LeafKind[16], Values = new object[16] };
        Fill(set, r);
        return (uid, set);
    }

    /// <summary>
    /// False when no account at all may read <paramref name="path"/>, so it is not read: only a path
    /// in an account's own record depends on which account asks, and that one is tried.
    /// </summary>
    internal static bool ReadableBySomeone(string path)
    {
        var s = TreePath.Split(path);
        return AccessRules.CanRead(s.Length >= 2 && s[0] == AccessRules.Users ? s[1] : "-", path);
    }

    /// <summary>The read of a subtree, opened, to be answered as JSON straight from its rows.</summary>
    internal Task<TreeReadResult> OpenReadAsync(string path, CancellationToken ct) => TreeReadResult.OpenAsync(db, path, ct);

    /// <summary>
    /// The leaves of the node at <paramref name="path"/> and of everything below it, in code point order
    /// of their paths: the node's own key and the range below it as two plain ranges of the key, so each
    /// is an index scan whatever the statistics say (one condition with OR can be planned as a scan).
    /// </summary>
    internal static NpgsqlBatchCommand RangeCommand(string path)
    {
        if (path.Length == 0) return new NpgsqlBatchCommand("SELECT path, kind, value FROM tree ORDER BY path");
        var cmd = new NpgsqlBatchCommand(
            "SELECT path, kind, value FROM tree WHERE path = $1 UNION ALL SELECT path, kind, value FROM tree WHERE path >= $2 AND path < $3 ORDER BY path");
        cmd.Parameters.Add(new NpgsqlParameter<string> { TypedValue = path });
        cmd.Parameters.Add(new NpgsqlParameter<string> { TypedValue = TreePath.RangeStart(path) });
        cmd.Parameters.Add(new NpgsqlParameter<string> { TypedValue = TreePath.RangeEnd(path) });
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

    /// <summary>The refusal of a write whose token stands for no session (answered as unauthenticated).</summary>
    public static readonly ServiceError NobodySignedIn = new(TreeErrorCodes.PermissionDenied, "Permission denied: nobody is signed in.");

    /// <summary>
    /// Replaces each target node (none inside another) with its leaves, as the account of the session
    /// <paramref name="token"/> stands for, in one transaction; returns only once it is committed.
    /// Null: written. Otherwise the error (<see cref="NobodySignedIn"/> when the token stands for no
    /// session), and nothing was written.
    /// </summary>
    public async Task<ServiceError> WriteAsync(string token, List<(string Path, List<Leaf> Leaves)> targets, CancellationToken ct)
    {
        if (string.IsNullOrEmpty(token) || token.Length > SessionTokenResolver.MaxTokenLength) return NobodySignedIn;
        if (targets.Count == 0) return null;
        try { await Writers.WaitAsync(ct); }
        catch (OperationCanceledException) { return Gone; }
        NpgsqlConnection conn = null;
        try
        {
            // Once the transaction is open, a client that goes away no longer stops the write: it
            // commits or rolls back as a whole either way.
            conn = await db.OpenConnectionAsync(CancellationToken.None);
            // Round trips are what a write costs under load, so they are few: the session, the locks and
            // what the rules will likely read go in one batch, and the replacement goes with the commit
            // unless the rules read the tree again after it (then it is sent first; see PgTreeReader).
            var (reader, uid) = await LockAndPrefetchAsync(conn, token, targets);
            if (uid == null)
            {
                await ExecAsync(conn, "ROLLBACK");
                return NobodySignedIn;
            }
            var c = conn;
            string refused = AccessRules.CheckWrite(reader, uid, targets, () => reader.Apply(Replace(c, targets)));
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
            changes?.Nudge();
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
    /// Begins the transaction, looks the session up and takes the locks. Two writes that touch one node run one after
    /// the other: each takes its targets' locks exclusively and their ancestors' shared (so a write
    /// of "a" and one of "a/b" exclude each other, while writes of "a/b" and "a/c" do not), all in
    /// one fixed order so none deadlock. Then, under the locks, it reads whether each target and
    /// each node above one exists and its leaf value.
    /// </summary>
    private static async Task<(PgTreeReader Reader, string Uid)> LockAndPrefetchAsync(NpgsqlConnection conn, string token, List<(string Path, List<Leaf> Leaves)> targets)
    {
        var keys = LockKeys(targets.Select(t => t.Path));
        var nodes = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (path, _) in targets)
        {
            if (path.Length == 0) continue;
            nodes.Add(path);
            for (int i = path.IndexOf('/'); i >= 0; i = path.IndexOf('/', i + 1)) nodes.Add(path.Substring(0, i));
            // A vote's rules look for the same voter's opposite vote.
            if (OppositeVote(path) is { } opposite) nodes.Add(opposite);
        }
        await using var batch = new NpgsqlBatch(conn);
        batch.BatchCommands.Add(new NpgsqlBatchCommand("BEGIN ISOLATION LEVEL READ COMMITTED"));
        var session = new NpgsqlBatchCommand(SessionTokenResolver.LookupSql);
        session.Parameters.Add(new NpgsqlParameter<byte[]> { TypedValue = SessionTokenResolver.Hash(token) });
        batch.BatchCommands.Add(session);
        batch.BatchCommands.Add(LockCommand(keys));
        var pre = new NpgsqlBatchCommand("""
            SELECT a.p, t.kind, t.value,
                   t.path IS NOT NULL OR EXISTS(SELECT 1 FROM tree WHERE path >= a.p || '/' AND path < a.p || '0')
            FROM unnest($1::text[]) AS a(p) LEFT JOIN tree t ON t.path = a.p
            """);
        pre.Parameters.Add(new NpgsqlParameter<string[]> { TypedValue = nodes.ToArray() });
        batch.BatchCommands.Add(pre);
        var reader = new PgTreeReader(conn, targets);
        await using var r = await batch.ExecuteReaderAsync(CancellationToken.None);
        string uid = await r.ReadAsync() ? r.GetString(0) : null;
        for (int i = 0; i < 2; i++) await r.NextResultAsync(); // past the session's and the locks' results to the prefetch
        while (await r.ReadAsync())
            reader.Known(r.GetString(0), r.GetBoolean(3), r.IsDBNull(1) ? null : Decode((LeafKind)r.GetInt16(1), r.GetString(2)));
        return (reader, uid);
    }

    /// <summary>The vote node in the other list of a path at or below a vote ("…/likes/VOTER/…" gives "…/dislikes/VOTER"); null for any other path.</summary>
    internal static string OppositeVote(string path)
    {
        var s = TreePath.Split(path);
        int list = s.Length >= 4 && s[0] == AccessRules.Tactics ? 2 : s.Length >= 5 && s[0] == AccessRules.UserTactics ? 3 : -1;
        if (list < 0 || (s[list] != "likes" && s[list] != "dislikes")) return null;
        s[list] = s[list] == "likes" ? "dislikes" : "likes";
        return string.Join('/', s, 0, list + 2);
    }

    /// <summary>
    /// The advisory locks a write of <paramref name="paths"/> takes, in the one order every writer
    /// takes them: each path's key exclusively (true), the keys of the nodes above it shared.
    /// </summary>
    internal static SortedDictionary<long, bool> LockKeys(IEnumerable<string> paths)
    {
        // Each node is hashed once, however many of the paths lie below it.
        var nodes = new Dictionary<string, bool>(StringComparer.Ordinal);
        foreach (var path in paths)
        {
            nodes[path] = true;
            // Claims of different names take turns too: each looks whether its account holds a name
            // already, so two at once from one account would both find none and both stand.
            if (path.StartsWith(AccessRules.Usernames + "/", StringComparison.Ordinal)) nodes[AccessRules.Usernames] = true;
            if (path.Length == 0) continue;
            nodes.TryAdd("", false);
            for (int i = path.IndexOf('/'); i >= 0; i = path.IndexOf('/', i + 1))
                nodes.TryAdd(path.Substring(0, i), false);
        }
        var keys = new SortedDictionary<long, bool>();
        foreach (var (node, exclusive) in nodes)
        {
            long key = LockKey(node);
            keys[key] = exclusive || (keys.TryGetValue(key, out bool e) && e);
        }
        return keys;
    }

    /// <summary>
    /// One statement that takes <paramref name="keys"/> in their order (unnest keeps it), each
    /// exclusively or shared as marked: one statement rather than one per key, as a save locks dozens.
    /// </summary>
    internal static NpgsqlBatchCommand LockCommand(SortedDictionary<long, bool> keys)
    {
        var c = new NpgsqlBatchCommand("""
            SELECT count(CASE WHEN x THEN pg_advisory_xact_lock(k) ELSE pg_advisory_xact_lock_shared(k) END)
            FROM unnest($1::bigint[], $2::boolean[]) AS u(k, x)
            """);
        c.Parameters.Add(new NpgsqlParameter<long[]> { TypedValue = keys.Keys.ToArray() });
        c.Parameters.Add(new NpgsqlParameter<bool[]> { TypedValue = keys.Values.ToArray() });
        return c;
    }


    /// <summary>The lock key of a path: the first 8 bytes of its SHA-256, the same on every node.</summary>
    internal static long LockKey(string path)
    {
        if (KeptLockKeys.TryGetValue(path, out long key)) return key;
        key = BitConverter.ToInt64(SHA256.HashData(Encoding.UTF8.GetBytes(path)), 0);
        // The nodes near the top are locked by nearly every write: keys are kept (for a fixed number of
        // paths at most), as hashing them again was a measurable part of this process's work.
        if (Volatile.Read(ref _lockKeysKept) < MaxKeptLockKeys && Interlocked.Increment(ref _lockKeysKept) <= MaxKeptLockKeys)
            KeptLockKeys.TryAdd(path, key);
        return key;
    }

    private const int MaxKeptLockKeys = 20_000;
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, long> KeptLockKeys = new(StringComparer.Ordinal);
    private static int _lockKeysKept;

    /// <summary>The statements that replace the targets and send their notices, not yet sent.</summary>
    internal static NpgsqlBatch Replace(NpgsqlConnection conn, List<(string Path, List<Leaf> Leaves)> targets)
    {
        var batch = new NpgsqlBatch(conn);
        // Every node replaced goes in a few statements whatever the number of targets (a save has dozens):
        // the keys themselves, with any leaf above a new node (a node is either a value or a branch),
        // the ranges below them, each range an index scan, and the new leaves. A leaf written again at
        // its own path is updated in place rather than deleted and inserted: the row keeps its index
        // entry (a vote changed again, a count), which leaves far fewer dead rows and index entries.
        var all = targets.SelectMany(t => t.Leaves).ToList();
        var kept = all.Select(l => l.Path).ToArray();
        var keys = new HashSet<string>(StringComparer.Ordinal);
        var starts = new List<string>();
        var ends = new List<string>();
        foreach (var (path, leaves) in targets)
        {
            if (path.Length == 0)
            {
                batch.BatchCommands.Add(new NpgsqlBatchCommand("DELETE FROM tree WHERE path <> ALL($1)") { Parameters = { new NpgsqlParameter<string[]> { TypedValue = kept } } });
                continue;
            }
            keys.Add(path);
            starts.Add(TreePath.RangeStart(path));
            ends.Add(TreePath.RangeEnd(path));
            if (leaves.Count > 0)
                for (int i = path.IndexOf('/'); i >= 0; i = path.IndexOf('/', i + 1))
                    keys.Add(path.Substring(0, i));
        }
        if (keys.Count > 0)
        {
            var exact = new NpgsqlBatchCommand("DELETE FROM tree WHERE path = ANY($1) AND path <> ALL($2)");
            exact.Parameters.Add(new NpgsqlParameter<string[]> { TypedValue = keys.ToArray() });
            exact.Parameters.Add(new NpgsqlParameter<string[]> { TypedValue = kept });
            batch.BatchCommands.Add(exact);
        }
        if (starts.Count > 0) batch.BatchCommands.Add(TreeSql.DeleteRangesCommand(starts.ToArray(), ends.ToArray(), kept));
        if (all.Count > 0)
        {
            var ins = new NpgsqlBatchCommand("""
                INSERT INTO tree(path, kind, value) SELECT * FROM unnest($1::text[], $2::smallint[], $3::text[])
                ON CONFLICT (path) DO UPDATE SET kind = excluded.kind, value = excluded.value
                """);
            ins.Parameters.Add(new NpgsqlParameter<string[]> { TypedValue = kept });
            ins.Parameters.Add(new NpgsqlParameter<short[]> { TypedValue = all.Select(l => (short)l.Kind).ToArray() });
            ins.Parameters.Add(new NpgsqlParameter<string[]> { TypedValue = all.Select(Encode).ToArray() });
            batch.BatchCommands.Add(ins);
        }
        // The changed paths, for every node's event streams: rows rather than notices, because commits
        // that send a notice take turns on one database-wide lock, flush included, and cannot share one.
        var changed = new NpgsqlBatchCommand(TreeSql.RecordChanges);
        changed.Parameters.Add(new NpgsqlParameter<string[]> { TypedValue = targets.Select(t => t.Path).ToArray() });
        batch.BatchCommands.Add(changed);
        return batch;
    }
}
