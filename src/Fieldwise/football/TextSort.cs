using System.Globalization;

/// <summary>
/// Sorts a list by a text key under the device's current culture. Each key becomes a culture sort
/// key once, and the sort compares those bytes: the order of CompareInfo.Compare, without paying
/// for a culture comparison on every one of the n log n comparisons of a long list.
/// </summary>
public static class TextSort
{
    private static readonly Comparer<SortKey> Ascending = Comparer<SortKey>.Create(SortKey.Compare);
    private static readonly Comparer<SortKey> Descending = Comparer<SortKey>.Create((a, b) => SortKey.Compare(b, a));

    /// <summary>Lowest first, or highest first when <paramref name="descending"/>; a missing text counts as "". Not stable.</summary>
    public static void Sort<T>(List<T> items, Func<T, string> key, bool descending)
        => Sort(items, key, descending, CultureInfo.CurrentCulture.CompareInfo);

    /// <summary>The same under the order of <paramref name="compare"/> (any thread may sort).</summary>
    public static void Sort<T>(List<T> items, Func<T, string> key, bool descending, CompareInfo compare)
    {
        int n = items.Count;
        if (n < 2) return;
        var keys = new SortKey[n];
        T[] values = items.ToArray();
        for (int i = 0; i < n; i++) keys[i] = compare.GetSortKey(key(values[i]) ?? "", CompareOptions.None);
        Array.Sort(keys, values, descending ? Descending : Ascending);
        for (int i = 0; i < n; i++) items[i] = values[i];
    }
}
