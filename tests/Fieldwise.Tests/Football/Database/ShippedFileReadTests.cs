/*
 * Compares the shipped data with what the app needs to show it. One test loads the whole Scout
 * table through the manager and looks up names and flags; the other loads the leagues, then the
 * teams of each league in turn. Query results land in the static maps Player.playerList,
 * League.leagueList and Team.teamList, so the asserts on a league's teams have to run before the
 * next GetTeams call.
 */
namespace Fieldwise.Tests.Football.Database;

/// <summary>
/// The database file copied beside the app, read the way the app reads it: every row parses,
/// every name it shows has its translations and every country id its flag file.
/// </summary>
public class ShippedFileReadTests
{
    private static string Shipped => Path.Combine(AppSetup.DataFolder, SqliteManager.FileName);

    /// <summary>
    /// The id is padded to three digits: 7 looks for flag_007.png.
    /// </summary>
    private static bool HasFlag(int id) => File.Exists(Path.Combine(AppSetup.DataFolder, "flags", $"flag_{id:000}.png"));

    [Fact]
    public void Every_player_row_reads_and_its_names_and_flags_exist()
    {
        Assert.True(File.Exists(Shipped), Shipped);
        using var rig = new DbRig(Shipped);
        long rows;
        // The expected count comes from plain SQL on a separate read-only connection, so it does
        // not depend on the manager's own reading.
        using (var c = FootballFixture.Open(Shipped, Microsoft.Data.Sqlite.SqliteOpenMode.ReadOnly))
        using (var cmd = c.CreateCommand())
        {
            cmd.CommandText = "SELECT COUNT(*) FROM Scout";
            rows = (long)cmd.ExecuteScalar();
        }
        Assert.Equal(rows, rig.Manager.GetPlayers(PlayerQuery.Name("")));
        Assert.False(rig.LoggedError);

        // Gaps are collected and asserted once at the end, so one failing run lists them together
        // instead of stopping at the first.
        var missing = new List<string>();
        foreach (Player p in Player.playerList.Values)
        {
            if (!TranslateDatabase.nationalities.ContainsKey(p.nationalityName)) missing.Add("nationality " + p.nationalityName);
            if (!TranslateDatabase.leagues.ContainsKey(p.leagueName)) missing.Add("league " + p.leagueName);
            if (!TranslateDatabase.specificPositions.ContainsKey(p.specificPosition.ToString(System.Globalization.CultureInfo.InvariantCulture)))
                missing.Add("specific position " + p.specificPosition);
            if (!HasFlag(p.nationalityId)) missing.Add("flag " + p.nationalityId);
            if (!HasFlag(p.leagueId)) missing.Add("flag " + p.leagueId);
        }
        Assert.Empty(missing.Distinct());
    }

    [Fact]
    public void Every_league_and_its_teams_read_with_translations_and_flags()
    {
        using var rig = new DbRig(Shipped);
        rig.Manager.GetLeagues();
        Assert.NotEmpty(League.leagueList);
        // A copy is walked, so the loop does not enumerate the static map while GetTeams runs.
        var leagues = League.leagueList.Values.ToList();
        foreach (League l in leagues)
        {
            Assert.True(TranslateDatabase.leagues.ContainsKey(l.name), "no translation for league " + l.name);
            // An index of zero or below counts as no flag, so it fails even if a file of that
            // number exists.
            int flag = LeagueGenerate.FlagIndex(l.id);
            Assert.True(flag > 0 && HasFlag(flag), "no flag for league id " + l.id);
            rig.Manager.GetTeams(l.id);
            Assert.True(Team.teamList.Count == l.teamCount, $"{l.name}: {Team.teamList.Count} teams read, {l.teamCount} stated");
            Assert.Equal(Team.teamList.Values.Select(t => t.squadValue).OrderByDescending(v => v), Team.teamList.Values.Select(t => t.squadValue));
        }
        Assert.False(rig.LoggedError);
    }
}
