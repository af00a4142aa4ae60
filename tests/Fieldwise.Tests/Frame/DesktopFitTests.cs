/*
 * Moves the pointer over widgets and reads the cursor, the hovered button and the highlight that
 * is drawn. MoveTo sends the move and runs one frame, after which the input router's answers are
 * read. Tests on real screens find their target with CentreOf. The highlight test builds three
 * bare widgets on a backend that keeps the fills of the latest frame, so it can ask whether a
 * given overlay was painted just now.
 */
using Fieldwise.Engine;
using Fieldwise.Tests.Engine;

namespace Fieldwise.Tests.Frame;

/// <summary>What takes a click shows it: a hover highlight and the hand cursor; the arrow elsewhere.</summary>
public class DesktopFitTests
{
    /// <summary>
    /// Cuts the widget to the canvas first. The middle of one that reaches past the edge could lie
    /// outside, where no pointer would find it.
    /// </summary>
    private static Vec2 CentreOf(ScreenDriver d, string name) => d.Find(name).WorldRect.Intersect(d.Runtime.CanvasRect).Center;

    /// <summary>
    /// The frame after the event matters: cursor, hover and drawing are read only once it has run.
    /// </summary>
    private static void MoveTo(ScreenDriver d, Vec2 p)
    {
        d.Send(new PointerMove(p));
        d.Step();
    }

    [Theory]
    [InlineData("Home", "scoutButton", PointerCursor.Hand)]
    [InlineData("Home", "guideButton", PointerCursor.Hand)]
    [InlineData("Home", "settingsButton", PointerCursor.Hand)]
    // Tiles of screens taken out of the build are dimmed and take no click.
    [InlineData("Home", "appTacticsButton", PointerCursor.Default)]
    [InlineData("Home", "drawButton", PointerCursor.Default)]
    [InlineData("Scout", "openSearchByNameButton", PointerCursor.Hand)]
    [InlineData("Scout", "searchByFiltersButton", PointerCursor.Hand)]
    [InlineData("Scout", "qualityHeaderButton", PointerCursor.Hand)]
    [InlineData("Scout", "titleText", PointerCursor.Default)]
    public void The_cursor_says_whether_a_click_does_something(string screen, string widget, PointerCursor expected)
    {
        // Tiles of screens missing from the build are dimmed: two of them are taken out here.
        using var t = new TestApp(rt => { rt.Screens.Unregister("AppTactics"); rt.Screens.Unregister("Draw"); }).WithRecords();
        // Opened after the two screens were taken out, so Home builds their tiles dimmed.
        t.Open(screen);
        MoveTo(t.Driver, CentreOf(t.Driver, widget));
        Assert.Equal(expected, t.Runtime.Input.Cursor);
        var button = t.Driver.Find(widget).Get<Button>();
        // A plain text such as titleText has no Button, and then the cursor is the only thing to
        // check. Where there is one, its hover must agree with the hand.
        if (button != null) Assert.Equal(expected == PointerCursor.Hand, button.IsHovered);
    }

    [Fact]
    public void A_text_field_shows_the_text_beam_and_a_list_row_the_hand()
    {
        using var rig = new Football.Scout.ScoutRig().Open();
        rig.Tap("openSearchByNameButton");
        rig.Settle();
        MoveTo(rig.Driver, CentreOf(rig.Driver, "searchByNameForm"));
        Assert.Equal(PointerCursor.Text, rig.App.Runtime.Input.Cursor);
        rig.Back();
        rig.Settle();
        rig.Tap("searchByFiltersButton");
        rig.Settle();
        // Takes the first row button that accepts the pointer and starts below Y 400. First throws
        // when the list has no such row, so an empty list can't pass.
        Node row = rig.List.Node.Descendants().First(n => n.Get<Button>() != null && n.Get<Button>().AcceptsPointer && n.WorldRect.Y > 400);
        MoveTo(rig.Driver, row.WorldRect.Center);
        Assert.Equal(PointerCursor.Hand, rig.App.Runtime.Input.Cursor);
    }

    [Fact]
    public void The_hover_follows_a_panel_that_slides_under_a_resting_pointer()
    {
        using var rig = new Football.Scout.ScoutRig().Open();
        // Worked out before the panel comes in, while the search bar is still uncovered.
        Vec2 p = CentreOf(rig.Driver, "searchByFiltersButton");
        MoveTo(rig.Driver, p);
        Assert.Equal(PointerCursor.Hand, rig.App.Runtime.Input.Cursor);
        // The name panel slides in over the search bar; the pointer has not moved.
        rig.Tap("openSearchByNameButton");
        rig.Settle();
        // Asks only that the covered button has lost the hover; what lies under the pointer now,
        // if anything, is left open.
        Assert.NotEqual(rig.Driver.Find("searchByFiltersButton").Get<Button>(), rig.App.Runtime.Input.Hovered);
    }

    private sealed class FillRecorder : NullRenderer
    {
        public readonly List<(Rect r, Color c)> Fills = new();
        public override void FillRect(Rect r, Color c, float cornerRadius = 0) => Fills.Add((r, c));
    }

    /// <summary>
    /// Clears the list as each drawing begins, so Fills describes one frame. Without that, a
    /// highlight from an earlier frame would make a widget the pointer has left still look lit.
    /// </summary>
    private sealed class RecordingBackend : IBackend
    {
        public readonly FillRecorder R = new();
        public IRenderer Renderer => R;
        public void BeginDraw() => R.Fills.Clear();
        public void EndDraw() { }
        public IScreenCapture Capture => null;
        public bool Draws => true;
    }

    [Fact]
    public void Buttons_and_toggles_light_up_under_the_pointer_and_not_when_they_cannot_be_used()
    {
        var backend = new RecordingBackend();
        Button live = null, dimmed = null;
        Toggle toggle = null;
        // The three widgets are stacked 300 units apart and are 120 high, so the pointer is never
        // over two at once.
        var (rt, d) = Rig.Start(root =>
        {
            live = root.Child("liveButton", y: -600, w: 400, h: 120).Add<Button>();
            dimmed = root.Child("dimmedButton", y: -300, w: 400, h: 120).Add<Button>();
            dimmed.Interactable = false;
            toggle = root.Child("someToggle", y: 0, w: 400, h: 120).Add<Toggle>();
        }, backend);
        // Both the rectangle and the colour must match, so another fill of the same colour
        // elsewhere does not count.
        bool Lit(Node n, Color c) => backend.R.Fills.Any(f => f.r == n.WorldRect && f.c == c);

        MoveTo(d, live.Node.WorldRect.Center);
        Assert.True(Lit(live.Node, live.HoverOverlay));
        Assert.Equal(PointerCursor.Hand, rt.Input.Cursor);

        MoveTo(d, dimmed.Node.WorldRect.Center);
        // Stricter than Lit: a dimmed button may get no fill of its size in any colour.
        Assert.False(backend.R.Fills.Any(f => f.r == dimmed.Node.WorldRect));
        Assert.False(Lit(live.Node, live.HoverOverlay));
        Assert.Equal(PointerCursor.Default, rt.Input.Cursor);

        MoveTo(d, toggle.Node.WorldRect.Center);
        Assert.True(Lit(toggle.Node, toggle.HoverOverlay));
        Assert.Equal(PointerCursor.Hand, rt.Input.Cursor);

        // A point away from all three widgets, which must bring back the arrow and put out the
        // toggle's highlight.
        MoveTo(d, new Vec2(20, 1900));
        Assert.Equal(PointerCursor.Default, rt.Input.Cursor);
        Assert.False(Lit(toggle.Node, toggle.HoverOverlay));
    }
}
