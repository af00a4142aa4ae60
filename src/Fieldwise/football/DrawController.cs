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
