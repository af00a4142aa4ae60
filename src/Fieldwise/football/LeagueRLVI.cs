using System.Globalization;
using Database;
using Fieldwise.Engine;
using Holder;
using Mutual;

/// <summary>One recycled row of the league list.</summary>
public class LeagueRLVI : ListRow
{
    public const float RowHeight = 136;
    /// <summary>Widths of the two sort buttons on the right; the name button takes the rest.</summary>
    public const float CountColumn = 248, WeeksColumn = 248;
    private const float NumberWidth = 120;

    public Image leagueFlag;
    public Label leagueText;
    public Label teamCountText;
    public Label weeksText;
    public Button button;
    public Image buttonColor;

    public static LeagueRLVI Create(Node parent, float width)
    {
        Node n = Kit.Box(parent, "leagueRow", 0, 0, width, RowHeight, Kit.TopCenter);
        var row = n.Add<LeagueRLVI>();
        row.buttonColor = Kit.Paint(n, Kit.C.rlviButton, Kit.Radius);
        row.button = n.Add<Button>();
        row.button.CornerRadius = Kit.Radius;

        row.leagueFlag = Kit.Box(n, "leagueFlag", 24, 0, 72, 54, Kit.MiddleLeft).Add<Image>();
        // Each number sits right-aligned under its sort button.
        float weeksRight = ListPanels.NumberInset;
        float countRight = weeksRight + WeeksColumn + ListPanels.Gap;
        row.weeksText = ListPanels.Number(n, "weeksText", weeksRight, NumberWidth);
        row.teamCountText = ListPanels.Number(n, "teamCountText", countRight, NumberWidth);
        const float textLeft = 120;
        float textWidth = width - textLeft - (countRight + NumberWidth) - 16;
        row.leagueText = Kit.Text(n, "leagueText", null, textLeft, 0, textWidth, RowHeight - 16, Kit.BodySize, bold: true,
            anchor: Kit.MiddleLeft);
        // Names from the database and its tables are shown as stored, never read as markup.
        row.leagueText.Rich = false;
        return row;
    }
}
