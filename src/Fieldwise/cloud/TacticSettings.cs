using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Fieldwise.Services;

/// <summary>
/// The sixteen settings of a tactic as its seven stored keys carry them; the app's and the users'
/// tactics hold them through this class.
/// </summary>
public class TacticSettings
{
    public string formation;
    public int tactic;
    public int defendersLine;
    public int midfieldersLine;
    public int forwardsLine;
    public int marking;
    public bool offsideTrap;
    public int pressing;
    public int style;
    public int tempo;
    public bool homeWeaker;
    public bool homeEqual;
    public bool homeStronger;
    public bool awayWeaker;
    public bool awayEqual;
    public bool awayStronger;

    public TacticSettings() { }

    public TacticSettings(string formation, int tactic, int defendersLine, int midfieldersLine, int forwardsLine, int marking,
        bool offsideTrap, int pressing, int style, int tempo, bool homeWeaker, bool homeEqual, bool homeStronger,
        bool awayWeaker, bool awayEqual, bool awayStronger)
    {
        this.formation = formation;
        this.tactic = tactic;
        this.defendersLine = defendersLine;
        this.midfieldersLine = midfieldersLine;
        this.forwardsLine = forwardsLine;
        this.marking = marking;
        this.offsideTrap = offsideTrap;
        this.pressing = pressing;
        this.style = style;
        this.tempo = tempo;
        this.homeWeaker = homeWeaker;
        this.homeEqual = homeEqual;
        this.homeStronger = homeStronger;
        this.awayWeaker = awayWeaker;
        this.awayEqual = awayEqual;
        this.awayStronger = awayStronger;
    }

    /// <summary>Reads the seven keys in their stored order; the first missing or malformed one throws.</summary>
    public static TacticSettings Read(ITreeSnapshot node)
    {
        var t = new TacticSettings { formation = Stored.RequiredText(node, "formation") };
        t.tactic = Stored.RequiredInt(node, "tactic");
        (t.defendersLine, t.midfieldersLine, t.forwardsLine) = Stored.ParseLines(Stored.RequiredText(node, "lines"));
        t.marking = Stored.RequiredInt(node, "marking");
        t.offsideTrap = Stored.RequiredBool(node, "offsideTrap");
        (t.pressing, t.style, t.tempo) = Stored.ParsePressingStyleTempo(Stored.RequiredText(node, "pressingStyleTempo"));
        bool[] a = Stored.ParseAgainstWhom(Stored.RequiredText(node, "againstWhom"));
        (t.homeWeaker, t.homeEqual, t.homeStronger, t.awayWeaker, t.awayEqual, t.awayStronger) = (a[0], a[1], a[2], a[3], a[4], a[5]);
        return t;
    }

    /// <summary>The seven keys to merge into a tactic node, each under the given prefix ("" or a path ending in "/").</summary>
    public void WriteTo(IDictionary<string, object> map, string prefix = "")
    {
        map[prefix + "formation"] = formation ?? "";
        map[prefix + "tactic"] = tactic;
        map[prefix + "lines"] = Stored.LinesText(defendersLine, midfieldersLine, forwardsLine);
        map[prefix + "marking"] = marking;
        map[prefix + "offsideTrap"] = offsideTrap;
        map[prefix + "pressingStyleTempo"] = Stored.PressingStyleTempoText(pressing, style, tempo);
        map[prefix + "againstWhom"] = Stored.AgainstWhomText(homeWeaker, homeEqual, homeStronger, awayWeaker, awayEqual, awayStronger);
    }
}
