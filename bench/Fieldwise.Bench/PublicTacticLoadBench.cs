using System.Globalization;
using BenchmarkDotNet.Attributes;
using Fieldwise.Engine;
using Fieldwise.Services;
using Microsoft.Data.Sqlite;

namespace Fieldwise.Bench;

/// <summary>
/// The public-tactic load of a sign-in on 10,000 stored public tactics with their votes: one read
/// of the subtree made into records and listed, against a raw SQLite query of the same rows on the
/// same file (what any load must at least pay), and against the store's own read of them.
/// </summary>
[SimpleJob(warmupCount: 2, iterationCount: 10)]
[MemoryDiagnoser]
public class PublicTacticLoadBench
{
    private const int TacticCount = 10_000;
    private string folder;
    private CloudServices services;
    private DatabaseManager db;
    private ITreeRef publicTactics;
    private SqliteConnection raw;
    private SqliteCommand rawQuery;

    [GlobalSetup]
    public void Setup()
    {
        Logger.Sink = (_, _) => { };
        folder = Path.Combine(Path.GetTempPath(), "fieldwise-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var rt = new Runtime(new HeadlessBackend());
        rt.MakeCurrent();
        AppSetup.InstallHolders(rt);
        services = CloudServices.OpenEmbedded(folder, passwordIterations: 1000);
        CloudServices.Current = services;
        if (!App.SignInBeforeScreen(rt)) throw new InvalidOperationException("The guest sign-in did not finish.");
        db = DatabaseManager.Instance;
        publicTactics = db.userTacticsDatabase.Child("public");

        // The tactics go straight into the store's file, as other users' tactics would have come
        // in over time (the access rules let an account write only its own).
        using (var seed = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(folder, TreeStore.FileName), Pooling = false }.ToString()))
        {
            seed.Open();
            using SqliteTransaction tx = seed.BeginTransaction();
            using SqliteCommand ins = seed.CreateCommand();
            ins.Transaction = tx;
            ins.CommandText = "INSERT OR REPLACE INTO tree(path, kind, value) VALUES($p, $k, $v)";
            SqliteParameter p = ins.Parameters.Add(new SqliteParameter("$p", null)), kind = ins.Parameters.Add(new SqliteParameter("$k", null)),
                v = ins.Parameters.Add(new SqliteParameter("$v", null));
            void Leaf(string path, object value)
            {
                p.Value = publicTactics.Path + "/" + path;
                kind.Value = value switch { bool => 2L, int => 1L, _ => 0L };
                v.Value = value is bool b ? (b ? 1L : 0L) : value is int n ? (long)n : value;
                ins.ExecuteNonQuery();
            }
            for (int i = 0; i < TacticCount; i++)
            {
                string k = "t" + i.ToString("D5", CultureInfo.InvariantCulture);
                Leaf(k + "/tacticInfos/id", k);
                Leaf(k + "/tacticInfos/tacticName", "Tactic " + i);
                Leaf(k + "/tacticInfos/tacticDescription", "A description of tactic number " + i + ", long enough to be a real one.");
                Leaf(k + "/tacticInfos/ownerId", "uid-" + (i % 300));
                Leaf(k + "/tacticInfos/ownerUsername", "owner" + (i % 300));
                Leaf(k + "/tacticInfos/uploadDate", "05/03/2024 Tue, 14:07:58");
                Leaf(k + "/tacticInfos/isPublic", true);
                Leaf(k + "/againstWhom", "101010");
                Leaf(k + "/formation", "4-3-3 A");
                Leaf(k + "/tactic", i % 5);
                Leaf(k + "/lines", "012");
                Leaf(k + "/marking", i % 2);
                Leaf(k + "/offsideTrap", i % 3 == 0);
                Leaf(k + "/pressingStyleTempo", (i % 101) + "-50-" + (100 - i % 101));
                for (int vote = 0; vote < i % 4; vote++) Leaf(k + "/likes/voter" + vote + "/deviceUniqueIdentifier", "h" + vote);
                if (i % 5 == 0) Leaf(k + "/dislikes/voterX/deviceUniqueIdentifier", "hx");
            }
            tx.Commit();
        }

        raw = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = Path.Combine(folder, TreeStore.FileName), Mode = SqliteOpenMode.ReadOnly, Pooling = false,
        }.ToString());
        raw.Open();
        rawQuery = raw.CreateCommand();
        rawQuery.CommandText = TreeStore.RangeQuery;
        rawQuery.Parameters.AddWithValue("$a", publicTactics.Path + "/");
        rawQuery.Parameters.AddWithValue("$b", publicTactics.Path + "0");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        rawQuery?.Dispose();
        raw?.Dispose();
        services?.Dispose();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>The same rows straight from SQLite: every path and value read as the store reads them, nothing made of them.</summary>
    [Benchmark(Baseline = true)]
    public int RawQuery()
    {
        int n = 0;
        using SqliteDataReader r = rawQuery.ExecuteReader();
        while (r.Read())
        {
            string path = r.GetString(0);
            long kind = r.GetInt64(1);
            object value = kind == 0 ? r.GetString(2) : r.GetInt64(2);
            n += path.Length + (value is string t ? t.Length : 1);
        }
        if (n == 0) throw new InvalidOperationException("no rows");
        return n;
    }

    /// <summary>The same subtree read once through the store and walked to each tactic, nothing made of it.</summary>
    [Benchmark]
    public int StoreRead()
    {
        int count = 0;
        publicTactics.Read(done => count = done.Result.ChildrenCount);
        services.Settle(TimeSpan.FromMinutes(1));
        if (count != TacticCount) throw new InvalidOperationException($"read {count} tactics");
        return count;
    }

    /// <summary>The same rows through the store's leaf read, each handed to a builder that only counts them.</summary>
    [Benchmark]
    public int StoreLeaves()
    {
        int count = 0;
        publicTactics.ReadLeaves(() => new LeafCount(), done => count = done.Result);
        services.Settle(TimeSpan.FromMinutes(1));
        if (count == 0) throw new InvalidOperationException("no leaves");
        return count;
    }

    private List<(string path, object value)> leaves;

    /// <summary>The records made from the same leaves held in memory: what making them costs, without the read.</summary>
    [Benchmark]
    public int RecordsFromLeaves()
    {
        if (leaves == null)
        {
            leaves = new List<(string, object)>();
            publicTactics.ReadLeaves(() => new LeafList(leaves), _ => { });
            services.Settle(TimeSpan.FromMinutes(1));
        }
        var builder = DatabaseManager.PublicTacticsBuilder();
        foreach (var (path, value) in leaves) builder.Leaf(path, value);
        return builder.Finish().records.Count;
    }

    private sealed class LeafList(List<(string, object)> into) : ITreeLeafBuilder<int>
    {
        public void Leaf(ReadOnlySpan<char> path, object value) => into.Add((path.ToString(), value));
        public int Finish() => into.Count;
    }

    private sealed class LeafCount : ITreeLeafBuilder<int>
    {
        private int n;
        public void Leaf(ReadOnlySpan<char> path, object value) => n += path.Length > 0 ? 1 : 0;
        public int Finish() => n;
    }

    /// <summary>The sign-in's load: the read, every tactic made into a record with its votes, listed.</summary>
    [Benchmark]
    public int LoadIntoRecords()
    {
        UserTactic.publicTacticList.Clear();
        db.GetPublicTactics();
        services.Settle(TimeSpan.FromMinutes(1));
        if (UserTactic.publicTacticList.Count != TacticCount) throw new InvalidOperationException($"loaded {UserTactic.publicTacticList.Count} tactics");
        return UserTactic.publicTacticList.Count;
    }
}
