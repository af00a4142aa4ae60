/*
 * Checks when waiting iterator sequences resume, repeat, stop and fail, measured against the
 * runtime's own frame count and clock. Timing tests drive a bare Runtime with RunFrame and a
 * chosen dt, while tests that need objects, taps or drawing build a screen through Rig.Start and
 * advance it with the driver's Step. The sequences come from small iterators in the class and
 * report back through captured locals. Starting one runs it at once up to its first yield, so a
 * counter bumped on each pass reads one more than the frames run since the start.
 */
using Fieldwise.Engine;
using Xunit;

namespace Fieldwise.Tests.Engine;

public class StepTests
{
    /// <summary>
    /// The callback runs only when the sequence is advanced past its wait, so whatever it records
    /// is the moment the wait ended.
    /// </summary>
    private static IEnumerator<Step> WaitOnce(Step wait, Action resumed)
    {
        yield return wait;
        resumed();
    }

    /// <summary>
    /// Never ends by itself, so a counter that stands still shows that the runtime has stopped
    /// advancing it.
    /// </summary>
    private static IEnumerator<Step> EveryFrame(Action tick)
    {
        while (true) { tick(); yield return null; }
    }

    public enum Where { BetweenFrames, InOnStart, InOnFrame, InCompletion, InTapHandler, InEndOfFrameStep, InNewScreenOnLoad }

    [Theory]
    [InlineData(Where.BetweenFrames, true)]
    [InlineData(Where.InOnStart, true)]
    [InlineData(Where.InOnFrame, true)]
    [InlineData(Where.InOnFrame, false)]
    [InlineData(Where.InCompletion, true)]
    [InlineData(Where.InTapHandler, false)]
    [InlineData(Where.InEndOfFrameStep, true)]
    [InlineData(Where.InNewScreenOnLoad, false)]
    public void Next_frame_resumes_in_the_frame_after_the_one_that_waited(Where where, bool yieldNull)
    {
        long startedIn = -1, resumedIn = -1;
        // Declared ahead of the deconstruction below because Begin captures it. Begin may run only
        // after Rig.Start has returned, as rt is still null until then.
        Runtime rt = null;
        void Begin()
        {
            startedIn = rt.Clock.FrameCount;
            rt.Steps.Start(WaitOnce(yieldNull ? null : Wait.NextFrame, () => resumedIn = rt.Clock.FrameCount));
        }
        Recorder host = null;
        (rt, var d) = Rig.Start(root =>
        {
            host = root.Child("host", y: 600).Add(new Recorder());
            root.Child("go", w: 300, h: 150).Add<Button>().OnClick += Begin;
        });
        rt.Screens.Register("Other", () => new BuiltScreen(r => r.Child("o").Add(new Recorder { OnLoadAction = Begin })));
        switch (where)
        {
            case Where.BetweenFrames: Begin(); break;
            case Where.InOnStart: host.Node.Add(new Recorder { OnStartAction = Begin }); break;
            case Where.InOnFrame:
                // Without this flag Begin would run again in each frame and overwrite startedIn,
                // so the last start would be compared with the resumption of an earlier one.
                bool once = false;
                host.OnFrameAction = () => { if (!once) { once = true; Begin(); } };
                break;
            case Where.InCompletion: rt.Post(Begin); break;
            case Where.InTapHandler: d.Tap("go", framesAfter: 0); break;
            // Begin runs here inside another sequence's resumption, late in the frame. Its own
            // wait must still last until the next frame and not end in this one.
            case Where.InEndOfFrameStep: rt.Steps.Start(WaitOnce(Wait.EndOfFrame, Begin)); break;
            case Where.InNewScreenOnLoad: rt.LoadScreen("Other"); break;
        }
        // Leaves room for starts that only happen during a coming frame, plus the frame in which
        // the wait ends.
        d.Step(4);
        Assert.True(startedIn >= 0, "the step never started");
        Assert.Equal(startedIn + 1, resumedIn);
    }

    [Theory]
    [InlineData(0.5f, 1f / 60)]
    [InlineData(1f, 1f / 30)]
    [InlineData(0.3f, 0.1f)]
    [InlineData(2f, 0.7f)]
    [InlineData(0f, 1f / 60)]
    public void Seconds_resume_on_the_first_frame_at_or_past_the_wait(float seconds, float dt)
    {
        var rt = new Runtime();
        // One frame goes first so that the wait is measured from a clock that is no longer at
        // zero.
        rt.RunFrame(dt);
        double startedAt = rt.Clock.Time;
        long startFrame = rt.Clock.FrameCount;
        double resumedAt = -1;
        long resumedFrame = -1;
        rt.Steps.Start(WaitOnce(Wait.Seconds(seconds), () => { resumedAt = rt.Clock.Time; resumedFrame = rt.Clock.FrameCount; }));
        // The cap keeps a wait that never ends from hanging the test; resumedAt then stays -1 and
        // the first assertion fails.
        for (int i = 0; i < 200 && resumedAt < 0; i++) rt.RunFrame(dt);
        Assert.True(resumedAt >= startedAt + seconds - 1e-4, $"resumed early at {resumedAt}");
        // The frame before must still have been too early. With 2 s and dt 0.7 the start is at 0.7
        // and the wait is due at 2.7, so it resumes at 2.8, and 2.1 was short of it. A zero wait
        // has no such earlier frame, hence the first alternative. The 1e-4 absorbs rounding.
        Assert.True(resumedFrame == startFrame + 1 || resumedAt - dt < startedAt + seconds - 1e-4, $"resumed late at {resumedAt}");
        Assert.True(resumedFrame > startFrame);
    }

    [Fact]
    public void End_of_frame_resumes_after_tweens_and_drawing_of_the_same_frame()
    {
        var j = new Journal();
        Recorder host = null;
        var (rt, d) = Rig.Start(root =>
        {
            host = root.Child("host").Add(new Recorder());
            root.Child("painter").Add(new Painter(j));
        }, new HeadlessBackend { Draws = true });
        j.Runtime = rt;
        bool once = false;
        host.OnFrameAction = () =>
        {
            if (once) return;
            once = true;
            j.Write("asked");
            host.StartSteps(WaitOnce(Wait.EndOfFrame, () => j.Write("end")));
        };
        // Names the coming frame, the first in which the hook can run; entries from the second
        // frame stepped are filtered out.
        long frame = rt.Clock.FrameCount + 1;
        d.Step(2);
        Assert.Equal(new[] { "asked", "draw", "end" }, j.InFrame(frame));
    }

    [Fact]
    public void Until_resumes_in_the_frame_its_condition_holds_and_not_before()
    {
        var rt = new Runtime();
        bool ready = false;
        long resumed = -1;
        rt.Steps.Start(WaitOnce(Wait.Until(() => ready), () => resumed = rt.Clock.FrameCount));
        for (int i = 0; i < 10; i++) rt.RunFrame(0.1f);
        Assert.Equal(-1, resumed);
        ready = true;
        rt.RunFrame(0.1f);
        // Ten frames ran with the condition false, so the eleventh is the first that can let it
        // through.
        Assert.Equal(11, resumed);
    }

    /// <summary>
    /// Due times must advance from the previous due time, not from the frame that made the call.
    /// With interval 1 and dt 0.3, counting from the calling frame would give 1.2, 2.4, 3.6 and so
    /// on, only 8 calls in 10.2 s instead of 10.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.25f, 1f / 60, 90, 5)]   // at 0.5, 0.75, 1.0, 1.25, 1.5
    [InlineData(0f, 0.5f, 0.1f, 10, 3)]        // at once, 0.5, 1.0
    [InlineData(0f, 0f, 1f / 60, 10, 11)]      // at once, then every frame
    [InlineData(1f, 1f, 0.3f, 34, 10)]         // frames that do not divide the interval must not make it drift
    [InlineData(0.2f, 1f, 0.07f, 145, 10)]     // 0.2 .. 9.2 within 10.15 s
    public void Repeat_calls_after_the_first_delay_then_every_interval(float first, float interval, float dt, int frames, int expected)
    {
        var rt = new Runtime();
        int calls = 0;
        rt.Steps.Repeat(first, interval, () => calls++);
        for (int i = 0; i < frames; i++) rt.RunFrame(dt);
        Assert.Equal(expected, calls);
    }

    [Fact]
    public void Repeat_after_a_long_stall_does_not_fire_a_burst()
    {
        var rt = new Runtime();
        var at = new List<long>();
        rt.Steps.Repeat(0.1f, 0.1f, () => at.Add(rt.Clock.FrameCount));
        rt.RunFrame(0.05f);
        rt.RunFrame(2f); // the app was stalled for two seconds
        rt.RunFrame(0.05f);
        rt.RunFrame(0.05f);
        // By the stalled frame's end at 2.05 s about twenty due times have passed. At most one
        // call per frame is accepted, and the first frame, at 0.05 s, comes before the first delay
        // is over.
        Assert.True(at.Count <= 3, $"called {at.Count} times in 4 frames");
        Assert.Equal(at.Count, at.Distinct().Count());
    }

    [Fact]
    public void StopAll_ends_every_sequence_and_Stop_ends_only_its_own()
    {
        var rt = new Runtime();
        int a = 0, b = 0, c = 0;
        var ha = rt.Steps.Start(EveryFrame(() => a++));
        rt.Steps.Start(EveryFrame(() => b++));
        rt.Steps.Repeat(0, 0, () => c++);
        rt.RunFrame(0.1f);
        ha.Stop();
        rt.RunFrame(0.1f);
        // One call at the start and one per frame: a was stopped after the first frame, b and c
        // also ran in the second.
        Assert.Equal((2, 3, 3), (a, b, c));
        Assert.True(ha.Finished || ha.Stopped);
        rt.Steps.StopAll();
        Assert.Equal(0, rt.Steps.Count);
        for (int i = 0; i < 5; i++) rt.RunFrame(0.1f);
        Assert.Equal((2, 3, 3), (a, b, c));
    }

    [Fact]
    public void Steps_of_a_destroyed_owner_stop_and_steps_without_an_owner_outlive_a_screen_load()
    {
        int owned = 0, free = 0, persistent = 0;
        Recorder host = null, keeper = null;
        var (rt, d) = Rig.Start(root =>
        {
            host = root.Child("host").Add(new Recorder());
            keeper = root.Child("keeper").Add(new Recorder());
        });
        rt.DontDestroyOnLoad(keeper.Node);
        rt.Screens.Register("Other", () => new BuiltScreen(_ => { }));
        host.StartSteps(EveryFrame(() => owned++));
        keeper.StartSteps(EveryFrame(() => persistent++));
        rt.Steps.Start(EveryFrame(() => free++));
        d.Step(2);
        Assert.Equal((3, 3, 3), (owned, free, persistent));
        rt.LoadScreen("Other");
        d.Step(3);
        Assert.Equal(4, owned); // ran in the load frame, then ended with its owner
        Assert.Equal((6, 6), (free, persistent));

        var lone = rt.CreateObject("lone").Add(new Recorder());
        int lonely = 0;
        var h = lone.StartSteps(EveryFrame(() => lonely++));
        lone.Node.Destroy();
        d.Step(3);
        // The single tick is the one made inside StartSteps; the owner was destroyed before a
        // frame could add another.
        Assert.Equal(1, lonely);
        Assert.True(h.Finished);
    }

    private static IEnumerator<Step> FailsAfterAFrame()
    {
        // Yielding first makes the exception surface inside RunFrame, not in the call that starts
        // the sequence.
        yield return null;
        throw new InvalidOperationException("step broke");
    }

    [Fact]
    public void A_failing_step_is_logged_and_ends_while_others_continue()
    {
        using var log = new LogCapture();
        var rt = new Runtime();
        int ticks = 0;
        var bad = rt.Steps.Start(FailsAfterAFrame());
        rt.Steps.Start(EveryFrame(() => ticks++));
        rt.RunFrame(0.1f);
        rt.RunFrame(0.1f);
        Assert.True(bad.Finished);
        Assert.Equal(3, ticks);
        Assert.Single(log.Errors, e => e.Contains("step broke"));
    }
}
