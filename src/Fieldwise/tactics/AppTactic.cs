using System.Globalization;

/// <summary>A tactic published by the app's operators: its number, node key, the sixteen settings and the votes (user ids).</summary>
public class AppTactic : TacticSettings
{
    /// <summary>Every published tactic by node key, in the order the load added them.</summary>
    public static readonly OrderedDictionary<string, AppTactic> appTacticList = new OrderedDictionary<string, AppTactic>(StringComparer.Ordinal);

    public string id;
    public string key;
    public string owner;
    public string uploadDate;
    public List<string> likes;
    public List<string> dislikes;

    /// <summary>Keeps the two vote lists it is given (no copy): votes edit them in place for every holder.</summary>
    public AppTactic(string id, string key, string formation, int tactic, int defendersLine, int midfieldersLine, int forwardsLine,
        int marking, bool offsideTrap, int pressing, int style, int tempo, bool homeWeaker, bool homeEqual, bool homeStronger,
        bool awayWeaker, bool awayEqual, bool awayStronger, string owner, string uploadDate, List<string> likes, List<string> dislikes)
        : base(formation, tactic, defendersLine, midfieldersLine, forwardsLine, marking, offsideTrap, pressing, style, tempo,
            homeWeaker, homeEqual, homeStronger, awayWeaker, awayEqual, awayStronger)
    {
        this.id = id;
        this.key = key;
        this.owner = owner;
        this.uploadDate = uploadDate;
        this.likes = likes ?? new List<string>();
        this.dislikes = dislikes ?? new List<string>();
    }

    /// <summary>
    /// The number the id sort compares. An id that is not a 32-bit decimal number sorts below
    /// every number, so one bad operator entry cannot break the list.
    /// </summary>
    public static long SortNumber(string id)
        => int.TryParse(id, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) ? n : long.MinValue;
}
