/// <summary>One team of the local database (or of the battle league, with its hosted goal count).</summary>
public class Team
{
    /// <summary>
    /// TeamGenerate copies Values into its own row list once GetTeams succeeds, so the order of
    /// entries here is the order shown until a sort is picked. Keys compare ordinally, so case
    /// matters.
    /// </summary>
    public static readonly OrderedDictionary<string, Team> teamList = new OrderedDictionary<string, Team>(StringComparer.Ordinal);
    public static readonly List<Team> battleLeagueTeamList = new List<Team>();

    public string teamId;
    public string name;
    public int goal;
    public int squadValue;
    /// <summary>
    /// Rows show this text and draw null as empty, while sorting compares squadValue, so both must
    /// describe the same amount.
    /// </summary>
    public string squadValueChopped;
    public int playersCount;
    public string city;
    public string leagueId;

    public Team(string teamId, string name, int goal, int squadValue, string squadValueChopped, int playersCount, string city, string leagueId)
    {
        this.teamId = teamId;
        this.name = name;
        this.goal = goal;
        this.squadValue = squadValue;
        this.squadValueChopped = squadValueChopped;
        this.playersCount = playersCount;
        this.city = city;
        this.leagueId = leagueId;
    }
}
