/*
 * Checks Runtime.RestFor, which tells the frame loop how many seconds it may sleep: 0 means draw
 * now, infinity means nothing is pending, and a value between is the time to the next wake. Each
 * test first runs frames until the screen is still, then makes one kind of change and reads
 * RestFor again. Time slept is handed to the next RunFrame as rested, so no test really waits for
 * a timer. Waker is the callback that gets a sleeping window going.
 */
using Fieldwise.Engine;

namespace Fieldwise.Tests.Engine;

/// <summary>When the frame loop may rest: only while nothing on screen can change by itself.</summary>
public class RestTests
{
    private const float Frame = 1 / 60f;

    /// <summary>Runs frames until the settling after the last change is over.</summary>
    private static void Settle(Runtime rt)
    {
        // Runs SettleFrames + 2 frames, since i starts at 0 and the bound is included. A check for
        // infinity made sooner could still meet the settling.
        for (int i = 0; i <= Runtime.SettleFrames + 1; i++) rt.RunFrame(Frame);
    }

    private static (Runtime rt, ScreenDriver d, Node box) Still(IBackend backend = null)
    {
        Node box = null;
        var (rt, d) = Rig.Start(root => box = root.Child("box"), backend);
        Settle(rt);
        return (rt, d, box);
    }

    [Fact]
    public void A_still_screen_rests_until_something_happens()
    {
        var (rt, _, _) = Still();
        Assert.Equal(double.PositiveInfinity, rt.RestFor());
    }

    [Fact]
    public void Input_a_completion_or_a_request_from_elsewhere_ends_the_rest_and_wakes_the_window()
    {
        var (rt, _, _) = Still();
        int wakes = 0;
        // Interlocked because some causes run through Task.Run, so the callback may arrive on a
        // pool thread.
        rt.Waker = () => Interlocked.Increment(ref wakes);
        var causes = new (string name, Action make)[]
        {
            ("input", () => rt.Enqueue(new PointerMove(new Vec2(5, 5)))),
            ("completion", () => Task.Run(() => rt.Post(() => { })).Wait()),
            ("request", () => Task.Run(rt.RequestFrame).Wait()),
            ("screen load", () => rt.LoadScreen("Test")),
        };
        // Each round must end settled, or the next cause would find RestFor at 0 already and prove
        // nothing.
        foreach (var (name, make) in causes)
        {
            make();
            Assert.True(rt.RestFor() == 0, name + " did not end the rest");
            // Drawing goes on for a few frames after it, for hooks that answer a frame later.
            rt.RunFrame(Frame);
            Assert.True(rt.RestFor() == 0, "no settling after " + name);
            Settle(rt);
            Assert.True(double.IsPositiveInfinity(rt.RestFor()), "still drawing long after " + name);
        }
        // All four causes bring RestFor to 0, yet the waker is called only twice in total: ending
        // the rest and waking the window are separate effects.
        Assert.Equal(2, wakes);
    }

    [Fact]
    public void A_tween_keeps_drawing_while_its_object_shows_and_not_while_it_is_hidden()
    {
        var (rt, _, box) = Still();
        box.MoveLocalX(500, 1f);
        Assert.Equal(0, rt.RestFor());
        box.SetActive(false);
        Assert.Equal(double.PositiveInfinity, rt.RestFor());
        box.SetActive(true);
        // 70 frames of 1/60 s are about 1.17 s: enough for the one-second tween and for the
        // settling after it.
        for (int i = 0; i < 70; i++) rt.RunFrame(Frame);
        Assert.Equal(500, box.X, 3);
        Assert.Equal(double.PositiveInfinity, rt.RestFor());
    }

    [Fact]
    public void A_timed_step_wakes_the_loop_when_it_is_due_and_a_step_waiting_on_a_frame_keeps_it_drawing()
    {
        var (rt, _, box) = Still();
        var owner = box.Add(new Recorder { LogFrames = false });
        // Adding the component is itself a change, so its settling has to pass before RestFor can
        // show the step's own two seconds.
        Settle(rt);
        bool fired = false;
        IEnumerator<Step> Timed() { yield return Wait.Seconds(2); fired = true; }
        rt.Steps.Start(Timed(), owner);
        Assert.Equal(2, rt.RestFor(), 3);
        // Its component switched off: the step waits with it, and nothing wakes the loop for it.
        box.SetActive(false);
        Assert.Equal(double.PositiveInfinity, rt.RestFor());
        box.SetActive(true);
        // The rest passes on the clock without being a frame's delta.
        rt.RunFrame(Frame, rested: 2);
        Assert.True(fired);
        Assert.Equal(Frame, rt.Clock.DeltaTime, 5);
        IEnumerator<Step> EveryFrame() { while (true) yield return Wait.NextFrame; }
        rt.Steps.Start(EveryFrame());
        // Settling is over after this, so the 0 that follows can only come from the step that
        // waits for each next frame.
        Settle(rt);
        Assert.Equal(0, rt.RestFor());
    }

    [Fact]
    public void A_requested_wake_holds_until_its_time_and_the_earliest_request_wins()
    {
        var (rt, _, _) = Still();
        rt.RequestFrameIn(3);
        rt.RequestFrameIn(0.5);
        rt.RequestFrameIn(1);
        Assert.Equal(0.5, rt.RestFor(), 3);
        rt.RunFrame(Frame, rested: 0.2);
        Settle(rt);
        // Of the 0.5 s, 0.2 was slept and the frames run since took a little more, which leaves
        // somewhat under 0.3 s.
        Assert.InRange(rt.RestFor(), 0.1, 0.3);
        rt.RunFrame(Frame, rested: 0.5);
        Settle(rt);
        // Met, and nothing asked again.
        Assert.Equal(double.PositiveInfinity, rt.RestFor());
    }

    [Fact]
    public void A_focused_field_wakes_the_loop_for_each_blink_of_its_caret_only()
    {
        TextInput field = null;
        var (rt, d) = Rig.Start(root => field = root.Child("field", w: 600, h: 120).Add<TextInput>(), new HeadlessBackend { Draws = true });
        Settle(rt);
        Assert.Equal(double.PositiveInfinity, rt.RestFor());
        d.Tap("field");
        Assert.True(field.IsFocused);
        Settle(rt);
        double wait = rt.RestFor();
        // Above zero, so the caret does not force constant drawing, and at most half a second, so
        // the blink is not missed.
        Assert.InRange(wait, 0.01, 0.5);
        rt.RunFrame(Frame, rested: wait);
        Settle(rt);
        Assert.InRange(rt.RestFor(), 0.01, 0.5);
        rt.Input.SetFocus(null);
        rt.RunFrame(Frame, rested: 1);
        Settle(rt);
        Assert.Equal(double.PositiveInfinity, rt.RestFor());
    }

    [Fact]
    public void A_fling_keeps_drawing_until_the_list_stops()
    {
        ScrollView view = null;
        var (rt, _) = Rig.Start(root =>
        {
            var n = root.Child("view", w: 600, h: 400);
            view = n.Add<ScrollView>();
        });
        view.ContentHeight = 4000;
        Settle(rt);
        view.Velocity = new Vec2(0, 2000);
        rt.RunFrame(Frame);
        Assert.Equal(0, rt.RestFor());
        // The count stops a list that never slows down after 600 frames, ten seconds of its time,
        // and the next check then fails.
        for (int i = 0; i < 600 && view.Velocity.Y != 0; i++) rt.RunFrame(Frame);
        Assert.Equal(0, view.Velocity.Y);
        Settle(rt);
        Assert.Equal(double.PositiveInfinity, rt.RestFor());
    }

    [Fact]
    public void A_store_completion_wakes_a_resting_window_and_is_delivered_in_the_frame_it_causes()
    {
        using var dir = new TempFolder();
        // Declared after the folder, so it is disposed first and the store is closed before its
        // files go.
        using var services = CloudServices.OpenEmbedded(dir.Path, Fieldwise.Tests.Cloud.CloudRig.SeedPath, passwordIterations: 1);
        var rt = new Runtime();
        services.InstallPump(rt);
        Settle(rt);
        Assert.Equal(double.PositiveInfinity, rt.RestFor());
        using var woke = new ManualResetEventSlim();
        rt.Waker = woke.Set;
        bool read = false;
        services.Database.Ref("app").Read(_ => read = true);
        // No frame runs while the test waits here, so the wake must come from the store's
        // completion.
        Assert.True(woke.Wait(TimeSpan.FromSeconds(10)), "the store's completion did not wake the loop");
        Assert.Equal(0, rt.RestFor());
        rt.RunFrame(Frame);
        Assert.True(read);
    }
}
