using Fieldwise.Engine;

/// <summary>Builds BattleLeague: the battle-league teams at the screen's level, the player list and card over them, and two pop-ups.</summary>
public sealed class BattleLeagueScreen : Screen
{
    public override void Build(Node root)
    {
        Kit.Background(root);
        Node header = Kit.Header(root, "BattleLeague.title");
        Label empty = Kit.Text(root, "emptyListText", "BattleLeague.emptyList", 0, 560, Kit.ContentWidth, 240, Kit.BodySize,
            TextAlign.Center, color: Kit.C.textSecondary, anchor: Kit.TopCenter);
        empty.Node.SetActive(false);
        TeamGenerate.BuildListPanel(root);
        PlayerGenerate.BuildListPanel(root);
        PlayerCardPanel.Build(root);
        BattleLeague c = root.Add<BattleLeague>();
        c.backButton = header.Find("backButton").Get<Button>();
        c.emptyListText = empty.Node;
        // Over the (transparent) team panel, so the note shows while the list is empty.
        empty.Node.SetAsLastSibling();
        (c.noPlayerPopUpPanel, c.noPlayerPopUpCloseButton, c.noPlayerPopUpOkayButton) = LeaguePopUps.NoPlayer(root);
        (c.missingLikeLimitPopUpPanel, c.missingLikeLimitPopUpCloseButton, c.missingLikeLimitPopUpOkayButton) = LeaguePopUps.LikeLimit(root);
    }
}
