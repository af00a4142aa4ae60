namespace Fieldwise.Services;

/// <summary>
/// Shares the short texts a large read meets again and again (formation codes, flags, owners,
/// voters), so each is one string however often it comes. A fixed table of slots chosen by the
/// text's hash: a text that meets a different one in its slot takes the slot, so the table never
/// grows and a read of unique texts costs no more than making them. Not thread-safe: one per read.
/// </summary>
public sealed class TextCache
{
    /// <summary>Texts longer than this are made fresh every time: they rarely repeat.</summary>
    public const int MaxLength = 32;

    private readonly string[] _slots;
    private readonly int _mask;

    /// <param name="slots">The table size, rounded up to a power of two.</param>
    public TextCache(int slots = 4096)
    {
        int size = 1;
        while (size < slots) size <<= 1;
        _slots = new string[size];
        _mask = size - 1;
    }

    /// <summary>The text as a string: the one made before when it is still in its slot, otherwise a new one.</summary>
    public string Get(ReadOnlySpan<char> text)
    {
        if (text.Length == 0) return "";
        if (text.Length > MaxLength) return new string(text);
        ref string slot = ref _slots[string.GetHashCode(text) & _mask];
        string held = slot;
        if (held != null && text.SequenceEqual(held)) return held;
        return slot = new string(text);
    }
}
