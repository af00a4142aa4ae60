using Fieldwise.Engine;

/// <summary>Builds MyTactics: the title bar, the open and create buttons, the own list, the tactic panel and the four pop-ups.</summary>
public sealed class MyTacticsScreen : Screen
{
    public override void Build(Node root)
    {
        Kit.Background(root);
        Node header = Kit.Header(root, "MyTactics.title");
        MyTactics screen = root.Add<MyTactics>();
        screen.backButton = header.Find("backButton").Get<Button>();
        float y = Kit.HeaderHeight + 64;
        screen.openMyTacticsButton = Kit.Button(root, "openMyTacticsButton", "MyTactics.openMyTacticsButton", Kit.Margin, y,
            Kit.ContentWidth, 160, Kit.Style.Secondary, icon: "clipboard-list");
        screen.createTacticButton = Kit.Button(root, "createTacticButton", "MyTactics.createTacticButton", Kit.Margin, y + 160 + 32,
            Kit.ContentWidth, 160, Kit.Style.Primary, icon: "plus");

        MyTacticGenerate.BuildListPanel(root);
        TacticPanel.Build(root);

        (screen.noTacticPopUpPanel, screen.noTacticPopUpCloseButton, screen.noTacticPopUpOkayButton)
            = PopUp(root, "noTacticPopUp", "MyTactics.noTacticPopUpPanel", "clipboard-list", "Common.ok");
        (screen.missingCreateLimitPopUpPanel, screen.missingCreateLimitPopUpCloseButton, screen.missingCreateLimitPopUpOkayButton)
            = PopUp(root, "missingCreateLimitPopUp", "MyTactics.missingCreateLimitPopUpPanel", "lock", "Common.ok");
        (screen.missingOpponentsPopUpPanel, screen.missingOpponentsPopUpCloseButton, screen.missingOpponentsPopUpOkayButton)
            = PopUp(root, "missingOpponentsPopUp", "MyTactics.missingOpponentsPopUpPanel", "users", "Common.ok");
        (screen.deleteTacticPopUpPanel, screen.deleteTacticPopUpCloseButton, screen.deleteTacticButton)
            = PopUp(root, "deleteTacticPopUp", "MyTactics.deleteTacticPopUpPanel", "trash-2", "MyTactics.deleteTacticButton",
                "deleteTacticPopUpConfirmButton", "MyTactics.deleteTacticPopUpCloseButton");
    }

    /// <summary>
    /// A pop-up named prefix + "Panel" with a close cross and, when given a caption, an action
    /// button. A pop-up with a cancel caption has a cancel button instead of the cross, beside the action.
    /// </summary>
    internal static (Node panel, Button close, Button action) PopUp(Node root, string prefix, string textKey, string icon, string actionKey,
        string actionName = null, string cancelKey = null)
    {
        float height = actionKey != null ? 800 : 660;
        Node card = Kit.PopUp(root, prefix + "Panel", textKey + ".title", textKey + ".body", height, icon);
        Button close, action = null;
        float w = Kit.ContentWidth - 96;
        if (cancelKey != null)
        {
            float half = (w - 24) / 2;
            close = Kit.Button(card, prefix + "CloseButton", cancelKey, 48, -56, half, style: Kit.Style.Secondary, anchor: Kit.BottomLeft);
            // The card is raised already: the cancel button stands out from it a step lower.
            close.Node.Get<Image>().Color = Kit.C.surface;
            action = Kit.Button(card, actionName ?? prefix + "OkayButton", actionKey, -48, -56, half, style: Kit.Style.Danger,
                anchor: new Vec2(1, 1));
            return (card.Parent, close, action);
        }
        close = Kit.IconButton(card, prefix + "CloseButton", "x", -16, 16, Kit.RowHeight, Kit.TopRight, Kit.C.textSecondary);
        if (actionKey != null)
            action = Kit.Button(card, actionName ?? prefix + "OkayButton", actionKey, 0, -56, w, anchor: Kit.BottomCenter);
        return (card.Parent, close, action);
    }
}
