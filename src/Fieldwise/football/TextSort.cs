using System.Globalization;

/// <summary>
/// Sorts a list by a text key under the device's current culture, once: each key becomes a culture
/// sort key and a rank, and the sort compares ranks. A list sorted again and again keeps a
/// <see cref="KeyOrder{T}"/> of its own, which ranks its records only once.
/// </summary>
public static class TextSort
{
    /// <summary>Lowest first, or highest first when <paramref name="descending"/>; a missing text counts as "". Not stable.</summary>
    public static void Sort<T>(List<T> items, Func<T, string> key, bool descending)
        => Sort(items, key, descending, CultureInfo.CurrentCulture.CompareInfo);

    /// <summary>The same under the order of <paramref name="compare"/> (any thread may sort).</summary>
    public static void Sort<T>(List<T> items, Func<T, string> key, bool descending, CompareInfo compare)
        => new KeyOrder<T>().SortByText(items, key, descending, compare);
}
