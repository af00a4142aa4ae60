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
        string uid = UserManager.Instance.userId;
        publicTactics = db.userTacticsDatabase.Child("public");

        // The tactics go in as a few large merges, each tactic with a handful of votes.
        for (int start = 0; start < TacticCount; start += 1000)
        {
            var map = new Dictionary<string, object>(StringComparer.Ordinal);
            for (int i = start; i < start + 1000; i++)
            {
                string k = "t" + i.ToString("D5", CultureInfo.InvariantCulture);
                map[k + "/tacticInfos/id"] = k;
                map[k + "/tacticInfos/tacticName"] = "Tactic " + i;
                map[k + "/tacticInfos/tacticDescription"] = "A description of tactic number " + i + ", long enough to be a real one.";
                map[k + "/tacticInfos/ownerId"] = uid;
                map[k + "/tacticInfos/ownerUsername"] = "owner" + (i % 300);
                map[k + "/tacticInfos/uploadDate"] = "05/03/2024 Tue, 14:07:58";
                map[k + "/tacticInfos/isPublic"] = true;
                map[k + "/againstWhom"] = "101010";
                map[k + "/formation"] = "4-3-3 A";
                map[k + "/tactic"] = i % 5;
                map[k + "/lines"] = "012";
                map[k + "/marking"] = i % 2;
                map[k + "/offsideTrap"] = i % 3 == 0;
                map[k + "/pressingStyleTempo"] = (i % 101) + "-50-" + (100 - i % 101);
                for (int v = 0; v < i % 4; v++) map[k + "/likes/voter" + v + "/deviceUniqueIdentifier"] = "h" + v;
                if (i % 5 == 0) map[k + "/dislikes/voterX/deviceUniqueIdentifier"] = "hx";
            }
            bool ok = false;
            publicTactics.Update(map, done => ok = done.IsCompletedSuccessfully);
            services.Settle(TimeSpan.FromMinutes(2));
            if (!ok) throw new InvalidOperationException("The bench tactics were not stored.");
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
