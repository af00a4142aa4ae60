/*
 * Tests the database generator from options to finished file, and the command line that chooses
 * those options. Build makes the leagues, teams and players in memory, Write puts them into a
 * file, and Generate goes from options to file in one call. Tests about ids and contents therefore
 * stop at Build, and those about bytes, searches or failed runs write into the temp folder. The
 * Small options are the common base, varied by copying them with single settings changed.
 */
using Fieldwise.DataGen;
using Xunit;

namespace Fieldwise.Tests.Data;

public sealed class GeneratorTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no two cases share a
    /// folder.
    /// </summary>
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    [Fact]
    public void The_same_seed_gives_the_same_bytes()
    {
        string a = _temp.File("a.db"), b = _temp.File("b.db");
        DatabaseGenerator.Generate(a, GeneratorOptions.Small);
        DatabaseGenerator.Generate(b, GeneratorOptions.Small);
        // Comparing bytes is stricter than comparing rows: a timestamp or a changed page order
        // would fail here even with equal data.
        Assert.Equal(File.ReadAllBytes(a), File.ReadAllBytes(b));
    }

    [Fact]
    public void The_shipped_file_is_what_the_generator_makes()
    {
        // A hand edit of Database.db, or a generator change without regenerating, shows up here.
        var built = DatabaseGenerator.Build(CountryTable.Default, GeneratorOptions.Shipped);
        string path = _temp.File("shipped.db");
        DatabaseGenerator.Write(path, built);
        using var fresh = new Db(path);
        using var shipped = new Db(ShippedDatabaseTests.ShippedPath);
        // Compares rows rather than bytes, so only the data has to match, not the file layout.
        // Using Assert.True keeps two very long dumps out of the failure message.
        Assert.True(fresh.Dump() == shipped.Dump(), "Database.db differs from the generator's output; run tools/Fieldwise.DataGen.");
    }

    [Fact]
    public void Ids_do_not_depend_on_the_seed_but_the_contents_do()
    {
        // The squad size is pinned to 15 in the second and third build because player ids count
        // through the squad, so a size drawn from the seed would change the list of ids. The first
        // build keeps the usual range, and only its leagues and teams are compared.
        var one = DatabaseGenerator.Build(CountryTable.Default, GeneratorOptions.Small with { Seed = 1 });
        var two = DatabaseGenerator.Build(CountryTable.Default, GeneratorOptions.Small with { Seed = 2, SquadMin = 15, SquadMax = 15 });
        var three = DatabaseGenerator.Build(CountryTable.Default, GeneratorOptions.Small with { Seed = 3, SquadMin = 15, SquadMax = 15 });
        Assert.Equal(one.Leagues.Select(l => l.Id), two.Leagues.Select(l => l.Id));
        Assert.Equal(one.Teams.Select(t => t.TeamId), two.Teams.Select(t => t.TeamId));
        Assert.Equal(two.Players.Select(p => p.Id), three.Players.Select(p => p.Id));
        Assert.NotEqual(two.Players.Select(p => p.FullName), three.Players.Select(p => p.FullName));
        Assert.NotEqual(one.Teams.Select(t => t.Name), two.Teams.Select(t => t.Name));
    }

    [Fact]
    public void A_league_keeps_its_rows_when_other_leagues_are_left_out()
    {
        // Draws are keyed by entity, not by position in the run, so England is the same alone or with others.
        var all = DatabaseGenerator.Build(CountryTable.Default, GeneratorOptions.Small);
        // The known players must go as well, since one whose league is left out is refused with
        // "is not generated".
        var alone = DatabaseGenerator.Build(CountryTable.Default, GeneratorOptions.Small with { LeagueIds = [8], KnownPlayers = [] });
        // The full run still has its known players, so they are filtered out by name before
        // comparing. Equality then also shows that adding them does not shift the ids or contents
        // of the others.
        var english = all.Players.Where(p => p.LeagueId == 8 && !GeneratorOptions.FixturePlayers.Any(k => k.FullName == p.FullName));
        Assert.Equal(english, alone.Players);
    }

    [Fact]
    public void Ids_follow_their_keys()
    {
        var data = DatabaseGenerator.Build(CountryTable.Default, GeneratorOptions.Small);
        // The order is numeric although the ids are text; sorted as text, "12" would come before
        // "8".
        Assert.Equal(["8", "12", "22", "37"], data.Leagues.Select(l => l.Id));
        // A team id is the league id followed by a two-digit number from 01, so league 8 starts at
        // 801. Two digits also fit the limit of 99 teams that the options are held to.
        Assert.Equal(["801", "802", "803", "804"], data.Teams.Where(t => t.LeagueId == "8").Select(t => t.TeamId));
        // A player id adds three digits to the team id: 801 and 001 make 801001.
        Assert.Equal("801001", data.Players[0].Id);
        foreach (var p in data.Players)
        {
            // Players refer to their team by name only, so Single also fails if two teams share a
            // name.
            var team = data.Teams.Single(t => t.Name == p.TeamTxt);
            Assert.StartsWith(team.TeamId, p.Id);
            Assert.Equal(team.TeamId.Length + 3, p.Id.Length);
        }
    }

    [Fact]
    public void The_small_fixture_holds_the_known_names_where_a_search_finds_them()
    {
        string path = _temp.File("small.db");
        DatabaseGenerator.Generate(path, GeneratorOptions.Small);
        using var db = new Db(path);
        Assert.InRange(db.Long("SELECT COUNT(*) FROM Scout"), 200, 400);
        foreach (var known in GeneratorOptions.FixturePlayers)
        {
            var row = db.Rows("SELECT shortName, nationalityId, leagueId, statMain, age, specificPosition, teamTxt FROM Scout WHERE fullName = $1", known.FullName);
            Assert.Single(row);
            Assert.Equal(known.ShortName, row[0][0]);
            // SQLite returns INTEGER cells as boxed long values, and an int would not equal them,
            // hence the casts.
            Assert.Equal((long)known.NationalityId, row[0][1]);
            Assert.Equal((long)known.LeagueId, row[0][2]);
            Assert.Equal((long)known.Quality, row[0][3]);
            // The strongest club of the league, which is the first of its teams.
            Assert.Equal($"{known.LeagueId}01", db.Strings("SELECT teamId FROM Teams WHERE name = $1", (string)row[0][6]).Single());
        }
        // The typed text goes into the pattern unescaped, so the % in "100%" acts as a wildcard
        // and that search asks for "100" anywhere. LIKE ignores case for ASCII letters only, which
        // is why the other searches are typed in lower case.
        long Find(string typed) => db.Long("SELECT COUNT(*) FROM Scout WHERE reformatedName LIKE $1", "%" + typed + "%");
        Assert.Equal(1, Find("ilker sahin"));
        // Cutting off the first character leaves "lker", so the match does not hang on how the
        // dotted capital İ is folded.
        Assert.Equal(1, Find("İlker"[1..])); // "lker"
        Assert.Equal(1, Find("şahinoğlu"));
        Assert.Equal(1, Find("дмитрий"));
        Assert.Equal(1, Find("o'dwyer"));
        Assert.Equal(1, Find("zmuda"));
        Assert.Equal(1, Find("\"bear\""));
        Assert.True(Find("100%") >= 1);
        // The folded and the lower-case form of "Łukasz Żmuda" are kept apart: nothing spans the two.
        Assert.Equal(0, Find("zmuda łukasz"));
    }

    [Fact]
    public void A_failed_run_leaves_the_earlier_file_untouched()
    {
        string path = _temp.File("keep.db");
        DatabaseGenerator.Generate(path, GeneratorOptions.Small);
        byte[] before = File.ReadAllBytes(path);
        // League 9999 makes the options themselves invalid, whereas the second failure below comes
        // from valid options whose data breaks during writing.
        Assert.Throws<DataGenException>(() => DatabaseGenerator.Generate(path, GeneratorOptions.Small with { LeagueIds = [8, 9999] }));
        var bad = DatabaseGenerator.Build(CountryTable.Default, GeneratorOptions.Small);
        // Two teams with one name break the unique index while writing.
        var broken = bad with { Teams = bad.Teams.Select((t, i) => i == 1 ? t with { Name = bad.Teams[0].Name } : t).ToList() };
        Assert.Throws<DataGenException>(() => DatabaseGenerator.Write(path, broken));
        Assert.Equal(before, File.ReadAllBytes(path));
        // Also proves that the failed write leaves no half-made or helper file beside the kept
        // one.
        Assert.Equal(["keep.db"], Directory.GetFiles(_temp.Path).Select(Path.GetFileName));
    }

    /// <summary>
    /// The cases that name a league without a generated one clear KnownPlayers, so that the league
    /// is the only thing wrong. The case with league 8 alone keeps them on purpose, because known
    /// players of the missing leagues are what triggers "is not generated".
    /// </summary>
    public static TheoryData<GeneratorOptions, string> BadOptions() => new()
    {
        { GeneratorOptions.Small with { TeamsPerLeague = 1 }, "2 to 99" },
        { GeneratorOptions.Small with { SquadMin = 20, SquadMax = 10 }, "not a range" },
        { GeneratorOptions.Small with { PlayersTarget = 0 }, "players target" },
        { GeneratorOptions.Small with { LeagueIds = [] }, "At least one league" },
        { GeneratorOptions.Small with { LeagueIds = [8, 8] }, "twice" },
        { GeneratorOptions.Small with { LeagueIds = [69], KnownPlayers = [] }, "69 has no league" },
        { GeneratorOptions.Small with { LeagueIds = [251], KnownPlayers = [] }, "251 has no league" },
        { GeneratorOptions.Small with { LeagueIds = [8] }, "is not generated" },
        { GeneratorOptions.Small with { KnownPlayers = [new("A B", "A. B", 8, 8, 13, 20, 50)] }, "out of range" },
    };

    [Theory]
    [MemberData(nameof(BadOptions))]
    public void Bad_options_are_refused_clearly(GeneratorOptions options, string message)
    {
        var e = Assert.Throws<DataGenException>(() => DatabaseGenerator.Build(CountryTable.Default, options));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void A_players_target_scales_the_squads()
    {
        // Known players are cleared so that the count comes from the scaled squads alone. The
        // target is approximate, and 1,000 may come out up to 10 percent off either way.
        var options = GeneratorOptions.Small with { KnownPlayers = [], PlayersTarget = 1_000 };
        var data = DatabaseGenerator.Build(CountryTable.Default, options);
        Assert.InRange(data.Players.Count, 900, 1_100);
        // The stored squad counts must add up to the players actually made.
        Assert.Equal(data.Players.Count, data.Teams.Sum(t => t.PlayersCount));
    }

    /// <summary>
    /// A null seed stands for the default one. No arguments mean the database only, and "all" is
    /// needed to get both outputs. In the last case --out names x.db, yet DefaultOut remains
    /// small.db, because it depends on the chosen size and not on --out.
    /// </summary>
    [Theory]
    [InlineData(new string[0], true, false, null, "Database.db")]
    [InlineData(new[] { "flags" }, false, true, null, "Database.db")]
    [InlineData(new[] { "all", "--seed", "7" }, true, true, 7ul, "Database.db")]
    [InlineData(new[] { "--stress" }, true, false, null, "stress.db")]
    [InlineData(new[] { "db", "--small", "--out", "x.db" }, true, false, null, "small.db")]
    public void The_command_line_picks_the_outputs(string[] args, bool db, bool flags, ulong? seed, string defaultFile)
    {
        var cli = Cli.Parse(args);
        Assert.Equal(db, cli.Database);
        Assert.Equal(flags, cli.Flags);
        Assert.Equal(seed ?? GeneratorOptions.DefaultSeed, cli.Options.Seed);
        Assert.Equal(defaultFile, Path.GetFileName(cli.DefaultOut));
        if (args.Contains("--stress")) Assert.Equal(GeneratorOptions.StressPlayers, cli.Options.PlayersTarget);
    }

    /// <summary>
    /// Parsing has to fail before anything is generated. "-3" is refused because the seed is
    /// unsigned, and a seed given with "flags" is an error, not silently ignored.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--seed" }, "needs a value")]
    [InlineData(new[] { "--seed", "-3" }, "not a whole number")]
    [InlineData(new[] { "--players-target", "lots" }, "not a positive whole number")]
    [InlineData(new[] { "--stress", "--small" }, "cannot be combined")]
    [InlineData(new[] { "--frobnicate" }, "Unknown option")]
    [InlineData(new[] { "make" }, "Unknown mode")]
    [InlineData(new[] { "flags", "--seed", "3" }, "only --root")]
    public void A_bad_command_line_says_what_is_wrong(string[] args, string message)
    {
        var e = Assert.Throws<DataGenException>(() => Cli.Parse(args));
        Assert.Contains(message, e.Message);
    }
}
