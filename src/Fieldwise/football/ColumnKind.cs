using System.Globalization;
using Database;
using Fieldwise.Engine;
using Holder;
using Mutual;
using static Taps;

/// <summary>Where a cell of a declared row stands and how it looks.</summary>
public enum ColumnKind
{
    /// <summary>The row's main text, white and bold, on the left.</summary>
    Title,
    /// <summary>A grey line under the title.</summary>
    Detail,
    /// <summary>A right-aligned grey value in its slot (under its sort button).</summary>
    Number,
    /// <summary>An icon in its slot, shown while the value is not null.</summary>
    Icon,
}
