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
    public bool publicShare;

    /// <summary>The tactic's name; a loaded tactic's is made from the load's packed texts when first read.</summary>
    public string tacticName
    {
        get => name ?? (nameAt >= 0 ? name = texts.Text(nameAt, nameLength) : null);
        set
        {
            name = value;
            nameAt = -1;
        }
    }

    /// <summary>The tactic's description, the same way.</summary>
    public string tacticDescription
    {
        get => description ?? (descriptionAt >= 0 ? description = texts.Text(descriptionAt, descriptionLength) : null);
        set
        {
            description = value;
            descriptionAt = -1;
        }
    }

    private string name, description;
    // Where a loaded tactic's name and description lie until they are first read (-1: nowhere).
    private TacticTexts texts;
    private int nameAt = -1, nameLength, descriptionAt = -1, descriptionLength;

    // A load may hold a hundred thousand tactics, most with few votes or none. A tactic loaded
    // without votes of a kind holds the marker, one loaded with some holds them in an array; the
    // list is made when it is first asked for, and is the record's own (no two records share one).
    private static readonly object NoVote = new object();
    private object likeVotes, dislikeVotes;

    /// <summary>The likers' names.</summary>
    public List<string> likes
    {
        get => Votes(ref likeVotes);
        set => likeVotes = value;
    }

    /// <summary>The dislikers' names.</summary>
    public List<string> dislikes
    {
        get => Votes(ref dislikeVotes);
        set => dislikeVotes = value;
    }

    /// <summary>How many like it, without making a list (any thread may count).</summary>
    public int LikeCount => Count(likeVotes);

    /// <summary>How many dislike it, the same way.</summary>
    public int DislikeCount => Count(dislikeVotes);

    private static List<string> Votes(ref object votes) => votes switch
    {
        List<string> list => list,
        string[] loaded => (List<string>)(votes = new List<string>(loaded)),
        null => null,
        _ => (List<string>)(votes = new List<string>()),
    };

    private static int Count(object votes) => votes switch
    {
        List<string> list => list.Count,
        string[] loaded => loaded.Length,
        null => throw new InvalidOperationException("The tactic holds no vote list."),
        _ => 0,
    };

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
        name = tacticName;
        description = tacticDescription;
        this.publicShare = publicShare;
        likeVotes = (object)likes ?? NoVote;
        dislikeVotes = (object)dislikes ?? NoVote;
    }

    /// <summary>A loaded tactic's votes, in the store's order (null: none), kept as they are until a list is asked for.</summary>
    internal void KeepLoadedVotes(string[] likes, string[] dislikes)
    {
        likeVotes = (object)likes ?? NoVote;
        dislikeVotes = (object)dislikes ?? NoVote;
    }

    /// <summary>A loaded tactic's name and description, packed with the rest of its load's.</summary>
    internal void KeepLoadedTexts(TacticTexts packed, ReadOnlySpan<char> tacticName, ReadOnlySpan<char> tacticDescription)
    {
        texts = packed;
        name = description = null;
        if ((nameAt = packed.Add(tacticName)) < 0) name = new string(tacticName);
        else nameLength = tacticName.Length;
        if ((descriptionAt = packed.Add(tacticDescription)) < 0) description = new string(tacticDescription);
        else descriptionLength = tacticDescription.Length;
    }
}
