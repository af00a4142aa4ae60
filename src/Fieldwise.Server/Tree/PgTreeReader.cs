using Fieldwise.Services;
using Npgsql;

namespace Fieldwise.Server.Tree;

/// <summary>What the access rules read, inside a write's transaction (so they see its own changes).</summary>
internal sealed class PgTreeReader(NpgsqlConnection conn, NpgsqlTransaction tx) : ITreeReader
{
    public bool Exists(string path)
    {
        using var cmd = PgTree.Range(conn, tx, "SELECT EXISTS(SELECT 1 FROM tree WHERE {0})", path);
        return (bool)cmd.ExecuteScalar();
    }

    public object ReadLeaf(string path)
    {
        using var cmd = new NpgsqlCommand("SELECT kind, value FROM tree WHERE path = $1", conn, tx);
        cmd.Parameters.AddWithValue(path);
        using var r = cmd.ExecuteReader();
        return r.Read() ? PgTree.Decode((LeafKind)r.GetInt16(0), r.GetString(1)) : null;
    }

    public IReadOnlyList<KeyValuePair<string, object>> ReadChildren(string path)
    {
        var set = new LeafSet { Paths = new string[16], Kinds = new LeafKind[16], Values = new object[16] };
        using (var cmd = PgTree.Range(conn, tx, PgTree.ReadSql, path))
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
