/// <summary>One footballer of the local database.</summary>
public class Player
{
    public static readonly OrderedDictionary<string, Player> playerList = new OrderedDictionary<string, Player>(StringComparer.Ordinal);

    public string id;
    public string shortName;
    public string fullName;
    public string nationalityName;
    public string leagueName;
    public string team;
    public float value;
    public string estimatedValue;

    // The whole numbers sit in bytes: the database's own ranges (ages to 60, qualities to 99, ids
    // to 250) fit, and a wide search holds tens of thousands of records. A record with any number
    // beyond a byte keeps all of them exactly, in an array of its own.
    private readonly byte _age, _position, _specificPosition, _qualityMain, _qualityAttack, _qualityDefence,
        _nationalityId, _leagueId;
    private readonly int[] _wide;

    public int age => _wide?[0] ?? _age;
    public int position => _wide?[1] ?? _position;
    public int specificPosition => _wide?[2] ?? _specificPosition;
    public int qualityMain => _wide?[3] ?? _qualityMain;
    public int qualityAttack => _wide?[4] ?? _qualityAttack;
    public int qualityDefence => _wide?[5] ?? _qualityDefence;
    public int nationalityId => _wide?[6] ?? _nationalityId;
    public int leagueId => _wide?[7] ?? _leagueId;

    public Player(string id, string shortName, string fullName, int age, int position, int specificPosition,
        int qualityMain, int qualityAttack, int qualityDefence, int nationalityId, string nationalityName,
        int leagueId, string leagueName, string team, float value, string estimatedValue)
    {
        this.id = id;
        this.shortName = shortName;
        this.fullName = fullName;
        this.nationalityName = nationalityName;
        this.leagueName = leagueName;
        this.team = team;
        this.value = value;
        this.estimatedValue = estimatedValue;
        if (((uint)age | (uint)position | (uint)specificPosition | (uint)qualityMain | (uint)qualityAttack
             | (uint)qualityDefence | (uint)nationalityId | (uint)leagueId) > byte.MaxValue)
        {
            _wide = new[] { age, position, specificPosition, qualityMain, qualityAttack, qualityDefence, nationalityId, leagueId };
            return;
        }
        _age = (byte)age;
        _position = (byte)position;
        _specificPosition = (byte)specificPosition;
        _qualityMain = (byte)qualityMain;
        _qualityAttack = (byte)qualityAttack;
        _qualityDefence = (byte)qualityDefence;
        _nationalityId = (byte)nationalityId;
        _leagueId = (byte)leagueId;
    }
}

/// <summary>One league of the local database.</summary>
public class League
{
    public static readonly OrderedDictionary<string, League> leagueList = new OrderedDictionary<string, League>(StringComparer.Ordinal);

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

/// <summary>One team of the local database (or of the battle league, with its hosted goal count).</summary>
public class Team
{
    public static readonly OrderedDictionary<string, Team> teamList = new OrderedDictionary<string, Team>(StringComparer.Ordinal);
    public static readonly List<Team> battleLeagueTeamList = new List<Team>();

    public string teamId;
    public string name;
    public int goal;
    public int squadValue;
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

/// <summary>A player who is in form: each of his raised qualities gains this many points.</summary>
public class InFormPlayer
{
    public static readonly OrderedDictionary<string, InFormPlayer> inFormPlayerList = new OrderedDictionary<string, InFormPlayer>(StringComparer.Ordinal);

    public string id;
    public int amountOfIncrease;

    public InFormPlayer(string id, int amountOfIncrease)
    {
        this.id = id;
        this.amountOfIncrease = amountOfIncrease;
    }
}

/// <summary>One pairing of a draw: a manager and the team drawn for him.</summary>
public class DrawResult
{
    public static readonly List<DrawResult> drawResultList = new List<DrawResult>();

    public string manager;
    public string team;
    public string squadValue;

    public DrawResult(string manager, string team, string squadValue)
    {
        this.manager = manager;
        this.team = team;
        this.squadValue = squadValue;
    }
}

/// <summary>The draw tool's state, kept for the whole run.</summary>
public static class DrawController
{
    public static readonly OrderedDictionary<string, League> leagues = new OrderedDictionary<string, League>(StringComparer.Ordinal);
    public static readonly OrderedDictionary<string, Team> teams = new OrderedDictionary<string, Team>(StringComparer.Ordinal);
    public static readonly List<string> drawManagers = new List<string>();
    public static readonly List<string> drawTeams = new List<string>();
    public static Fieldwise.Engine.Node[] newMethodForms;
    public static string selectedLeagueId;
    public static long lastLeagueSelectTimestamp;

    /// <summary>One manager per line; empty lines are kept and nothing is trimmed.</summary>
    public static void ParseManagers(string managersInputFormText)
    {
        drawManagers.Clear();
        drawManagers.AddRange((managersInputFormText ?? "").Split('\n'));
    }
}
