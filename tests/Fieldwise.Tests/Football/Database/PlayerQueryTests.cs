/*
 * Checks that player queries bind their values as parameters, find the right rows and leave the
 * database file unchanged. Each test builds a PlayerQuery, runs it through a DbRig's manager, then
 * compares the returned count and the static Player.playerList with an answer reached another way:
 * NameMatch, hand-written SQL through Direct, or a fixed number. PlayerQueryTests makes a small
 * database per test, while GeneratedDatabaseQueryTests shares one generated file among its tests.
 * In each test the rig is declared after its database, so it is disposed first.
 */
using Microsoft.Data.Sqlite;

namespace Fieldwise.Tests.Football.Database;

public class PlayerQueryTests
{
    private static readonly ScoutRow[] People =
    {
        ScoutRow.Of("1", "Ivan Petrov") with { reformatedName = "ivan petrov\u001Fиван петров", statMain = 80 },
        ScoutRow.Of("2", "Arda Güler") with { reformatedName = "arda guler\u001Farda güler", statMain = 85 },
        ScoutRow.Of("3", "İlkay Gündoğan") with { reformatedName = "ilkay gundogan\u001Fİlkay Gündoğan", statMain = 82 },
        ScoutRow.Of("4", "Shane O'Neil") with { reformatedName = "shane o'neil", statMain = 70 },
        ScoutRow.Of("5", "Per Cent") with { reformatedName = "per 100% cent", statMain = 60 },
        ScoutRow.Of("6", "Under Score") with { reformatedName = "under_score", statMain = 65 },
        ScoutRow.Of("7", "Plain") with { reformatedName = "plain", statMain = 90 },
        ScoutRow.Of("8", "Spaced") with { reformatedName = "a   b", statMain = 50 },
        ScoutRow.Of("9", "Dash") with { reformatedName = "x -- y", statMain = 40 },
        ScoutRow.Of("10", "Furkan Yılmaz") with { reformatedName = "furkan yilmaz\u001Ffurkan yılmaz", statMain = 45 },
    };

    /// <summary>
    /// GeneratedDatabaseQueryTests runs these too, so a case can't carry an expected count of its
    /// own; NameMatch works it out for each database. Case matters outside ASCII: against People,
    /// "петров" finds row 1 and "Петров" finds nothing.
    /// </summary>
    public static readonly TheoryData<string> HostileNames = new()
    {
        "' OR 1=1 --",
        "'; DROP TABLE Scout; --",
        "%",
        "_",
        "'",
        "\"",
        "o'n",
        "100%",
        "er_sc",
        new string('a', 10_000),
        "%" + new string('_', 5_000) + "%",
        "петров",
        "Петров",
        "güler",
        "İlkay",
        "ilkay",
        "ğ",
        "   ",
        " ",
        "",
        "--",
        "\\",
        "$p0",
        "?",
        "\0",
        "yilmaz furkan",
        "petrov иван",
        "z\u001Ff",
        "\\%",
        "_%_",
    };

    [Theory]
    [MemberData(nameof(HostileNames))]
    public void A_name_search_binds_the_text_and_finds_it_literally_within_one_form_of_the_name(string typed)
    {
        using var db = new FootballFixture(players: People);
        // Taken before the rig connects, so the later comparison covers connecting as well as
        // searching.
        string before = db.Hash();
        using var rig = new DbRig(db.Path);

        PlayerQuery q = PlayerQuery.Name(typed);
        // The statement is the same for any typed text, which shows that the text reaches SQL only
        // through the one parameter checked next.
        Assert.Equal(PlayerQuery.Name("x").statement, q.statement);
        string pattern = Assert.IsType<string>(Assert.Single(q.parameters));
        // A separator typed by the user must not reach the pattern, or a match could run from one
        // form of a name into the next.
        Assert.DoesNotContain(pattern, char.IsControl);

        int n = rig.Manager.GetPlayers(q);
        List<string> expected = NameMatch.Ids(db.Path, typed);
        Assert.Equal(expected.Count, n);
        // Both sides are sorted because NameMatch returns ids as the table is read, while the
        // search orders by quality. The next assertion checks that order on the values alone, so
        // players of equal quality may come in either order.
        Assert.Equal(expected.OrderBy(s => s, StringComparer.Ordinal), Player.playerList.Keys.OrderBy(s => s, StringComparer.Ordinal));
        Assert.Equal(Player.playerList.Values.Select(p => p.qualityMain).OrderByDescending(v => v), Player.playerList.Values.Select(p => p.qualityMain));
        Assert.Equal(before, db.Hash());
        // The condition is true for any bound text, so this counts the whole table: Scout still
        // exists and still holds every row of People.
        Assert.Equal(People.Length, Direct(db.Path, "SELECT id FROM Scout WHERE $x = $x", "").Count);
    }

    /// <summary>
    /// The counts are worked out by hand from People, so they don't lean on NameMatch. As a
    /// wildcard, "1%0" would match "per 100% cent"; as plain text it finds nothing. "yilmaz furkan"
    /// finds nothing either, since those words meet in that order only where the two forms of row
    /// 10 join.
    /// </summary>
    [Theory]
    [InlineData("' OR 1=1 --", 0)]
    [InlineData("%", 1)]
    [InlineData("%%%", 0)]
    [InlineData("_", 1)]
    [InlineData("r_s", 1)]
    [InlineData("r_so", 0)]
    [InlineData("100%", 1)]
    [InlineData("1%0", 0)]
    [InlineData("\\", 0)]
    // A typed backslash is a plain character too, not an escape of the letter after it.
    [InlineData("pla\\in", 0)]
    [InlineData("\\%", 0)]
    [InlineData("'", 1)]
    [InlineData("петров", 1)]
    [InlineData("güler", 1)]
    [InlineData("   ", 1)]
    [InlineData("yılmaz", 1)]
    [InlineData("yilmaz", 1)]
    [InlineData("yilmaz furkan", 0)]
    [InlineData("z\u001Ff", 0)]
    [InlineData("", 10)]
    public void Typed_wildcards_are_plain_text_and_no_match_runs_across_two_forms(string typed, int found)
    {
        using var db = new FootballFixture(players: People);
        using var rig = new DbRig(db.Path);
        Assert.Equal(found, rig.Manager.GetPlayers(PlayerQuery.Name(typed)));
    }

    [Fact]
    public void The_name_search_orders_by_main_quality_highest_first()
    {
        using var db = new FootballFixture(players: People);
        using var rig = new DbRig(db.Path);
        rig.Manager.GetPlayers(PlayerQuery.Name(""));
        // All ten rows come back, from statMain 90 (id 7) down to 40 (id 9). The keys are compared
        // unsorted, so the list must keep the order in which the query returned the rows.
        Assert.Equal(new[] { "7", "2", "3", "1", "4", "6", "5", "8", "10", "9" }, Player.playerList.Keys);
    }

    /// <summary>
    /// Each case holds a label, the query, the same condition written with literals, and the
    /// expected parameters. A 0 in one of the last four arguments adds neither a condition nor a
    /// parameter. Inverted bounds are passed on unswapped and so match no row.
    /// </summary>
    public static readonly TheoryData<string, PlayerQuery, string, object[]> Filters = new()
    {
        { "only the bounds", PlayerQuery.Filter(18, 30, 60, 90, 0, 0, 0, 0), "age >= 18 AND age <= 30 AND statMain >= 60 AND statMain <= 90", new object[] { 18, 30, 60, 90 } },
        { "every filter", PlayerQuery.Filter(16, 40, 1, 99, 2, 7, 44, 12), "age >= 16 AND age <= 40 AND statMain >= 1 AND statMain <= 99 AND position = 2 AND specificPosition = 7 AND nationalityId = 44 AND leagueId = 12", new object[] { 16, 40, 1, 99, 2, 7, 44, 12 } },
        { "nationality only", PlayerQuery.Filter(16, 40, 1, 99, 0, 0, 44, 0), "age >= 16 AND age <= 40 AND statMain >= 1 AND statMain <= 99 AND nationalityId = 44", new object[] { 16, 40, 1, 99, 44 } },
        { "league only", PlayerQuery.Filter(16, 40, 1, 99, 0, 0, 0, 3), "age >= 16 AND age <= 40 AND statMain >= 1 AND statMain <= 99 AND leagueId = 3", new object[] { 16, 40, 1, 99, 3 } },
        { "position and league", PlayerQuery.Filter(20, 20, 50, 50, 4, 0, 0, 12), "age >= 20 AND age <= 20 AND statMain >= 50 AND statMain <= 50 AND position = 4 AND leagueId = 12", new object[] { 20, 20, 50, 50, 4, 12 } },
        { "inverted bounds", PlayerQuery.Filter(40, 16, 99, 1, 0, 0, 0, 0), "age >= 40 AND age <= 16 AND statMain >= 99 AND statMain <= 1", new object[] { 40, 16, 99, 1 } },
    };

    [Theory]
    [MemberData(nameof(Filters))]
    public void The_filter_query_binds_integers_in_placeholder_order_and_finds_what_the_condition_says(
        string why, PlayerQuery q, string condition, object[] parameters)
    {
        Assert.Equal(parameters, q.parameters);
        Assert.All(q.parameters, p => Assert.IsType<int>(p));
        // Every case has a two-digit value, which would show up here if it were written into the
        // statement. With at most eight parameters, one-digit placeholder numbers don't trip the
        // check.
        Assert.DoesNotMatch("[0-9]{2}", q.statement.Replace("$p", "$"));

        // Builds 40 rows, one for each mix of four ages, five qualities and two positions. The id
        // takes k before it is raised, and the nationality and league tests use it after: r13 has
        // k = 14, so it gets nationality 44 and league 12. It is the one row that "position and
        // league" finds, with age 20, quality 50 and position 4.
        var rows = new List<ScoutRow>();
        int k = 0;
        foreach (int age in new[] { 16, 20, 30, 40 })
            foreach (int main in new[] { 1, 50, 60, 90, 99 })
                foreach (int pos in new[] { 2, 4 })
                    rows.Add(ScoutRow.Of("r" + k++, main: main, age: age, position: pos, specific: pos == 2 ? 7 : 6,
                        nationalityId: k % 2 == 0 ? 44 : 12, leagueId: k % 3 == 0 ? 3 : 12));
        using var db = new FootballFixture(players: rows);
        using var rig = new DbRig(db.Path);
        int n = rig.Manager.GetPlayers(q);
        List<string> expected = Direct(db.Path, "SELECT id FROM Scout WHERE " + condition);
        // The label goes into the failure message to tell which filter case broke.
        Assert.True(expected.Count == n, why);
        // Compared unsorted, so the filter must also return its rows in the order of the plain
        // SELECT.
        Assert.Equal(expected, Player.playerList.Keys);
    }

    /// <summary>
    /// The match is exact and case-sensitive, so "alpha fc" doesn't find "Alpha FC". A null team
    /// must still build a query with the same statement and find nothing.
    /// </summary>
    [Theory]
    [InlineData("Alpha FC", 2)]
    [InlineData("O'Brien United", 1)]
    [InlineData("x' OR '1'='1", 0)]
    [InlineData("alpha fc", 0)]
    [InlineData("", 0)]
    [InlineData(null, 0)]
    public void The_team_query_matches_the_exact_name_as_a_bound_text(string team, int found)
    {
        using var db = new FootballFixture(players: new[]
        {
            ScoutRow.Of("1", team: "Alpha FC"), ScoutRow.Of("2", team: "Alpha FC"), ScoutRow.Of("3", team: "O'Brien United"),
            ScoutRow.Of("4", team: "Beta SK"),
        });
        using var rig = new DbRig(db.Path);
        PlayerQuery q = PlayerQuery.TeamPlayers(team);
        Assert.Equal(PlayerQuery.TeamPlayers("x").statement, q.statement);
        Assert.Equal(found, rig.Manager.GetPlayers(q));
    }

    [Fact]
    public void The_id_queries_bind_one_text_per_id_and_an_empty_list_finds_nothing()
    {
        using var db = new FootballFixture(players: new[] { ScoutRow.Of("1"), ScoutRow.Of("2"), ScoutRow.Of("3"), ScoutRow.Of("o'k") });
        using var rig = new DbRig(db.Path);

        PlayerQuery liked = PlayerQuery.Liked(new[] { "3", "1", "1' OR '1'='1", "o'k" });
        Assert.Equal(new object[] { "3", "1", "1' OR '1'='1", "o'k" }, liked.parameters);
        // Four ids find three rows: the one holding an OR clause is compared as a whole text, and
        // no row has that id.
        Assert.Equal(3, rig.Manager.GetPlayers(liked));
        Assert.Equal(new[] { "1", "3", "o'k" }, Player.playerList.Keys.OrderBy(s => s, StringComparer.Ordinal));

        // An empty or null id list must still give a query that runs; the LoggedError check below
        // would catch one that failed and merely returned 0. The counts also show that the result
        // covers the current call alone, not the three rows found before.
        Assert.Equal(0, rig.Manager.GetPlayers(PlayerQuery.Liked(Array.Empty<string>())));
        Assert.Equal(0, rig.Manager.GetPlayers(PlayerQuery.InForm(null)));
        // A repeated id finds its row once.
        Assert.Equal(1, rig.Manager.GetPlayers(PlayerQuery.InForm(new[] { "2", "2" })));
        Assert.False(rig.LoggedError);
        Assert.Equal(PlayerQuery.Kind.InForm, PlayerQuery.InForm(new[] { "2" }).kind);
    }

    [Fact]
    public void A_long_liked_list_is_bound_too()
    {
        var rows = Enumerable.Range(0, 300).Select(i => ScoutRow.Of("id" + i)).ToArray();
        using var db = new FootballFixture(players: rows);
        using var rig = new DbRig(db.Path);
        // Asks for id0, id2 and so on up to id298, half of the 300 rows. A shortened list would
        // find fewer than 150 and an ignored condition would find more.
        Assert.Equal(150, rig.Manager.GetPlayers(PlayerQuery.Liked(Enumerable.Range(0, 150).Select(i => "id" + (i * 2)))));
    }

    /// <summary>The same condition, run by hand with the literal bound.</summary>
    private static List<string> Direct(string path, string sql, string bound = null)
    {
        // Uses its own read-only connection, so the expected ids don't pass through the manager
        // under test and the check can't change the file.
        using var c = FootballFixture.Open(path, SqliteOpenMode.ReadOnly);
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        // Only a statement that contains $x may pass a bound value; with null no parameter is
        // added.
        if (bound != null) cmd.Parameters.Add(new SqliteParameter("$x", SqliteType.Text) { Value = bound });
        var ids = new List<string>();
        using var r = cmd.ExecuteReader();
        while (r.Read()) ids.Add(r.GetString(0));
        return ids;
    }
}

/// <summary>One generated small database for the class: real names, with the generator's awkward ones among them.</summary>
public sealed class GeneratedSmallDb : IDisposable
{
    public string Folder { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "fieldwise-gen-" + Guid.NewGuid().ToString("N"));
    public string Path { get; }

    public GeneratedSmallDb()
    {
        // The folder must exist before the generator writes the file into it.
        Directory.CreateDirectory(Folder);
        Path = System.IO.Path.Combine(Folder, "Database.db");
        Fieldwise.DataGen.DatabaseGenerator.Generate(Path, Fieldwise.DataGen.GeneratorOptions.Small);
    }

    public void Dispose()
    {
        // Runs after the last test of the class. Each test has disposed its rig by then, so the
        // manager no longer holds the file.
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }
}

/// <summary>
/// xUnit makes a new instance of this class for each test but hands them all the same database, so
/// the tests here must only read from it.
/// </summary>
public class GeneratedDatabaseQueryTests : IClassFixture<GeneratedSmallDb>
{
    private readonly GeneratedSmallDb _db;
    public GeneratedDatabaseQueryTests(GeneratedSmallDb db) { _db = db; }

    [Theory]
    [MemberData(nameof(PlayerQueryTests.HostileNames), MemberType = typeof(PlayerQueryTests))]
    [InlineData("şahinoğlu")]
    [InlineData("sahinoglu")]
    [InlineData("o'dwyer")]
    [InlineData("\"bear\"")]
    [InlineData("jo_jo")]
    [InlineData("волков")]
    public void Name_searches_on_generated_names_find_the_text_literally(string typed)
    {
        using var rig = new DbRig(_db.Path);
        int n = rig.Manager.GetPlayers(PlayerQuery.Name(typed));
        // The expected ids are read from the generated file itself, so the test doesn't depend on
        // which names the generator picked. The last assertion guards against both sides agreeing
        // on nothing.
        List<string> expected = NameMatch.Ids(_db.Path, typed);
        Assert.Equal(expected.Count, n);
        Assert.Equal(expected.OrderBy(s => s, StringComparer.Ordinal), Player.playerList.Keys.OrderBy(s => s, StringComparer.Ordinal));
        Assert.False(rig.LoggedError);
        // The generator's awkward names are there to be found.
        if (typed is "sahinoglu" or "o'dwyer" or "jo_jo" or "волков" or "100%" or "'") Assert.True(n > 0, typed);
    }

    [Fact]
    public void Every_generated_league_and_team_reads_and_each_team_lists_its_players()
    {
        using var rig = new DbRig(_db.Path);
        rig.Manager.GetLeagues();
        Assert.Equal(4, League.leagueList.Count);
        // ToList takes a copy, so the loop doesn't break if a manager call changes the static
        // collection. The team count holds for each league in turn only if GetTeams replaces the
        // previous league's teams.
        foreach (League l in League.leagueList.Values.ToList())
        {
            rig.Manager.GetTeams(l.id);
            Assert.Equal(l.teamCount, Team.teamList.Count);
            // Players are looked up by team name alone, so this relies on names being unique
            // across leagues: two teams with one name would each get both squads.
            foreach (Team t in Team.teamList.Values.ToList())
                Assert.Equal(t.playersCount, rig.Manager.GetPlayers(PlayerQuery.TeamPlayers(t.name)));
        }
        Assert.False(rig.LoggedError);
    }
}
