/*
 * Checks the seed content that ships with the app against the football database and against the
 * value ranges the app reads, then checks how start-up fails on bad files. The content tests share
 * one parsed seed and look up its ids in a database each test opens for itself. The two start-up
 * tests work in temporary folders of their own: one opens the services on a malformed seed, the
 * other runs the app as a child process on a corrupt store.
 */
using System.Diagnostics;
using System.Text.Json;
using Fieldwise.Tests.Data;

namespace Fieldwise.Tests.Cloud;

/// <summary>The shipped operator content agrees with the shipped football database and the setting codes.</summary>
public class SeedTests
{
    /// <summary>
    /// Parsed once for the whole class. The document is not disposed because its elements can be
    /// read only while it is alive, and a seed that does not parse fails each test here through the
    /// static initialiser.
    /// </summary>
    private static readonly JsonElement Seed = JsonDocument.Parse(File.ReadAllText(CloudRig.SeedPath)).RootElement;
    /// <summary>
    /// Each call opens the database anew, and the caller disposes it.
    /// </summary>
    private static Db Football() => new Db(Path.Combine(AppContext.BaseDirectory, "data", "Database.db"));

    /// <summary>
    /// The spellings a tactic may use. The comparison is exact, so "4-4-2" without its letter is
    /// refused.
    /// </summary>
    private static readonly string[] Formations =
    {
        "4-3-3 A", "4-3-3 B", "4-5-1", "4-2-3-1", "4-4-2 A", "4-4-2 B", "3-2-5", "3-2-3-2", "3-3-4 A", "3-3-4 B", "3-4-3 A", "3-4-3 B",
        "3-3-2-2", "3-5-2", "4-2-4 A", "4-2-4 B", "5-2-3 A", "5-2-3 B", "5-3-2", "5-3-1-1", "5-4-1 A", "5-4-1 B", "6-3-1 A", "6-3-1 B",
    };

    /// <summary>
    /// The names are sorted ordinally before comparing, so their order in the seed is free, but one
    /// root too many or too few fails.
    /// </summary>
    [Fact]
    public void It_holds_exactly_the_four_operator_roots()
        => Assert.Equal(new[] { "App", "BattleLeague", "Scout", "Tactics" }, Seed.EnumerateObject().Select(p => p.Name).OrderBy(n => n, StringComparer.Ordinal));

    [Fact]
    public void The_app_record_is_version_1_without_maintenance()
    {
        JsonElement app = Seed.GetProperty("App");
        // currentVersion is stored as text and the three versions below as numbers. GetString and
        // GetInt32 throw on the other kind, so the stored type is checked along with the value.
        Assert.Equal("1", app.GetProperty("currentVersion").GetString());
        foreach (string k in new[] { "needToBeUpdatedVersion", "eulaVersion", "privacyPolicyVersion" })
            Assert.Equal(1, app.GetProperty(k).GetInt32());
        Assert.False(app.GetProperty("serverMaintenance").GetBoolean());
    }

    [Fact]
    public void The_battle_league_is_a_real_league_with_its_own_teams()
    {
        using Db db = Football();
        JsonElement bl = Seed.GetProperty("BattleLeague");
        string league = bl.GetProperty("leagueId").GetString();
        Assert.NotEmpty(db.Rows("SELECT id FROM Leagues WHERE id = $1", league));
        var ids = new HashSet<string>();
        foreach (JsonProperty entry in bl.GetProperty("teams").EnumerateObject())
        {
            string id = entry.Value.GetProperty("id").GetString();
            // Add returns false for an id already in the set, which is how a duplicate shows up.
            Assert.True(ids.Add(id), $"team {id} twice");
            // Existing is not enough: the team must belong to the league named by leagueId.
            Assert.NotEmpty(db.Rows("SELECT teamId FROM Teams WHERE teamId = $1 AND leagueId = $2", id, league));
            Assert.InRange(entry.Value.GetProperty("goal").GetInt32(), 0, 500);
        }
        Assert.True(ids.Count >= 8);
    }

    [Fact]
    public void The_in_form_players_are_real_and_each_appears_once()
    {
        using Db db = Football();
        var ids = new HashSet<string>();
        foreach (JsonProperty entry in Seed.GetProperty("Scout").GetProperty("inFormPlayers").EnumerateObject())
        {
            string id = entry.Value.GetProperty("id").GetString();
            Assert.True(ids.Add(id), $"player {id} twice");
            // Scout here is a table of the football database, while the ids come from the seed's
            // root of the same name.
            Assert.NotEmpty(db.Rows("SELECT id FROM Scout WHERE id = $1", id));
            Assert.InRange(entry.Value.GetProperty("amountOfIncrease").GetInt32(), 1, 10);
        }
        Assert.True(ids.Count >= 5);
    }

    [Fact]
    public void The_app_tactics_are_a_dozen_or_more_over_several_formations_with_valid_codes()
    {
        var tactics = Seed.GetProperty("Tactics").EnumerateObject().ToList();
        Assert.True(tactics.Count >= 12);
        Assert.True(tactics.Select(t => t.Value.GetProperty("formation").GetString()).Distinct().Count() >= 6);
        var numbers = new HashSet<string>();
        foreach (JsonProperty p in tactics)
        {
            JsonElement t = p.Value;
            // The property name serves as a key in the tree, where paths such as Users/id/email
            // are split at the slash, so it must hold none of these characters.
            Assert.DoesNotContain(p.Name, c => ".#$[]/".Contains(c));
            Assert.True(t.GetProperty("isAccessible").GetBoolean());
            string id = t.GetProperty("id").GetString();
            // The id is text that must parse as an integer and be unique as text.
            Assert.True(numbers.Add(id) && int.TryParse(id, out _), $"{p.Name}: id {id}");
            Assert.Contains(t.GetProperty("formation").GetString(), Formations);
            Assert.InRange(t.GetProperty("tactic").GetInt32(), 0, 4);
            Assert.InRange(t.GetProperty("marking").GetInt32(), 0, 1);
            // Stricter than Stored.RequiredBool, which also takes the text "true": the seed must
            // hold a real JSON boolean.
            Assert.True(t.GetProperty("offsideTrap").ValueKind is JsonValueKind.True or JsonValueKind.False);
            (int d, int m, int f) = Stored.ParseLines(t.GetProperty("lines").GetString());
            Assert.All(new[] { d, m, f }, c => Assert.InRange(c, 0, 2));
            // ParseLines reads three digits and ignores the rest, so "0121" would pass the range
            // check above. The length check catches it.
            Assert.Equal(3, t.GetProperty("lines").GetString().Length);
            (int pr, int st, int te) = Stored.ParsePressingStyleTempo(t.GetProperty("pressingStyleTempo").GetString());
            Assert.All(new[] { pr, st, te }, v => Assert.InRange(v, 0, 100));
            string against = t.GetProperty("againstWhom").GetString();
            Assert.Matches("^[01]{6}$", against);
            // "000000" fits the pattern above but names no opponent, so at least one flag must be
            // set.
            Assert.Contains('1', against);
            Assert.False(string.IsNullOrEmpty(t.GetProperty("owner").GetString()));
            // The shape Stored.TimeText gives in the invariant culture, such as "05/03/2024 Tue,
            // 14:07:58".
            Assert.Matches(@"^\d\d/\d\d/\d{4} [A-Z][a-z]{2}, \d\d:\d\d:\d\d$", t.GetProperty("uploadDate").GetString());
        }
    }

    [Fact]
    public void A_malformed_seed_stops_start_up_naming_the_file_and_the_position()
    {
        string dir = Path.Combine(Path.GetTempPath(), "fieldwise-tests", "seed-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string seed = Path.Combine(dir, "seed.json");
            // The doubled comma stands on the third line, counting from one, and that is the
            // number the message must give.
            File.WriteAllText(seed, "{\n  \"App\": {\n    \"eulaVersion\": 1,,\n  }\n}\n");
            var e = Assert.Throws<Fieldwise.Services.ServiceStartException>(() => CloudServices.OpenEmbedded(dir, seed, 1000));
            Assert.Contains(seed, e.Message);
            Assert.Contains("line 3", e.Message);
        }
        finally
        {
            // A folder that cannot be deleted is left behind, so that clean-up does not hide the
            // result of the test.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void A_store_that_cannot_be_opened_stops_the_app_with_its_message_and_exit_1()
    {
        string dir = Path.Combine(Path.GetTempPath(), "fieldwise-tests", "corrupt-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string store = Path.Combine(dir, "store.db");
            File.WriteAllText(store, "this is not a database, and must not be overwritten");
            // The exit code and the error stream belong to a whole process, so the app runs as a
            // child with both streams redirected.
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Fieldwise.dll"));
            psi.ArgumentList.Add("--frames");
            psi.ArgumentList.Add("2");
            psi.Environment["FIELDWISE_DATA_DIR"] = dir;
            psi.Environment.Remove("DISPLAY");
            using var p = Process.Start(psi);
            // The output is read before the wait, because a child blocked on a full pipe would not
            // exit.
            string err = p.StandardError.ReadToEnd();
            p.StandardOutput.ReadToEnd();
            Assert.True(p.WaitForExit(60_000));
            Assert.Equal(1, p.ExitCode);
            Assert.StartsWith("error: ", err);
            Assert.Contains(store, err);
            Assert.DoesNotContain("Unhandled", err);
            // The file must come through unchanged: a failed open may not replace or repair it.
            Assert.Equal("this is not a database, and must not be overwritten", File.ReadAllText(store));
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
