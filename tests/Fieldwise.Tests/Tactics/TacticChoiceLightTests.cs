/*
 * Checks that the tactic pickers light exactly the button of the choice in force, on the form for
 * a new tactic and in the public list. Both tests drive a TacticScreensRig by tapping named
 * buttons, then compare the whole set of lit buttons with the expected one, so a stale second
 * light fails just as a missing one does.
 */
using Fieldwise.Engine;

namespace Fieldwise.Tests.Tactics;

public class TacticChoiceLightTests
{
    private static string[] Lit(TestAppLike rig, IEnumerable<string> names)
        => names.Where(n => ChoiceMark.IsLit(rig.Find(n).Get<Button>())).ToArray();

    /// <summary>Finds a widget also while its list is folded away.</summary>
    private sealed class TestAppLike
    {
        private readonly Runtime runtime;
        public TestAppLike(Runtime r) { runtime = r; }
        public Node Find(string name) => runtime.FindNode(name, activeOnly: false);
    }

    [Fact]
    public void The_form_lights_its_defaults_then_each_choice_made_and_no_other()
    {
        using TacticScreensRig rig = new TacticScreensRig().Open("MyTactics");
        var find = new TestAppLike(rig.App.Runtime);
        rig.Tap("createTacticButton");
        rig.Slide();
        // Read before the formation list is unfolded, hence the lookup that also finds inactive
        // nodes.
        Assert.Equal(new[] { TacticPanel.FormationButtonNames[0] }, Lit(find, TacticPanel.FormationButtonNames));
        rig.Tap("formationHeaderButton");
        rig.Tap("formation5311Button");
        Assert.Equal(new[] { "formation5311Button" }, Lit(find, TacticPanel.FormationButtonNames));
        rig.Tap("offsideTrapHeaderButton");
        rig.Tap("offsideTrapYesButton");
        Assert.Equal(new[] { "offsideTrapYesButton" }, Lit(find, new[] { "offsideTrapNoButton", "offsideTrapYesButton" }));
        rig.Tap("tacticHeaderButton");
        rig.Tap("tacticLongBallButton");
        Assert.Equal(new[] { "tacticLongBallButton" }, Lit(find, TacticPanel.TacticButtonNames));
    }

    [Fact]
    public void Public_tactics_light_the_formation_whose_list_is_shown()
    {
        using TacticScreensRig rig = new TacticScreensRig().Open("PublicTactics");
        List<Button> grid = rig.App.Runtime.FindObjectOfType<PublicTactics>().formationButtons;
        Assert.DoesNotContain(grid, ChoiceMark.IsLit);
        rig.Tap("formation4231Button");
        // Ties the grid order to the order of the codes. An unknown formation gives -1, which no
        // grid index equals, so a renamed code fails here.
        int chosen = Array.IndexOf(TacticCodes.Formations, "4-2-3-1");
        Assert.Equal(new[] { chosen }, Enumerable.Range(0, grid.Count).Where(i => ChoiceMark.IsLit(grid[i])));
    }
}
