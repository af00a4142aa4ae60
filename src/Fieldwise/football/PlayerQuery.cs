using System.Text;

/// <summary>A statement on table Scout with its bound parameters, in placeholder order.</summary>
public sealed class PlayerQuery
{
    public enum Kind { Filter, Name, Liked, InForm, TeamPlayers }

    public Kind kind { get; }
    public string statement { get; }
    /// <summary>Texts are bound as text, whole numbers as integers.</summary>
    public IReadOnlyList<object> parameters { get; }

    private PlayerQuery(Kind kind, string statement, List<object> parameters)
    {
        this.kind = kind;
        this.statement = statement;
        this.parameters = parameters;
    }

    /// <summary>Age and quality bounds always; position, specific position, nationality and league only when not 0.</summary>
    public static PlayerQuery Filter(int minAge, int maxAge, int minQuality, int maxQuality,
        int position, int specificPosition, int nationality, int league)
    {
        var sql = new StringBuilder("SELECT * FROM Scout WHERE age >= $p0 AND age <= $p1 AND statMain >= $p2 AND statMain <= $p3");
        var args = new List<object> { minAge, maxAge, minQuality, maxQuality };
        void Optional(string column, int value)
        {
            if (value == 0) return;
            sql.Append(" AND ").Append(column).Append(" = $p").Append(args.Count);
            args.Add(value);
        }
        Optional("position", position);
        Optional("specificPosition", specificPosition);
        Optional("nationalityId", nationality);
        Optional("leagueId", league);
        return new PlayerQuery(Kind.Filter, sql.ToString(), args);
    }

    /// <summary>The typed text inside % wildcards, exactly as typed (its own % and _ stay wildcards).</summary>
    public static PlayerQuery Name(string typed)
        => new PlayerQuery(Kind.Name, "SELECT * FROM Scout WHERE reformatedName LIKE $p0 ORDER BY statMain DESC",
            new List<object> { "%" + (typed ?? "") + "%" });

    public static PlayerQuery Liked(IEnumerable<string> ids) => IdList(Kind.Liked, ids);

    public static PlayerQuery InForm(IEnumerable<string> ids) => IdList(Kind.InForm, ids);

    public static PlayerQuery TeamPlayers(string teamName)
        => new PlayerQuery(Kind.TeamPlayers, "SELECT * FROM Scout WHERE teamTxt = $p0", new List<object> { teamName ?? "" });

    private static PlayerQuery IdList(Kind kind, IEnumerable<string> ids)
    {
        var args = new List<object>();
        foreach (string id in ids ?? Enumerable.Empty<string>()) args.Add(id ?? "");
        // An empty list matches nothing, as "id IN ()" would; SQLite needs at least one value.
        if (args.Count == 0) return new PlayerQuery(kind, "SELECT * FROM Scout WHERE 0", args);
        var sql = new StringBuilder("SELECT * FROM Scout WHERE id IN (");
        for (int i = 0; i < args.Count; i++) sql.Append(i == 0 ? "$p" : ", $p").Append(i);
        sql.Append(')');
        return new PlayerQuery(kind, sql.ToString(), args);
    }
}
