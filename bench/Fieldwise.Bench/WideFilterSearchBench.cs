using System.Globalization;
using BenchmarkDotNet.Attributes;
using Fieldwise.DataGen;
using Fieldwise.Engine;
using Microsoft.Data.Sqlite;

namespace Fieldwise.Bench;

/// <summary>
/// The player list's whole path on a large database: the query through the app's reader, the
/// sort by quality, the row count and the visible rows filled, as a search button does it.
/// </summary>
internal sealed class SearchRig : IDisposable
{
    public Runtime Rt { get; }
    public PlayerGenerate List { get; }
    public SqliteConnection Bare { get; }
    public string Path { get; }

    private sealed class ListScreen : Screen
    {
        public override void Build(Node root)
        {
            Kit.Background(root);
            PlayerGenerate.BuildListPanel(root);
        }
    }

    public SearchRig(string path)
    {
        Path = path;
        Logger.Sink = (_, _) => { };
        Rt = new Runtime(new HeadlessBackend());
        AppSetup.InstallHolders(Rt);
        Rt.Screens.Register("Bench", () => new ListScreen());
        Rt.LoadScreen("Bench");
        Rt.RunFrame(1 / 60f);
        Rt.RunFrame(1 / 60f);
        List = Rt.FindObjectOfType<PlayerGenerate>();
        SqliteManager.DatabasePath = path;
        SqliteManager.Instance.ConnectDB();
        if (!SqliteManager.Instance.IsConnected) throw new InvalidOperationException("Cannot open " + path);
        Bare = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        Bare.Open();
    }

    /// <summary>What a search button does, end to end; returns the rows shown.</summary>
    public int AppSearch(PlayerQuery q)
    {
        List.GeneratePlayers(PlayerGenerate.GenerateTypes.ByFilter, q);
        return List.displayedItems.Count;
    }

    /// <summary>The statement the app runs for the query, read bare: every column by its own type, nothing kept.</summary>
    public int BareRead(PlayerQuery q) => BareRead(SqliteManager.StatementAsRun(q), q);

    public int BareRead(string statement, PlayerQuery q)
    {
        using var cmd = Bare.CreateCommand();
        cmd.CommandText = statement;
        for (int i = 0; i < q.parameters.Count; i++)
            cmd.Parameters.Add(q.parameters[i] is int n
                ? new SqliteParameter("$p" + i, SqliteType.Integer) { Value = n }
                : new SqliteParameter("$p" + i, SqliteType.Text) { Value = q.parameters[i] });
        using var r = cmd.ExecuteReader();
        int rows = 0;
        long sum = 0;
        while (r.Read())
        {
            sum += r.GetString(0).Length + r.GetString(1).Length + r.GetString(2).Length + r.GetString(3).Length;
            sum += r.GetInt32(4) + r.GetInt32(5) + r.GetInt32(6) + r.GetInt32(7) + r.GetInt32(8) + r.GetInt32(9);
            sum += r.GetString(10).Length + (long)r.GetDouble(11) + r.GetString(12).Length + r.GetInt32(13);
            sum += r.GetString(14).Length + r.GetInt32(15) + r.GetString(16).Length;
            rows++;
        }
        return sum == 42 ? -rows : rows;
    }

    public void Dispose()
    {
        SqliteManager.Instance?.DisconnetDB();
        Bare.Dispose();
    }

    /// <summary>The stress file (bench/data/stress.db under the repository), made on first use.</summary>
    public static string StressPath()
    {
        string path = Environment.GetEnvironmentVariable("FIELDWISE_STRESS_DB");
        if (string.IsNullOrEmpty(path)) path = System.IO.Path.Combine(RepoRoot(), "bench", "data", "stress.db");
        if (!File.Exists(path))
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
            Console.WriteLine($"// Generating {path} ({GeneratorOptions.StressPlayers:N0} players)...");
            DatabaseGenerator.Generate(path, GeneratorOptions.Stress);
        }
        return path;
    }

    public static string ShippedPath() => System.IO.Path.Combine(AppSetup.DataFolder, SqliteManager.FileName);

    private static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(System.IO.Path.Combine(d.FullName, "Fieldwise.sln"))) return d.FullName;
        return Directory.GetCurrentDirectory();
    }

    /// <summary>Every player: ages and qualities over their whole ranges, no other filter.</summary>
    public static PlayerQuery Wide() => PlayerQuery.Filter(1, 99, 1, 99, 0, 0, 0, 0);
}

/// <summary>A filter search that finds every player of the stress file, against the bare read of the same statement.</summary>
[SimpleJob(warmupCount: 2, iterationCount: 10)]
[MemoryDiagnoser]
public class WideFilterSearchBench
{
    private SearchRig _rig;
    private PlayerQuery _q;

    [GlobalSetup]
    public void Setup()
    {
        _rig = new SearchRig(SearchRig.StressPath());
        _q = SearchRig.Wide();
    }

    [GlobalCleanup]
    public void Cleanup() => _rig.Dispose();

    [Benchmark(Baseline = true)]
    public int BareReadAllColumns() => _rig.BareRead(_q);

    [Benchmark]
    public int AppWideSearch() => _rig.AppSearch(_q);
}
