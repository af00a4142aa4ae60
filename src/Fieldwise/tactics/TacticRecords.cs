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

/// <summary>The draft of the tactic the signed-in user is creating. Only the create form and a save reset it.</summary>
public static class CreateTacticController
{
    public static string formation;
    public static int tactic;
    public static int defendersLine;
    public static int midfieldersLine;
    public static int forwardsLine;
    public static int marking;
    public static bool offsideTrap;
    public static int pressing;
    public static int style;
    public static int tempo;
    public static bool homeWeaker;
    public static bool homeEqual;
    public static bool homeStronger;
    public static bool awayWeaker;
    public static bool awayEqual;
    public static bool awayStronger;
    public static string tacticName;
    public static string tacticDescription;
    public static bool shareAsPublic;

    static CreateTacticController() => RevertParameters();

    public static void RevertParameters()
    {
        formation = TacticCodes.Formations[0];
        tactic = 0;
        defendersLine = 0;
        midfieldersLine = 1;
        forwardsLine = 2;
        marking = 0;
        offsideTrap = false;
        pressing = 50;
        style = 50;
        tempo = 50;
        homeWeaker = homeEqual = homeStronger = false;
        awayWeaker = awayEqual = awayStronger = false;
        tacticName = "";
        tacticDescription = "";
        shareAsPublic = false;
    }
}

/// <summary>The codes of the settings, the texts they show, the five-band rule of the scales and the stored encodings.</summary>
public static class TacticCodes
{
    /// <summary>The formations in the order of the formation buttons.</summary>
    public static readonly string[] Formations =
    {
        "4-3-3 A", "4-3-3 B", "4-5-1", "4-2-3-1", "4-4-2 A", "4-4-2 B", "3-2-5", "3-2-3-2", "3-3-4 A", "3-3-4 B", "3-4-3 A", "3-4-3 B",
        "3-3-2-2", "3-5-2", "4-2-4 A", "4-2-4 B", "5-2-3 A", "5-2-3 B", "5-3-2", "5-3-1-1", "5-4-1 A", "5-4-1 B", "6-3-1 A", "6-3-1 B",
    };

    /// <summary>How many codes each choice setting has (0 up to the count minus one).</summary>
    public const int TacticCount = 5, LineCount = 3, MarkingCount = 2;

    /// <summary>Form limits of what users write: a name and a description.</summary>
    public const int NameLimit = 30, DescriptionLimit = 300;

    public static readonly string[] PressingBands = { "Don't press", "Sit deep", "Balanced", "Close down opposition", "Press high up the pitch" };
    public static readonly string[] StyleBands = { "Park the bus", "Defensive", "Neutral", "Attacking", "All-out attack" };
    public static readonly string[] TempoBands = { "Play around the back", "Slow build-up", "Play possession", "High-speed passing", "One-touch football" };

    /// <summary>The band of a scale value: thresholds 20, 40, 60 and 80, each opening the higher band; any integer has one.</summary>
    public static int ScaleBand(int value) => value < 20 ? 0 : value < 40 ? 1 : value < 60 ? 2 : value < 80 ? 3 : 4;

    private static string Code(int code) => code.ToString(CultureInfo.InvariantCulture);

    public static string TacticLabel(int code, int languageId) => TranslateDatabase.Text(TranslateDatabase.tactics, Code(code), languageId);
    public static string DefendersLineLabel(int code, int languageId) => TranslateDatabase.Text(TranslateDatabase.defenderLines, Code(code), languageId);
    public static string MidfieldersLineLabel(int code, int languageId) => TranslateDatabase.Text(TranslateDatabase.midfielderLines, Code(code), languageId);
    public static string ForwardsLineLabel(int code, int languageId) => TranslateDatabase.Text(TranslateDatabase.forwardLines, Code(code), languageId);
    public static string MarkingLabel(int code, int languageId) => TranslateDatabase.Text(TranslateDatabase.markings, Code(code), languageId);
    public static string OffsideTrapLabel(bool on, int languageId) => TranslateDatabase.Text(TranslateDatabase.offsideTraps, on ? "True" : "False", languageId);
    public static string PressingLabel(int value, int languageId) => TranslateDatabase.Text(TranslateDatabase.pressingIntervals, PressingBands[ScaleBand(value)], languageId);
    public static string StyleLabel(int value, int languageId) => TranslateDatabase.Text(TranslateDatabase.styleIntervals, StyleBands[ScaleBand(value)], languageId);
    public static string TempoLabel(int value, int languageId) => TranslateDatabase.Text(TranslateDatabase.tempoIntervals, TempoBands[ScaleBand(value)], languageId);
}
