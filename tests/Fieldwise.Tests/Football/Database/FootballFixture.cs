/*
 * Builds throwaway SQLite football databases and runs a database manager against them. The row
 * records carry their cells in column order, and FootballFixture writes them into a new temp
 * folder, which Dispose deletes. DbRig then swaps the static database path and log sink, empties
 * the static lists and connects. Create the fixture first and dispose it last, so that the rig has
 * disconnected before the folder goes. Two rigs alive at once would overwrite each other's path,
 * sink and lists.
 */
using System.Security.Cryptography;
using Fieldwise.Engine;
using Microsoft.Data.Sqlite;

namespace Fieldwise.Tests.Football.Database;

/// <summary>One row of table Scout, in column order.</summary>
public sealed record ScoutRow(
    object id, object shortName, object fullName, object reformatedName, object position, object specificPosition,
    object statAttack, object statDefence, object statMain, object age, object teamTxt, object value,
    object estimatedValue, object nationalityId, object nationalityName, object leagueId, object leagueName)
{
    /// <summary>A plain, valid player; tests override the cells they care about.</summary>
    public static ScoutRow Of(string id, string name = null, int main = 70, int age = 25, string team = "Alpha FC",
        int nationalityId = 12, int leagueId = 12, int position = 2, int specific = 2)
        => new(id, name ?? "Player " + id, (name ?? "Player " + id) + " Full", (name ?? "player " + id).ToLowerInvariant(),
            position, specific, main - 5, main - 10, main, age, team, 1_500_000.5, "€1.5M", nationalityId, "German",
            leagueId, "Bundesliga");

    /// <summary>
    /// The order must follow the Scout column list, because Insert names no columns and fills them
    /// by position.
    /// </summary>
    public object[] Cells => new[]
    {
        id, shortName, fullName, reformatedName, position, specificPosition, statAttack, statDefence, statMain, age,
        teamTxt, value, estimatedValue, nationalityId, nationalityName, leagueId, leagueName,
    };
}

public sealed record LeagueRow(object id, object name, object totalCupRounds, object teamCount, object weeks)
{
    public object[] Cells => new[] { id, name, totalCupRounds, teamCount, weeks };
}

public sealed record TeamRow(object leagueId, object teamId, object name, object city, object goal, object teamValue,
    object squadValueChopped, object playersCount)
{
    /// <summary>
    /// Integer division cuts the squad text down to whole millions: 2_500_000 gives "€2M" and
    /// 900_000 gives "€0M". The players count is 25 whatever rows Scout holds.
    /// </summary>
    public static TeamRow Of(string leagueId, string teamId, string name, int value, int goal = 10)
        => new(leagueId, teamId, name, "City of " + name, goal, value, "€" + value / 1_000_000 + "M", 25);

    public object[] Cells => new[] { leagueId, teamId, name, city, goal, teamValue, squadValueChopped, playersCount };
}

/// <summary>
/// A small football database in a temp folder, with the shipped file's three tables and column
/// order. Cells are stored as given (SQLite's column affinity still applies), so a test can put a
/// NULL or a word into an integer column.
/// </summary>
public sealed class FootballFixture : IDisposable
{
    /// <summary>
    /// Also serves as the column list of the untyped Scout table, so it must keep the order of
    /// ScoutDdl and ScoutRow.Cells.
    /// </summary>
    public static readonly string[] ScoutColumns =
    {
        "id", "shortName", "fullName", "reformatedName", "position", "specificPosition", "statAttack", "statDefence",
        "statMain", "age", "teamTxt", "value", "estimatedValue", "nationalityId", "nationalityName", "leagueId", "leagueName",
    };
    public static readonly string[] LeagueColumns = { "id", "name", "totalCupRounds", "teamCount", "weeks" };
    public static readonly string[] TeamColumns = { "leagueId", "teamId", "name", "city", "goal", "teamValue", "squadValueChopped", "playersCount" };

    /// <summary>
    /// The declared types can change a cell on its way in: the number 7 written to id is stored as
    /// the text "7", and the text "7" written to age as an integer, while a word in age stays text.
    /// </summary>
    private const string ScoutDdl = "CREATE TABLE Scout (id TEXT, shortName TEXT, fullName TEXT, reformatedName TEXT, " +
        "position INTEGER, specificPosition INTEGER, statAttack INTEGER, statDefence INTEGER, statMain INTEGER, age INTEGER, " +
        "teamTxt TEXT, value REAL, estimatedValue TEXT, nationalityId INTEGER, nationalityName TEXT, leagueId INTEGER, leagueName TEXT)";
    private const string LeaguesDdl = "CREATE TABLE Leagues (id TEXT, name TEXT, totalCupRounds INTEGER, teamCount INTEGER, weeks INTEGER)";
    private const string TeamsDdl = "CREATE TABLE Teams (leagueId TEXT, teamId TEXT, name TEXT, city TEXT, goal INTEGER, " +
        "teamValue INTEGER, squadValueChopped TEXT, playersCount INTEGER)";

    public string Folder { get; }
    public string Path { get; }

    /// <summary>
    /// A null row list still creates its table, only empty; a false "with" flag leaves the table
    /// out and ignores its rows. The untyped flag changes Scout alone.
    /// </summary>
    public FootballFixture(IEnumerable<ScoutRow> players = null, IEnumerable<LeagueRow> leagues = null,
        IEnumerable<TeamRow> teams = null, bool withScout = true, bool withLeagues = true, bool withTeams = true,
        bool untyped = false)
    {
        Folder = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "fieldwise-db-" + Guid.NewGuid().ToString("N"));
        // SQLite creates a missing file but not a missing folder, so this has to come before Open.
        Directory.CreateDirectory(Folder);
        Path = System.IO.Path.Combine(Folder, "Database.db");
        using var c = Open(Path);
        // Commands made by CreateCommand join this transaction, so tables and rows land in one
        // commit. If an insert throws, disposal rolls everything back.
        using var tx = c.BeginTransaction();
        // Untyped columns have no affinity: every cell keeps the storage class it was written with.
        string scoutDdl = untyped ? $"CREATE TABLE Scout ({string.Join(", ", ScoutColumns)})" : ScoutDdl;
        if (withScout) { Exec(c, scoutDdl); Insert(c, "Scout", players?.Select(p => p.Cells)); }
        if (withLeagues) { Exec(c, LeaguesDdl); Insert(c, "Leagues", leagues?.Select(l => l.Cells)); }
        if (withTeams) { Exec(c, TeamsDdl); Insert(c, "Teams", teams?.Select(t => t.Cells)); }
        tx.Commit();
    }

    /// <summary>
    /// The default mode creates a missing file; ReadOnly fails on one instead. The caller disposes
    /// the connection, and with pooling off that closes the file handle at once, so the file can be
    /// hashed or deleted afterwards.
    /// </summary>
    public static SqliteConnection Open(string path, SqliteOpenMode mode = SqliteOpenMode.ReadWriteCreate)
    {
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = mode, Pooling = false }.ToString());
        c.Open();
        return c;
    }

    private static void Exec(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private static void Insert(SqliteConnection c, string table, IEnumerable<object[]> rows)
    {
        if (rows == null) return;
        foreach (object[] cells in rows)
        {
            using var cmd = c.CreateCommand();
            // Two cells give "VALUES ($c0, $c1)". SQLite rejects a row whose cell count differs
            // from the table's column count.
            cmd.CommandText = $"INSERT INTO {table} VALUES ({string.Join(", ", cells.Select((_, i) => "$c" + i))})";
            // A parameter with a plain null value counts as unset and throws, so null cells are
            // sent as DBNull.
            for (int i = 0; i < cells.Length; i++) cmd.Parameters.AddWithValue("$c" + i, cells[i] ?? DBNull.Value);
            cmd.ExecuteNonQuery();
        }
    }

    /// <summary>
    /// Covers the bytes of the whole file, so equal hashes before and after a call show that it
    /// left the file as it was.
    /// </summary>
    public string Hash() => Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(Path)));

    public void Dispose()
    {
        // A folder that is locked or already gone is ignored, so cleanup doesn't fail a test that
        // passed.
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>
/// A database manager pointed at one file, with the log captured; restores the packaged path and
/// the static collections it touched.
/// </summary>
public sealed class DbRig : IDisposable
{
    public SqliteManager Manager { get; } = new SqliteManager();
    public List<(int level, string text)> Log { get; } = new();
    private readonly Action<int, string> _oldSink;
    private readonly string _oldPath;

    public DbRig(string path, bool connect = true)
    {
        // The manager runs without a frame loop: a runtime left by an earlier test (one on a phone,
        // say, where nothing is logged) must not decide what this one logs.
        Runtime.Current?.Release();
        _oldSink = Logger.Sink;
        // Set before ConnectDB runs, so messages logged while connecting are captured too. The
        // lock makes calls from several threads append one at a time.
        Logger.Sink = (l, t) => { lock (Log) Log.Add((l, t)); };
        _oldPath = SqliteManager.DatabasePath;
        SqliteManager.DatabasePath = path;
        ClearStatics();
        if (connect) Manager.ConnectDB();
    }

    /// <summary>
    /// Counts level 3 exactly; entries at other levels don't make this true.
    /// </summary>
    public bool LoggedError => Log.Any(l => l.level == 3);

    /// <summary>
    /// Empties the lists and keeps no copy of what they held. It runs at both ends of a rig's life,
    /// so rows loaded by one test aren't counted by the next.
    /// </summary>
    public static void ClearStatics()
    {
        Player.playerList.Clear();
        League.leagueList.Clear();
        Team.teamList.Clear();
        DrawController.leagues.Clear();
        DrawController.teams.Clear();
        DrawResult.drawResultList.Clear();
    }

    public void Dispose()
    {
        // Disconnects while the sink is still in place, so anything logged on the way out goes to
        // this rig's Log and not to the earlier sink.
        Manager.DisconnetDB();
        SqliteManager.DatabasePath = _oldPath;
        Logger.Sink = _oldSink;
        ClearStatics();
    }
}
