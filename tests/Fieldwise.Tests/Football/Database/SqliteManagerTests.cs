/*
 * Runs SqliteManager and PlayerReader against real SQLite files written for each test. Typically a
 * FootballFixture writes the rows, a DbRig points the manager at that file and records its log,
 * and a query fills static maps that the asserts read. The rig is declared after the fixture, so
 * it is disposed first. A failed query shows as a logged error, a zero count and empty maps, not
 * as an exception. Tests of opening ahead add a Runtime with held work, to choose when the
 * background job ends and when the frame loop sees it.
 */
using System.Globalization;
using Fieldwise.Engine;
using Fieldwise.Tests.Frame;
using Microsoft.Data.Sqlite;

namespace Fieldwise.Tests.Football.Database;

/// <summary>
/// The result maps and SqliteManager.DatabasePath are static. xUnit runs the tests of one class one
/// after another, so they do not overwrite each other's results here; a test moved to another class
/// can lose that.
/// </summary>
public class SqliteManagerTests
{
    /// <summary>
    /// The rows are out of order on purpose for the order tests. Players stand as p9, p1, p5, while
    /// quality ranks them p1 (88), p5 (75), p9 (60). Gamma Town, worth 700 million in league 3,
    /// would land between Beta SK and Delta 04 if a query for league 12 forgot its league
    /// condition.
    /// </summary>
    private static FootballFixture Standard() => new FootballFixture(
        players: new[]
        {
            ScoutRow.Of("p9", "Zed", main: 60, age: 30),
            ScoutRow.Of("p1", "Abe", main: 88, age: 19, team: "Beta SK"),
            ScoutRow.Of("p5", "Mia", main: 75, age: 24),
        },
        leagues: new[] { new LeagueRow("12", "Bundesliga", 6, 18, 34), new LeagueRow("3", "Premier League", 7, 20, 38) },
        teams: new[]
        {
            TeamRow.Of("12", "t1", "Alpha FC", 50_000_000),
            TeamRow.Of("12", "t2", "Beta SK", 900_000_000),
            TeamRow.Of("3", "t3", "Gamma Town", 700_000_000),
            TeamRow.Of("12", "t4", "Delta 04", 120_000_000),
        });

    // ---------- connection ----------

    [Fact]
    public void The_file_is_opened_read_only_and_never_changed_by_any_query()
    {
        // The hash is taken before the manager opens the file, so a change made by merely
        // connecting would show too.
        using var db = Standard();
        string before = db.Hash();
        using var rig = new DbRig(db.Path);
        Assert.True(rig.Manager.IsConnected);

        // The statement goes straight to the manager's own connection, so the refusal has to come
        // from the mode it was opened in and not from a check in the manager.
        using (var cmd = rig.Manager.idbConnection.CreateCommand())
        {
            cmd.CommandText = "DELETE FROM Scout";
            var e = Assert.Throws<SqliteException>(() => cmd.ExecuteNonQuery());
            Assert.Equal(8, e.SqliteErrorCode); // SQLITE_READONLY
        }
        Assert.Equal(before, db.Hash());

        // Three rows after the refused delete show that nothing was removed and that the
        // connection still works.
        Assert.Equal(3, rig.Manager.GetPlayers(PlayerQuery.Filter(0, 99, 0, 99, 0, 0, 0, 0)));
        Assert.Equal(before, db.Hash());
        rig.Manager.GetPlayers(PlayerQuery.Name("a"));
        Assert.Equal(before, db.Hash());
        rig.Manager.GetPlayers(PlayerQuery.Liked(new[] { "p1" }));
        rig.Manager.GetPlayers(PlayerQuery.TeamPlayers("Alpha FC"));
        rig.Manager.GetLeagues();
        rig.Manager.GetTeams("12");
        // Reconnecting and disconnecting belong to the check as well: opening and closing must
        // leave the bytes as they were.
        rig.Manager.ConnectDB();
        rig.Manager.DisconnetDB();
        Assert.Equal(before, db.Hash());
        Assert.Single(Directory.GetFiles(db.Folder)); // no journal, WAL or shared-memory file left behind
    }

    /// <summary>
    /// The cache size is a setting of one connection, not of the file, so it is asked of the
    /// manager's connection and of a search connection separately.
    /// </summary>
    [Fact]
    public void Every_connection_to_the_file_keeps_only_a_small_page_cache()
    {
        using var db = Standard();
        using var rig = new DbRig(db.Path);
        static long CacheSize(SqliteConnection c)
        {
            using var cmd = c.CreateCommand();
            cmd.CommandText = "PRAGMA cache_size";
            return (long)cmd.ExecuteScalar();
        }
        // A negative size is in KiB: the default would be -2000.
        Assert.Equal(-SqliteManager.PageCacheKiB, CacheSize(rig.Manager.idbConnection));
        // OpenReadOnly hands over a connection that the caller has to dispose.
        using (SqliteConnection search = SqliteManager.OpenReadOnly(db.Path))
            Assert.Equal(-SqliteManager.PageCacheKiB, CacheSize(search));
        // The equalities above hold for whatever the constant is; this range is what keeps the
        // cache small.
        Assert.InRange(SqliteManager.PageCacheKiB, 64, 1024);
        var into = new List<Player>();
        Assert.Equal(3, SqliteManager.SearchPlayers(db.Path, PlayerQuery.Filter(0, 99, 0, 99, 0, 0, 0, 0), into, CancellationToken.None));
        // A search gives the best quality first: 88, 75, 60. GetPlayers with the same filter keeps
        // the table order instead.
        Assert.Equal(new[] { "p1", "p5", "p9" }, into.Select(p => p.id));
    }

    // A search keeps a numeric id as its number; every id still reads back as the file holds it,
    // and the card finds its player by it: plain numbers, a leading zero, words, and a number cell.
    [Fact]
    public void Ids_read_back_exactly_as_stored_whichever_way_a_record_keeps_them()
    {
        // Quality falls from 90 to 45 down the list, so the search returns the rows in the order
        // written here. The last row is built with id "1" and then given the integer 42, which
        // must read back as "42".
        using var db = new FootballFixture(players: new[]
        {
            ScoutRow.Of("101001", main: 90), ScoutRow.Of("007", main: 80), ScoutRow.Of("p5", main: 70),
            ScoutRow.Of("2147483648", main: 60), ScoutRow.Of("0", main: 50), ScoutRow.Of("1", main: 45) with { id = 42L },
        });
        using var rig = new DbRig(db.Path);
        var into = new List<Player>();
        Assert.Equal(6, SqliteManager.SearchPlayers(db.Path, PlayerQuery.Filter(0, 99, 0, 99, 0, 0, 0, 0), into, CancellationToken.None));
        string[] ids = { "101001", "007", "p5", "2147483648", "0", "42" };
        Assert.Equal(ids, into.Select(p => p.id));
        for (int i = 0; i < ids.Length; i++)
        {
            Assert.True(into[i].HasId(ids[i]), ids[i]);
            // Exactly one record may answer to an id, or the card could open the wrong player.
            Assert.Single(into, p => p.HasId(ids[i]));
        }
        // These are near misses: "7" equals "007" only as a number, "00" equals "0" only as a
        // number, and "1001" is just the tail of "101001".
        Assert.DoesNotContain(into, p => p.HasId("7") || p.HasId("1001") || p.HasId("00"));
    }

    [Fact]
    public void A_missing_file_is_logged_and_never_created()
    {
        // A new folder with a random name starts empty, so any file found in it later was created
        // by the manager.
        string folder = Path.Combine(Path.GetTempPath(), "fieldwise-missing-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            string path = Path.Combine(folder, "Database.db");
            using var rig = new DbRig(path);
            Assert.False(rig.Manager.IsConnected);
            Assert.Contains(rig.Log, l => l.level == 3 && l.text.Contains(path));
            Assert.False(File.Exists(path));
            Assert.Empty(Directory.GetFiles(folder));

            // A stale player is put in first. Without it the list would be empty anyway, and the
            // test could not tell whether a failed query clears it.
            Player.playerList.Add("old", new Player("old", "", "", 0, 0, 0, 0, 0, 0, 0, "", 0, "", "", 0, ""));
            Assert.Equal(0, rig.Manager.GetPlayers(PlayerQuery.Name("a")));
            Assert.Empty(Player.playerList);
            rig.Manager.GetLeagues();
            rig.Manager.GetTeams("12");
            Assert.Empty(League.leagueList);
            Assert.Empty(Team.teamList);
            Assert.False(File.Exists(path));
        }
        finally { Directory.Delete(folder, true); }
    }

    /// <summary>The manager on a frame loop whose slow work is held until the test lets it finish.</summary>
    private static Runtime AheadRig(DbRig rig, HeldWork work)
    {
        // The held work is passed in as the platform's worker, so a job the manager starts waits
        // in work.Jobs. The manager is added to a node of this runtime so that its frames reach
        // it. The caller has to release the runtime.
        var rt = new Runtime(null, new PlatformServices { Work = work });
        rt.Persistent.AddChild("football").Add(rig.Manager);
        return rt;
    }

    /// <summary>
    /// Runs the waiting jobs, including any that a job adds, and then a single frame. The order
    /// matters: the opened connection is taken over in the frame, so a frame run before the jobs
    /// would find nothing to take.
    /// </summary>
    private static void Finish(Runtime rt, HeldWork work)
    {
        while (work.Jobs.Count > 0) work.Jobs.Dequeue()();
        rt.RunFrame(1f / 60);
    }

    /// <summary>
    /// Checks the two stages of ConnectAhead: the path is known as soon as the call returns, while
    /// the connection appears only after the job and a frame have run.
    /// </summary>
    [Fact]
    public void A_file_opened_ahead_names_its_path_at_once_and_is_queried_once_the_frame_loop_takes_it()
    {
        using var db = Standard();
        using var rig = new DbRig(db.Path, connect: false);
        var work = new HeldWork();
        Runtime rt = AheadRig(rig, work);
        try
        {
            rig.Manager.ConnectAhead();
            // Readers on workers open the file by its path; the frame loop's connection is still coming.
            Assert.Equal(db.Path, rig.Manager.ConnectedPath);
            Assert.False(rig.Manager.IsConnected);
            // One waiting job shows that the opening was handed to the worker and not done inside
            // the call.
            Assert.Single(work.Jobs);

            Finish(rt, work);
            Assert.True(rig.Manager.IsConnected);
            Assert.Equal(3, rig.Manager.GetPlayers(PlayerQuery.Filter(0, 99, 0, 99, 0, 0, 0, 0)));
            Assert.False(rig.LoggedError);
        }
        finally { rt.Release(); }
    }

    /// <summary>
    /// The job for the first file finishes only after the manager has been told something newer.
    /// The files are told apart by their size: three players in the first, one in the second, so a
    /// count of 1 at the end proves the late connection did not win.
    /// </summary>
    [Theory]
    [InlineData("connect")]
    [InlineData("disconnect")]
    [InlineData("ahead again")]
    public void A_file_opened_ahead_that_comes_back_after_a_newer_connect_or_disconnect_is_let_go(string meanwhile)
    {
        using var first = Standard();
        using var second = new FootballFixture(players: new[] { ScoutRow.Of("only") });
        using var rig = new DbRig(first.Path, connect: false);
        var work = new HeldWork();
        Runtime rt = AheadRig(rig, work);
        try
        {
            rig.Manager.ConnectAhead();
            // The job is taken out of the queue without being run, so Finish cannot run it and the
            // test decides when it ends.
            Action late = work.Jobs.Dequeue();
            SqliteManager.DatabasePath = second.Path;
            if (meanwhile == "connect") rig.Manager.ConnectDB();
            else if (meanwhile == "disconnect") rig.Manager.DisconnetDB();
            else rig.Manager.ConnectAhead();
            // Only the "connect" case compares this value, since only there is a newer connection
            // already open at this point.
            SqliteConnection newer = rig.Manager.idbConnection;

            // The outdated job ends first. Finish then runs the second job, which exists only in
            // the "ahead again" case, and the frame in which a finished connection would be taken.
            late();
            Finish(rt, work);
            Assert.Equal(meanwhile != "disconnect", rig.Manager.IsConnected);
            if (meanwhile == "connect") Assert.Same(newer, rig.Manager.idbConnection);
            if (meanwhile == "disconnect")
            {
                // After a disconnect the late file must not bring back either the connection or
                // the path.
                Assert.Null(rig.Manager.idbConnection);
                Assert.Null(rig.Manager.ConnectedPath);
            }
            else
            {
                Assert.Equal(second.Path, rig.Manager.ConnectedPath);
                Assert.Equal(1, rig.Manager.GetPlayers(PlayerQuery.Filter(0, 99, 0, 99, 0, 0, 0, 0)));
            }
        }
        finally { rt.Release(); }
    }

    /// <summary>
    /// The file is looked for within the call itself: no job is queued, no path is set, and the
    /// error is logged before any frame has run.
    /// </summary>
    [Fact]
    public void A_missing_file_is_not_opened_ahead_and_is_logged_as_on_a_plain_connect()
    {
        string folder = Path.Combine(Path.GetTempPath(), "fieldwise-missing-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, "Database.db");
        using var rig = new DbRig(path, connect: false);
        var work = new HeldWork();
        Runtime rt = AheadRig(rig, work);
        try
        {
            rig.Manager.ConnectAhead();
            Assert.Empty(work.Jobs);
            Assert.False(rig.Manager.IsConnected);
            Assert.Null(rig.Manager.ConnectedPath);
            Assert.Contains(rig.Log, l => l.level == 3 && l.text.Contains(path));
            Assert.False(File.Exists(path));
        }
        finally
        {
            // The runtime is released before its folder goes, and in a finally block, so a failed
            // assert leaves neither behind.
            rt.Release();
            Directory.Delete(folder, true);
        }
    }

    /// <summary>
    /// The old connection is kept in a local so that its state can still be asked after the manager
    /// has replaced it.
    /// </summary>
    [Fact]
    public void A_second_connect_closes_the_first_and_queries_use_the_new_one()
    {
        using var first = Standard();
        using var second = new FootballFixture(players: new[] { ScoutRow.Of("only") });
        using var rig = new DbRig(first.Path);
        SqliteConnection old = rig.Manager.idbConnection;
        Assert.Equal(3, rig.Manager.GetPlayers(PlayerQuery.Filter(0, 99, 0, 99, 0, 0, 0, 0)));

        // Setting the path changes nothing by itself; ConnectDB opens whatever the path names at
        // that moment.
        SqliteManager.DatabasePath = second.Path;
        rig.Manager.ConnectDB();
        Assert.Equal(System.Data.ConnectionState.Closed, old.State);
        Assert.NotSame(old, rig.Manager.idbConnection);
        Assert.Equal(1, rig.Manager.GetPlayers(PlayerQuery.Filter(0, 99, 0, 99, 0, 0, 0, 0)));
        Assert.Equal(new[] { "only" }, Player.playerList.Keys);
        // Command and reader are gone once a query has ended, so neither keeps the connection
        // busy.
        Assert.Null(rig.Manager.idbCommand);
        Assert.Null(rig.Manager.iDataReader);
    }

    /// <summary>
    /// The rig is made without connecting although the file is there, so the missing connection is
    /// the only reason to fail.
    /// </summary>
    [Fact]
    public void Queries_without_a_connection_log_and_find_nothing()
    {
        using var db = Standard();
        using var rig = new DbRig(db.Path, connect: false);
        Assert.Equal(0, rig.Manager.GetPlayers(PlayerQuery.Name("")));
        Assert.True(rig.LoggedError);
    }

    /// <summary>
    /// Opening such a file need not fail, because SQLite reads a file's content only when a
    /// statement needs it. The test therefore looks for the errors at the reads and not at the
    /// connect.
    /// </summary>
    [Theory]
    [InlineData("not a database")]
    [InlineData("")]
    public void A_file_that_is_no_database_logs_on_every_read_and_is_left_as_it_was(string content)
    {
        string folder = Path.Combine(Path.GetTempPath(), "fieldwise-junk-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            string path = Path.Combine(folder, "Database.db");
            File.WriteAllText(path, content);
            using var rig = new DbRig(path);
            Assert.Equal(0, rig.Manager.GetPlayers(PlayerQuery.Name("")));
            rig.Manager.GetLeagues();
            rig.Manager.GetTeams("1");
            // Three reads have to give at least three errors. It is a lower bound, so a further
            // entry from connecting would not fail the test.
            Assert.True(rig.Log.Count(l => l.level == 3) >= 3);
            Assert.Equal(content, File.ReadAllText(path));
        }
        finally { Directory.Delete(folder, true); }
    }

    [Fact]
    public void No_query_reads_nothing_and_says_so()
    {
        using var db = Standard();
        using var rig = new DbRig(db.Path);
        // This fills the list first, so the empty list below shows that a null query clears old
        // results as well as returning zero.
        rig.Manager.GetPlayers(PlayerQuery.Name(""));
        Assert.Equal(0, rig.Manager.GetPlayers(null));
        Assert.Empty(Player.playerList);
        Assert.True(rig.LoggedError);
    }

    // ---------- reading players ----------

    [Fact]
    public void Every_player_cell_is_read_by_its_position()
    {
        // No number occurs twice in this row, so two swapped columns cannot go unnoticed. The row
        // holds attack 61, defence 62 and main 63 in that order, while the Player constructor
        // takes the main quality before the other two.
        var row = new ScoutRow("id7", "Short", "Full Name", "reformated", 3, 9, 61, 62, 63, 27, "Team X", 2_500_000.25,
            "€2.5M", 44, "Turkish", 12, "Süper Lig");
        using var db = new FootballFixture(players: new[] { row });
        using var rig = new DbRig(db.Path);
        Assert.Equal(1, rig.Manager.GetPlayers(PlayerQuery.Liked(new[] { "id7" })));
        Player p = Player.playerList["id7"];
        Assert.Equal(("id7", "Short", "Full Name"), (p.id, p.shortName, p.fullName));
        Assert.Equal((3, 9), (p.position, p.specificPosition));
        Assert.Equal((61, 62, 63), (p.qualityAttack, p.qualityDefence, p.qualityMain));
        Assert.Equal(27, p.age);
        Assert.Equal("Team X", p.team);
        // Between 2,097,152 and 4,194,304 a float moves in steps of 0.25, so this value passes
        // from double to float without rounding.
        Assert.Equal(2_500_000.25f, p.value);
        Assert.Equal("€2.5M", p.estimatedValue);
        Assert.Equal((44, "Turkish"), (p.nationalityId, p.nationalityName));
        Assert.Equal((12, "Süper Lig"), (p.leagueId, p.leagueName));
    }

    /// <summary>
    /// Equal names must be the same string object, which saves memory on a large read. Falling
    /// quality fixes the order as a1 to a4. "J. Silvá" differs from "J. Silva" by one accent and
    /// has to stay a text of its own.
    /// </summary>
    [Fact]
    public void Names_that_repeat_within_a_read_are_one_text_and_names_that_differ_stay_apart()
    {
        var rows = new[]
        {
            ScoutRow.Of("a1", "J. Silva", main: 90) with { fullName = "João Silva" },
            ScoutRow.Of("a2", "J. Silva", main: 80) with { fullName = "Jorge Silva" },
            ScoutRow.Of("a3", "J. Silvá", main: 70) with { fullName = "J. Silva" },
            ScoutRow.Of("a4", "", main: 60) with { fullName = DBNull.Value },
        };
        using var db = new FootballFixture(players: rows);
        var into = new List<Player>();
        Assert.Equal(4, SqliteManager.SearchPlayers(db.Path, PlayerQuery.Filter(0, 99, 0, 99, 0, 0, 0, 0), into, CancellationToken.None));
        Assert.Equal(new[] { "J. Silva", "J. Silva", "J. Silvá", "" }, into.Select(p => p.shortName));
        Assert.Equal(new[] { "João Silva", "Jorge Silva", "J. Silva", "" }, into.Select(p => p.fullName));
        // Same compares references: equal text in two separate strings would fail here.
        Assert.Same(into[0].shortName, into[1].shortName);
        // A full name that reads like another row's short name is that same text.
        Assert.Same(into[0].shortName, into[2].fullName);
        Assert.NotSame(into[0].fullName, into[1].fullName);
    }

    /// <summary>
    /// Feeds the table UTF-8 bytes, as the reader does, and keeps the first string returned for
    /// each text, so that a later request can be checked for the same object.
    /// </summary>
    [Fact]
    public void The_name_table_keeps_every_text_apart_as_it_grows()
    {
        var table = new PlayerReader.NameTable();
        var first = new Dictionary<string, string>();
        // Enough texts for several growths, each asked for twice, in an order that mixes old and new.
        for (int round = 0; round < 2; round++)
            for (int i = 0; i < 20_000; i++)
            {
                // 7919 shares no factor with 20,000, so i * 7919 % 20,000 meets each number once a
                // round, in scattered order: 1 gives 7919 and 3 gives 3757. The suffix depends on
                // i alone, so the second round repeats the same 20,000 texts. The largest product
                // is about 158 million, well within an int.
                string text = "Name " + (i * 7919 % 20_000).ToString(CultureInfo.InvariantCulture) + (i % 3 == 0 ? " ü" : "");
                string got = table.Text(System.Text.Encoding.UTF8.GetBytes(text));
                Assert.Equal(text, got);
                if (first.TryGetValue(text, out string seen)) Assert.Same(seen, got);
                else first[text] = got;
            }
        // The second round may not add entries, so the count equals the number of different texts.
        Assert.Equal(first.Count, table.Count);
        Assert.Equal("", table.Text(ReadOnlySpan<byte>.Empty));
    }

    /// <summary>
    /// With room for three, the fourth new text empties the table and is stored alone, so the count
    /// goes 3, 1, and then 2 when Alpha FC is added again. Strings handed out earlier stay valid,
    /// but are no longer shared with later ones.
    /// </summary>
    [Fact]
    public void A_bounded_name_table_starts_again_when_full_and_still_gives_each_text()
    {
        var table = new PlayerReader.NameTable(maxEntries: 3);
        byte[] Utf8(string t) => System.Text.Encoding.UTF8.GetBytes(t);
        string a = table.Text(Utf8("Alpha FC"));
        table.Text(Utf8("Beta SK"));
        table.Text(Utf8("Gamma"));
        // Asking a full table for a text it holds is a plain hit and must not empty it.
        Assert.Same(a, table.Text(Utf8("Alpha FC")));
        Assert.Equal(3, table.Count);
        Assert.Equal("Delta 04", table.Text(Utf8("Delta 04")));
        Assert.Equal(1, table.Count);
        string again = table.Text(Utf8("Alpha FC"));
        // Only the text is promised after a restart, so this compares by value and not with the
        // earlier object.
        Assert.Equal("Alpha FC", again);
        Assert.Same(again, table.Text(Utf8("Alpha FC")));
        Assert.Equal(2, table.Count);
    }

    /// <summary>
    /// GetPlayers adds no order of its own: the players come as inserted, p9, p1, p5, although
    /// sorting by quality or by id would put p1 first.
    /// </summary>
    [Fact]
    public void The_player_list_keeps_the_row_order_of_the_database()
    {
        using var db = Standard();
        using var rig = new DbRig(db.Path);
        Assert.Equal(3, rig.Manager.GetPlayers(PlayerQuery.Filter(0, 99, 0, 99, 0, 0, 0, 0)));
        Assert.Equal(new[] { "p9", "p1", "p5" }, Player.playerList.Keys);
        Assert.Equal(new[] { "p9", "p1", "p5" }, Player.playerList.Values.Select(p => p.id));
    }

    [Fact]
    public void A_query_that_matches_nothing_returns_zero_and_empties_the_list()
    {
        using var db = Standard();
        using var rig = new DbRig(db.Path);
        rig.Manager.GetPlayers(PlayerQuery.Filter(0, 99, 0, 99, 0, 0, 0, 0));
        // The first two numbers bound the age. The players are 19, 24 and 30, so 40 to 50 matches
        // nobody, and an empty result is not an error.
        Assert.Equal(0, rig.Manager.GetPlayers(PlayerQuery.Filter(40, 50, 0, 99, 0, 0, 0, 0)));
        Assert.Empty(Player.playerList);
        Assert.False(rig.LoggedError);
    }

    /// <summary>
    /// Each case spoils one cell of an otherwise good row. The last spoils none: its id repeats
    /// that of the first row, which the list cannot hold twice.
    /// </summary>
    public static readonly TheoryData<string, ScoutRow> BrokenPlayers = new()
    {
        { "NULL integer cell", ScoutRow.Of("bad") with { age = null } },
        { "NULL number cell", ScoutRow.Of("bad") with { value = null } },
        { "word in an integer cell", ScoutRow.Of("bad") with { statMain = "seventy" } },
        { "empty text in an integer cell", ScoutRow.Of("bad") with { position = "" } },
        { "fraction in an integer cell", ScoutRow.Of("bad") with { nationalityId = 12.5 } },
        { "integer beyond 32 bits", ScoutRow.Of("bad") with { leagueId = 99_999_999_999L } },
        { "word in a number cell", ScoutRow.Of("bad") with { value = "lots" } },
        { "duplicate id", ScoutRow.Of("p1") },
    };

    [Theory]
    [MemberData(nameof(BrokenPlayers))]
    public void A_broken_row_makes_the_query_log_return_zero_and_leave_the_list_empty(string why, ScoutRow bad)
    {
        // The bad row is third of four, so two good players come before it. An empty list
        // afterwards shows that a partial result is dropped and not kept.
        using var db = new FootballFixture(players: new[] { ScoutRow.Of("p1"), ScoutRow.Of("p2"), bad, ScoutRow.Of("p4") });
        using var rig = new DbRig(db.Path);
        // Every row, whatever its cells: a range condition would leave a NULL or a word out before it is read.
        Assert.True(0 == rig.Manager.GetPlayers(PlayerQuery.Name("")), why);
        Assert.Empty(Player.playerList);
        Assert.True(rig.LoggedError, why);
        // The failing path must release the reader and the command too, or they would stay open on
        // the connection that the next query uses.
        Assert.Null(rig.Manager.iDataReader);
        Assert.Null(rig.Manager.idbCommand);
        // The manager is still usable afterwards.
        Assert.Equal(1, rig.Manager.GetPlayers(PlayerQuery.Liked(new[] { "p2" })));
    }

    /// <summary>
    /// A search reports a broken or cancelled read as -1, where GetPlayers returns 0. Collections
    /// are held off only once a read gets past QuietFromRow, so the four cases start 0, 1, 1 and 0
    /// such regions.
    /// </summary>
    [Theory]
    [InlineData("a small read", false, false, 600)]
    [InlineData("a large read", false, false, PlayerReader.QuietFromRow + 100)]
    [InlineData("a broken row", true, false, PlayerReader.QuietFromRow + 100)]
    [InlineData("a cancelled read", false, true, PlayerReader.QuietFromRow + 100)]
    public void A_worker_search_reads_its_rows_and_leaves_collections_running_however_it_ends(string why, bool broken, bool cancelled, int count)
    {
        // Qualities run from 40 to 89, so the broken row with its 10 sorts behind them all
        // although it is inserted in the middle.
        var rows = Enumerable.Range(1, count).Select(i => ScoutRow.Of("p" + i, main: 40 + i % 50)).ToList();
        // The lowest quality, so it is read last: past the row where a large read holds collections off.
        if (broken) rows[count / 2] = ScoutRow.Of("bad", main: 10) with { value = "lots" };
        using var db = new FootballFixture(players: rows.ToArray());
        using var rig = new DbRig(db.Path, connect: false);
        using var cancel = new CancellationTokenSource();
        // Cancelled before the search starts, so the read ends before it reaches the row where
        // collections are held off.
        if (cancelled) cancel.Cancel();
        var into = new List<Player>();
        // Started only counts up across tests, so the test compares the difference and not the
        // value.
        int regions = Fieldwise.Engine.QuietAllocation.Started;
        int read = SqliteManager.SearchPlayers(db.Path, PlayerQuery.Filter(0, 99, 0, 99, 0, 0, 0, 0), into, cancel.Token);
        Assert.True((broken || cancelled ? -1 : count) == read, why);
        Assert.Equal(broken || cancelled ? 0 : count, into.Count);
        // The no-collection mode belongs to the whole process, so a search that left it on would
        // affect everything that runs after it.
        Assert.NotEqual(System.Runtime.GCLatencyMode.NoGCRegion, System.Runtime.GCSettings.LatencyMode);
        Assert.False(Fieldwise.Engine.QuietAllocation.Held);
        // Holding collections off costs a full collection: only a large read that got that far pays it.
        Assert.True((count > PlayerReader.QuietFromRow && !cancelled ? 1 : 0) == Fieldwise.Engine.QuietAllocation.Started - regions, why);
        // Compares quality values and not ids, since many rows share a quality and their order
        // among themselves is not promised.
        if (!broken && !cancelled) Assert.Equal(into.OrderByDescending(p => p.qualityMain).Select(p => p.qualityMain), into.Select(p => p.qualityMain));
    }

    /// <summary>
    /// The file is a valid database without the three tables, so connecting succeeds and the fault
    /// appears only in the queries, with exactly one error for each of them.
    /// </summary>
    [Fact]
    public void A_missing_table_logs_and_finds_nothing()
    {
        using var db = new FootballFixture(withScout: false, withLeagues: false, withTeams: false);
        using var rig = new DbRig(db.Path);
        Assert.True(rig.Manager.IsConnected);
        Assert.Equal(0, rig.Manager.GetPlayers(PlayerQuery.Name("x")));
        rig.Manager.GetLeagues();
        rig.Manager.GetTeams("12");
        Assert.Empty(Player.playerList);
        Assert.Empty(League.leagueList);
        Assert.Empty(Team.teamList);
        Assert.Equal(3, rig.Log.Count(l => l.level == 3));
    }

    [Fact]
    public void A_finished_phone_run_does_not_silence_the_log_of_what_follows()
    {
        // The mobile device is set on an app that is disposed before the query below, so no
        // setting of that app may still hold back the log.
        using (var phone = new Fieldwise.Tests.Frame.TestApp())
            phone.Runtime.Platform.Device = new Fieldwise.Engine.FixedDeviceInfo { IsMobile = true };
        using var db = Standard();
        using var rig = new DbRig(db.Path, connect: false);
        rig.Manager.GetPlayers(PlayerQuery.Name(""));
        Assert.True(rig.LoggedError);
    }

    [Fact]
    public void A_null_text_cell_reads_as_empty_text()
    {
        // NULL is accepted only in text cells. In an integer or number cell the same NULL makes
        // the whole read fail.
        using var db = new FootballFixture(players: new[] { ScoutRow.Of("p1") with { estimatedValue = null, fullName = null } });
        using var rig = new DbRig(db.Path);
        Assert.Equal(1, rig.Manager.GetPlayers(PlayerQuery.Liked(new[] { "p1" })));
        Assert.Equal("", Player.playerList["p1"].estimatedValue);
        Assert.Equal("", Player.playerList["p1"].fullName);
    }

    /// <summary>
    /// An expected null means the read must fail. The rule is that the cell's text has to be a
    /// plain 32-bit integer: "+7" passes, while the real 42.0 fails because its text is "42.0". The
    /// "beyond 32 bits" case is 2,147,483,648, one more than fits.
    /// </summary>
    public static readonly TheoryData<string, object, int?> IntegerCells = new()
    {
        { "integer", 42, 42 },
        { "lowest 32-bit", (long)int.MinValue, int.MinValue },
        { "beyond 32 bits", (long)int.MaxValue + 1, null },
        { "text of a number", "42", 42 },
        { "text with a sign", "-7", -7 },
        { "text with a plus", "+7", 7 },
        { "text with a blank", " 42", null },
        { "text with a group mark", "1.000", null },
        { "other digits", "\u0664\u0662", null },
        { "whole real", 42.0, null },
        { "fraction", 4.5, null },
        { "word", "many", null },
        { "empty text", "", null },
        { "NULL", null, null },
    };

    [Theory]
    [MemberData(nameof(IntegerCells))]
    public void An_integer_cell_means_its_text_whatever_its_storage(string why, object cell, int? expected)
    {
        // A column declared INTEGER would turn the text "42" into a number on insert. The untyped
        // table keeps the storage given here, so the reader meets the cell as written.
        using var db = new FootballFixture(players: new[] { ScoutRow.Of("p1") with { age = cell } }, untyped: true);
        using var rig = new DbRig(db.Path);
        int n = rig.Manager.GetPlayers(PlayerQuery.Liked(new[] { "p1" }));
        if (expected == null)
        {
            Assert.True(n == 0, why);
            Assert.True(rig.LoggedError, why);
        }
        else
        {
            Assert.True(n == 1, why);
            Assert.Equal(expected.Value, Player.playerList["p1"].age);
        }
    }

    /// <summary>
    /// Numbers are narrowed to float, and losing precision is not an error. 16,777,217 is one more
    /// than 2 to the 24th, has no float of its own and becomes 16,777,216; 1e300 is beyond the
    /// float range and becomes infinity. An expected null means the read must fail.
    /// </summary>
    public static readonly TheoryData<string, object, float?> NumberCells = new()
    {
        { "whole real", 1_500_000.0, 1_500_000f },
        { "fraction", 0.1, 0.1f },
        { "beyond float precision", 16_777_217.0, 16_777_216f },
        { "large whole real", 123_456_789_012_345.0, 123_456_789_012_345f },
        { "huge real", 1e300, float.PositiveInfinity },
        { "integer", 3L, 3f },
        { "lowest integer", long.MinValue, -9.223372E+18f },
        { "text with exponent", "1e3", 1000f },
        { "text with a comma", "1,5", null },
        { "word", "lots", null },
        { "NULL", null, null },
    };

    [Theory]
    [MemberData(nameof(NumberCells))]
    public void A_number_cell_means_its_text_whatever_its_storage(string why, object cell, float? expected)
    {
        // Untyped again, so that SQLite does not convert texts such as "1e3" before the reader
        // sees them.
        using var db = new FootballFixture(players: new[] { ScoutRow.Of("p1") with { value = cell } }, untyped: true);
        using var rig = new DbRig(db.Path);
        int n = rig.Manager.GetPlayers(PlayerQuery.Liked(new[] { "p1" }));
        Assert.True((expected == null ? 0 : 1) == n, why);
        if (expected != null) Assert.Equal(expected.Value, Player.playerList["p1"].value);
    }

    [Theory]
    [InlineData(12L, "12")]
    [InlineData(-3L, "-3")]
    [InlineData(1.5, "1.5")]
    [InlineData("Süper Lig", "Süper Lig")]
    [InlineData(null, "")]
    public void A_text_cell_reads_as_the_text_form_of_what_it_holds(object cell, string expected)
    {
        // In an untyped column the integer 12 and the real 1.5 stay numbers, so the reader itself
        // has to turn them into text.
        using var db = new FootballFixture(players: new[] { ScoutRow.Of("p1") with { leagueName = cell } }, untyped: true);
        using var rig = new DbRig(db.Path);
        Assert.Equal(1, rig.Manager.GetPlayers(PlayerQuery.Liked(new[] { "p1" })));
        Assert.Equal(expected, Player.playerList["p1"].leagueName);
    }

    // ---------- culture ----------

    [Theory]
    [InlineData("de-DE")]
    [InlineData("tr-TR")]
    [InlineData("ar-SA")]
    public void Numbers_read_the_same_under_any_culture(string culture)
    {
        // The values break easily under a foreign culture: with German rules the point groups
        // digits, so the text "1234.5" would parse as 12345. The negative numbers cover cultures
        // that write the minus sign differently.
        using var db = new FootballFixture(
            players: new[]
            {
                ScoutRow.Of("p1") with { value = 1234.5, statMain = -3 },
                ScoutRow.Of("p2") with { value = 0.25, age = 1_000_000 },
                ScoutRow.Of("p3") with { value = 12_345_678.0 },
            },
            leagues: new[] { new LeagueRow("12", "Bundesliga", 6, 1_000, 34) },
            teams: new[] { TeamRow.Of("12", "t1", "Alpha FC", 1_234_567_890, goal: -1) });
        using var rig = new DbRig(db.Path);

        // The text is formatted with the invariant culture, so a difference between two snapshots
        // can come only from reading and not from printing.
        string Snapshot()
        {
            // The bounds are wide enough to let through the age of 1,000,000 and the quality of
            // -3.
            rig.Manager.GetPlayers(PlayerQuery.Filter(-100, 2_000_000, -100, 100, 0, 0, 0, 0));
            rig.Manager.GetLeagues();
            rig.Manager.GetTeams("12");
            var parts = Player.playerList.Values.Select(p => FormattableString.Invariant($"{p.id}|{p.age}|{p.qualityMain}|{p.value:R}|{p.nationalityId}"))
                .Concat(League.leagueList.Values.Select(l => FormattableString.Invariant($"{l.id}|{l.teamCount}|{l.weeks}|{l.totalCupRounds}")))
                .Concat(Team.teamList.Values.Select(t => FormattableString.Invariant($"{t.teamId}|{t.goal}|{t.squadValue}|{t.playersCount}")));
            return string.Join("\n", parts);
        }

        // Despite its name, this baseline is read under whatever culture the run starts with. The
        // literal checks below pin it, so two equally wrong snapshots cannot pass.
        string invariant = Snapshot();
        // Only the value and the quality are set for p1; age 25 and nationality 12 are the
        // defaults of ScoutRow.Of.
        Assert.Contains("p1|25|-3|1234.5|12", invariant);
        Assert.Contains("p2|1000000|70|0.25|12", invariant);
        Assert.Contains("t1|-1|1234567890|25", invariant);

        CultureInfo old = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo(culture);
            // The same manager reads again, so a result must not depend on the culture in force
            // when it connected.
            Assert.Equal(invariant, Snapshot());
        }
        finally { CultureInfo.CurrentCulture = old; }
        Assert.False(rig.LoggedError);
    }

    // ---------- leagues and teams ----------

    [Fact]
    public void Leagues_come_in_table_order_with_every_cell_by_position_in_both_maps()
    {
        // League 12 stands before league 3 in the table, so an order by number would show as 3,
        // 12.
        using var db = Standard();
        using var rig = new DbRig(db.Path);
        rig.Manager.GetLeagues();
        Assert.Equal(new[] { "12", "3" }, League.leagueList.Keys);
        League l = League.leagueList["12"];
        // The row is written as cup rounds 6, teams 18, weeks 34, which is not the order compared
        // here; the three differ, so a mix-up shows.
        Assert.Equal(("12", "Bundesliga", 18, 34, 6), (l.id, l.name, l.teamCount, l.weeks, l.totalCupRounds));
        Assert.Equal(League.leagueList.Keys, DrawController.leagues.Keys);
        // Both maps must hold the same League object, so that a change made through one is seen
        // through the other.
        Assert.All(League.leagueList, kv => Assert.Same(kv.Value, DrawController.leagues[kv.Key]));
    }

    [Fact]
    public void Teams_of_one_league_come_by_team_value_highest_first_and_empty_the_draw_results()
    {
        using var db = Standard();
        using var rig = new DbRig(db.Path);
        // A leftover result goes in first, so the empty list below proves that GetTeams clears it.
        DrawResult.drawResultList.Add(new DrawResult("m", "t", "v"));
        rig.Manager.GetTeams("12");
        Assert.Empty(DrawResult.drawResultList);
        Assert.Equal(new[] { "t2", "t4", "t1" }, Team.teamList.Keys);
        // The two maps have different keys: Team.teamList goes by team id and DrawController.teams
        // by team name, both in falling order of value, 900, 120 and 50 million.
        Assert.Equal(new[] { "Beta SK", "Delta 04", "Alpha FC" }, DrawController.teams.Keys);
        Assert.All(Team.teamList.Values, t => Assert.Same(t, DrawController.teams[t.name]));
        Team beta = Team.teamList["t2"];
        Assert.Equal(("t2", "Beta SK", 10, 900_000_000, "€900M", 25, "City of Beta SK", "12"),
            (beta.teamId, beta.name, beta.goal, beta.squadValue, beta.squadValueChopped, beta.playersCount, beta.city, beta.leagueId));

        rig.Manager.GetTeams("3");
        // The second call replaces the teams of league 12 and does not add to them.
        Assert.Equal(new[] { "t3" }, Team.teamList.Keys);
        // Placed into the SQL as text, this id would match every team. Passed as a value it is
        // just an id that no league has, so nothing is found.
        rig.Manager.GetTeams("12' OR '1'='1");
        Assert.Empty(Team.teamList);
    }

    [Fact]
    public void The_draw_results_are_emptied_even_when_the_team_read_fails()
    {
        // Without the Teams table the read must fail, which shows that the old draw results go
        // whether or not new teams arrive.
        using var db = new FootballFixture(withTeams: false);
        using var rig = new DbRig(db.Path);
        DrawResult.drawResultList.Add(new DrawResult("m", "t", "v"));
        rig.Manager.GetTeams("12");
        Assert.Empty(DrawResult.drawResultList);
        Assert.True(rig.LoggedError);
    }

    /// <summary>
    /// In each case the first row is good and the second breaks the read, so there is already one
    /// league to drop.
    /// </summary>
    public static readonly TheoryData<string, LeagueRow[]> BrokenLeagues = new()
    {
        { "duplicate id", new[] { new LeagueRow("1", "A", 1, 10, 20), new LeagueRow("1", "B", 1, 10, 20) } },
        { "NULL team count", new[] { new LeagueRow("1", "A", 1, 10, 20), new LeagueRow("2", "B", 1, null, 20) } },
        { "word in weeks", new[] { new LeagueRow("1", "A", 1, 10, 20), new LeagueRow("2", "B", 1, 10, "many") } },
    };

    [Theory]
    [MemberData(nameof(BrokenLeagues))]
    public void A_broken_league_row_logs_and_leaves_both_maps_empty(string why, LeagueRow[] rows)
    {
        using var db = new FootballFixture(leagues: rows);
        using var rig = new DbRig(db.Path);
        rig.Manager.GetLeagues();
        // Both maps are checked because a league goes into both, and a half-read set in either
        // would no longer match the other.
        Assert.Empty(League.leagueList);
        Assert.Empty(DrawController.leagues);
        Assert.True(rig.LoggedError, why);
        Assert.Null(rig.Manager.iDataReader);
    }

    /// <summary>
    /// The first two cases differ in which map refuses the row: a repeated name clashes in
    /// DrawController.teams, a repeated id in Team.teamList. The values 9 and 5 put the good row
    /// first, since teams are read by falling value.
    /// </summary>
    public static readonly TheoryData<string, TeamRow[]> BrokenTeams = new()
    {
        { "duplicate name in one league", new[] { TeamRow.Of("12", "t1", "Same", 9), TeamRow.Of("12", "t2", "Same", 5) } },
        { "duplicate team id", new[] { TeamRow.Of("12", "t1", "A", 9), TeamRow.Of("12", "t1", "B", 5) } },
        { "NULL goal", new[] { TeamRow.Of("12", "t1", "A", 9), TeamRow.Of("12", "t2", "B", 5) with { goal = null } } },
        { "word in players count", new[] { TeamRow.Of("12", "t1", "A", 9), TeamRow.Of("12", "t2", "B", 5) with { playersCount = "x" } } },
    };

    [Theory]
    [MemberData(nameof(BrokenTeams))]
    public void A_broken_team_row_logs_and_leaves_both_maps_empty(string why, TeamRow[] rows)
    {
        // All these rows belong to league 12, the one asked for below; a broken row of another
        // league would not be selected.
        using var db = new FootballFixture(teams: rows);
        using var rig = new DbRig(db.Path);
        rig.Manager.GetTeams("12");
        Assert.Empty(Team.teamList);
        Assert.Empty(DrawController.teams);
        Assert.True(rig.LoggedError, why);
    }

    [Fact]
    public void The_same_team_name_in_two_leagues_is_fine()
    {
        // Name and id are both repeated, but one call loads a single league, so the keys do not
        // meet. The value tells which row was read: 5 for league 3, 9 for league 12.
        using var db = new FootballFixture(teams: new[] { TeamRow.Of("12", "t1", "United", 9), TeamRow.Of("3", "t1", "United", 5) });
        using var rig = new DbRig(db.Path);
        rig.Manager.GetTeams("3");
        Assert.Equal(5, Team.teamList["t1"].squadValue);
        Assert.False(rig.LoggedError);
    }

    // ---------- draw managers ----------

    [Theory]
    [InlineData("Ann\n\nBob", new[] { "Ann", "", "Bob" })]
    [InlineData("Ann\r\nBob\r\nCid", new[] { "Ann\r", "Bob\r", "Cid" })]
    [InlineData("", new[] { "" })]
    [InlineData(null, new[] { "" })]
    [InlineData("Ann\nBob\n", new[] { "Ann", "Bob", "" })]
    [InlineData(" Ann \n\tBob", new[] { " Ann ", "\tBob" })]
    [InlineData("\n", new[] { "", "" })]
    public void ParseManagers_splits_at_line_feeds_only_and_keeps_every_piece(string text, string[] expected)
    {
        // The leftover entry must be gone afterwards, so parsing replaces the list and does not
        // extend it. Text with n line feeds gives n + 1 pieces: "Ann\nBob\n" has two and gives
        // three, the last one empty. A carriage return stays on its piece, and null gives one
        // empty piece.
        DrawController.drawManagers.Add("left over");
        DrawController.ParseManagers(text);
        Assert.Equal(expected, DrawController.drawManagers);
        // The list is static, so it is emptied to keep these names out of later tests.
        DrawController.drawManagers.Clear();
    }
}
