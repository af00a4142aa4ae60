using Fieldwise.Engine;
using Mutual;

/// <summary>
/// The list of the user's own tactics in the order they were loaded and saved, with no sort; an
/// empty list answers with the no-tactic pop-up instead. A tapped row opens its tactic in the panel.
/// </summary>
public class MyTacticGenerate : ListBuilder<UserTactic>
{
    public const string PanelName = "rlviPanel";
    public const string ListName = "myTacticListView";

    private static readonly ListColumn<UserTactic>[] columns =
    {
        new("tacticNameText", ColumnKind.Title, t => t.tacticName),
        new("formationText", ColumnKind.Detail, t => t.formation),
        new("publishStatusIcon", ColumnKind.Icon, t => t.publicShare ? "public" : null, width: 120, icon: "globe"),
    };

    public override IReadOnlyList<ListColumn<UserTactic>> Columns => columns;
    protected override bool ReadsFootballDatabase => false;
    protected override DeclaredRow AddRow(Node rowNode) => rowNode.Add<MyTacticRLVI>();

    public MyTactics myTactics;
    public TacticDetail tacticDetail;

    /// <summary>Builds the list as a full panel waiting off screen on the left, and the builder on <paramref name="root"/>.</summary>
    public static MyTacticGenerate BuildListPanel(Node root)
    {
        MyTacticGenerate g = root.Add<MyTacticGenerate>();
        g.BuildDeclaredPanel(root, PanelName, ListName, titleKey: "MyTactics.rlviPanel.title");
        return g;
    }

    public override void AccessToComponents()
    {
        myTactics = ScreenLookup.Find("MyTactics", () => Runtime.FindObjectOfType<MyTactics>());
        tacticDetail = ScreenLookup.Find("TacticDetail", () => Runtime.FindObjectOfType<TacticDetail>());
    }

    /// <summary>Builds and shows the list, or the no-tactic pop-up when there is no own tactic.</summary>
    public void GenerateMyTactics()
    {
        ShowRecords(UserTactic.myTacticList.Values);
        if (displayedItems.Count == 0)
        {
            SetRowCount(0);
            TweenManager.RightToCenter(Runtime.FindNode(TacticDetail.NoTacticPopUpName, activeOnly: false), TacticDetail.SlideTime);
            if (sceneCases != null) sceneCases.myTactics = SceneCases.MyTactics.NoTactic;
            return;
        }
        TweenManager.LeftToCenter(rlviPanel, TacticDetail.SlideTime);
        if (sceneCases != null) sceneCases.myTactics = SceneCases.MyTactics.MyTacticRLV;
    }

    protected override void OpenItem(UserTactic item) => tacticDetail?.SeeTacticDetails(TacticDetail.ViewType.View, item.id);
}
