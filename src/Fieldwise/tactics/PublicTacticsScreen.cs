/*
 * Lays out the public tactics screen from code and hands its controls to the PublicTactics
 * component it adds to the root. The formation buttons go into that component's list in Formations
 * order, because its handlers are matched to buttons by position.
 */
using Fieldwise.Engine;

/// <summary>Builds PublicTactics: the title bar, the 24 formation buttons, the list of one formation, the tactic panel and the no-tactic pop-up.</summary>
public sealed class PublicTacticsScreen : Screen
{
    public const int Columns = 4;

    public override void Build(Node root)
    {
        Kit.Background(root);
        Node header = Kit.Header(root, "PublicTactics.title");
        PublicTactics screen = root.Add<PublicTactics>();
        screen.backButton = header.Find("backButton").Get<Button>();

        float y = Kit.HeaderHeight + 32;
        Kit.Text(root, "chooseFormationText", "PublicTactics.chooseFormation.label", Kit.Margin, y, Kit.ContentWidth, 80, Kit.BodySize,
            bold: true).Wrap = false;
        y += 80 + 24;
        const float gap = 24, h = 112;
        // Four columns leave three gaps, so 72 units come off the content width before it is
        // divided.
        float w = (Kit.ContentWidth - (Columns - 1) * gap) / Columns;
        for (int i = 0; i < TacticCodes.Formations.Length; i++)
        {
            string f = TacticCodes.Formations[i];
            // Integer division picks the row and the remainder the column: i = 5 lands in column
            // 1, row 1, 136 units below the first row.
            float x = Kit.Margin + i % Columns * (w + gap), by = y + i / Columns * (h + gap);
            string name = TacticPanel.FormationButtonName(f);
            Button b = Kit.Button(root, name, null, x, by, w, h, Kit.Style.Secondary, textSize: Kit.BodySize);
            root.Find(name + "Text").Get<Label>().Text = f;
            screen.formationButtons.Add(b);
        }

        PublicTacticGenerate.BuildListPanel(root);
        TacticPanel.Build(root);
        (screen.noTacticPopUpPanel, screen.noTacticPopUpCloseButton, screen.noTacticPopUpOkayButton)
            = MyTacticsScreen.PopUp(root, "noTacticPopUp", "PublicTactics.noTacticPopUpPanel", "users", "Common.ok");
    }
}
