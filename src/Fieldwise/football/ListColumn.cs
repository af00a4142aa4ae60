using System.Globalization;
using Database;
using Fieldwise.Engine;
using Holder;
using Mutual;
using static Taps;

/// <summary>One cell of a declared list row: the label's name, what it shows, where it stands.</summary>
public sealed class ListColumn<T>
{
    public ListColumn(string name, ColumnKind kind, Func<T, string> value, string under = null, float width = 0, string icon = null)
    {
        Name = name;
        Kind = kind;
        Value = value;
        Under = under;
        Width = width;
        Icon = icon;
    }

    /// <summary>The widget name on the row (and the row class's field name).</summary>
    public string Name { get; }
    public ColumnKind Kind { get; }
    /// <summary>The text shown; for an icon, anything but null shows it.</summary>
    public Func<T, string> Value { get; }
    /// <summary>The key of the sort whose button the cell stands under, or null.</summary>
    public string Under { get; }
    /// <summary>The slot's width when the cell stands under no sort button.</summary>
    public float Width { get; }
    /// <summary>The icon of an icon cell, or the small icon beside a number.</summary>
    public string Icon { get; }
}
