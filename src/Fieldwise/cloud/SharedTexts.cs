/// <summary>
/// The texts a load meets again and again (formations, owners, upload dates, voters), each kept as
/// one string for the whole load however many tactics hold it: a load of many tactics then leaves
/// one object per distinct text instead of one per tactic. Holds at most <see cref="MostKept"/>
/// texts, so a load of unique texts costs no more than making them. One per load, not thread-safe.
/// </summary>
internal sealed class SharedTexts
{
    public const int MostKept = 1 << 16;

    private readonly HashSet<string> held = new HashSet<string>(StringComparer.Ordinal);
    private HashSet<string>.AlternateLookup<ReadOnlySpan<char>> bySpan;
    private bool spans;

    /// <summary>The one string held for this text: <paramref name="text"/> itself the first time.</summary>
    public string Get(string text)
    {
        if (text == null || text.Length == 0) return text;
        if (held.TryGetValue(text, out string found)) return found;
        if (held.Count < MostKept) held.Add(text);
        return text;
    }

    /// <summary>The same for a text not yet made into a string.</summary>
    public string Get(ReadOnlySpan<char> text)
    {
        if (text.Length == 0) return "";
        if (!spans)
        {
            bySpan = held.GetAlternateLookup<ReadOnlySpan<char>>();
            spans = true;
        }
        if (bySpan.TryGetValue(text, out string found)) return found;
        string made = new string(text);
        if (held.Count < MostKept) held.Add(made);
        return made;
    }
}
