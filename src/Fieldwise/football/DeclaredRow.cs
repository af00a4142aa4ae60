using System.Globalization;
using Database;
using Fieldwise.Engine;
using Holder;
using Mutual;
using static Taps;

/// <summary>A row of a declared list: its cells by name, its tap target and its tinted background.</summary>
public class DeclaredRow : ListRow
{
    public const float RowHeight = 136;

    public readonly Dictionary<string, Label> cells = new Dictionary<string, Label>(StringComparer.Ordinal);
    public readonly Dictionary<string, Image> icons = new Dictionary<string, Image>(StringComparer.Ordinal);
    public Button button;
    public Image buttonColor;

    public Label Cell(string name) => cells.TryGetValue(name, out Label l) ? l : null;
}
