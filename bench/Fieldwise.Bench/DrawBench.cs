/*
 * Times DrawGenerate.Pair against a bare in-place shuffle of the same team names. Setup reads the
 * teams from SQLite once, so neither benchmark touches the database. Both draw from the one Random
 * field, whose state runs on from call to call, so successive calls work through different orders.
 */
using BenchmarkDotNet.Attributes;
using Microsoft.Data.Sqlite;

namespace Fieldwise.Bench;

/// <summary>
/// The draw over the shipped database's largest league, one manager per team, against a plain
/// Fisher-Yates shuffle of the same team list: what the pairing costs over the least any fair
/// random order costs.
/// </summary>
[MemoryDiagnoser]
public class DrawBench
{
    private string[] teams;
    private string[] managers;
    private Dictionary<string, string> squadValues;
    private Random random;

    [GlobalSetup]
    public void Setup()
    {
        string path = Path.Combine(AppContext.BaseDirectory, "data", SqliteManager.FileName);
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        // The inner query picks the leagueId with the most rows; on a tie, LIMIT 1 still keeps a
        // single league.
        cmd.CommandText = "SELECT name, squadValueChopped FROM Teams WHERE leagueId = " +
            "(SELECT leagueId FROM Teams GROUP BY leagueId ORDER BY COUNT(*) DESC LIMIT 1) ORDER BY teamValue DESC";
        var names = new List<string>();
        squadValues = new Dictionary<string, string>(StringComparer.Ordinal);
        using (var r = cmd.ExecuteReader())
            while (r.Read())
            {
                names.Add(r.GetString(0));
                // A repeated name overwrites its earlier value here, while names keeps both
                // entries.
                squadValues[r.GetString(0)] = r.GetString(1);
            }
        teams = names.ToArray();
        managers = teams.Select((_, i) => "Manager " + i).ToArray();
        // The fixed seed repeats the same number sequence in each run.
        random = new Random(42);
        Console.WriteLine($"// largest league: {teams.Length} teams");
    }

    [Benchmark(Baseline = true)]
    public string[] FisherYatesShuffle()
    {
        // Shuffling a copy leaves teams in its loaded order for the next call.
        string[] order = (string[])teams.Clone();
        for (int i = order.Length - 1; i > 0; i--)
        {
            // The upper bound is exclusive, so i + 1 lets an element stay in place: with 20 teams
            // the first j is 0 to 19.
            int j = random.Next(0, i + 1);
            (order[i], order[j]) = (order[j], order[i]);
        }
        return order;
    }

    [Benchmark]
    public List<DrawResult> AppDraw()
        => DrawGenerate.Pair(teams, managers, t => squadValues.TryGetValue(t, out string v) ? v : "", "Unnamed User", random);
}
