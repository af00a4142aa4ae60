/// <summary>
/// The names and descriptions of a load's tactics, packed end to end in large blocks of chars.
/// A load of many tactics then leaves a few large blocks instead of two strings per tactic: large
/// objects are never moved by the young collections that stop the frame loop while a load goes
/// on. Filled by the load on its worker, only read once the load is over.
/// </summary>
internal sealed class TacticTexts
{
    // 128 KB per block: above the collector's large-object size, so a block is made where it stays.
    private const int BlockChars = 1 << 16;

    private readonly List<char[]> blocks = new List<char[]>();
    private int used = BlockChars;

    /// <summary>The bytes of the blocks made so far.</summary>
    public long Bytes => (long)blocks.Count * BlockChars * sizeof(char);

    /// <summary>Where <paramref name="text"/> now lies, or -1 when it is too long to pack (it is kept as it is).</summary>
    public int Add(ReadOnlySpan<char> text)
    {
        if (text.Length > BlockChars) return -1;
        if (used + text.Length > BlockChars)
        {
            blocks.Add(GC.AllocateUninitializedArray<char>(BlockChars));
            used = 0;
        }
        int at = (blocks.Count - 1) * BlockChars + used;
        text.CopyTo(blocks[^1].AsSpan(used));
        used += text.Length;
        return at;
    }

    /// <summary>The text packed at <paramref name="at"/>, as a new string.</summary>
    public string Text(int at, int length) => length == 0 ? "" : new string(blocks[at / BlockChars], at % BlockChars, length);
}
