using System.Globalization;
using Database;
using Fieldwise.Engine;
using Holder;
using Mutual;
using static Taps;

/// <summary>
/// One sort button of a list, declared as data. Its button is named "sortBy" + key + "Button",
/// its arrows "sortBy" + key + "Ascending" and "Descending".
/// </summary>
public sealed class ListSort<T, TSort> where TSort : struct, Enum
{
    /// <summary>A number, count or code key (compared as integers); records that tie go by <paramref name="ties"/> in both directions.</summary>
    public ListSort(string key, string labelKey, TSort ascending, TSort descending, Comparison<T> compare, float width = 0,
        Comparison<T> ties = null)
        : this(key, labelKey, ascending, descending, width)
    {
        Compare = compare;
        Ties = ties;
    }

    /// <summary>A text key, compared by the current culture.</summary>
    public ListSort(string key, string labelKey, TSort ascending, TSort descending, Func<T, string> text, float width = 0)
        : this(key, labelKey, ascending, descending, width) => Text = text;

    private ListSort(string key, string labelKey, TSort ascending, TSort descending, float width)
    {
        Key = key;
        LabelKey = labelKey;
        Ascending = ascending;
        Descending = descending;
        Width = width;
    }

    public string Key { get; }
    public string LabelKey { get; }
    public TSort Ascending { get; }
    public TSort Descending { get; }
    /// <summary>The button's width; 0 shares what the fixed ones leave.</summary>
    public float Width { get; }
    public Comparison<T> Compare { get; }
    /// <summary>The order of records equal by <see cref="Compare"/>, the same whichever way the list goes; null leaves it open.</summary>
    public Comparison<T> Ties { get; }
    public Func<T, string> Text { get; }

    public string ButtonName => "sortBy" + Key + "Button";
    public string AscendingName => "sortBy" + Key + "Ascending";
    public string DescendingName => "sortBy" + Key + "Descending";
}
