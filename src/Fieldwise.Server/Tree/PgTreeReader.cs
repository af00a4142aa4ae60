using Fieldwise.Services;
using Npgsql;

namespace Fieldwise.Server.Tree;

/// <summary>
/// What the access rules read, inside a write's transaction. Nodes read together with the locks are
/// answered from memory. Once the write is applied, what the write itself tells (see
/// <see cref="WrittenTargets"/>) is answered from it too; any other read sends the pending
/// replacement first and then asks the database, so the rules always see the transaction's own changes.
/// </summary>
internal sealed class PgTreeReader(NpgsqlConnection conn, List<(string Path, List<Leaf> Leaves)> targets) : ITreeReader
{
    private Dictionary<string, (bool Exists, object Leaf)> _known = new(StringComparer.Ordinal);
    private readonly WrittenTargets _written = new(targets);

    /// <summary>The replacement, not yet sent (null before the write is applied and once it is sent).</summary>
    public NpgsqlBatch Pending { get; private set; }

    /// <summary>True once the write is applied: reads then see the tree as it leaves it.</summary>
    public bool Applied { get; private set; }

    public void Apply(NpgsqlBatch replacement)
    {
        Pending = replacement;
        Applied = _written.Applied = true;
    }

    public void Known(string path, bool exists, object leaf) => _known[path] = (exists, leaf);

    public NpgsqlBatch TakePending()
    {
        var p = Pending;
        Pending = null;
        return p;
    }

    /// <summary>Runs <paramref name="query"/>, with the pending replacement ahead of it in the same round trip.</summary>
    private T Query<T>(NpgsqlBatchCommand query, Func<NpgsqlDataReader, T> read)
    {
        var pending = TakePending();
        if (pending != null) _known = null; // what was read before the write no longer holds
        using var batch = pending ?? new NpgsqlBatch(conn);
        batch.BatchCommands.Add(query);
        // The replacement's statements return no rows: the reader starts at the query's.
        using var r = batch.ExecuteReader();
        return read(r);
    }

    private static NpgsqlBatchCommand Command(string sql, params string[] args)
    {
        var cmd = new NpgsqlBatchCommand(sql);
        foreach (var a in args) cmd.Parameters.Add(new NpgsqlParameter<string> { TypedValue = a });
        return cmd;
    }

    /// <summary>
    /// What was read with the locks, while it still holds: before the write, and after it for a node
    /// that no target lies at, above or below (the write changes nothing there).
    /// </summary>
    private bool TryKnown(string path, out (bool Exists, object Leaf) known)
    {
        known = default;
        if (_known == null || (Pending != null && targets.Any(t => TreePath.Overlaps(t.Path, path)))) return false;
        return _known.TryGetValue(path, out known);
    }

    public bool Exists(string path)
    {
        if (_written.Exists(path) is bool written) return written;
        if (TryKnown(path, out var k)) return k.Exists;
        // Two probes of the key, not one condition with OR: for an EXISTS over that, the planner takes a
        // scan of the whole table as the fastest way to a first row, and reads all of it when there is none.
        return Query(path.Length == 0 ? Command("SELECT EXISTS(SELECT 1 FROM tree)") : Command(
            "SELECT EXISTS(SELECT 1 FROM tree WHERE path = $1) OR EXISTS(SELECT 1 FROM tree WHERE path >= $2 AND path < $3)",
            path, TreePath.RangeStart(path), TreePath.RangeEnd(path)), r => r.Read() && r.GetBoolean(0));
    }

    public object ReadLeaf(string path)
    {
        if (_written.TryReadLeaf(path, out var leaf)) return leaf;
        if (TryKnown(path, out var k)) return k.Leaf;
        return Query(Command("SELECT kind, value FROM tree WHERE path = $1", path),
            r => r.Read() ? PgTree.Decode((LeafKind)r.GetInt16(0), r.GetString(1)) : null);
    }

    public IReadOnlyList<KeyValuePair<string, object>> ReadChildren(string path)
    {
        if (_written.Children(path) is { } written) return written;
        var set = new LeafSet { Paths = new string[16], Kinds = new LeafKind[16], Values = new object[16] };
        Query(PgTree.RangeCommand(path), r => { PgTree.Fill(set, r); return true; });
        return WrittenTargets.ChildrenOf(set, path);
    }
}
