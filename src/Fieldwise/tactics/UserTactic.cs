using System.Globalization;

/// <summary>A tactic a user saved: the user's own tactics and every user's public tactics. Votes are user names.</summary>
public class UserTactic : TacticSettings
{
    /// <summary>The signed-in user's own tactics: the load's order, then this run's saves.</summary>
    public static readonly OrderedDictionary<string, UserTactic> myTacticList = new OrderedDictionary<string, UserTactic>(StringComparer.Ordinal);
    /// <summary>Every user's public tactics; a public save of this run puts the same object here and in the own list. Each load replaces it whole.</summary>
    public static OrderedDictionary<string, UserTactic> publicTacticList = new OrderedDictionary<string, UserTactic>(StringComparer.Ordinal);

    public string id;
    public string ownerId;
    public string ownerUsername;
    public string uploadDate;
    public string tacticName;
    public string tacticDescription;
    public bool publicShare;
    public List<string> likes;
    public List<string> dislikes;

    public UserTactic(string id, string formation, int tactic, int defendersLine, int midfieldersLine, int forwardsLine,
        int marking, bool offsideTrap, int pressing, int style, int tempo, bool homeWeaker, bool homeEqual, bool homeStronger,
        bool awayWeaker, bool awayEqual, bool awayStronger, string ownerId, string ownerUsername, string uploadDate,
        string tacticName, string tacticDescription, bool publicShare, List<string> likes, List<string> dislikes)
        : base(formation, tactic, defendersLine, midfieldersLine, forwardsLine, marking, offsideTrap, pressing, style, tempo,
            homeWeaker, homeEqual, homeStronger, awayWeaker, awayEqual, awayStronger)
    {
        this.id = id;
        this.ownerId = ownerId;
        this.ownerUsername = ownerUsername;
        this.uploadDate = uploadDate;
        this.tacticName = tacticName;
        this.tacticDescription = tacticDescription;
        this.publicShare = publicShare;
        this.likes = likes ?? new List<string>();
        this.dislikes = dislikes ?? new List<string>();
    }
}
