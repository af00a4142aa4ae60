using Database;
using Fieldwise.Engine;
using Holder;
using Mutual;

/// <summary>One result row of the draw: the manager, the team drawn for him and its squad value.</summary>
public class DrawRLVI : ListRow
{
    public const float RowHeight = 136;
    private const float SquadValueWidth = 260;

    public Label managerText;
    public Label teamText;
    public Label squadValueText;
    public Image buttonColor;

    public static DrawRLVI Create(Node parent, float width)
    {
        Node n = Kit.Box(parent, "drawRow", 0, 0, width, RowHeight, Kit.TopCenter);
        var row = n.Add<DrawRLVI>();
        row.buttonColor = Kit.Paint(n, Kit.C.rlviButton, Kit.Radius);
        row.squadValueText = ListPanels.Number(n, "squadValueText", ListPanels.NumberInset, SquadValueWidth);
        const float textLeft = 40;
        float textWidth = width - textLeft - ListPanels.NumberInset - SquadValueWidth - 24;
        Node texts = Kit.Box(n, "rowTexts", textLeft, 0, textWidth, RowHeight);
        texts.Add<Mask>();
        row.managerText = Kit.Text(texts, "managerText", null, 0, 18, textWidth, 56, Kit.BodySize, bold: true);
        row.teamText = Kit.Text(texts, "teamText", null, 0, 74, textWidth, 44, Kit.CaptionSize, color: Kit.C.textSecondary);
        // Names come from the user and the database: shown as typed, never read as markup.
        foreach (Label l in new[] { row.managerText, row.teamText, row.squadValueText })
        {
            l.Rich = false;
            l.Wrap = false;
        }
        // A name too long for the row ends with "…" rather than being cut off mid-letter.
        row.managerText.Ellipsis = row.teamText.Ellipsis = true;
        return row;
    }
}
