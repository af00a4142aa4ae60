/*
 * Builds the widget tree of a player row once and keeps references to the parts that change, so
 * that recycling a row only rewrites them. PlayerGenerate hands Create to its list as the row
 * factory, and its UpdateItem later writes a player's texts, sprites and tap action through the
 * public fields. Create itself sets no player data and no tap action.
 */
using System.Globalization;
using Database;
using Fieldwise.Engine;
using Holder;
using Mutual;
using static Taps;

/// <summary>One recycled row of the player list.</summary>
public class PlayerRLVI : ListRow
{
    /// <summary>
    /// Also passed to the list as its row height, so the box built here and the list's spacing stay
    /// equal.
    /// </summary>
    public const float RowHeight = 136;

    public Image nationalitySprite;
    public Image avatarSprite;
    public Label nameText;
    public Label teamText;
    public Label ageText;
    public Label mainQualityText;
    public Label specificPositionText;
    public Button button;
    public Image buttonColor;

    // Right-hand columns, right-aligned, in the order of the sort buttons above the list.
    public const float QualityColumn = 96, AgeColumn = 80, PositionColumn = 112;

    /// <summary>Builds an empty row template under the list's content.</summary>
    public static PlayerRLVI Create(Node parent, float width)
    {
        Node n = Kit.Box(parent, "playerRow", 0, 0, width, RowHeight, Kit.TopCenter);
        var row = n.Add<PlayerRLVI>();
        row.buttonColor = Kit.Paint(n, Kit.C.rlviButton, Kit.Radius);
        row.button = n.Add<Button>();
        row.button.CornerRadius = Kit.Radius;

        Node flag = Kit.Box(n, "nationalitySprite", 24, 0, 64, 48, Kit.MiddleLeft);
        row.nationalitySprite = flag.Add<Image>();

        Node avatarBack = Kit.Box(n, "avatarBack", 104, 0, 88, 88, Kit.MiddleLeft);
        // A radius of 44 is half the 88 side, which makes the backing a disc.
        Kit.Paint(avatarBack, Kit.C.raised, 44);
        Node avatar = Kit.Box(avatarBack, "avatarSprite", 0, 0, 88, 88, Kit.Center);
        row.avatarSprite = avatar.Add<Image>();

        const float textLeft = 212;
        // The closing 24 is the right margin and must match the start of right below: 96 + 80 +
        // 112 + 24 = 312.
        float columns = QualityColumn + AgeColumn + PositionColumn + 24;
        // Works out to width - 540, so a width of 1000 leaves 460; the row must be wider than 540.
        float textWidth = width - textLeft - columns - 16;
        // The names shrink to fit; the mask keeps the longest from running into the numbers.
        Node texts = Kit.Box(n, "rowTexts", textLeft, 0, textWidth, RowHeight);
        texts.Add<Mask>();
        // Name spans 18 to 74 and team 74 to 118, leaving 18 free above and below.
        row.nameText = Kit.Text(texts, "nameText", null, 0, 18, textWidth, 56, Kit.BodySize, bold: true);
        row.nameText.Wrap = false;
        row.teamText = Kit.Text(texts, "teamText", null, 0, 74, textWidth, 44, Kit.CaptionSize, color: Kit.C.textSecondary);
        row.teamText.Wrap = false;

        // Distance from the row's right edge, negated for the right anchor: quality sits at 24,
        // age at 120, position at 200, ending at 312.
        float right = 24;
        row.mainQualityText = Kit.Text(n, "mainQualityText", null, -right, 0, QualityColumn, RowHeight, Kit.HeaderSize,
            TextAlign.Right, bold: true, anchor: Kit.MiddleRight);
        right += QualityColumn;
        row.ageText = Kit.Text(n, "ageText", null, -right, 0, AgeColumn, RowHeight, Kit.BodySize, TextAlign.Right,
            color: Kit.C.textSecondary, anchor: Kit.MiddleRight);
        right += AgeColumn;
        row.specificPositionText = Kit.Text(n, "specificPositionText", null, -right, 0, PositionColumn, RowHeight, Kit.BodySize,
            TextAlign.Right, color: Kit.C.textSecondary, anchor: Kit.MiddleRight);
        foreach (Label l in new[] { row.mainQualityText, row.ageText, row.specificPositionText }) l.Wrap = false;
        // Names from the database are shown as stored, never read as markup.
        foreach (Label l in new[] { row.nameText, row.teamText, row.specificPositionText }) l.Rich = false;
        return row;
    }
}
