/*
 * Checks the committed database file against the rules its readers depend on: schema, storage
 * classes, unique keys, agreement between tables and enough players for the searches. The tests
 * query the file through a read-only Db and compare the answers with Schema, the country table,
 * the translation keys and the same helpers the generator tests cover. Most rules are written as
 * SQL that counts offending rows, so the expected answer is 0. Scout refers to a team by name and
 * not by id, which is why the joins run over teamTxt and rely on unique team names.
 */
using System.Globalization;
using Fieldwise.DataGen;
using Fieldwise.Engine;
using Fieldwise.Tests.Assets;
using Xunit;

namespace Fieldwise.Tests.Data;

/// <summary>The committed Database.db keeps the columns and data rules the app relies on.</summary>
public sealed class ShippedDatabaseTests : IDisposable
{
    /// <summary>
    /// GeneratorTests reads the same path to compare this file with a fresh build.
    /// </summary>
    public static string ShippedPath => Path.Combine(AssetPaths.DataFolder, "Database.db");

    private readonly Db _db = new(ShippedPath);
    private static readonly CountryTable Countries = CountryTable.Default;

    public void Dispose() => _db.Dispose();

    public static TheoryData<string, string> TableColumns()
    {
        // Column order matters as well as name and type, because the lists are compared as one
        // joined string. A new column has to be added here and in Schema at the same place.
        var data = new TheoryData<string, string>();
        data.Add("Scout", "id:TEXT,shortName:TEXT,fullName:TEXT,reformatedName:TEXT,position:INTEGER,specificPosition:INTEGER," +
                          "statAttack:INTEGER,statDefence:INTEGER,statMain:INTEGER,age:INTEGER,teamTxt:TEXT,value:REAL," +
                          "estimatedValue:TEXT,nationalityId:INTEGER,nationalityName:TEXT,leagueId:INTEGER,leagueName:TEXT");
        data.Add("Leagues", "id:TEXT,name:TEXT,totalCupRounds:INTEGER,teamCount:INTEGER,weeks:INTEGER");
        data.Add("Teams", "leagueId:TEXT,teamId:TEXT,name:TEXT,city:TEXT,goal:INTEGER,teamValue:INTEGER,squadValueChopped:TEXT,playersCount:INTEGER");
        return data;
    }

    [Theory]
    [MemberData(nameof(TableColumns))]
    public void Columns_are_in_the_order_and_types_the_app_reads(string table, string expected)
    {
        // In a table_info row, index 1 is the column name and index 2 its declared type. The table
        // name is put into the text because SQL parameters cannot stand for identifiers.
        var columns = _db.Rows($"PRAGMA table_info({table})").Select(r => $"{r[1]}:{r[2]}");
        Assert.Equal(expected, string.Join(",", columns));
        Assert.Equal(expected, string.Join(",", Schema.Tables[table].Select(c => $"{c.Name}:{c.Type}")));
    }

    [Fact]
    public void Holds_exactly_the_three_tables_and_the_named_indexes()
    {
        // Names starting with sqlite_ belong to SQLite itself, such as the automatic indexes
        // behind unique constraints, and are left out of the comparison.
        var tables = _db.Strings("SELECT name FROM sqlite_master WHERE type = 'table' AND name NOT LIKE 'sqlite_%' ORDER BY name");
        Assert.Equal(["Leagues", "Scout", "Teams"], tables);
        var indexes = _db.Strings("SELECT name FROM sqlite_master WHERE type = 'index' AND name NOT LIKE 'sqlite_%' ORDER BY name");
        // Ordinal sorting matches the byte order that SQLite uses by default for ORDER BY, so the
        // two lists line up.
        Assert.Equal(Schema.Indexes.Select(i => i.Name).Append(Schema.TeamNameIndex).Order(StringComparer.Ordinal), indexes);
        Assert.Empty(_db.Rows("PRAGMA foreign_key_check"));
        Assert.Equal("ok", _db.Strings("PRAGMA integrity_check").Single());
    }

    [Theory]
    [InlineData("Scout")]
    [InlineData("Leagues")]
    [InlineData("Teams")]
    public void Every_cell_has_the_storage_class_of_its_column_and_none_is_null(string table)
    {
        foreach (var column in Schema.Tables[table])
        {
            // SQLite column types only suggest a storage class, so an INTEGER column can still
            // hold text. The typeof function names the class of the stored cell in lower case, and
            // it gives 'null' for a missing value, which this comparison therefore counts as
            // wrong.
            string expected = column.Type.ToLowerInvariant();
            long wrong = _db.Long($"SELECT COUNT(*) FROM {table} WHERE typeof({column.Name}) <> '{expected}'");
            Assert.True(wrong == 0, $"{table}.{column.Name}: {wrong} cells are not {expected}");
        }
    }

    [Fact]
    public void Counts_fall_in_their_ranges()
    {
        long players = _db.Long("SELECT COUNT(*) FROM Scout");
        Assert.InRange(players, 40_000, 60_000);
        Assert.Equal(Countries.WithLeague.Count(), _db.Long("SELECT COUNT(*) FROM Leagues"));

        // The left join keeps a league without teams, and COUNT(t.teamId) skips the NULL it
        // brings, so such a league shows 0 and fails the range. COUNT(*) would report 1.
        var teamsPerLeague = _db.Rows("SELECT l.id, l.teamCount, COUNT(t.teamId) FROM Leagues l LEFT JOIN Teams t ON t.leagueId = l.id GROUP BY l.id");
        foreach (var r in teamsPerLeague)
        {
            Assert.InRange(Convert.ToInt64(r[2]), 12, 24);
            Assert.Equal(Convert.ToInt64(r[1]), Convert.ToInt64(r[2]));
        }
        // The same pattern catches a team without players. Grouping by team id while joining by
        // name would count players twice if two teams had one name, which the uniqueness test
        // rules out.
        var squads = _db.Rows("SELECT t.name, t.playersCount, COUNT(s.id) FROM Teams t LEFT JOIN Scout s ON s.teamTxt = t.name GROUP BY t.teamId");
        foreach (var r in squads)
        {
            Assert.InRange(Convert.ToInt64(r[2]), 22, 30);
            Assert.Equal(Convert.ToInt64(r[1]), Convert.ToInt64(r[2]));
        }
        Assert.True(new FileInfo(ShippedPath).Length < 15 * 1024 * 1024, "Database.db should stay under 15 MB.");
    }

    [Theory]
    [InlineData("SELECT id FROM Scout")]
    [InlineData("SELECT id FROM Leagues")]
    [InlineData("SELECT teamId FROM Teams")]
    [InlineData("SELECT name FROM Teams")]
    [InlineData("SELECT name FROM Leagues")]
    public void Ids_and_names_are_unique(string sql)
    {
        // Compared ordinally, so names that differ only in case or accent count as different.
        var values = _db.Strings(sql);
        Assert.Equal(values.Count, values.Distinct(StringComparer.Ordinal).Count());
    }

    [Fact]
    public void Integer_cells_parse_as_32_bit_decimals_and_ids_are_decimal_text()
    {
        // Counts cells outside the range of a 32-bit int, because SQLite integers hold up to 64
        // bits and a reader using int would overflow.
        foreach (var (table, columns) in Schema.Tables)
            foreach (var column in columns.Where(c => c.Type == "INTEGER"))
                Assert.Equal(0, _db.Long($"SELECT COUNT(*) FROM {table} WHERE {column.Name} NOT BETWEEN -2147483648 AND 2147483647"));
        // NumberStyles.None allows digits only, so a sign, a space or a thousands separator fails,
        // and so does a number above 2,147,483,647.
        foreach (string id in _db.Strings("SELECT id FROM Scout UNION ALL SELECT id FROM Leagues UNION ALL SELECT teamId FROM Teams UNION ALL SELECT leagueId FROM Teams"))
            Assert.True(int.TryParse(id, NumberStyles.None, CultureInfo.InvariantCulture, out _), $"id '{id}' is not plain decimal text");
        foreach (string value in _db.Strings("SELECT value FROM Scout"))
            Assert.True(float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out _), $"value '{value}' does not parse");
    }

    [Fact]
    public void Positions_agree_with_their_specific_positions()
    {
        var pairs = _db.Rows("SELECT DISTINCT position, specificPosition FROM Scout")
            .Select(r => (Main: Convert.ToInt32(r[0]), Specific: Convert.ToInt32(r[1]))).ToList();
        // Maps each main position to the specific ones it may go with. The groups do not overlap,
        // so a specific position belongs to a single main one.
        var allowed = new Dictionary<int, int[]>
        {
            [1] = [4, 8, 11], // forward: ST, LF, RF
            [2] = [1, 2, 5, 7, 10], // midfield: CAM, CM, CDM, LM, RM
            [3] = [3, 9, 12], // defence: CB, LB, RB
            [4] = [6], // goalkeeper
        };
        foreach (var (main, specific) in pairs)
            Assert.Contains(specific, allowed[main]);
        // The groups hold 3 + 5 + 3 + 1 = 12 pairs. With wrong pairs already excluded, a count of
        // 12 proves that all specific positions occur in the data.
        Assert.Equal(12, pairs.Count);
    }

    [Fact]
    public void Country_ids_index_the_flags_and_agree_with_the_names()
    {
        // DISTINCT cuts the work to one row per pair, and an id stored with two different names
        // would still show up as two rows.
        foreach (var r in _db.Rows("SELECT DISTINCT nationalityId, nationalityName FROM Scout"))
        {
            int id = Convert.ToInt32(r[0]);
            Assert.InRange(id, 1, CountryTable.MaxId);
            Assert.Equal(Countries[id].Nationality, (string)r[1]);
        }
        // The league name is stored in Scout and in Leagues, so both copies are compared with each
        // other and with the country table.
        foreach (var r in _db.Rows("SELECT DISTINCT s.leagueId, s.leagueName, l.name FROM Scout s JOIN Teams t ON t.name = s.teamTxt JOIN Leagues l ON l.id = t.leagueId"))
        {
            int id = Convert.ToInt32(r[0]);
            Assert.Equal(Countries[id].League, (string)r[1]);
            Assert.Equal((string)r[2], (string)r[1]);
        }
        // Scout keeps the league id as an integer and Teams as text, hence the cast before
        // comparing.
        Assert.Equal(0, _db.Long("SELECT COUNT(*) FROM Scout s JOIN Teams t ON t.name = s.teamTxt WHERE t.leagueId <> CAST(s.leagueId AS TEXT)"));
        // The joins above drop players whose team does not exist, so those need a check of their
        // own.
        Assert.Equal(0, _db.Long("SELECT COUNT(*) FROM Scout WHERE teamTxt NOT IN (SELECT name FROM Teams)"));
        // League ids are country ids, so a league row is valid only if its country has a league in
        // the table.
        foreach (string id in _db.Strings("SELECT id FROM Leagues"))
            Assert.True(Countries.TryGet(int.Parse(id, CultureInfo.InvariantCulture), out var c) && c.HasLeague);
    }

    [Fact]
    public void Nationality_and_league_names_are_keys_of_the_translation_tables()
    {
        // A name missing from these key sets would have no entry to be translated by.
        var (nationalities, leagues) = TranslationKeys.Load();
        foreach (string name in _db.Strings("SELECT DISTINCT nationalityName FROM Scout"))
            Assert.Contains(name, nationalities);
        foreach (string name in _db.Strings("SELECT DISTINCT leagueName FROM Scout UNION SELECT name FROM Leagues"))
            Assert.Contains(name, leagues);
    }

    [Fact]
    public void Every_scout_button_country_has_players_and_a_league()
    {
        // Only the id of each button is used here; CountryTableTests checks the other fields.
        // Nationality and league are counted separately, since players of a country may play
        // elsewhere and its league may hold foreigners.
        foreach (var (_, id, _, _) in CountryTableTests.ButtonCountries)
        {
            Assert.True(_db.Long("SELECT COUNT(*) FROM Scout WHERE nationalityId = $1", id) >= 20, $"too few players of nationality {id}");
            // Leagues.id is a text column, so the id is passed as text, while the Scout columns
            // around it take the number.
            Assert.Equal(1, _db.Long("SELECT COUNT(*) FROM Leagues WHERE id = $1", id.ToString(CultureInfo.InvariantCulture)));
            Assert.True(_db.Long("SELECT COUNT(*) FROM Scout WHERE leagueId = $1", id) > 0);
        }
    }

    [Fact]
    public void The_default_search_and_every_preset_band_find_players()
    {
        // The screen opens on ages 30 to 60 and quality 85 to 99: that list must not be thin.
        Assert.True(_db.Long("SELECT COUNT(*) FROM Scout WHERE age BETWEEN 30 AND 60 AND statMain BETWEEN 85 AND 99") >= 80);
        // The bands join without gaps from 1 to 99, so together they cover the whole quality
        // scale.
        foreach (var (low, high) in new[] { (1, 49), (50, 59), (60, 69), (70, 79), (80, 84), (85, 99) })
            Assert.True(_db.Long("SELECT COUNT(*) FROM Scout WHERE statMain BETWEEN $1 AND $2", low, high) >= 50, $"quality {low}-{high}");
        foreach (var (low, high) in new[] { (10, 24), (25, 29), (30, 60) })
            Assert.True(_db.Long("SELECT COUNT(*) FROM Scout WHERE age BETWEEN $1 AND $2", low, high) >= 1000, $"age {low}-{high}");
        // Walks through all twelve specific positions, so a search for strong players in one
        // position does not come up empty.
        for (int specific = 1; specific <= 12; specific++)
            Assert.True(_db.Long("SELECT COUNT(*) FROM Scout WHERE specificPosition = $1 AND statMain >= 85", specific) > 0, $"no strong player at {specific}");
    }

    [Fact]
    public void Side_qualities_follow_the_role()
    {
        // AVG over no rows gives NULL, and the conversion then throws, so a missing position fails
        // the test as well.
        double Avg(string sql) => Convert.ToDouble(_db.Rows(sql)[0][0]);
        // The averages are of differences, so single players may break the pattern. Forwards must
        // lean to attack by more than 20 points, and defenders and goalkeepers to defence by more
        // than 15 and 40.
        Assert.True(Avg("SELECT AVG(statAttack - statDefence) FROM Scout WHERE position = 1") > 20);
        Assert.True(Avg("SELECT AVG(statDefence - statAttack) FROM Scout WHERE position = 3") > 15);
        Assert.True(Avg("SELECT AVG(statDefence - statAttack) FROM Scout WHERE position = 4") > 40);
    }

    [Fact]
    public void Values_texts_and_team_sums_agree()
    {
        // The stored text must be what Money.Format gives for the stored number, so a change to
        // the format means the database has to be regenerated.
        foreach (var r in _db.Rows("SELECT value, estimatedValue, statMain FROM Scout"))
            Assert.Equal(Money.Format((long)Convert.ToDouble(r[0])), (string)r[1]);
        // The value column is REAL, so its sum is too; the cast makes it comparable with the
        // integer team value. The text is then checked against the exact total, not against a sum
        // of rounded texts.
        foreach (var r in _db.Rows("SELECT t.teamValue, t.squadValueChopped, CAST(SUM(s.value) AS INTEGER) FROM Teams t JOIN Scout s ON s.teamTxt = t.name GROUP BY t.teamId"))
        {
            Assert.Equal(Convert.ToInt64(r[2]), Convert.ToInt64(r[0]));
            Assert.Equal(Money.Format(Convert.ToInt64(r[0])), (string)r[1]);
        }
        // Better players are worth more: the median value rises with the quality band.
        long Median(int low, int high) => _db.Long(
            "SELECT value FROM Scout WHERE statMain BETWEEN $1 AND $2 ORDER BY value LIMIT 1 OFFSET (SELECT COUNT(*) / 2 FROM Scout WHERE statMain BETWEEN $1 AND $2)", low, high);
        // The median is the value after skipping half the rows: of 5 rows it skips 2 and takes the
        // third, and of 4 it also takes the third, the upper of the middle two. An empty band
        // would read as 0.
        Assert.True(Median(50, 59) < Median(70, 79) && Median(70, 79) < Median(85, 99));
    }

    [Fact]
    public void Searchable_names_are_derived_from_the_full_names()
    {
        // Recomputes the stored search text with the current folding code, so a change to
        // NameFolding without a new database fails here.
        foreach (var r in _db.Rows("SELECT fullName, reformatedName, shortName FROM Scout"))
        {
            string full = (string)r[0];
            Assert.Equal(NameFolding.Searchable(full), (string)r[1]);
            Assert.False(string.IsNullOrWhiteSpace((string)r[2]));
        }
        // LIKE matches ASCII case-insensitively, so a plain typed surname finds accented names.
        Assert.True(_db.Long("SELECT COUNT(*) FROM Scout WHERE reformatedName LIKE '%yilmaz%'") > 0);
        // The dotless ı is outside ASCII and LIKE does not fold it, so this match can only come
        // from the stored accented form.
        Assert.True(_db.Long("SELECT COUNT(*) FROM Scout WHERE reformatedName LIKE '%yılmaz%'") > 0);
        // The folded and the lower-case form are apart: the end of one and the start of the other never
        // make a match ("yilmaz furkan" must not find "Furkan Yılmaz").
        Assert.True(_db.Long("SELECT COUNT(*) FROM Scout WHERE fullName = 'Furkan Yılmaz'") > 0);
        // The check above proves that the player exists, so finding 0 here shows that the
        // separator works and not that the name is missing.
        Assert.Equal(0, _db.Long("SELECT COUNT(*) FROM Scout WHERE reformatedName LIKE '%yilmaz furkan%'"));
    }

    [Fact]
    public void Every_text_draws_with_the_app_font()
    {
        // Both ends of a glyph range are included.
        bool Covered(int cp) => GlyphSet.BaseRanges.Any(r => cp >= r.First && cp <= r.Last);
        // Goes through the schema's text columns, so a new one is covered without a change here.
        // Reading runes instead of chars keeps a character beyond U+FFFF whole, as one code point
        // to look up.
        foreach (var (table, columns) in Schema.Tables)
            foreach (var column in columns.Where(c => c.Type == "TEXT"))
                foreach (string text in _db.Strings($"SELECT DISTINCT {column.Name} FROM {table}"))
                    // The searchable name's separator is never drawn.
                    foreach (var rune in (column.Name == "reformatedName" ? text.Replace(NameFolding.Separator.ToString(), "") : text).EnumerateRunes())
                        Assert.True(Covered(rune.Value), $"{table}.{column.Name} '{text}' has U+{rune.Value:X4}");
    }

    [Fact]
    public void Goals_and_weeks_are_believable()
    {
        foreach (var r in _db.Rows("SELECT teamCount, weeks, totalCupRounds FROM Leagues"))
        {
            int teams = Convert.ToInt32(r[0]);
            // A double round robin: with an even count, teams meet twice in 2 × (n − 1) weeks, so
            // 20 teams need 38. With an odd count one team rests each week, which makes 2 × n, so
            // 13 teams need 26.
            Assert.Equal(teams % 2 == 0 ? 2 * (teams - 1) : 2 * teams, Convert.ToInt32(r[1]));
            Assert.InRange(Convert.ToInt32(r[2]), 1, 6);
        }
        // The upper limit is three goals a week on average: in a season of 38 weeks a team may
        // have 1 to 114.
        foreach (var r in _db.Rows("SELECT t.goal, l.weeks FROM Teams t JOIN Leagues l ON l.id = t.leagueId"))
            Assert.InRange(Convert.ToInt32(r[0]), 1, Convert.ToInt32(r[1]) * 3);
    }
}
