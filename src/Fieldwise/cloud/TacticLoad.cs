/// <summary>
/// What a tactic load hands the frame loop: its records and why any node was left out. A class
/// rather than a pair of values, so the store's generic read and completion code shared by every
/// reference type is the precompiled one: over a pair the frame loop compiled it on first use,
/// about a millisecond of a sign-in's early frames.
/// </summary>
internal sealed class TacticLoad<T>(OrderedDictionary<string, T> records, List<string> skipped) where T : class
{
    public readonly OrderedDictionary<string, T> records = records;
    public readonly List<string> skipped = skipped;
}
