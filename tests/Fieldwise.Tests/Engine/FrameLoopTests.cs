/*
 * Pins down what a frame of the runtime does and in which order. The tests step a Runtime by hand,
 * directly or through the ScreenDriver that Rig.Start returns after it has already run two frames.
 * Recorder components write each hook into a Journal with its frame number, and the tests compare
 * those entries with what a frame must produce. The clock tests swap in their own UTC source, and
 * the last tests cover work posted to the loop and callbacks that throw.
 */
using Fieldwise.Engine;
using Xunit;

namespace Fieldwise.Tests.Engine;

/// <summary>Paints nothing but notes that the draw pass reached it.</summary>
public sealed class Painter(Journal journal) : Component, IGraphic
{
    public void Draw(DrawContext ctx, Rect worldRect) => journal.Write("draw");
}

public class FrameLoopTests
{
    public static TheoryData<float[]> Deltas => new()
    {
        new[] { 1f / 60 },
        new[] { 1f / 60, 1f / 60, 1f / 30 },
        new[] { 0.5f, 0.25f, 0.125f, 2f },
        new[] { -1f },
        new[] { 0.1f, -0.2f, 0.3f },
    };

    [Theory]
    [MemberData(nameof(Deltas))]
    public void Clock_sums_deltas_counts_frames_and_refuses_negative_time(float[] deltas)
    {
        var rt = new Runtime();
        double expected = 0;
        foreach (var dt in deltas)
        {
            rt.RunFrame(dt);
            // A negative delta counts as zero but its frame still counts: 0.1, -0.2, 0.3 gives a
            // time of 0.4 after 3 frames.
            expected += Math.Max(0, dt);
            Assert.Equal(Math.Max(0, dt), rt.Clock.DeltaTime);
        }
        Assert.Equal(deltas.Length, rt.Clock.FrameCount);
        Assert.Equal(expected, rt.Clock.Time, 5);
    }

    [Fact]
    public void Components_see_the_delta_of_the_frame_they_run_in()
    {
        var seen = new List<(float dt, long frame)>();
        // Stays null while Rig.Start runs its two frames, so the hook records nothing until the
        // runtime is known. The next frames are therefore numbers 3 and 4.
        Runtime rt = null;
        var (r, d) = Rig.Start(root => root.Child("host").Add(new Recorder
        {
            OnFrameAction = () => { if (rt != null) seen.Add((rt.Clock.DeltaTime, rt.Clock.FrameCount)); },
        }));
        rt = r;
        seen.Clear();
        rt.RunFrame(0.25f);
        rt.RunFrame(0.05f);
        Assert.Equal(new[] { (0.25f, 3L), (0.05f, 4L) }, seen);
    }

    /// <summary>
    /// The 2038 row is one second past the largest 32-bit signed value, 2,147,483,647, so it fails
    /// if the seconds ever pass through an int.
    /// </summary>
    [Theory]
    [InlineData(1970, 1, 1, 0, 0, 0, 0L)]
    [InlineData(2001, 9, 9, 1, 46, 40, 1_000_000_000L)]
    [InlineData(2024, 2, 29, 12, 0, 0, 1_709_208_000L)]
    [InlineData(2038, 1, 19, 3, 14, 8, 2_147_483_648L)]
    public void Unix_seconds_come_from_the_injected_utc_source(int y, int mo, int dd, int h, int mi, int s, long expected)
    {
        var rt = new Runtime();
        var at = new DateTime(y, mo, dd, h, mi, s, DateTimeKind.Utc);
        rt.Clock.UtcNowSource = () => at;
        Assert.Equal(at, rt.Clock.UtcNow);
        Assert.Equal(expected, rt.Clock.UnixSeconds);
        // A wall clock without a kind is read as UTC, never shifted by the local zone.
        rt.Clock.UtcNowSource = () => DateTime.SpecifyKind(at, DateTimeKind.Unspecified);
        Assert.Equal(expected, rt.Clock.UnixSeconds);
        // A source that hands out local time still gives the same instant.
        rt.Clock.UtcNowSource = () => at.ToLocalTime();
        Assert.Equal(expected, rt.Clock.UnixSeconds);
    }

    [Theory]
    [InlineData("America/New_York")]
    [InlineData("Asia/Kolkata")]
    [InlineData("UTC")]
    public void Unix_seconds_do_not_depend_on_the_local_time_zone(string zone)
    {
        var at = new DateTime(2001, 9, 9, 1, 46, 40, DateTimeKind.Utc);
        using (new EnvScope().Set("TZ", zone))
        {
            // TimeZoneInfo caches the local zone. Without this call ToLocalTime could go on using
            // the zone from before TZ was changed.
            TimeZoneInfo.ClearCachedData();
            try
            {
                var rt = new Runtime();
                foreach (var source in new[] { at, at.ToLocalTime(), DateTime.SpecifyKind(at, DateTimeKind.Unspecified) })
                {
                    rt.Clock.UtcNowSource = () => source;
                    Assert.Equal(1_000_000_000L, rt.Clock.UnixSeconds);
                }
            }
            finally { TimeZoneInfo.ClearCachedData(); }
        }
        // The clear in the finally block runs while TZ still holds the test's zone. This one runs
        // after the scope has restored it, so later tests read the right zone.
        TimeZoneInfo.ClearCachedData();
    }

    [Fact]
    public void Unix_seconds_follow_the_source_as_it_moves()
    {
        var rt = new Runtime();
        var now = new DateTime(2030, 5, 1, 0, 0, 0, DateTimeKind.Utc);
        // The lambda captures the variable, not its value, so assigning to now below moves the
        // clock.
        rt.Clock.UtcNowSource = () => now;
        long a = rt.Clock.UnixSeconds;
        now = now.AddSeconds(90);
        Assert.Equal(a + 90, rt.Clock.UnixSeconds);
    }

    /// <summary>
    /// Leaves one mark after each wait, so a single run shows both where steps resume in a frame
    /// and where the end-of-frame waits do.
    /// </summary>
    private static IEnumerator<Step> StepThenEndOfFrame(Journal j)
    {
        yield return Wait.NextFrame;
        j.Write("step");
        yield return Wait.EndOfFrame;
        j.Write("end-of-frame");
    }

    [Fact]
    public void One_frame_runs_input_completions_starts_hooks_steps_tweens_draw_end_of_frame_then_the_load()
    {
        var j = new Journal();
        Node host = null;
        var (rt, d) = Rig.Start(root =>
        {
            root.Child("orderButton", w: 300, h: 150).Add<Button>().OnClick += () => j.Write("input");
            host = root.Child("host", y: 500);
            host.Add(new Recorder(j, "old"));
            root.Child("painter", y: -500).Add(new Painter(j));
        }, new HeadlessBackend { Draws = true });
        // Set only after Rig.Start, so entries from the start-up frames carry frame -1 and stay
        // out of the per-frame lists below.
        j.Runtime = rt;
        rt.Screens.Register("Next", () => new BuiltScreen(r => r.Child("n").Add(new Recorder(j, "next"))));

        // Everything below is queued between frames and must happen in the next one, in order.
        var button = rt.FindNode("orderButton").WorldRect.Center;
        rt.Enqueue(new PointerDown(button));
        rt.Enqueue(new PointerUp(button));
        rt.Post(() => j.Write("completion"));
        // Added between frames, so its OnStart is still due: it must run in the next frame before
        // any component's OnFrame, including that of the older recorder.
        host.Add(new Recorder(j, "late"));
        rt.Steps.Start(StepThenEndOfFrame(j));
        bool tweened = false;
        // The setter can be called again as the tween runs on towards its 10 seconds; the flag
        // lets only the first call write to the journal.
        rt.Tweens.Add(host, "probe", () => new[] { 0f }, _ => { if (!tweened) j.Write("tween"); tweened = true; }, new[] { 1f }, 10f);
        rt.LoadScreen("Next");
        // The count goes up before the frame's work begins, so entries made during the next step
        // carry the present count plus one.
        long frame = rt.Clock.FrameCount + 1;
        d.Step();

        // The load was asked for before the step yet comes last: the old screen gets its whole
        // frame, is destroyed, and only then is the next one loaded. The new recorder starts one
        // frame later.
        Assert.Equal(new[]
        {
            "input", "completion", "start:late", "frame:old", "frame:late", "step", "tween", "draw",
            "end-of-frame", "destroy:old", "destroy:late", "load:next",
        }, j.InFrame(frame));
        Assert.Equal("Next", rt.CurrentScreen);
        d.Step();
        Assert.Equal(new[] { "start:next", "frame:next" }, j.InFrame(frame + 1));
    }

    [Fact]
    public void Completions_posted_from_another_thread_run_on_the_frame_in_posting_order()
    {
        var rt = new Runtime();
        var ran = new List<int>();
        int loopThread = Environment.CurrentManagedThreadId;
        var threads = new List<int>();
        var t = new Thread(() =>
        {
            for (int i = 0; i < 5; i++) rt.Post(() => { ran.Add(ran.Count); threads.Add(Environment.CurrentManagedThreadId); });
        });
        t.Start();
        // After the join all five posts are queued, so the empty list shows that posting alone
        // runs nothing. The callbacks run on the loop thread, which is why the plain lists need no
        // lock.
        t.Join();
        Assert.Empty(ran);
        Assert.Equal(5, rt.PendingCompletions);
        rt.RunFrame(1f / 60);
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, ran);
        Assert.All(threads, id => Assert.Equal(loopThread, id));
    }

    [Fact]
    public void A_completion_posted_by_a_completion_waits_for_the_next_frame_and_a_failing_one_is_logged()
    {
        using var log = new LogCapture();
        var rt = new Runtime();
        var ran = new List<string>();
        rt.Post(() => { ran.Add("first"); rt.Post(() => ran.Add("posted inside")); });
        rt.Post(() => throw new InvalidOperationException("boom"));
        rt.Post(() => ran.Add("after the failure"));
        // Runs only what was waiting when the completions began. The throwing one is logged
        // without stopping the third, and the one posted from inside is left for the second frame.
        rt.RunFrame(1f / 60);
        Assert.Equal(new[] { "first", "after the failure" }, ran);
        Assert.Contains(log.Errors, e => e.Contains("boom"));
        rt.RunFrame(1f / 60);
        Assert.Equal(new[] { "first", "after the failure", "posted inside" }, ran);
    }

    [Fact]
    public void A_failing_hook_is_logged_and_the_other_components_still_run()
    {
        using var log = new LogCapture();
        var j = new Journal();
        var (rt, d) = Rig.Start(root =>
        {
            root.Child("bad").Add(new Recorder(j, "bad") { OnFrameAction = () => throw new InvalidOperationException("frame broke") });
            root.Child("good").Add(new Recorder(j, "good"));
        });
        // Rig.Start has already run frames, so the test compares growth, not totals. Two more
        // frames must add two entries and two errors, which also shows that a component is still
        // called after its hook has thrown.
        int good = j.Texts.Count(t => t == "frame:good"), errors = log.Errors.Count(e => e.Contains("frame broke"));
        d.Step(2);
        Assert.Equal(good + 2, j.Texts.Count(t => t == "frame:good"));
        Assert.Equal(errors + 2, log.Errors.Count(e => e.Contains("frame broke")));
    }
}
