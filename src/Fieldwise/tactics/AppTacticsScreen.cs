using Fieldwise.Engine;

/// <summary>Builds AppTactics: the title bar, the sortable list of the app's tactics and the tactic panel over it.</summary>
public sealed class AppTacticsScreen : Screen
{
    public override void Build(Node root)
    {
        Kit.Background(root);
        Node header = Kit.Header(root, "AppTactics.title");
        // The list builder starts first, so its arrows are there for the opening sort.
        AppTacticGenerate.BuildListPanel(root);
        AppTactics screen = root.Add<AppTactics>();
        screen.backButton = header.Find("backButton").Get<Button>();
        TacticPanel.Build(root);
    }
}
