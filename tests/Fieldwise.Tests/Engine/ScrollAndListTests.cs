/*
 * Tests ScrollView and ListView by running a small screen frame by frame. Scroller and Make each
 * build a fresh 1000 by 1000 view and hand back the runtime, the driver and the control, so tests
 * share no state. Pointer and wheel events are queued on the runtime or sent by the driver, take
 * effect when frames are stepped, and show up in ScrollY and Velocity. The list tests mainly set
 * RowCount and ScrollY directly, then compare the fixture's log of fills and the shown rows with
 * where each item belongs.
 */
using Fieldwise.Engine;
using Xunit;

namespace Fieldwise.Tests.Engine;

public class ScrollViewTests
{
    /// <summary>
    /// MaxScroll is the content height less the height of the view, so the default of 4000 leaves
    /// 3000 to scroll. The lambda runs inside Rig.Start, which is why sv is set by the time it is
    /// returned.
    /// </summary>
    private static (Runtime rt, ScreenDriver d, ScrollView sv) Scroller(float contentHeight = 4000)
    {
        ScrollView sv = null;
        var (rt, d) = Rig.Start(root =>
        {
            var n = root.Child("playerScroll", w: 1000, h: 1000);
            sv = n.Add<ScrollView>();
            n.Add<Mask>();
            sv.ContentHeight = contentHeight;
            var row = sv.Content.Child("rowButton", y: 300, w: 800, h: 160);
            row.Anchor = new Vec2(0.5f, 0);
            row.Add<Button>();
        });
        return (rt, d, sv);
    }

    private static Vec2 Centre => new(540, 960);

    /// <summary>
    /// The finger goes up by 500, which gives ScrollY 500 and Content.Y -500: one is the negative
    /// of the other. The second drag goes 700 down and is held at 0. Inertia is off so that no
    /// movement after the release adds to these distances.
    /// </summary>
    [Fact]
    public void A_drag_moves_the_content_with_the_finger_and_stays_within_its_ends()
    {
        var (rt, d, sv) = Scroller();
        sv.Inertia = false;
        d.Drag(Centre + new Vec2(0, 300), Centre + new Vec2(0, -200));
        Assert.Equal(500, sv.ScrollY, 0);
        Assert.Equal(-500, sv.Content.Y, 0);
        d.Drag(Centre + new Vec2(0, -300), Centre + new Vec2(0, 400));
        Assert.Equal(0, sv.ScrollY);
        sv.ScrollY = 1e6f;
        Assert.Equal(sv.MaxScroll, sv.ScrollY);
        Assert.Equal(3000, sv.MaxScroll);
    }

    [Fact]
    public void A_released_drag_keeps_moving_and_slows_down_until_it_stops()
    {
        var (rt, d, sv) = Scroller(contentHeight: 200_000);
        d.Drag(Centre + new Vec2(0, 300), Centre + new Vec2(0, -200), frames: 5);
        float v0 = sv.Velocity.Y;
        Assert.True(v0 > 1000, $"no fling after a quick drag (velocity {v0})");
        float released = sv.ScrollY;
        // Index 0 holds the values at release and index i those after i steps, so speeds[31] /
        // speeds[1] spans 30 steps, half a second, hence the power 0.5. The last sample is the 0
        // that ended the loop, which the falling-speed check leaves out.
        var speeds = new List<float> { v0 };
        var positions = new List<float> { released };
        for (int i = 0; i < 600 && sv.Velocity.Y != 0; i++)
        {
            d.Step();
            speeds.Add(sv.Velocity.Y);
            positions.Add(sv.ScrollY);
        }
        Assert.Equal(0, sv.Velocity.Y);
        Assert.True(sv.ScrollY > released + 500);
        for (int i = 1; i < speeds.Count - 1; i++) Assert.True(speeds[i] < speeds[i - 1]);
        Assert.Equal(positions.OrderBy(p => p), positions);
        // The speed falls by the deceleration rate each second.
        Assert.Equal(MathF.Pow(sv.DecelerationRate, 0.5f), speeds[31] / speeds[1], 2);
        float rest = sv.ScrollY;
        d.Step(10);
        Assert.Equal(rest, sv.ScrollY);
    }

    /// <summary>
    /// The last move and the release are handled in one Step. The release must keep the speed
    /// gathered from the moves, 60 per frame, although no frame passes between the two events.
    /// </summary>
    [Fact]
    public void A_flick_released_in_the_frame_of_its_last_move_still_flies()
    {
        var (rt, d, sv) = Scroller(contentHeight: 200_000);
        var p = Centre + new Vec2(0, 300);
        rt.Enqueue(new PointerDown(p));
        d.Step();
        for (int i = 0; i < 4; i++)
        {
            p += new Vec2(0, -60);
            rt.Enqueue(new PointerMove(p));
            if (i == 3) rt.Enqueue(new PointerUp(p)); // the window backend reports move and release together
            d.Step();
        }
        Assert.True(sv.Velocity.Y > 1000, $"velocity {sv.Velocity.Y}");
    }

    /// <summary>
    /// Makes the same moves as the flick, then rests for 30 frames. The speed has to fade while the
    /// finger is still down, so that letting go leaves exactly 0.
    /// </summary>
    [Fact]
    public void A_drag_held_still_before_release_does_not_fly()
    {
        var (rt, d, sv) = Scroller(contentHeight: 200_000);
        var p = Centre + new Vec2(0, 300);
        rt.Enqueue(new PointerDown(p));
        d.Step();
        for (int i = 0; i < 4; i++) { p += new Vec2(0, -60); rt.Enqueue(new PointerMove(p)); d.Step(); }
        d.Step(30);
        rt.Enqueue(new PointerUp(p));
        d.Step();
        Assert.Equal(0, sv.Velocity.Y);
    }

    /// <summary>
    /// The end lies at 1500 - 1000 = 500. The drag covers 400 and leaves 100 to the fling, which
    /// must stop exactly on the end and clear its speed.
    /// </summary>
    [Fact]
    public void A_fling_stops_at_the_end_of_the_content()
    {
        var (rt, d, sv) = Scroller(contentHeight: 1500);
        d.Drag(Centre + new Vec2(0, 300), Centre + new Vec2(0, -100), frames: 3);
        d.Step(120);
        Assert.Equal(500, sv.ScrollY);
        Assert.Equal(0, sv.Velocity.Y);
    }

    [Fact]
    public void ScrollToTop_returns_to_the_start_and_stops_the_motion()
    {
        var (rt, d, sv) = Scroller(contentHeight: 200_000);
        d.Drag(Centre + new Vec2(0, 300), Centre + new Vec2(0, -200), frames: 4);
        Assert.NotEqual(0, sv.Velocity.Y);
        int scrolled = 0;
        sv.Scrolled += () => scrolled++;
        sv.ScrollToTop();
        Assert.Equal(0, sv.ScrollY);
        Assert.Equal(Vec2.Zero, sv.Velocity);
        Assert.True(scrolled >= 1);
        d.Step(10);
        Assert.Equal(0, sv.ScrollY);
    }

    /// <summary>
    /// One wheel step is worth 120 and a negative delta scrolls towards the end: -2 then 1 gives
    /// 240 - 120 = 120. A delta of -100 would be 12,000 and is held at MaxScroll, 3000. The deltas
    /// of a case share one Step, so several events in a frame must all count.
    /// </summary>
    [Theory]
    [InlineData(new[] { -2f }, 240f)]
    [InlineData(new[] { -2f, 1f }, 120f)]
    [InlineData(new[] { -1f, 5f }, 0f)]
    [InlineData(new[] { -100f }, 3000f)]
    [InlineData(new[] { 3f }, 0f)]
    public void The_wheel_scrolls_by_steps_within_the_ends(float[] deltas, float expected)
    {
        var (rt, d, sv) = Scroller();
        foreach (var delta in deltas) rt.Enqueue(new Wheel(Centre, delta));
        d.Step();
        Assert.Equal(expected, sv.ScrollY);
    }

    [Fact]
    public void The_wheel_outside_the_view_does_nothing_and_inside_it_stops_a_fling()
    {
        var (rt, d, sv) = Scroller(contentHeight: 200_000);
        rt.Enqueue(new Wheel(new Vec2(540, 1800), -3));
        d.Step();
        Assert.Equal(0, sv.ScrollY);
        d.Drag(Centre + new Vec2(0, 300), Centre + new Vec2(0, -200), frames: 4);
        // The content is far from both ends here, so it is the wheel that clears the speed, not a
        // stop at an end.
        rt.Enqueue(new Wheel(Centre, -1));
        d.Step();
        Assert.Equal(0, sv.Velocity.Y);
    }

    /// <summary>
    /// The press lands on the button, yet the view takes over the gesture and the click is dropped.
    /// The later tap shows that the button still works afterwards.
    /// </summary>
    [Fact]
    public void A_drag_that_starts_on_a_button_in_the_list_scrolls_and_does_not_click()
    {
        int clicks = 0;
        var (rt, d, sv) = Scroller();
        sv.Inertia = false;
        d.Get<Button>("rowButton").OnClick += () => clicks++;
        var on = rt.FindNode("rowButton").WorldRect.Center;
        d.Drag(on, on + new Vec2(0, -300));
        Assert.Equal(0, clicks);
        Assert.Equal(300, sv.ScrollY, 0);
        sv.ScrollToTop();
        d.Tap("rowButton");
        Assert.Equal(1, clicks);
    }
}

public sealed class TestRow : ListRow { }

public class ListViewTests
{
    private sealed class Fixture
    {
        public Runtime Rt;
        public ScreenDriver D;
        public ListView List;
        /// <summary>
        /// Holds one entry per fill, in call order. The flag and the index are copied during the
        /// fill, because rows are reused and both values change later.
        /// </summary>
        public readonly List<(ListRow row, int index, bool fresh, int rowIndex)> Fills = new();
        public ScrollView Sv => List.ScrollView;
        public IEnumerable<ListRow> Shown => List.Rows.Where(r => r.Node.ActiveSelf);
    }

    private static Fixture Make()
    {
        var f = new Fixture();
        (f.Rt, f.D) = Rig.Start(root =>
        {
            var n = root.Child("playerList", w: 1000, h: 1000);
            f.List = n.Add<ListView>();
            f.List.CreateRow = parent => parent.AddChild(new Node("row") { Width = 1000, Height = 160 }).Add(new TestRow());
            f.List.FillRow = (row, i) => f.Fills.Add((row, i, row.newCreated, row.Index));
        });
        return f;
    }

    /// <summary>
    /// The most rows that can meet the viewport at once: its height in row pitches, rounded up,
    /// plus one because the offset can cut a row at both ends. For 1000 and a pitch of 176 that is
    /// 6 + 1 = 7.
    /// </summary>
    private static int Bound(ListView l) => (int)MathF.Ceiling(l.ScrollView.ViewportHeight / (l.RowHeight + l.Spacing)) + 1;

    [Fact]
    public void Rows_made_stay_bounded_by_the_viewport_however_long_the_list()
    {
        var f = Make();
        f.List.RowCount = 50;
        int made = f.List.RowsCreated;
        Assert.Equal(Bound(f.List), made);
        Assert.Equal(made, f.Fills.Count);
        f.List.RowCount = 50_000;
        Assert.Equal(made, f.List.RowsCreated);
        f.Sv.ScrollY = 4_000_000;
        f.D.Step();
        Assert.Equal(made, f.List.RowsCreated);
        Assert.Equal(made, f.Rt.ScreenRoot.Find("playerList").Descendants().Count(n => n.Name == "row"));
    }

    /// <summary>
    /// Prepared rows have Index -1 and are neither shown nor filled. Of the 7 made, a count of 3
    /// shows 3 and a count of 50 shows all 7, each still fresh because this is its first fill.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(50)]
    public void Rows_made_ahead_stay_hidden_until_a_count_and_are_then_filled_not_made_again(int count)
    {
        var f = Make();
        f.List.PrepareRows();
        int made = f.List.RowsCreated;
        Assert.Equal(Bound(f.List), made);
        Assert.Empty(f.Shown);
        Assert.Empty(f.Fills);
        Assert.All(f.List.Rows, r => Assert.Equal(-1, r.Index));
        f.List.PrepareRows();
        Assert.Equal(made, f.List.RowsCreated);
        f.List.RowCount = count;
        Assert.Equal(made, f.List.RowsCreated);
        Assert.Equal(Math.Min(count, made), f.Shown.Count());
        Assert.All(f.Fills, x => Assert.True(x.fresh));
        AssertVisibleRowsCorrect(f);
    }

    /// <summary>Every item whose rectangle meets the viewport has a shown row, placed where the item is.</summary>
    private static void AssertVisibleRowsCorrect(Fixture f)
    {
        // An item that only touches an edge is not in view, hence <= and >=. Rows shown outside
        // the viewport are allowed, provided their indexes are distinct and below the count.
        float pitch = f.List.RowHeight + f.List.Spacing;
        float top = f.Sv.ScrollY, bottom = top + f.Sv.ViewportHeight;
        var shown = f.Shown.ToList();
        Assert.Equal(shown.Count, shown.Select(r => r.Index).Distinct().Count());
        for (int i = 0; i < f.List.RowCount; i++)
        {
            float y = f.List.PaddingTop + i * pitch;
            if (y + f.List.RowHeight <= top || y >= bottom) continue;
            var row = shown.SingleOrDefault(r => r.Index == i);
            Assert.True(row != null, $"item {i} is in view at scroll {top} but no row shows it");
            Assert.Equal(y, row.Node.Y);
            // The place and Index could be right while the row still displays an older item, so
            // its last fill must be for item i too, with Index already set when that fill ran.
            var lastFill = f.Fills.Last(x => x.row == row);
            Assert.Equal(i, lastFill.index);
            Assert.Equal(i, lastFill.rowIndex);
        }
        Assert.All(shown, r => Assert.InRange(r.Index, 0, f.List.RowCount - 1));
    }

    /// <summary>
    /// Fifty rows make the content 8 + 24 + 50 * 176 = 8832 high, so 7832 is the last offset and
    /// 99999 is held there. Setting ScrollY updates the rows at once, without a Step.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(100f)]
    [InlineData(1768f)]
    [InlineData(5000.5f)]
    [InlineData(7832f)]
    [InlineData(99999f)]
    public void After_a_scroll_the_visible_rows_show_the_right_items(float scrollY)
    {
        var f = Make();
        f.List.RowCount = 50;
        f.Sv.ScrollY = scrollY;
        AssertVisibleRowsCorrect(f);
        // Rows still in view keep their item and are not filled again.
        int fills = f.Fills.Count;
        // Moving by 1 can bring at most one new item into view; at the end the offset is held and
        // nothing moves.
        f.Sv.ScrollY = f.Sv.ScrollY + 1;
        AssertVisibleRowsCorrect(f);
        Assert.True(f.Fills.Count - fills <= 1);
    }

    [Fact]
    public void Scrolling_by_drag_and_wheel_keeps_the_rows_right_and_fills_only_new_items()
    {
        var f = Make();
        f.List.RowCount = 500;
        for (int k = 0; k < 8; k++)
        {
            f.D.Drag(new Vec2(540, 1300), new Vec2(540, 700), frames: 4);
            f.D.Step(20);
            AssertVisibleRowsCorrect(f);
        }
        Assert.True(f.Sv.ScrollY > 3000);
        f.Rt.Enqueue(new Wheel(new Vec2(540, 960), 3));
        f.D.Step();
        AssertVisibleRowsCorrect(f);
        // No item is filled twice in a row into the same row.
        foreach (var g in f.Fills.GroupBy(x => x.row))
        {
            var seq = g.Select(x => x.index).ToList();
            for (int i = 1; i < seq.Count; i++) Assert.NotEqual(seq[i - 1], seq[i]);
        }
    }

    /// <summary>
    /// Each jump of 3000 is longer than the viewport, so the rows must take new items. The closing
    /// check makes sure some row was filled twice, without which the test of later fills would be
    /// empty.
    /// </summary>
    [Fact]
    public void A_row_is_new_until_its_first_fill()
    {
        var f = Make();
        f.List.RowCount = 100;
        f.Sv.ScrollY = 3000;
        f.Sv.ScrollY = 6000;
        foreach (var g in f.Fills.GroupBy(x => x.row))
        {
            var fresh = g.Select(x => x.fresh).ToList();
            Assert.True(fresh[0]);
            Assert.All(fresh.Skip(1), x => Assert.False(x));
            Assert.False(g.Key.newCreated);
        }
        Assert.Contains(f.Fills.GroupBy(x => x.row), g => g.Count() > 1);
    }

    /// <summary>A new count, or the same count shown again from the top (a sort's new order).</summary>
    [Theory]
    [InlineData(30)]
    [InlineData(200)]
    public void A_new_count_or_showing_from_the_top_stops_the_motion_returns_to_the_top_and_fills_each_row_once(int count)
    {
        var f = Make();
        f.List.RowCount = 200;
        f.Sv.ScrollY = 3000;
        f.Sv.Velocity = new Vec2(0, 2500);
        int made = f.List.RowsCreated, before = f.Fills.Count;
        // Assigning the current count does nothing, so the case of 200 has to go through
        // ShowFromTop.
        if (count == f.List.RowCount) f.List.ShowFromTop();
        else f.List.RowCount = count;
        Assert.Equal(0, f.Sv.ScrollY);
        Assert.Equal(Vec2.Zero, f.Sv.Velocity);
        Assert.Equal(count, f.List.RowCount);
        Assert.Equal(made, f.List.RowsCreated);
        var since = f.Fills.Skip(before).Select(x => x.index).OrderBy(i => i).ToList();
        Assert.Equal(Enumerable.Range(0, Bound(f.List)), since);
        AssertVisibleRowsCorrect(f);
        // If the speed of 2500 had survived, these frames would carry the list away from the top.
        f.D.Step(5);
        Assert.Equal(0, f.Sv.ScrollY);
        Assert.Equal(8f + 24 + count * 176, f.Sv.ContentHeight);
    }

    [Fact]
    public void The_same_count_again_does_nothing()
    {
        var f = Make();
        f.List.RowCount = 40;
        f.Sv.ScrollY = 1000;
        int fills = f.Fills.Count;
        f.List.RowCount = 40;
        Assert.Equal(fills, f.Fills.Count);
        Assert.Equal(1000, f.Sv.ScrollY);
    }

    [Fact]
    public void Scrolling_and_refilling_the_rows_allocate_nothing()
    {
        var f = Make();
        // The fixture's own FillRow appends to Fills, which allocates as that list grows, so an
        // empty one takes its place.
        f.List.FillRow = static (_, _) => { };
        f.List.RowCount = 5000;
        float[] stops = { 3000, 3100, 90_000, 250, 0 };
        // Once through first: what runs for the first time may allocate on its way.
        foreach (float y in stops) f.Sv.ScrollY = y;
        f.List.ShowFromTop();
        long at = GC.GetAllocatedBytesForCurrentThread();
        foreach (float y in stops) f.Sv.ScrollY = y;
        f.List.ShowFromTop();
        f.List.RefreshRows();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - at);
    }

    [Fact]
    public void A_refresh_fills_the_shown_rows_again_with_their_own_items()
    {
        var f = Make();
        f.List.RowCount = 40;
        f.Sv.ScrollY = 1000;
        int fills = f.Fills.Count;
        f.List.RefreshRows();
        var again = f.Fills.Skip(fills).ToList();
        Assert.Equal(f.Shown.Select(r => r.Index).OrderBy(i => i), again.Select(x => x.index).OrderBy(i => i));
        AssertVisibleRowsCorrect(f);
    }

    /// <summary>
    /// Starting from 50 makes the full set of rows first, so the shorter count has to hide rows and
    /// set their Index back to -1. A negative count is taken as 0.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(1)]
    [InlineData(0)]
    public void A_short_list_shows_only_its_items(int count)
    {
        var f = Make();
        f.List.RowCount = 50;
        int made = f.List.RowsCreated;
        f.List.RowCount = count;
        Assert.Equal(count, f.Shown.Count());
        Assert.Equal(made, f.List.RowsCreated);
        Assert.Equal(Enumerable.Range(0, count), f.Shown.Select(r => r.Index).OrderBy(i => i));
        Assert.All(f.List.Rows.Where(r => !r.Node.ActiveSelf), r => Assert.Equal(-1, r.Index));
        f.List.RowCount = -5;
        Assert.Equal(0, f.List.RowCount);
    }

    /// <summary>
    /// Item 2 throws before it is added, so the 7 rows give 0 to 6 without 2. The list must catch
    /// the exception for each row by itself, not around the whole pass.
    /// </summary>
    [Fact]
    public void A_failing_fill_is_logged_and_the_other_rows_still_fill()
    {
        using var log = new LogCapture();
        var f = Make();
        var filled = new List<int>();
        f.List.FillRow = (row, i) => { if (i == 2) throw new InvalidOperationException("bad row"); filled.Add(i); };
        f.List.RowCount = 10;
        Assert.Equal(new[] { 0, 1, 3, 4, 5, 6 }, filled);
        Assert.Single(log.Errors, e => e.Contains("bad row"));
    }
}
