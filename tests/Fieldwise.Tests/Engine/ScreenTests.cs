/*
 * Checks how Runtime swaps screens and in which frame component hooks run. A load is only a
 * request: at the end of the frame the old screen's objects are destroyed and the new screen's
 * load hooks run, and its start hooks follow in the next frame. An async load spreads this over
 * several frames and reports through a LoadOperation, which can finish, fail or be cancelled by a
 * later load. Recorders write their hooks to a shared Journal as "load:", "start:", "frame:" or
 * "destroy:" plus a name, and the tests compare that order and the frame numbers.
 */
using Fieldwise.Engine;
using Xunit;

namespace Fieldwise.Tests.Engine;

public class ScreenTests
{
    /// <summary>Screens A, B and C, each with one recorder named after it; A is loaded and started.</summary>
    private static (Runtime rt, ScreenDriver d, Journal j) ThreeScreens(Action<Node> moreOnA = null)
    {
        var j = new Journal();
        var (rt, d) = Rig.Start(root =>
        {
            root.Child("a").Add(new Recorder(j, "A"));
            moreOnA?.Invoke(root);
        });
        // The runtime exists only once Rig.Start has returned, so the journal gets it afterwards.
        j.Runtime = rt;
        // The foreach variable is new in each round, so each builder keeps its own name although
        // it runs much later.
        foreach (var name in new[] { "B", "C" })
            rt.Screens.Register(name, () => new BuiltScreen(root => root.Child(name.ToLowerInvariant()).Add(new Recorder(j, name))));
        return (rt, d, j);
    }

    [Fact]
    public void LoadScreen_takes_effect_at_the_end_of_the_frame_and_the_rest_of_the_frame_still_runs()
    {
        var j = new Journal();
        string screenRightAfterCall = null;
        bool asked = false;
        // Declared apart from the call because the frame hook below captures it and may run while
        // Rig.Start is still at work, when it is null.
        Runtime rt = null;
        (rt, var d) = Rig.Start(root =>
        {
            root.Child("first").Add(new Recorder(j, "first")
            {
                OnFrameAction = () =>
                {
                    if (asked || rt == null) return;
                    // Without this flag the hook would ask for the load again in any later frame
                    // it ran.
                    asked = true;
                    rt.LoadScreen("B");
                    screenRightAfterCall = rt.CurrentScreen;
                    j.Write("after the call");
                },
            });
            root.Child("second").Add(new Recorder(j, "second"));
        });
        j.Runtime = rt;
        rt.Screens.Register("B", () => new BuiltScreen(root => root.Child("b").Add(new Recorder(j, "B"))));
        bool stepRan = false;
        rt.Steps.Start(Later(() => stepRan = true));
        // The frame that the next Step runs, taken beforehand because the journal is read by frame
        // number.
        long frame = rt.Clock.FrameCount + 1;
        d.Step();
        Assert.Equal("Test", screenRightAfterCall);
        // The second object still gets its frame hook after the request. Only then is the old
        // screen destroyed, in tree order, and the new one loaded, all within the same frame.
        Assert.Equal(new[] { "frame:first", "after the call", "frame:second", "destroy:first", "destroy:second", "load:B" }, j.InFrame(frame));
        Assert.True(stepRan);
        Assert.Equal("B", rt.CurrentScreen);
    }

    /// <summary>
    /// The first pass stops at the yield, so the action runs only when the step is resumed. That
    /// lets the caller see that steps still run in the frame of a load.
    /// </summary>
    private static IEnumerator<Step> Later(Action a) { yield return null; a(); }

    [Fact]
    public void A_load_destroys_the_old_screen_but_objects_marked_to_survive_keep_running()
    {
        Runtime rt = null;
        var (r, d, j) = ThreeScreens(root =>
        {
            var keeper = root.Child("keeper");
            // Uses the node's own Runtime, because this hook runs before the test has a runtime in
            // hand.
            keeper.Add(new Recorder { Tag = "keeper", OnLoadAction = () => keeper.Runtime.DontDestroyOnLoad(keeper) });
            keeper.Child("keeperChild").Add(new Recorder { Tag = "keeperChild" });
            root.Child("goner").Child("gonerChild").Add(new Recorder { Tag = "gonerChild" });
        });
        rt = r;
        // These recorders were built without a journal, since ThreeScreens creates it. Without
        // this line the checks for "destroy:" entries would have nothing to go by.
        foreach (var rec in rt.Canvas.GetAllInChildren<Recorder>()) rec.Journal = j;
        var keeperNode = rt.FindNode("keeper");
        Assert.True(rt.IsPersistent(keeperNode));
        rt.LoadScreen("B");
        d.Step(2);
        Assert.True(j.Has("destroy:A") && j.Has("destroy:gonerChild"));
        Assert.False(j.Has("destroy:keeper") || j.Has("destroy:keeperChild"));
        Assert.Same(keeperNode, rt.FindNode("keeper"));
        Assert.NotNull(rt.FindNode("keeperChild"));
        Assert.Null(rt.FindNode("goner"));
        Assert.Null(rt.FindNode("a"));
        int before = keeperNode.Get<Recorder>().Frames;
        d.Step(3);
        // Three frames add exactly three, so the survivor is neither skipped nor run twice per
        // frame after the swap.
        Assert.Equal(before + 3, keeperNode.Get<Recorder>().Frames);
        // A second load leaves it alone too.
        rt.LoadScreen("C");
        d.Step(2);
        Assert.False(j.Has("destroy:keeper"));
        Assert.Equal("C", rt.CurrentScreen);
    }

    [Fact]
    public void Every_start_of_a_screen_runs_after_every_load_of_it_and_in_the_next_frame()
    {
        var j = new Journal();
        // Built without Rig so that no frame has run yet: the load falls in frame 1 and the starts
        // in frame 2.
        var rt = new Runtime();
        j.Runtime = rt;
        rt.Screens.Register("S", () => new BuiltScreen(root =>
        {
            var a = root.Child("a");
            a.Add(new Recorder(j, "a1"));
            a.Add(new Recorder(j, "a2"));
            a.Child("a.child").Add(new Recorder(j, "a.child"));
            var hidden = root.Child("hidden");
            hidden.Add(new Recorder(j, "hidden"));
            var spawner = root.Child("spawner");
            // Adds an object from inside a load hook. It must still be loaded and started with the
            // rest of the screen, in its place before "z".
            spawner.Add(new Recorder(j, "spawner") { OnLoadAction = () => spawner.Child("spawned").Add(new Recorder(j, "spawned")) });
            root.Child("z").Add(new Recorder(j, "z"));
        }));
        rt.LoadScreen("S");
        var d = new ScreenDriver(rt);
        d.Step();
        // Hidden between its load and its start, so "hidden" is in the list of loads but missing
        // from the list of starts.
        rt.FindNode("hidden").SetActive(false);
        d.Step();
        var loads = j.Entries.Where(e => e.entry.StartsWith("load:")).ToList();
        var starts = j.Entries.Where(e => e.entry.StartsWith("start:")).ToList();
        // The slice drops the five characters of "load:"; the one for "start:" below drops six.
        Assert.Equal(new[] { "a1", "a2", "a.child", "hidden", "spawner", "spawned", "z" }, loads.Select(e => e.entry[5..]));
        Assert.Equal(new[] { "a1", "a2", "a.child", "spawner", "spawned", "z" }, starts.Select(e => e.entry[6..]));
        Assert.All(loads, l => Assert.Equal(1, l.frame));
        Assert.All(starts, s => Assert.Equal(2, s.frame));
        // Compares positions in the whole journal: the last load must stand before the first
        // start.
        Assert.True(j.Entries.FindLastIndex(e => e.entry.StartsWith("load:")) < j.Entries.FindIndex(e => e.entry.StartsWith("start:")));
        // An object shown later starts then, before its first frame hook.
        rt.FindNode("hidden", activeOnly: false).SetActive(true);
        d.Step();
        Assert.Equal(new[] { "start:hidden", "frame:hidden" }, j.InFrame(3).Where(e => e.EndsWith(":hidden")));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_component_added_at_run_time_starts_next_frame_before_its_first_frame_hook(bool addDuringAFrame)
    {
        var j = new Journal();
        Recorder host = null;
        var (rt, d) = Rig.Start(root => host = root.Child("host").Add(new Recorder()));
        j.Runtime = rt;
        long addedIn;
        if (addDuringAFrame)
        {
            bool once = false;
            // The flag keeps the hook from adding another recorder in each later frame.
            host.OnFrameAction = () => { if (!once) { once = true; host.Node.Add(new Recorder(j, "late")); } };
            d.Step();
            // The frame just run is the one in which the hook added the component. In the other
            // branch it is the last finished frame, so in both cases the start is due at addedIn +
            // 1.
            addedIn = rt.Clock.FrameCount;
        }
        else
        {
            host.Node.Add(new Recorder(j, "late"));
            addedIn = rt.Clock.FrameCount;
        }
        d.Step(2);
        Assert.Equal(new[] { "load:late" }, j.InFrame(addedIn));
        Assert.Equal(new[] { "start:late", "frame:late" }, j.InFrame(addedIn + 1));
        Assert.Equal(new[] { "frame:late" }, j.InFrame(addedIn + 2));
    }

    [Fact]
    public void An_async_load_reports_rising_progress_and_swaps_in_when_done()
    {
        var (rt, d, j) = ThreeScreens();
        var op = rt.LoadScreenAsync("B");
        Assert.Same(op, rt.PendingAsyncLoad);
        var seen = new List<float>();
        // The cap of 20 ends the loop if the load never completes.
        while (!op.IsDone && seen.Count < 20)
        {
            d.Step();
            seen.Add(op.Progress);
            if (!op.IsDone)
            {
                // Until the operation is done the old screen stays current and no hook of the new
                // one has run.
                Assert.Equal("Test", rt.CurrentScreen);
                Assert.False(j.Has("load:B"));
            }
        }
        // Four steps: three add 0.3 each and the fourth does the swap and reports 1. Rounding
        // removes the float error of the sums.
        Assert.Equal(new[] { 0.3f, 0.6f, 0.9f, 1f }, seen.Select(p => MathF.Round(p, 3)));
        Assert.True(op.IsDone);
        Assert.False(op.Cancelled);
        Assert.Equal("B", rt.CurrentScreen);
        Assert.True(j.Has("destroy:A") && j.Has("load:B"));
        Assert.Null(rt.PendingAsyncLoad);
        d.Step();
        Assert.True(j.Has("start:B"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_later_async_load_wins_and_the_first_never_runs_a_hook(int framesBetween)
    {
        // An async load takes four frames, so the cases run from a second request in the same
        // frame (0) to one made when the first stands at 0.9 and would swap in the next frame (3).
        var (rt, d, j) = ThreeScreens();
        var first = rt.LoadScreenAsync("B");
        d.Step(framesBetween);
        var second = rt.LoadScreenAsync("C");
        Assert.True(d.StepUntil(() => second.IsDone, 20));
        Assert.True(first.Cancelled);
        // A cancelled load does not count as done, so code that waits on IsDone alone would wait
        // forever.
        Assert.False(first.IsDone);
        Assert.False(second.Cancelled);
        Assert.Equal("C", rt.CurrentScreen);
        // Extra frames give the replaced load time to appear late if it were still running.
        d.Step(5);
        Assert.DoesNotContain(j.Texts, t => t.EndsWith(":B"));
        Assert.True(j.Has("start:C"));
        Assert.Equal("C", rt.CurrentScreen);
    }

    [Fact]
    public void A_plain_load_replaces_a_running_async_load()
    {
        var (rt, d, j) = ThreeScreens();
        var op = rt.LoadScreenAsync("B");
        d.Step();
        rt.LoadScreen("C");
        // Six frames are more than the four the async load would have needed, so B had time to
        // show up.
        d.Step(6);
        Assert.True(op.Cancelled);
        Assert.Equal("C", rt.CurrentScreen);
        Assert.DoesNotContain(j.Texts, t => t.EndsWith(":B"));
    }

    [Theory]
    [InlineData("Missing", false)]
    [InlineData("missing", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData("Missing", true)]
    [InlineData(null, true)]
    public void An_unknown_screen_logs_an_error_and_changes_nothing(string name, bool async)
    {
        using var log = new LogCapture();
        var (rt, d, j) = ThreeScreens();
        // A registered name that only begins like the one asked for must not be taken for it.
        rt.Screens.Register("Missing2", () => new BuiltScreen(_ => { }));
        if (async)
        {
            var op = rt.LoadScreenAsync(name);
            // Even an unknown name returns an operation, not null, and it is cancelled before any
            // frame has run.
            Assert.True(op.Cancelled);
            Assert.False(op.IsDone);
        }
        else rt.LoadScreen(name);
        d.Step(6);
        Assert.Equal("Test", rt.CurrentScreen);
        Assert.DoesNotContain(j.Texts, t => t.StartsWith("destroy:"));
        Assert.NotNull(rt.FindNode("a"));
        // Exactly one error may name the screen. A null name adds nothing between the quotes, so
        // that case looks for the bare pair.
        Assert.Single(log.Errors, e => e.Contains($"'{name}'"));
    }

    [Fact]
    public void An_unknown_name_does_not_cancel_a_load_already_under_way()
    {
        using var log = new LogCapture();
        var (rt, d, _) = ThreeScreens();
        var op = rt.LoadScreenAsync("B");
        // Neither form of load may touch the running operation when the name is unknown, because
        // the name is checked before anything is replaced.
        rt.LoadScreenAsync("Nope");
        rt.LoadScreen("Nope");
        Assert.True(d.StepUntil(() => op.IsDone, 20));
        Assert.Equal("B", rt.CurrentScreen);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_screen_that_fails_to_build_is_reported_and_the_old_screen_stays(bool async)
    {
        using var log = new LogCapture();
        var (rt, d, j) = ThreeScreens();
        rt.Screens.Register("Broken", () => new BuiltScreen(root =>
        {
            // Added before the throw, so that a half-built tree exists and the test can show that
            // none of its hooks ran.
            root.Child("half").Add(new Recorder(j, "half"));
            throw new InvalidOperationException("cannot build");
        }));
        LoadOperation op = null;
        if (async) op = rt.LoadScreenAsync("Broken");
        else rt.LoadScreen("Broken");
        d.Step(6);
        Assert.Equal("Test", rt.CurrentScreen);
        Assert.NotNull(rt.FindNode("a"));
        Assert.DoesNotContain(j.Texts, t => t.StartsWith("destroy:") || t.EndsWith(":half"));
        Assert.Contains(log.Errors, e => e.Contains("Broken") && e.Contains("cannot build"));
        if (async)
        {
            Assert.False(op.IsDone);
            // A failed load is told apart by Failed: IsDone stays false, and it no longer counts
            // as the pending load.
            Assert.True(op.Failed);
            Assert.Null(rt.PendingAsyncLoad);
        }
        // The loop keeps going and a good screen still loads.
        rt.LoadScreen("B");
        d.Step(2);
        Assert.Equal("B", rt.CurrentScreen);
    }

    [Fact]
    public void FindObjectsOfType_finds_only_components_on_active_objects()
    {
        var (rt, d) = Rig.Start(root =>
        {
            root.Child("on").Add(new Recorder { Tag = "on" });
            root.Child("off").Add(new Recorder { Tag = "off" }).Node.SetActive(false);
            var parentOff = root.Child("parentOff");
            parentOff.Child("underOff").Add(new Recorder { Tag = "underOff" });
            parentOff.SetActive(false);
            root.Child("doomed").Add(new Recorder { Tag = "doomed" });
            root.Child("other").Add<Button>();
        });
        var keeper = rt.CreateObject("keeper");
        keeper.Add(new Recorder { Tag = "keeper" });
        rt.DontDestroyOnLoad(keeper);
        // No frame runs between this and the search, so a destroyed object has to drop out of the
        // results at once.
        rt.FindNode("doomed").Destroy();
        // A free-standing object never joined the runtime, so it is not found.
        new Node("loose").Add(new Recorder { Tag = "loose" });

        // Sorted by tag, so the checks do not depend on the order in which objects are found.
        string Tags() => string.Join(",", rt.FindObjectsOfType<Recorder>().Select(r => r.Tag).OrderBy(t => t));
        Assert.Equal("keeper,on", Tags());
        // Two recorders match here; the one on the current screen is returned ahead of the
        // persistent one.
        Assert.Equal("on", rt.FindObjectOfType<Recorder>().Tag);
        // Inactive objects are left out of a search by default, so activeOnly must be false to
        // reach this one. Showing the parent is enough to make its child count.
        rt.FindNode("parentOff", activeOnly: false).SetActive(true);
        Assert.Equal("keeper,on,underOff", Tags());
        rt.FindNode("on").SetActive(false);
        Assert.Equal("keeper,underOff", Tags());
        Assert.Single(rt.FindObjectsOfType<Button>());
        Assert.Empty(rt.FindObjectsOfType<Slider>());
        Assert.Null(rt.FindObjectOfType<Slider>());
    }

    [Fact]
    public void CreateObject_puts_a_live_object_on_the_current_screen_that_goes_with_it()
    {
        var (rt, d, j) = ThreeScreens();
        var made = rt.CreateObject("made");
        Assert.Same(rt.ScreenRoot, made.Parent);
        Assert.Same(made, rt.FindNode("made"));
        made.Add(new Recorder(j, "made"));
        // The load hook runs inside Add itself, while the start hook waits for the next frame.
        Assert.True(j.Has("load:made"));
        Assert.False(j.Has("start:made"));
        d.Step();
        Assert.True(j.Has("start:made") && j.Has("frame:made"));
        rt.LoadScreen("B");
        d.Step();
        Assert.True(j.Has("destroy:made"));
        Assert.True(made.IsDestroyed);
        Assert.Null(rt.FindNode("made"));
    }

    [Fact]
    public void A_load_stops_the_tweens_of_the_old_screen_and_closes_open_lists()
    {
        Node mover = null;
        var (rt, d) = Rig.Start(root =>
        {
            mover = root.Child("mover");
            var dd = root.Child("dd", y: -700, w: 600, h: 120).Add<Dropdown>();
            dd.Options.AddRange(new[] { "x", "y" });
        });
        rt.Screens.Register("B", () => new BuiltScreen(_ => { }));
        var toast = rt.CreateObject("toast");
        rt.DontDestroyOnLoad(toast);
        // The survivor gets two tweens, one on the node and one on its image, because a load has
        // to spare both kinds.
        var toastImage = toast.Add(new Image());
        var t = mover.MoveLocalX(500, 1);
        var slide = toast.MoveLocalY(300, 1).SetEase(Ease.Linear);
        var fade = toastImage.FadeTo(0, 1).SetEase(Ease.Linear);
        // Opens the dropdown, whose list lives under Overlay and not in the screen's own tree, so
        // destroying the screen alone would not remove it.
        d.Tap("dd");
        Assert.True(rt.Overlay.Children.Count > 0);
        rt.LoadScreen("B");
        d.Step();
        Assert.True(t.IsKilled);
        Assert.Empty(rt.Overlay.Children);
        // What survives the load finishes its own animation.
        Assert.Equal(2, rt.Tweens.ActiveCount);
        // 1.1 s takes both one-second tweens past their end, so the exact end values can be
        // compared.
        d.Advance(1.1f);
        Assert.Equal(300, toast.Y);
        Assert.Equal(0, toastImage.Color.A);
        Assert.True(slide.IsComplete && fade.IsComplete);
    }

    [Fact]
    public void An_async_load_asked_after_a_plain_one_in_the_same_frame_wins_outright()
    {
        var (rt, d, j) = ThreeScreens();
        rt.LoadScreen("B");
        var op = rt.LoadScreenAsync("C");
        Assert.True(d.StepUntil(() => op.IsDone, 20));
        Assert.Equal("C", rt.CurrentScreen);
        // The name of the final screen would be "C" even if B had been swapped in first for a few
        // frames; only the missing hooks show that B was dropped.
        Assert.DoesNotContain(j.Texts, t => t.EndsWith(":B"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_async_load_that_asks_for_it_stops_the_survivors_tweens_in_the_swap(bool stop)
    {
        var (rt, d) = Rig.Start(_ => { });
        rt.Screens.Register("B", () => new BuiltScreen(_ => { }));
        var toast = rt.CreateObject("toast");
        rt.DontDestroyOnLoad(toast);
        // Ten seconds is far longer than the load and the half second after it, so the tween
        // cannot have ended by itself.
        var slide = toast.MoveLocalY(300, 10).SetEase(Ease.Linear);
        var op = rt.LoadScreenAsync("B");
        // Set after the load was asked for: the option is read at the swap, so it must be in place
        // before then.
        op.StopAnimationsWhenDone = stop;
        Assert.True(d.StepUntil(() => op.IsDone, 20));
        Assert.Equal(stop, slide.IsKilled);
        float y = toast.Y;
        d.Advance(0.5f);
        // With the option the toast stands still where the swap left it; without it the toast has
        // moved on in the half second.
        Assert.Equal(stop, toast.Y == y);
    }
}
