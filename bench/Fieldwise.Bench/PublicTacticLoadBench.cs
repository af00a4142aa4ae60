using BenchmarkDotNet.Attributes;
using Fieldwise.BenchSeed;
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
        PublicTacticSeed.WriteToStore(Path.Combine(folder, TreeStore.FileName), PublicTacticSeed.Rows(TacticCount, new[] { "4-3-3 A" }));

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
