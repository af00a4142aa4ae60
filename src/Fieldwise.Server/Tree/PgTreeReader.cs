using Fieldwise.Services;
using Npgsql;

namespace Fieldwise.Server.Tree;

/// <summary>
/// What the access rules read, inside a write's transaction. Nodes read together with the locks are
/// answered from memory; once the write's replacement is pending, any read sends it first and then
/// asks the database, so the rules always see the transaction's own changes.
/// </summary>
internal sealed class PgTreeReader(NpgsqlConnection conn) : ITreeReader
{
    private Dictionary<string, (bool Exists, object Leaf)> _known = new(StringComparer.Ordinal);

    /// <summary>The replacement, not yet sent.</summary>
    public NpgsqlBatch Pending { get; set; }

    public void Known(string path, bool exists, object leaf) => _known[path] = (exists, leaf);

    public NpgsqlBatch TakePending()
    {
        var p = Pending;
        Pending = null;
        return p;
    }

    private void Flush()
    {
        using var p = TakePending();
        if (p == null) return;
        p.ExecuteNonQuery();
        _known = null; // what was read before the write no longer holds
    }

    public bool Exists(string path)
    {
        if (Pending == null && _known != null && _known.TryGetValue(path, out var k)) return k.Exists;
        Flush();
        using var cmd = PgTree.Range(conn, null, "SELECT EXISTS(SELECT 1 FROM tree WHERE {0})", path);
        return (bool)cmd.ExecuteScalar();
    }

    public object ReadLeaf(string path)
    {
        if (Pending == null && _known != null && _known.TryGetValue(path, out var k)) return k.Leaf;
        Flush();
        using var cmd = new NpgsqlCommand("SELECT kind, value FROM tree WHERE path = $1", conn);
        cmd.Parameters.AddWithValue(path);
        using var r = cmd.ExecuteReader();
        return r.Read() ? PgTree.Decode((LeafKind)r.GetInt16(0), r.GetString(1)) : null;
    }

    public IReadOnlyList<KeyValuePair<string, object>> ReadChildren(string path)
    {
        Flush();
        var set = new LeafSet { Paths = new string[16], Kinds = new LeafKind[16], Values = new object[16] };
        using (var cmd = PgTree.Range(conn, null, PgTree.ReadSql, path))
        using (var r = cmd.ExecuteReader())
            PgTree.Fill(set, r);
        var list = new List<KeyValuePair<string, object>>();
        foreach (var child in new TreeSnapshot(set, path).Children)
            list.Add(new(child.Key, child.Value));
        // Code point order of the keys, as the embedded store gives them.
        list.Sort((a, b) => CodePointComparer.Instance.Compare(a.Key, b.Key));
        return list;
    }
}
