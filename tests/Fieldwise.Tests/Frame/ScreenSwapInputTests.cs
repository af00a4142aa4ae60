using Fieldwise.Engine;
using Fieldwise.Tests.Football.Scout;

namespace Fieldwise.Tests.Frame;

/// <summary>A second tap that follows a tile's tap too closely must not act on the screen the tile opens.</summary>
public class ScreenSwapInputTests
{
    /// <summary>Frames from the tile's tap to the new screen being swapped in (the background load's ticks).</summary>
    private const int FramesToSwap = 4;

    private static Vec2 CentreOf(ScreenDriver d, string name) => d.Find(name).WorldRect.Intersect(d.Runtime.CanvasRect).Center;

    /// <summary>
    /// Taps the tile, then taps the same spot again after the given number of frames, with input
    /// timed as the window times it (a click read after a frame may have landed while it was drawn).
    /// </summary>
    private static void DoubleTap(ScreenDriver d, string tile, int framesBetween) => DoubleTap(d, CentreOf(d, tile), framesBetween);

    private static void DoubleTap(ScreenDriver d, Vec2 p, int framesBetween)
    {
        d.WindowTiming = true;
        d.TapAt(p, framesAfter: 0);
        d.Step(framesBetween);
        d.TapAt(p, framesAfter: 0);
        d.Advance(0.6f);
    }

    public static TheoryData<int> Gaps()
    {
        var gaps = new TheoryData<int>();
        for (int g = 0; g <= FramesToSwap + 1; g++) gaps.Add(g);
        // A desktop double click: its second press long after the new screen is shown.
        gaps.Add(12);
        gaps.Add(24);
        return gaps;
    }

    [Theory]
    [MemberData(nameof(Gaps))]
    public void A_double_tap_on_Scout_tile_does_not_press_liked_players(int framesBetween)
    {
        using var rig = new ScoutRig(withCard: false);
        rig.App.Open("Home");
        Vec2 p = CentreOf(rig.Driver, "scoutButton");
        DoubleTap(rig.Driver, "scoutButton", framesBetween);
        Assert.Equal("Scout", rig.App.Runtime.CurrentScreen);
        // The second tap lands where Scout has its liked-players button.
        Assert.Equal("likedPlayersButton", rig.App.Runtime.HitTestNode(p).node?.Name);
        Assert.Equal(SceneCases.Scout.Idle, rig.Cases.scout);
        Assert.False(rig.Visible("noLikedPlayerPopUpPanel"));
    }

    private static readonly string[] GuideBodies = { "teamBodyPanel", "staffBodyPanel", "matchPreparationBodyPanel", "upgradesBodyPanel" };

    private static string GuideFolds(TestApp t) =>
        string.Join(",", GuideBodies.Select(b => b + "=" + t.Runtime.FindNode(b, activeOnly: false).ActiveSelf));

    [Theory]
    [MemberData(nameof(Gaps))]
    public void A_double_tap_on_Guide_tile_opens_no_topic_and_folds_nothing(int framesBetween)
    {
        string fresh;
        Vec2 p = default;
        using (var once = new TestApp().WithRecords())
        {
            once.Open("Home");
            Rect tile = once.Driver.Find("guideButton").WorldRect;
            once.Driver.Tap("guideButton");
            once.Driver.Advance(0.6f);
            Assert.Equal("Guide", once.Runtime.CurrentScreen);
            fresh = GuideFolds(once);
            // A spot of the tile under which Guide has something that takes a tap.
            bool found = false;
            for (float y = tile.Y + 8; y < tile.Bottom && !found; y += 16)
                for (float x = tile.X + 8; x < tile.Right && !found; x += 16)
                    if (once.Runtime.HitTestNode(new Vec2(x, y)).pointer != null) { p = new Vec2(x, y); found = true; }
            Assert.True(found, "Guide has nothing to tap under the Guide tile");
        }
        using var t = new TestApp().WithRecords();
        t.Open("Home");
        DoubleTap(t.Driver, p, framesBetween);
        Assert.Equal("Guide", t.Runtime.CurrentScreen);
        Assert.NotNull(t.Runtime.HitTestNode(p).pointer);
        Assert.Equal(SceneCases.Guide.Idle, t.Cases.guide);
        Assert.False(t.Driver.IsShown("informingPanel"));
        Assert.Equal(fresh, GuideFolds(t));
    }

    [Theory]
    [InlineData("the same spot once the double-click span is over", 0.6f, false)]
    [InlineData("far from the first press, at once", 0.1f, true)]
    public void A_tap_that_is_no_second_click_acts_on_the_new_screen(string why, float after, bool away)
    {
        using var rig = new ScoutRig(withCard: false);
        rig.App.Open("Home");
        Vec2 tile = CentreOf(rig.Driver, "scoutButton");
        rig.Driver.WindowTiming = true;
        rig.Driver.TapAt(tile, framesAfter: 0);
        rig.Driver.StepUntil(() => rig.App.Runtime.CurrentScreen == "Scout");
        rig.Driver.Advance(after);
        Vec2 target = tile;
        if (away)
        {
            // The end of the liked-players button farthest from where the tile was pressed.
            Rect liked = rig.Driver.Find("likedPlayersButton").WorldRect;
            float x = MathF.Abs(liked.X + 8 - tile.X) > MathF.Abs(liked.Right - 8 - tile.X) ? liked.X + 8 : liked.Right - 8;
            target = new Vec2(x, liked.Center.Y);
            Assert.True((target - tile).Length > InputRouter.DoubleClickReach, why);
        }
        rig.Driver.TapAt(target, framesAfter: 1);
        rig.Driver.Advance(0.6f);
        Assert.True(SceneCases.Scout.NoLikedPlayer == rig.Cases.scout, why);
    }

    [Fact]
    public void A_press_held_through_the_swap_is_not_a_tap_on_the_new_screen()
    {
        using var rig = new ScoutRig(withCard: false);
        rig.App.Open("Home");
        Vec2 p = CentreOf(rig.Driver, "scoutButton");
        rig.Driver.WindowTiming = true;
        rig.Driver.Tap("scoutButton", framesAfter: 1);
        rig.Driver.Send(new PointerDown(p));
        rig.Driver.StepUntil(() => rig.App.Runtime.CurrentScreen == "Scout");
        rig.Driver.Step(3);
        rig.Driver.Send(new PointerUp(p));
        rig.Driver.Advance(0.6f);
        Assert.Equal(SceneCases.Scout.Idle, rig.Cases.scout);
        Assert.False(rig.Visible("noLikedPlayerPopUpPanel"));
    }

    [Fact]
    public void A_tap_made_once_the_new_screen_is_shown_works()
    {
        using var rig = new ScoutRig(withCard: false);
        rig.App.Open("Home");
        rig.Driver.WindowTiming = true;
        rig.Driver.Tap("scoutButton", framesAfter: 0);
        rig.Driver.StepUntil(() => rig.App.Runtime.CurrentScreen == "Scout");
        // Scout's first frame is drawn, then presented; a click after that is Scout's.
        rig.Driver.Step(2);
        rig.Driver.Tap("likedPlayersButton");
        rig.Driver.Advance(0.6f);
        Assert.Equal(SceneCases.Scout.NoLikedPlayer, rig.Cases.scout);
    }

    [Fact]
    public void Typing_and_keys_queued_at_a_swap_are_dropped()
    {
        using var rig = new ScoutRig(withCard: false);
        rig.App.Open("Home");
        rig.Driver.Tap("scoutButton", framesAfter: 0);
        rig.Driver.StepUntil(() => rig.App.Runtime.CurrentScreen == "Scout");
        // A back key pressed on Home while Scout was being swapped in is not Scout's back key.
        rig.App.Runtime.Enqueue(new KeyPressed(Key.Back));
        rig.Driver.Step(3);
        Assert.Equal("Scout", rig.App.Runtime.CurrentScreen);
    }
}
