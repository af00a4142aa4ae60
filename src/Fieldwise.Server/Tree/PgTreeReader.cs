using Fieldwise.Services;
using Npgsql;

namespace Fieldwise.Server.Tree;

/// <summary>
/// What the access rules read, inside a write's transaction. Nodes read together with the locks are
/// answered from memory. Once the write is applied, a node at or below one of its targets holds
/// exactly that target's leaves, so it is answered from them too; any other read sends the pending
/// replacement first and then asks the database, so the rules always see the transaction's own changes.
/// </summary>
internal sealed class PgTreeReader(NpgsqlConnection conn, List<(string Path, List<Leaf> Leaves)> targets) : ITreeReader
{
    private Dictionary<string, (bool Exists, object Leaf)> _known = new(StringComparer.Ordinal);

    /// <summary>The replacement, not yet sent (null before the write is applied and once it is sent).</summary>
    public NpgsqlBatch Pending { get; private set; }

    /// <summary>True once the write is applied: reads then see the tree as it leaves it.</summary>
    public bool Applied { get; private set; }

    public void Apply(NpgsqlBatch replacement)
    {
        Pending = replacement;
        Applied = true;
    }

    /// <summary>After the write, the leaves of the target that <paramref name="path"/> lies at or below; null when it lies under none.</summary>
    private List<Leaf> Written(string path)
    {
        if (!Applied) return null;
        foreach (var (target, leaves) in targets)
            if (AtOrBelow(path, target)) return leaves;
        return null;
    }

    private static bool AtOrBelow(string path, string node) =>
        node.Length == 0 || (path.Length >= node.Length && TreePath.Overlaps(path, node));

    private static IEnumerable<Leaf> Under(List<Leaf> leaves, string path) => leaves.Where(l => AtOrBelow(l.Path, path));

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
    /// After the write, true when one of its new leaves lies strictly below <paramref name="path"/>: the
    /// node then exists and is a branch (a leaf above a new node is deleted with the write), which a
    /// save's checks of the nodes above its copies need, without a round trip.
    /// </summary>
    private bool BranchAfterWrite(string path)
    {
        if (!Applied) return false;
        foreach (var (target, leaves) in targets)
            if (target.Length > path.Length && AtOrBelow(target, path) && leaves.Count > 0) return true;
        return false;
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
        if (Written(path) is { } written) return Under(written, path).Any();
        if (BranchAfterWrite(path)) return true;
        if (TryKnown(path, out var k)) return k.Exists;
        // Two probes of the key, not one condition with OR: for an EXISTS over that, the planner takes a
        // scan of the whole table as the fastest way to a first row, and reads all of it when there is none.
        return Query(path.Length == 0 ? Command("SELECT EXISTS(SELECT 1 FROM tree)") : Command(
            "SELECT EXISTS(SELECT 1 FROM tree WHERE path = $1) OR EXISTS(SELECT 1 FROM tree WHERE path >= $2 AND path < $3)",
            path, TreePath.RangeStart(path), TreePath.RangeEnd(path)), r => r.Read() && r.GetBoolean(0));
    }

    public object ReadLeaf(string path)
    {
        if (Written(path) is { } written) return written.FirstOrDefault(l => l.Path == path).Value;
        if (BranchAfterWrite(path)) return null;
        if (TryKnown(path, out var k)) return k.Leaf;
        return Query(Command("SELECT kind, value FROM tree WHERE path = $1", path),
            r => r.Read() ? PgTree.Decode((LeafKind)r.GetInt16(0), r.GetString(1)) : null);
    }

    public IReadOnlyList<KeyValuePair<string, object>> ReadChildren(string path)
    {
        LeafSet set;
        if (Written(path) is { } written)
        {
            // In the order the database gives them: code point order of the paths.
            var under = Under(written, path).OrderBy(l => l.Path, CodePointComparer.Instance).ToArray();
            set = new LeafSet { Paths = under.Select(l => l.Path).ToArray(), Kinds = under.Select(l => l.Kind).ToArray(), Values = under.Select(l => l.Value).ToArray(), Count = under.Length };
        }
        else
        {
            set = new LeafSet { Paths = new string[16], Kinds = new LeafKind[16], Values = new object[16] };
            Query(PgTree.RangeCommand(path), r => { PgTree.Fill(set, r); return true; });
        }
        var list = new List<KeyValuePair<string, object>>();
        foreach (var child in new TreeSnapshot(set, path).Children)
            list.Add(new(child.Key, child.Value));
        // Code point order of the keys, as the embedded store gives them.
        list.Sort((a, b) => CodePointComparer.Instance.Compare(a.Key, b.Key));
        return list;
    }
}
