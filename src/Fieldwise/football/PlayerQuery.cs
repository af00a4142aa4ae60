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

    /// <summary>Escapes the LIKE wildcards of typed text; declared in the name query's ESCAPE clause.</summary>
    public const char LikeEscape = '\\';

    /// <summary>
    /// The typed text without control characters. None belongs in a name, and the stored searchable
    /// name keeps its forms apart with one, so a search can never match across two forms.
    /// </summary>
    public static string SearchText(string typed)
    {
        typed ??= "";
        if (!typed.Any(char.IsControl)) return typed;
        var kept = new StringBuilder(typed.Length);
        foreach (char c in typed) if (!char.IsControl(c)) kept.Append(c);
        return kept.ToString();
    }

    /// <summary>
    /// The typed text matched literally inside one stored form of the name: its own % and _ are
    /// escaped, so they find a percent sign or an underscore, never "anything".
    /// </summary>
    public static PlayerQuery Name(string typed)
    {
        string text = SearchText(typed);
        var pattern = new StringBuilder(text.Length + 2).Append('%');
        foreach (char c in text)
        {
            if (c is '%' or '_' or LikeEscape) pattern.Append(LikeEscape);
            pattern.Append(c);
        }
        pattern.Append('%');
        return new PlayerQuery(Kind.Name, "SELECT * FROM Scout WHERE reformatedName LIKE $p0 ESCAPE '" + LikeEscape + "' ORDER BY statMain DESC",
            new List<object> { pattern.ToString() });
    }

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
