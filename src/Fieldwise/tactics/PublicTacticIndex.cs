/// <summary>
/// The public tactics grouped by formation, built with their list on the load's worker, so that
/// choosing a formation among a hundred thousand tactics is one look-up on the frame instead of a
/// copy of the whole table. It describes the table it was built for as that table stood then;
/// afterwards the table is only appended to (the user's own public saves of this run), and those
/// later records are looked at as they stand. A table replaced or refilled since is not described,
/// and the caller walks the table itself.
/// </summary>
public sealed class PublicTacticIndex
{
    /// <summary>The index of <see cref="UserTactic.publicTacticList"/>, installed with it by the load.</summary>
    public static PublicTacticIndex Current;

    private readonly OrderedDictionary<string, UserTactic> table;
    private readonly int count;

    /// <summary>The table this index was built for.</summary>
    public OrderedDictionary<string, UserTactic> Table => table;
    private readonly UserTactic last;
    private readonly Dictionary<string, UserTactic[]> byFormation;

    private PublicTacticIndex(OrderedDictionary<string, UserTactic> table, Dictionary<string, UserTactic[]> byFormation)
    {
        this.table = table;
        count = table.Count;
        last = count > 0 ? table.GetAt(count - 1).Value : null;
        this.byFormation = byFormation;
    }

    /// <summary>Groups the records of <paramref name="table"/> by their exact formation text, each group in the table's order.</summary>
    public static PublicTacticIndex Build(OrderedDictionary<string, UserTactic> table)
    {
        var groups = new Dictionary<string, List<UserTactic>>(StringComparer.Ordinal);
        foreach (UserTactic t in table.Values)
        {
            // A tactic without a formation is listed under none.
            string f = t.formation;
            if (f == null) continue;
            if (!groups.TryGetValue(f, out List<UserTactic> g)) groups[f] = g = new List<UserTactic>();
            g.Add(t);
        }
        var byFormation = new Dictionary<string, UserTactic[]>(groups.Count, StringComparer.Ordinal);
        foreach (KeyValuePair<string, List<UserTactic>> g in groups) byFormation[g.Key] = g.Value.ToArray();
        return new PublicTacticIndex(table, byFormation);
    }

    /// <summary>
    /// The records of <paramref name="table"/> whose formation is exactly <paramref name="formation"/>,
    /// in the table's order: those indexed, then those appended since. False when this index does
    /// not describe the table.
    /// </summary>
    public bool TryGet(OrderedDictionary<string, UserTactic> table, string formation, out UserTactic[] indexed, out List<UserTactic> later)
    {
        indexed = null;
        later = null;
        if (!ReferenceEquals(table, this.table) || table.Count < count || (count > 0 && !ReferenceEquals(table.GetAt(count - 1).Value, last)))
            return false;
        indexed = formation != null && byFormation.TryGetValue(formation, out UserTactic[] found) ? found : Array.Empty<UserTactic>();
        later = new List<UserTactic>();
        for (int i = count; i < table.Count; i++)
        {
            UserTactic t = table.GetAt(i).Value;
            if (string.Equals(t.formation, formation, StringComparison.Ordinal)) later.Add(t);
        }
        return true;
    }
}
