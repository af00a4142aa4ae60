/*
 * Setup puts the same 10,000 text children under one user's path twice, through the service's Set
 * and by plain INSERTs over Raw. RawQuery and ReadSubtree then each fetch them and add up string
 * lengths, so the work per row has a used result. Both depend on the rows, path and prepared
 * command that Setup leaves in the fields.
 */
using System.Security.Cryptography;
using System.Text;
using BenchmarkDotNet.Attributes;
using Fieldwise.Services;
using Microsoft.Data.Sqlite;

namespace Fieldwise.Bench;

/// <summary>A subtree of 10,000 children read once and walked, against the raw range query over the same rows.</summary>
[SimpleJob(warmupCount: 3, iterationCount: 15)]
public class StoreReadBench : StoreBenchBase
{
    private const int Count = 10_000;
    private SqliteCommand _query;
    private string _path;

    [GlobalSetup]
    public void Setup()
    {
        OpenServices();
        _path = $"Users/{Uid}/players";
        var children = new Dictionary<string, object>();
        // Push is used only for its key; a repeated key would overwrite an entry and trip the
        // count check in ReadSubtree.
        for (int i = 0; i < Count; i++) children[Services.Database.Ref(_path).Push().Key] = "player " + i;
        Services.Database.Ref(_path).Set(children, null);
        Pump();
        // One transaction around the loop spares a commit per row.
        using (var tx = Raw.BeginTransaction())
        {
            using var ins = Raw.CreateCommand();
            ins.Transaction = tx;
            ins.CommandText = "INSERT INTO tree(path, kind, value) VALUES($p, 0, $v)";
            ins.Parameters.Add(new SqliteParameter("$p", null));
            ins.Parameters.Add(new SqliteParameter("$v", null));
            foreach (var (k, v) in children) { ins.Parameters[0].Value = _path + "/" + k; ins.Parameters[1].Value = v; ins.ExecuteNonQuery(); }
            tx.Commit();
        }
        _query = Raw.CreateCommand();
        _query.CommandText = "SELECT path, kind, value FROM tree WHERE path >= $a AND path < $b";
        _query.Parameters.AddWithValue("$a", _path + "/");
        // '0' is the character right after '/', so in byte order the range holds just the paths
        // that start with _path + "/".
        _query.Parameters.AddWithValue("$b", _path + "0");
    }

    [Benchmark(Baseline = true)]
    public int RawQuery()
    {
        int n = 0;
        using var r = _query.ExecuteReader();
        while (r.Read())
        {
            string path = r.GetString(0);
            long kind = r.GetInt64(1);
            string text = r.GetString(2);
            n += path.Length + text.Length + (int)kind;
        }
        return n;
    }

    [Benchmark]
    public int ReadSubtree()
    {
        ITreeSnapshot snap = null;
        Services.Database.Ref(_path).Read(c => snap = c.Result);
        // The callback fills snap, so the walk below must come after Pump.
        Pump();
        int n = 0;
        foreach (var child in snap.Children) n += child.Key.Length + child.Text.Length;
        if (snap.ChildrenCount != Count) throw new InvalidOperationException("children missing");
        return n;
    }
}
