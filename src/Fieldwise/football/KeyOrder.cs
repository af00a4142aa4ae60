using System.Globalization;
using System.Runtime.InteropServices;

/// <summary>
/// Sorts one list's records by a whole-number key taken once per record, in buffers kept from one
/// sort to the next, so a long list sorts in a few milliseconds and leaves no garbage. A text key
/// is turned into a rank under a culture once for the records shown; the sorts after it compare
/// ranks. One sort at a time: a list builder runs its jobs one after the other.
/// </summary>
public sealed class KeyOrder<T>
{
    private int[] _keys = Array.Empty<int>();
    private T[] _values = Array.Empty<T>();

    // Each record's rank under _rankedBy, with the text it was ranked by: a record whose text
    // changed, or one never ranked, makes the ranks be taken again for the records shown.
    // (Slots in two arrays behind a record-to-number map: a map of that shape comes compiled with
    // the runtime, so the first sort by name compiles nothing.)
    private readonly Dictionary<T, int> _slots = new Dictionary<T, int>();
    private string[] _rankedTexts = Array.Empty<string>();
    private int[] _ranks = Array.Empty<int>();
    private string _rankedBy;
    // A dictionary takes no null key: a list that holds a null record keeps its slot here (-1: none).
    private int _nullSlot = -1;

    /// <summary>Lowest key first, or highest first when <paramref name="descending"/>. Not stable.</summary>
    public void Sort(List<T> items, Func<T, int> key, bool descending)
    {
        int n = items.Count;
        if (n < 2) return;
        Grow(n);
        Span<T> shown = CollectionsMarshal.AsSpan(items);
        for (int i = 0; i < n; i++)
        {
            T item = shown[i];
            _values[i] = item;
            // The complement reverses the order of every int, the extremes included.
            int k = key(item);
            _keys[i] = descending ? ~k : k;
        }
        SortTaken(shown);
    }

    /// <summary>
    /// By a text under <paramref name="compare"/>: the order of CompareInfo.Compare (a missing
    /// text counts as ""), equal texts in no defined order.
    /// </summary>
    public void SortByText(List<T> items, Func<T, string> text, bool descending, CompareInfo compare)
    {
        if (items.Count < 2) return;
        Span<T> shown = CollectionsMarshal.AsSpan(items);
        if (_rankedBy == compare.Name && TakeRanks(shown, text, descending)) SortTaken(shown);
        else Rank(shown, text, descending, compare);
    }

    private void Grow(int n)
    {
        if (_keys.Length >= n) return;
        _keys = new int[n];
        _values = new T[n];
    }

    /// <summary>Sorts the records and keys taken into the buffers and writes the records back in that order.</summary>
    private void SortTaken(Span<T> shown)
    {
        int n = shown.Length;
        Array.Sort(_keys, _values, 0, n);
        _values.AsSpan(0, n).CopyTo(shown);
        // The buffer holds no record the list has let go of.
        Array.Clear(_values, 0, n);
    }

    /// <summary>Takes each record's rank as its key; false when one has none, or was ranked by another text.</summary>
    private bool TakeRanks(Span<T> shown, Func<T, string> text, bool descending)
    {
        int n = shown.Length;
        Grow(n);
        for (int i = 0; i < n; i++)
        {
            T item = shown[i];
            int slot = item is null ? _nullSlot : _slots.TryGetValue(item, out int found) ? found : -1;
            if (slot < 0 || !string.Equals(_rankedTexts[slot], text(item) ?? "", StringComparison.Ordinal))
            {
                Array.Clear(_values, 0, i);
                return false;
            }
            _values[i] = item;
            _keys[i] = descending ? ~_ranks[slot] : _ranks[slot];
        }
        return true;
    }

    /// <summary>Ranks the records shown by their culture sort keys, and puts them in that order.</summary>
    private void Rank(Span<T> shown, Func<T, string> text, bool descending, CompareInfo compare)
    {
        // Only the records shown now: ranks of records of an earlier list are dropped with it.
        _slots.Clear();
        _nullSlot = -1;
        _rankedBy = compare.Name;
        int n = shown.Length;
        _slots.EnsureCapacity(n);
        var keys = new SortKey[n];
        T[] values = shown.ToArray();
        var texts = new string[n];
        var ranks = new int[n];
        for (int i = 0; i < n; i++)
        {
            texts[i] = text(values[i]) ?? "";
            keys[i] = compare.GetSortKey(texts[i], CompareOptions.None);
        }
        var order = new int[n];
        for (int i = 0; i < n; i++) order[i] = i;
        Array.Sort(keys, order, Comparer<SortKey>.Create(SortKey.Compare));
        int rank = 0;
        for (int i = 0; i < n; i++)
        {
            // Equal texts share a rank, so a later sort puts them in no particular order, as a sort by the text would.
            if (i > 0 && SortKey.Compare(keys[i - 1], keys[i]) != 0) rank = i;
            int at = order[i];
            ranks[at] = rank;
            if (values[at] is null) _nullSlot = at;
            else _slots[values[at]] = at;
            shown[descending ? n - 1 - i : i] = values[at];
        }
        _rankedTexts = texts;
        _ranks = ranks;
    }
}
