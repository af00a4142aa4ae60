/// <summary>One league of the local database.</summary>
public class League
{
    /// <summary>
    /// Insertion order matters: LeagueGenerate lists the values in it until a sort is chosen.
    /// </summary>
    public static readonly OrderedDictionary<string, League> leagueList = new OrderedDictionary<string, League>(StringComparer.Ordinal);

    /// <summary>
    /// LeagueGenerate.FlagIndex parses this as a flag number: "12" gives 12, "abc" gives 0.
    /// </summary>
    public string id;
    public string name;
    public int teamCount;
    public int weeks;
    public int totalCupRounds;

    public League(string id, string name, int teamCount, int weeks, int totalCupRounds)
    {
        this.id = id;
        this.name = name;
        this.teamCount = teamCount;
        this.weeks = weeks;
        this.totalCupRounds = totalCupRounds;
    }
}
