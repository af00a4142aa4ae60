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
    private readonly Dictionary<T, (string text, int rank)> _ranks = new Dictionary<T, (string, int)>();
    private string _rankedBy;
    // A dictionary takes no null key: a list that holds a null record keeps its rank here.
    private (string text, int rank)? _nullRank;

    /// <summary>Lowest key first, or highest first when <paramref name="descending"/>. Not stable.</summary>
    public void Sort(List<T> items, Func<T, int> key, bool descending)
    {
        int n = items.Count;
        if (n < 2) return;
        if (_keys.Length < n)
        {
            _keys = new int[n];
            _values = new T[n];
        }
        Span<T> shown = CollectionsMarshal.AsSpan(items);
        for (int i = 0; i < n; i++)
        {
            T item = shown[i];
            int k = key(item);
            _values[i] = item;
            // The complement reverses the order of every int, the extremes included.
            _keys[i] = descending ? ~k : k;
        }
        Array.Sort(_keys, _values, 0, n);
        _values.AsSpan(0, n).CopyTo(shown);
        // The buffer holds no record the list has let go of.
        Array.Clear(_values, 0, n);
    }

    /// <summary>
    /// By a text under <paramref name="compare"/>: the order of CompareInfo.Compare (a missing
    /// text counts as ""), equal texts in no defined order.
    /// </summary>
    public void SortByText(List<T> items, Func<T, string> text, bool descending, CompareInfo compare)
    {
        if (items.Count < 2) return;
        if (!Ranked(items, text, compare)) Rank(items, text, compare);
        Sort(items, item => item is null ? _nullRank.Value.rank : _ranks[item].rank, descending);
    }

    private bool Ranked(List<T> items, Func<T, string> text, CompareInfo compare)
    {
        if (_rankedBy != compare.Name) return false;
        foreach (T item in CollectionsMarshal.AsSpan(items))
        {
            (string text, int rank)? r = item is null ? _nullRank : _ranks.TryGetValue(item, out var found) ? found : null;
            if (r == null || !string.Equals(r.Value.text, text(item) ?? "", StringComparison.Ordinal)) return false;
        }
        return true;
    }

    private void Rank(List<T> items, Func<T, string> text, CompareInfo compare)
    {
        // Only the records shown now: ranks of records of an earlier list are dropped with it.
        _ranks.Clear();
        _nullRank = null;
        _rankedBy = compare.Name;
        int n = items.Count;
        var keys = new SortKey[n];
        T[] values = items.ToArray();
        var texts = new string[n];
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
            if (values[at] is null) _nullRank = (texts[at], rank);
            else _ranks[values[at]] = (texts[at], rank);
        }
    }
}
