using Fieldwise.Engine;
using Mutual;

/// <summary>One recycled row of the own tactics list: the publish icon, the tactic's name and formation.</summary>
public class MyTacticRLVI : DeclaredRow
{
    public Image publishStatusIcon => icons.TryGetValue("publishStatusIcon", out Image i) ? i : null;
    public Label tacticNameText => Cell("tacticNameText");
    public Label formationText => Cell("formationText");
}
