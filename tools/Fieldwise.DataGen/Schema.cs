namespace Fieldwise.DataGen;

/// <summary>
/// Tables of Database.db. The app reads every cell by position, so the column order here is the
/// contract; the declared types give integer, real and text cells their storage class.
/// </summary>
public static class Schema
{
    public sealed record Column(string Name, string Type, string Check = null);

    public static readonly Column[] Scout =
    [
        new("id", "TEXT"),
        new("shortName", "TEXT"),
        new("fullName", "TEXT"),
        new("reformatedName", "TEXT"),
        new("position", "INTEGER", "BETWEEN 1 AND 4"),
        new("specificPosition", "INTEGER", "BETWEEN 1 AND 12"),
        new("statAttack", "INTEGER", "BETWEEN 1 AND 99"),
        new("statDefence", "INTEGER", "BETWEEN 1 AND 99"),
        new("statMain", "INTEGER", "BETWEEN 1 AND 99"),
        new("age", "INTEGER", "BETWEEN 10 AND 60"),
        new("teamTxt", "TEXT"),
        new("value", "REAL", ">= 0"),
        new("estimatedValue", "TEXT"),
        new("nationalityId", "INTEGER", "BETWEEN 0 AND 250"),
        new("nationalityName", "TEXT"),
        new("leagueId", "INTEGER", "BETWEEN 0 AND 250"),
        new("leagueName", "TEXT"),
    ];

    public static readonly Column[] Leagues =
    [
        new("id", "TEXT"),
        new("name", "TEXT"),
        new("totalCupRounds", "INTEGER", ">= 0"),
        new("teamCount", "INTEGER", ">= 0"),
        new("weeks", "INTEGER", ">= 0"),
    ];

    public static readonly Column[] Teams =
    [
        new("leagueId", "TEXT"),
        new("teamId", "TEXT"),
        new("name", "TEXT"),
        new("city", "TEXT"),
        new("goal", "INTEGER", ">= 0"),
        new("teamValue", "INTEGER", "BETWEEN 0 AND 2147483647"),
        new("squadValueChopped", "TEXT"),
        new("playersCount", "INTEGER", ">= 0"),
    ];

    public static IReadOnlyDictionary<string, Column[]> Tables { get; } = new Dictionary<string, Column[]>
    {
        ["Scout"] = Scout,
        ["Leagues"] = Leagues,
        ["Teams"] = Teams,
    };

    /// <summary>Named indexes (beside the primary keys) and what they serve.</summary>
    public static readonly (string Name, string Sql)[] Indexes =
    [
        // Filter search: a range on main quality, then the age range.
        ("ix_Scout_statMain_age", "CREATE INDEX ix_Scout_statMain_age ON Scout(statMain, age)"),
        // A team's players.
        ("ix_Scout_teamTxt", "CREATE INDEX ix_Scout_teamTxt ON Scout(teamTxt)"),
        // Filter search with a nationality or a league chosen.
        ("ix_Scout_nationalityId_statMain", "CREATE INDEX ix_Scout_nationalityId_statMain ON Scout(nationalityId, statMain)"),
        ("ix_Scout_leagueId_statMain", "CREATE INDEX ix_Scout_leagueId_statMain ON Scout(leagueId, statMain)"),
        // A league's teams, highest value first.
        ("ix_Teams_leagueId_teamValue", "CREATE INDEX ix_Teams_leagueId_teamValue ON Teams(leagueId, teamValue)"),
    ];

    /// <summary>Players find their team by name, so a name is one team only; made with the tables,
    /// because Scout's foreign key needs it as its parent key.</summary>
    public const string TeamNameIndex = "ux_Teams_name";

    public static string CreateTable(string table, Column[] columns, string primaryKey, string extra = null)
    {
        var parts = columns.Select(c =>
        {
            string def = $"{c.Name} {c.Type} NOT NULL";
            if (c.Name == primaryKey) def += " PRIMARY KEY";
            if (c.Check != null) def += $" CHECK ({c.Name} {c.Check})";
            return def;
        }).ToList();
        if (extra != null) parts.Add(extra);
        return $"CREATE TABLE {table} (\n  {string.Join(",\n  ", parts)}\n)";
    }

    public static IEnumerable<string> CreateTables()
    {
        yield return CreateTable("Leagues", Leagues, "id");
        yield return CreateTable("Teams", Teams, "teamId", "FOREIGN KEY (leagueId) REFERENCES Leagues(id)");
        yield return $"CREATE UNIQUE INDEX {TeamNameIndex} ON Teams(name)";
        yield return CreateTable("Scout", Scout, "id", "FOREIGN KEY (teamTxt) REFERENCES Teams(name)");
    }
}
