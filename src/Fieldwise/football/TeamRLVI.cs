using System.Globalization;
using Database;
using Fieldwise.Engine;
using Holder;
using Mutual;

/// <summary>One recycled row of the team list.</summary>
public class TeamRLVI : ListRow
{
    public const float RowHeight = 136;
    /// <summary>Widths of the two sort buttons on the right; the name button takes the rest.</summary>
    public const float GoalColumn = 264, SquadValueColumn = 320;
    private const float GoalWidth = 110, SquadValueWidth = 260, BallSize = 36;

    public Image teamLogo;
    public Label goalText;
    public Label teamText;
    public Label squadValueText;
    /// <summary>The ball drawn beside the goal count; code never changes it.</summary>
    public Node goal;
    public Button button;
    public Image buttonColor;

    public static TeamRLVI Create(Node parent, float width)
    {
        Node n = Kit.Box(parent, "teamRow", 0, 0, width, RowHeight, Kit.TopCenter);
        var row = n.Add<TeamRLVI>();
        row.buttonColor = Kit.Paint(n, Kit.C.rlviButton, Kit.Radius);
        row.button = n.Add<Button>();
        row.button.CornerRadius = Kit.Radius;

        row.teamLogo = Kit.Box(n, "teamLogo", 24, 0, 72, 72, Kit.MiddleLeft).Add<Image>();
        // Each number sits right-aligned under its sort button.
        float squadRight = ListPanels.NumberInset;
        float goalRight = squadRight + SquadValueColumn + ListPanels.Gap;
        row.squadValueText = ListPanels.Number(n, "squadValueText", squadRight, SquadValueWidth);
        row.goalText = ListPanels.Number(n, "goalText", goalRight, GoalWidth);
        float ballRight = goalRight + GoalWidth + 8;
        row.goal = Kit.Icon(n, "goal", "circle-dot", BallSize, -ballRight, 0, Kit.C.textSecondary, Kit.MiddleRight).Node;
        const float textLeft = 120;
        float textWidth = width - textLeft - (ballRight + BallSize) - 16;
        row.teamText = Kit.Text(n, "teamText", null, textLeft, 0, textWidth, RowHeight - 16, Kit.BodySize, bold: true,
            anchor: Kit.MiddleLeft);
        row.teamText.MinFontSize = 32;
        // Names and values from the database are shown as stored, never read as markup.
        row.teamText.Rich = false;
        // One line that ends with "…" before the goals rather than running into them.
        row.teamText.Wrap = false;
        row.teamText.Ellipsis = true;
        return row;
    }
}
