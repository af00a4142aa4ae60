/*
 * Generates leagues, clubs and players in memory and writes them to a SQLite file. Build walks the
 * leagues in id order, creates each club from its rank, fills its squad, and derives the club's
 * value from its players. Clubs, club names and players each get a random generator of their own,
 * seeded by a text key, so extra draws for one player leave the others' draws alone. The set of
 * used club names is the state shared across leagues. Write then stores the finished rows through
 * a temporary file, which replaces the target only once it is complete.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Fieldwise.DataGen;

/// <summary>
/// Builds the football database. Every id comes from a stable key (league = country id, club =
/// country id and rank, player = club id and squad place), and every random draw comes from a
/// generator seeded by the run's seed and that key, so the same options give the same file, byte
/// for byte, and the ids do not depend on the seed.
/// </summary>
public static class DatabaseGenerator
{
    /// <summary>
    /// Middle strength of a league by level, where 1 is the strongest; clubs spread around it by
    /// rank.
    /// </summary>
    private static readonly Dictionary<int, double> LevelBase = new() { [1] = 78, [2] = 72, [3] = 66, [4] = 60, [5] = 53 };
    /// <summary>
    /// Chance that a player is given the league's own country outright; stronger leagues have more
    /// foreigners.
    /// </summary>
    private static readonly Dictionary<int, double> HomeShare = new() { [1] = 0.55, [2] = 0.65, [3] = 0.72, [4] = 0.8, [5] = 0.85 };

    /// <summary>Generates the database and writes it to <paramref name="path"/> (via a temporary file, so a
    /// failure leaves any earlier file as it was). Returns what was written.</summary>
    public static FootballData Generate(string path, GeneratorOptions options)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        // The rows are built completely before Write touches the disk, so a failure in generation
        // leaves no trace there.
        var data = Build(CountryTable.Default, options ?? GeneratorOptions.Shipped);
        Write(path, data);
        return data;
    }

    public static FootballData Build(CountryTable table, GeneratorOptions options)
    {
        options.Validate(table);
        // Chosen ids are sorted, so the order they were given in does not affect the output. An id
        // missing from the table throws.
        var leagues = options.LeagueIds != null
            ? options.LeagueIds.Select(id => table[id]).OrderBy(c => c.Id).ToList()
            : table.WithLeague.ToList();
        int TeamsOf(Country c) => options.TeamsPerLeague ?? c.Teams;

        int squadMin = options.SquadMin, squadMax = options.SquadMax;
        if (options.PlayersTarget is int target)
        {
            // Spreads the target, less the known players, evenly over the clubs and allows four
            // either way. A mean of 20 gives 16 to 24; a mean of 13 gives 11 to 17, as the minimum
            // is held at 11; a mean of 8 gives 8 to 12. The target is therefore approached, not
            // met exactly.
            int totalTeams = leagues.Sum(TeamsOf);
            int mean = Math.Max(1, (int)Math.Round((target - options.KnownPlayers.Count) / (double)totalTeams));
            squadMin = Math.Max(Math.Min(11, mean), mean - 4);
            squadMax = Math.Max(squadMin, mean + 4);
        }

        var foreignPool = ForeignPool(table);
        var leagueRows = new List<LeagueRow>();
        var teamRows = new List<TeamRow>();
        var playerRows = new List<PlayerRow>();
        // Shared by all leagues, so a club name is unique in the whole database and not just in
        // its league.
        var usedNames = new HashSet<string>(StringComparer.Ordinal);

        foreach (var country in leagues)
        {
            int n = TeamsOf(country);
            // Everyone meets twice. With 20 clubs that takes 2 * 19 = 38 weeks; with 19, one club
            // rests each week, so it takes 2 * 19 = 38 as well.
            int weeks = n % 2 == 0 ? 2 * (n - 1) : 2 * n;
            // Knockout rounds needed to get down to one club: 16 clubs need 4, 20 need 5.
            int cupRounds = (int)Math.Ceiling(Math.Log2(n));
            leagueRows.Add(new LeagueRow(Id(country.Id), country.League, cupRounds, n, weeks));
            var region = Names.Get(country.Region);

            for (int rank = 1; rank <= n; rank++)
            {
                // Country 12, rank 3 gives club 1203, and its first player is 1203001. The last
                // two digits are the rank, so more than 99 clubs would run into the next country's
                // numbers.
                int teamNumber = country.Id * 100 + rank;
                string teamId = Id(teamNumber);
                var rng = Rng.For(options.Seed, "team:" + teamId);
                // Runs from 0 for the top rank to 1 for the last. At level 1 that puts strength at
                // 84 down to 72 before the random part. At least two clubs are needed, or this
                // divides by zero.
                double position = (rank - 1) / (double)(n - 1);
                double strength = LevelBase[country.Level] + 6 - 12 * position + rng.Gaussian(0, 1.2);
                var (name, city) = ClubName(region, options.Seed, teamId, usedNames);

                // Drawn from the club's generator after the strength, so swapping the two draws
                // would change the generated data.
                int size = rng.Between(squadMin, squadMax);
                var squad = Positions.Squad(size);
                var players = new List<PlayerRow>(size + 4);
                for (int place = 1; place <= size; place++)
                {
                    string playerId = Id((long)teamNumber * 1000 + place);
                    players.Add(Player(foreignPool, options.Seed, playerId, squad[place - 1], strength, country, name));
                }
                if (rank == 1)
                {
                    // Known players join the top-ranked club of their league, on top of its
                    // generated squad. Players.Count grows with each one, so after a squad of 25
                    // they take places 26, 27 and so on.
                    foreach (var known in options.KnownPlayers.Where(k => k.LeagueId == country.Id))
                    {
                        string playerId = Id((long)teamNumber * 1000 + players.Count + 1);
                        players.Add(Known(table, known, playerId, country, name));
                    }
                }

                // Summed as long because the column value is cast to int below; without the check
                // a large total would wrap around.
                long squadValue = players.Sum(p => (long)p.Value);
                if (squadValue > int.MaxValue)
                    throw new DataGenException($"{name}: squad value {squadValue} does not fit a 32-bit integer; use smaller squads.");
                // A points target as a share of the maximum, 3 per week. Over 38 weeks (114
                // points) the top club gets 82 and the last one 31.
                int goal = (int)Math.Round(weeks * 3 * (0.72 - 0.45 * position));
                teamRows.Add(new TeamRow(Id(country.Id), teamId, name, city, goal, (int)squadValue, Money.Format(squadValue), players.Count));
                playerRows.AddRange(players);
            }
        }
        return new FootballData(leagueRows, teamRows, playerRows);
    }

    private static string Id(long number) => number.ToString(CultureInfo.InvariantCulture);

    private static (string Name, string City) ClubName(Region region, ulong seed, string teamId, HashSet<string> used)
    {
        // The attempt number is part of the seed, so a retry draws a different name yet the same
        // one on every run. Add both tests the name and reserves it.
        for (int attempt = 0; attempt < 1000; attempt++)
        {
            var rng = Rng.For(seed, $"club:{teamId}:{attempt}");
            string city = Names.City(region, rng);
            string name = Names.Club(region, city, rng);
            if (used.Add(name)) return (name, city);
        }
        throw new DataGenException($"No free club name for team {teamId}; the {region.Key} tables are too small.");
    }

    /// <summary>
    /// The order of draws from rng is part of the result: inserting or moving one changes the
    /// values drawn after it for the player.
    /// </summary>
    private static PlayerRow Player(WeightedPool pool, ulong seed, string id, int specific,
        double teamStrength, Country league, string team)
    {
        var rng = Rng.For(seed, "player:" + id);
        // The pool holds the home country too, so a player who misses the home share can still
        // come from it.
        var nationality = rng.Chance(HomeShare[league.Level]) ? league : pool.Pick(rng, league.Region);
        var (full, shortName) = Names.Person(Names.Get(nationality.Region), rng);
        int position = Positions.MainOf(specific);

        int age;
        // Out-of-range ages are drawn again rather than clamped, which avoids a pile of players at
        // exactly 17 and 38. Goalkeepers are then made a year older, up to 39.
        do age = (int)Math.Round(rng.Gaussian(26.5, 4.3)); while (age is < 17 or > 38);
        if (position == Positions.Goalkeeper) age = Math.Min(39, age + 1);
        double ability = teamStrength + rng.Gaussian(0, 4.2);
        if (rng.Chance(0.04)) ability += 5;
        // The youngest and oldest lose ability in proportion: a 20-year-old 4 * 1.6 = 6.4 points,
        // a 35-year-old 3 * 1.8 = 5.4. Ages 24 to 32 lose nothing.
        if (age < 24) ability -= (24 - age) * 1.6;
        if (age > 32) ability -= (age - 32) * 1.8;
        int main = Stat(ability);
        var (attack, defence) = SideStats(specific, main, rng);
        return Row(id, full, shortName, position, specific, attack, defence, main, age, team, nationality, league);
    }

    /// <summary>
    /// Quality and age are taken as given. The side stats use seed 0 and the name, so they stay the
    /// same whatever seed the run has.
    /// </summary>
    private static PlayerRow Known(CountryTable table, KnownPlayer known, string id, Country league, string team)
    {
        var rng = Rng.For(0, "known:" + known.FullName);
        var (attack, defence) = SideStats(known.SpecificPosition, known.Quality, rng);
        return Row(id, known.FullName, known.ShortName, Positions.MainOf(known.SpecificPosition), known.SpecificPosition,
            attack, defence, known.Quality, known.Age, team, table[known.NationalityId], league);
    }

    /// <summary>
    /// Shared last step for generated and known players, so both get their value, its text form and
    /// the searchable name in the same way.
    /// </summary>
    private static PlayerRow Row(string id, string full, string shortName, int position, int specific, int attack, int defence,
        int main, int age, string team, Country nationality, Country league)
    {
        long value = Money.Value(main, age, position);
        return new PlayerRow(id, shortName, full, NameFolding.Searchable(full), position, specific, attack, defence, main, age,
            team, value, Money.Format(value), nationality.Id, nationality.Nationality, league.Id, league.League);
    }

    /// <summary>
    /// Keeps a stat within 1 to 99 after rounding: 104.2 becomes 99 and -3 becomes 1.
    /// </summary>
    private static int Stat(double x) => (int)Math.Clamp(Math.Round(x), 1, 99);

    /// <summary>Attack and defence follow the role: forwards attack, defenders defend, keepers barely attack.</summary>
    private static (int Attack, int Defence) SideStats(int specific, int main, Rng rng) => specific switch
    {
        Positions.ST or Positions.LF or Positions.RF => (Stat(main + rng.Between(2, 8)), Stat(main - rng.Between(25, 45))),
        Positions.CAM or Positions.LM or Positions.RM => (Stat(main + rng.Between(0, 6)), Stat(main - rng.Between(8, 20))),
        Positions.CM => (Stat(main - rng.Between(0, 6)), Stat(main - rng.Between(0, 8))),
        Positions.CDM => (Stat(main - rng.Between(8, 18)), Stat(main + rng.Between(0, 6))),
        Positions.LB or Positions.RB => (Stat(main - rng.Between(6, 18)), Stat(main + rng.Between(0, 6))),
        Positions.CB => (Stat(main - rng.Between(15, 35)), Stat(main + rng.Between(2, 8))),
        _ => (Stat(rng.Between(5, 25)), Stat(main + rng.Between(0, 4))),
    };

    /// <summary>
    /// Where foreign players come from: every country can, countries with strong leagues far more
    /// often, and neighbours (the same name region) six times as often as others.
    /// </summary>
    private static WeightedPool ForeignPool(CountryTable table) => new(table.Countries.Select(c =>
    {
        // Even countries without a league keep a small weight and can be picked. A level 2 country
        // in region "br" weighs 8 * 3 = 24, and 144 when the hiring league is in that region too.
        double weight = c.HasLeague ? c.Level switch { 1 or 2 => 8.0, 3 => 3.0, 4 => 1.0, _ => 0.3 } : 0.25;
        if (c.Region is "wa" or "bantu" or "br") weight *= 3;
        return (c, weight);
    }).ToList());

    private sealed class WeightedPool(List<(Country Country, double Weight)> items)
    {
        public Country Pick(Rng rng, string homeRegion)
        {
            // The total depends on the home region, so it is added up for each pick.
            double total = 0;
            foreach (var (c, w) in items) total += Weight(c, w, homeRegion);
            // Walks the list, taking weights off x until it drops below zero. With weights 8, 3
            // and 1 and x = 9, the first leaves 1 and the second leaves -2, so the second country
            // is picked.
            double x = rng.NextDouble() * total;
            foreach (var (c, w) in items)
            {
                x -= Weight(c, w, homeRegion);
                if (x < 0) return c;
            }
            // Reached only if rounding leaves x at or just above zero after the last item.
            return items[^1].Country;
        }

        private static double Weight(Country c, double w, string homeRegion) => c.Region == homeRegion ? w * 6 : w;
    }

    /// <summary>Writes the rows into a new SQLite file: a temporary file first, renamed over the target at the end.</summary>
    public static void Write(string path, FootballData data)
    {
        string full = Path.GetFullPath(path);
        string folder = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(folder);
        // In the target's own folder, so the final move is a rename on the same volume and not a
        // copy.
        string temp = full + ".tmp";
        // Leftovers of a killed run must go: old tables would make CREATE TABLE fail, and SQLite
        // could try to replay a stray journal into the new file.
        DeleteIfThere(temp);
        DeleteIfThere(temp + "-journal");
        try
        {
            // With pooling on, the closed connection could keep the file open, and the move or
            // delete below might fail on Windows.
            var builder = new SqliteConnectionStringBuilder { DataSource = temp, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false };
            using (var connection = new SqliteConnection(builder.ToString()))
            {
                connection.Open();
                // The page size takes effect only if set before the first table is created.
                Exec(connection, "PRAGMA page_size = 4096");
                // Turns off rollback and disk syncing for speed. The file is disposable until the
                // move, and a failure is handled by deleting it.
                Exec(connection, "PRAGMA journal_mode = OFF");
                Exec(connection, "PRAGMA synchronous = OFF");
                using (var tx = connection.BeginTransaction())
                {
                    foreach (string ddl in Schema.CreateTables()) Exec(connection, ddl, tx);
                    // Values are matched to columns by position, so each array must list them in
                    // the order of its Schema columns.
                    Insert(connection, tx, "Leagues", Schema.Leagues, data.Leagues,
                        r => [r.Id, r.Name, r.TotalCupRounds, r.TeamCount, r.Weeks]);
                    Insert(connection, tx, "Teams", Schema.Teams, data.Teams,
                        r => [r.LeagueId, r.TeamId, r.Name, r.City, r.Goal, r.TeamValue, r.SquadValueChopped, r.PlayersCount]);
                    Insert(connection, tx, "Scout", Schema.Scout, data.Players,
                        r => [r.Id, r.ShortName, r.FullName, r.ReformatedName, r.Position, r.SpecificPosition, r.StatAttack,
                              r.StatDefence, r.StatMain, r.Age, r.TeamTxt, r.Value, r.EstimatedValue, r.NationalityId,
                              r.NationalityName, r.LeagueId, r.LeagueName]);
                    // Created after the rows are in, which is cheaper than updating the indexes on
                    // each insert.
                    foreach (var (_, sql) in Schema.Indexes) Exec(connection, sql, tx);
                    tx.Commit();
                }
                // Both run after the commit, as VACUUM cannot run inside a transaction. ANALYZE
                // stores statistics for the query planner and VACUUM rewrites the file compactly.
                Exec(connection, "ANALYZE");
                Exec(connection, "VACUUM");
            }
            // Stands after the connection's block, so the database is closed before it is renamed
            // over the target.
            File.Move(temp, full, overwrite: true);
        }
        catch (SqliteException e)
        {
            // The target has not been replaced at this point. SQLite errors become the tool's
            // one-line exception, while others are passed on unchanged after the same cleanup.
            DeleteIfThere(temp);
            throw new DataGenException($"Could not write {full}: {e.Message}");
        }
        catch
        {
            DeleteIfThere(temp);
            throw;
        }
    }

    private static void DeleteIfThere(string file)
    {
        if (File.Exists(file)) File.Delete(file);
    }

    /// <summary>
    /// While a transaction is open on the connection, a command must carry it or the provider
    /// refuses to run it; null is for statements outside one.
    /// </summary>
    private static void Exec(SqliteConnection connection, string sql, SqliteTransaction tx = null)
    {
        using var command = connection.CreateCommand();
        command.Transaction = tx;
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static void Insert<T>(SqliteConnection connection, SqliteTransaction tx, string table, Schema.Column[] columns,
        IEnumerable<T> rows, Func<T, object[]> values)
    {
        using var command = connection.CreateCommand();
        command.Transaction = tx;
        // Names cannot be SQL parameters, so the table and columns are written into the text and
        // only the values are bound, as $p0, $p1 and so on.
        command.CommandText = $"INSERT INTO {table} ({string.Join(", ", columns.Select(c => c.Name))}) " +
                              $"VALUES ({string.Join(", ", columns.Select((_, i) => "$p" + i))})";
        // One prepared command serves all the rows; only the parameter values change, which saves
        // parsing the SQL for each insert.
        var parameters = columns.Select((_, i) => command.Parameters.Add(new SqliteParameter("$p" + i, null))).ToArray();
        command.Prepare();
        foreach (var row in rows)
        {
            object[] v = values(row);
            for (int i = 0; i < v.Length; i++) parameters[i].Value = v[i];
            command.ExecuteNonQuery();
        }
    }
}
