using Database;
using Fieldwise.Engine;
using Holder;
using Mutual;

/// <summary>
/// The draw itself: hands every team of the chosen league to one manager at random, the teams
/// left over to "Unnamed User", and shows the pairings on recycled rows.
/// </summary>
public class DrawGenerate : ListBuilder<DrawResult>
{
    public const float SlideTime = 0.25f;
    public const string UnnamedUserKey = "Unnamed User";

    public enum DrawMethod { LegacyMethod = 0, NewMethod = 1 }

    public Draw draw;

    /// <summary>The whole-number generator the picks come from; a test hands in a seeded one.</summary>
    public Random random = Random.Shared;

    public const string PanelName = "rlviPanel";

    /// <summary>Builds the result panel (off screen on the left, with its title and back arrow) and the component.</summary>
    public static DrawGenerate BuildResultPanel(Node root)
    {
        DrawGenerate g = root.Add<DrawGenerate>();
        Node panel = Kit.FullPanel(root, PanelName, "Draw.title", ListPanels.BackButtonName(PanelName));
        g.rlviPanel = panel;
        ListPanels.List(panel, "drawListView", Kit.HeaderHeight + 24, DrawRLVI.RowHeight,
            parent => DrawRLVI.Create(parent, Kit.ContentWidth));
        return g;
    }

    // The shared builder finds the list, wires the back arrow and opens the database.
    public override void AccessToComponents() => draw = ScreenLookup.Find("Draw", () => Runtime.FindObjectOfType<Draw>());

    /// <summary>Draws the selected league's teams among the managers of the given tab and opens the result list.</summary>
    public void GenerateDraws(DrawMethod drawMethod)
    {
        DropListJobs();
        displayedItems.Clear();
        SetRowCount(0);
        if (Runtime.CurrentScreen != "Draw") return;

        DrawController.drawTeams.Clear();
        DrawController.drawManagers.Clear();

        // A failed read is logged by the manager; nothing opens then.
        if (sqliteManager == null || !sqliteManager.GetTeams(DrawController.selectedLeagueId)) return;
        DrawController.drawTeams.AddRange(DrawController.teams.Keys);

        if (drawMethod == DrawMethod.LegacyMethod)
            DrawController.ParseManagers(draw?.managerInputForm?.Text ?? "");
        else
            DrawController.drawManagers.AddRange(Draw.FilledNames(DrawController.newMethodForms));

        string unnamed = TranslateDatabase.Text(TranslateDatabase.others, UnnamedUserKey, languageId);
        List<DrawResult> pairs = Pair(DrawController.drawTeams, DrawController.drawManagers,
            team => DrawController.teams.TryGetValue(team, out Team t) ? t.squadValueChopped ?? "" : "", unnamed, random);
        DrawResult.drawResultList.AddRange(pairs);
        displayedItems.AddRange(DrawResult.drawResultList);

        ShowItems();
        TweenManager.LeftToCenter(rlviPanel, SlideTime);
        if (sceneCases == null) return;
        sceneCases.draw = SceneCases.Draw.DrawRLV;
        sceneCases.drawPre1 = drawMethod == DrawMethod.NewMethod ? SceneCases.Draw.NewMethod : SceneCases.Draw.LegacyMethod;
    }

    /// <summary>
    /// One pairing per team, in the order the teams come out: each pick takes one of the remaining
    /// teams, every one equally likely, then one of the remaining managers the same way, or
    /// <paramref name="unnamed"/> once the managers have run out. Managers beyond the team count
    /// are never drawn.
    /// </summary>
    public static List<DrawResult> Pair(IReadOnlyList<string> teams, IReadOnlyList<string> managers,
        Func<string, string> squadValueOf, string unnamed, Random random)
    {
        var remainingTeams = new List<string>(teams);
        var remainingManagers = new List<string>(managers);
        var results = new List<DrawResult>(teams.Count);
        for (int i = 0; i < teams.Count; i++)
        {
            string team = TakeAt(remainingTeams, random.Next(0, remainingTeams.Count));
            string manager = remainingManagers.Count > 0
                ? TakeAt(remainingManagers, random.Next(0, remainingManagers.Count))
                : unnamed;
            results.Add(new DrawResult(manager, team, squadValueOf(team)));
        }
        return results;
    }

    // The last item takes the picked one's place: what remains is the same set, without the shifting.
    private static string TakeAt(List<string> items, int index)
    {
        string picked = items[index];
        int last = items.Count - 1;
        items[index] = items[last];
        items.RemoveAt(last);
        return picked;
    }

    public override void UpdateItem(ListRow row, int index)
    {
        if (row is not DrawRLVI r || index < 0 || index >= displayedItems.Count) return;
        DrawResult result = displayedItems[index];
        r.managerText.Text = result.manager ?? "";
        r.teamText.Text = result.team ?? "";
        r.squadValueText.Text = result.squadValue ?? "";
        r.buttonColor.Color = (colors ?? Kit.C).rlviButton;
        r.newCreated = false;
    }
}
