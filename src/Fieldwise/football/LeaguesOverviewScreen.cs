using Fieldwise.Engine;

/// <summary>Builds LeaguesOverview: the league list, then the team list, player list and card sliding in over it, and two pop-ups.</summary>
public sealed class LeaguesOverviewScreen : Screen
{
    public override void Build(Node root)
    {
        Kit.Background(root);
        Node header = Kit.Header(root, "LeaguesOverview.title");
        // The lists load and start before the controller, so its start finds them ready.
        LeagueGenerate.BuildListPanel(root);
        TeamGenerate.BuildListPanel(root, titleKey: "TeamList.title");
        PlayerGenerate.BuildListPanel(root);
        PlayerCardPanel.Build(root);
        LeaguesOverview c = root.Add<LeaguesOverview>();
        c.backButton = header.Find("backButton").Get<Button>();
        (c.noPlayerPopUpPanel, c.noPlayerPopUpCloseButton, c.noPlayerPopUpOkayButton) = LeaguePopUps.NoPlayer(root);
        (c.missingLikeLimitPopUpPanel, c.missingLikeLimitPopUpCloseButton, c.missingLikeLimitPopUpOkayButton) = LeaguePopUps.LikeLimit(root);
    }
}

/// <summary>The two pop-ups the league screens share, in the look of Scout's.</summary>
internal static class LeaguePopUps
{
    public static (Node panel, Button close, Button okay) NoPlayer(Node root)
    {
        Node card = Kit.PopUp(root, "noPlayerPopUpPanel", "PlayerList.noPlayerPopUpPanel.title", "PlayerList.noPlayerPopUpPanel.body", 760, "users");
        Button close = Kit.IconButton(card, "noPlayerPopUpCloseButton", "x", -16, 16, Kit.RowHeight, Kit.TopRight, Kit.C.textSecondary);
        Button okay = Kit.Button(card, "noPlayerPopUpOkayButton", "Common.ok", 0, -56, Kit.ContentWidth - 96, anchor: Kit.BottomCenter);
        return (card.Parent, close, okay);
    }

    public static (Node panel, Button close, Button okay) LikeLimit(Node root)
    {
        Node card = Kit.PopUp(root, "missingLikeLimitPopUpPanel", "PlayerCard.missingLikeLimitPopUpPanel.title",
            "PlayerCard.missingLikeLimitPopUpPanel.body", 760, "heart");
        Button close = Kit.IconButton(card, "missingLikeLimitPopUpCloseButton", "x", -16, 16, Kit.RowHeight, Kit.TopRight, Kit.C.textSecondary);
        Button okay = Kit.Button(card, "missingLikeLimitPopUpOkayButton", "Common.ok", 0, -56, Kit.ContentWidth - 96, anchor: Kit.BottomCenter);
        return (card.Parent, close, okay);
    }
}
