/*
 * Checks how tweens change nodes, images and labels as time passes in a started runtime. WithNode
 * supplies a runtime, its driver and one node; the tests for fades and typed text build their own
 * tree through Rig.Start. A test creates a tween, sets ease, delay or loops on it before time
 * moves, steps the driver, and compares the value with a worked one. A Step is about a sixtieth of
 * a second, since 600 of them bring the clock to ten seconds, so 30 steps stand for half a second
 * in the sums below.
 */
using Fieldwise.Engine;
using Xunit;

namespace Fieldwise.Tests.Engine;

public class TweenTests
{
    private static (Runtime rt, ScreenDriver d, Node n) WithNode()
    {
        // Filled in by the callback given to Rig.Start, so the tuple can only be built after Start
        // has run it.
        Node n = null;
        var (rt, d) = Rig.Start(root => n = root.Child("mover"));
        return (rt, d, n);
    }

    [Theory]
    [InlineData(0f, 101f, 1f)]
    [InlineData(-1500f, 0f, 0.4f)]
    [InlineData(0.4f, 1500.6f, 0.73f)]
    [InlineData(300f, -299f, 2f)]
    public void MoveLocalX_with_snapping_gives_whole_numbers_and_lands_on_the_target(float from, float to, float duration)
    {
        var (rt, d, n) = WithNode();
        n.X = from;
        n.MoveLocalX(to, duration, snapping: true).SetEase(Ease.Linear);
        var seen = new List<float>();
        // The five extra frames carry the tween past its end: a duration of 0.73 gives 43 + 5 = 48
        // steps. In the row that ends at 1500.6 the last value must be 1501.
        for (int i = 0; i < (int)(duration * 60) + 5; i++) { d.Step(); seen.Add(n.X); }
        Assert.All(seen, x => Assert.Equal(MathF.Round(x), x));
        Assert.Equal(MathF.Round(to), n.X);
        // A jump straight to the rounded target would pass both checks above, so at least four
        // different values are required.
        Assert.True(seen.Distinct().Count() > 3, "it jumped instead of moving");
    }

    [Fact]
    public void A_running_tween_allocates_nothing_from_frame_to_frame()
    {
        var (rt, d, n) = WithNode();
        n.MoveLocalX(1000, 2).SetEase(Ease.Linear);
        var size = n.SizeTo(new Vec2(300, 200), 2);
        // The first step reads where each tween starts from.
        rt.Tweens.Update(1 / 60f);
        // The counter covers this thread alone, so work on other threads does not disturb it.
        // Update is called directly to keep the rest of a frame out of the measurement.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 30; i++) rt.Tweens.Update(1 / 60f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The ranges prove that the tweens really moved while being measured: about 31 updates of
        // a two-second run put X near 258.
        Assert.InRange(n.X, 200, 300);
        Assert.InRange(n.Width, 1, 299);
    }

    [Fact]
    public void Without_snapping_the_path_has_fractions()
    {
        var (rt, d, n) = WithNode();
        // 101 units over 60 frames is about 1.68 a frame, so values between whole numbers must
        // turn up.
        n.MoveLocalX(101, 1).SetEase(Ease.Linear);
        var seen = new List<float>();
        for (int i = 0; i < 60; i++) { d.Step(); seen.Add(n.X); }
        Assert.Contains(seen, x => x != MathF.Round(x));
        Assert.Equal(101, n.X, 3);
    }

    [Fact]
    public void A_delayed_tween_waits_then_starts_from_the_value_found_after_the_delay()
    {
        var (rt, d, n) = WithNode();
        var t = n.MoveLocalX(1000, 1).SetDelay(0.5f).SetEase(Ease.Linear);
        d.Advance(0.25f);
        Assert.Equal(0, n.X);
        n.X = 200; // moved by something else while the tween waits
        d.Advance(0.25f);
        Assert.Equal(200, n.X, 1);
        // The 0.5 s delay is now used up. Another half second covers half of the 800 units left,
        // so X is 200 + 400 = 600.
        d.Advance(0.5f);
        Assert.Equal(600, n.X, 0); // half-way from 200, not from 0
        d.Advance(0.55f);
        Assert.Equal(1000, n.X);
        Assert.True(t.IsComplete);
    }

    /// <summary>
    /// InOutQuad at 0.25 is 2 * 0.25 * 0.25 = 0.125, and OutCubic at 0.5 is 1 - 0.125 = 0.875. The
    /// last two rows need the input held to 0..1: the bare OutQuad formula would give -3 at -1 and
    /// 0 at 2.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.OutQuad, -1f, 0f)]
    [InlineData(Ease.OutQuad, 2f, 1f)]
    public void Easing_curves(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Easing.Apply(ease, t), 4);
        Assert.Equal(0, Easing.Apply(ease, 0), 4);
        Assert.Equal(1, Easing.Apply(ease, 1), 4);
    }

    [Fact]
    public void A_tween_without_an_ease_uses_the_default_out_quad()
    {
        var (rt, d, n) = WithNode();
        var t = n.MoveLocalX(1000, 1);
        Assert.Equal(Ease.OutQuad, t.Ease);
        Assert.Equal(Easing.Default, t.Ease);
        // Thirty steps reach the middle of the run, where OutQuad gives 0.75 and so X = 750; a
        // linear tween would stand at 500.
        d.Step(30);
        Assert.Equal(750, n.X, 0);
    }

    [Fact]
    public void OnComplete_runs_once_at_the_end_with_the_value_in_place()
    {
        var (rt, d, n) = WithNode();
        // Stores X as it stands when the callback runs, so a single entry of 300 proves both that
        // it ran once and that the final value was written first.
        var at = new List<float>();
        var t = n.MoveLocalX(300, 0.5f).OnComplete(() => at.Add(n.X));
        d.Advance(0.25f);
        Assert.Empty(at);
        d.Advance(1f);
        Assert.Equal(new[] { 300f }, at);
        Assert.True(t.IsComplete);
        Assert.Equal(0, rt.Tweens.ActiveCount);
    }

    [Fact]
    public void A_zero_duration_tween_lands_at_once_and_a_delayed_one_after_its_delay()
    {
        var (rt, d, n) = WithNode();
        bool done = false;
        // The value lands before OnComplete can add its listener, so the listener has to be told
        // on a later step, although no tween is active any more.
        n.MoveLocalX(300, 0).OnComplete(() => done = true);
        Assert.Equal(300, n.X);
        n.ScaleTo(new Vec3(2, 2, 1), 0);
        Assert.Equal(new Vec3(2, 2, 1), n.Scale);
        Assert.Equal(0, rt.Tweens.ActiveCount);
        d.Step();
        Assert.True(done, "a listener added to a tween that landed at once was never told");

        int delayedDone = 0;
        // The delay comes last in the chain and must still hold back both the value and the
        // callback. At 0.1 s nothing has happened; at 0.25 s the 0.2 s delay is over.
        n.MoveLocalY(-50, 0).OnComplete(() => delayedDone++).SetDelay(0.2f);
        Assert.Equal(0, n.Y);
        d.Advance(0.1f);
        Assert.Equal((0f, 0), (n.Y, delayedDone));
        d.Advance(0.15f);
        Assert.Equal(-50, n.Y);
        // The extra steps leave time for the callback and would expose a second call.
        d.Step(3);
        Assert.Equal(1, delayedDone);
    }

    [Fact]
    public void A_value_set_after_a_zero_length_tween_is_not_overwritten_later()
    {
        var (rt, d, n) = WithNode();
        n.MoveLocalX(1500, 0);
        // A write left over for the next frame would put 1500 back over this value.
        n.X = 20;
        d.Step(2);
        Assert.Equal(20, n.X);
    }

    [Fact]
    public void An_endless_yoyo_fade_goes_from_one_to_zero_and_back_without_end()
    {
        Image img = null;
        var (rt, d) = Rig.Start(root => img = root.Child("blink").Add(new Image()));
        // A loop count of -1 never completes, and the yoyo flag runs every second pass backwards,
        // so one trip there and back takes two seconds, or four samples.
        var t = img.FadeTo(0, 1).SetLoops(-1, true).SetEase(Ease.Linear);
        var samples = new List<float>();
        for (int i = 0; i < 10 * 60; i++)
        {
            d.Step();
            if ((i + 1) % 30 == 0) samples.Add(MathF.Round(img.Color.A, 2));
        }
        // every half second: 0.5, 0, 0.5, 1, 0.5, 0 ...
        var expected = Enumerable.Range(1, 20).Select(k => new[] { 0.5f, 0f, 0.5f, 1f }[(k - 1) % 4]).ToArray();
        Assert.Equal(expected, samples);
        Assert.False(t.IsComplete);
        Assert.True(rt.Tweens.IsTweening(img));
        Assert.InRange(rt.Clock.Time, 9.9, 10.1);
    }

    [Fact]
    public void A_finite_yoyo_ends_where_it_began_after_an_even_count()
    {
        var (rt, d, n) = WithNode();
        int done = 0;
        // Two passes of 0.5 s go out to 100 and back to 0. The callback belongs to the whole run
        // and not to each pass, so it counts 1.
        n.MoveLocalX(100, 0.5f).SetLoops(2, true).OnComplete(() => done++);
        d.Advance(0.5f);
        Assert.Equal(100, n.X, 1);
        d.Advance(0.6f);
        Assert.Equal(0, n.X);
        Assert.Equal(1, done);
    }

    [Theory]
    [InlineData("kill")]
    [InlineData("kill-target")]
    [InlineData("kill-channel")]
    [InlineData("stop-all")]
    public void Killing_stops_a_tween_where_it_stands_without_jumping_to_the_end(string how)
    {
        var (rt, d, n) = WithNode();
        bool completed = false;
        var t = n.MoveLocalX(1000, 1).SetEase(Ease.Linear).OnComplete(() => completed = true);
        var other = n.MoveLocalY(-1000, 1).SetEase(Ease.Linear);
        d.Advance(0.5f);
        float x = n.X;
        Assert.InRange(x, 450, 550);
        // Killing the tween itself or the "x" channel leaves the Y tween to finish at -1000.
        // Killing by node or stopping everything also halts Y, near -500.
        switch (how)
        {
            case "kill": t.Kill(); break;
            case "kill-target": rt.Tweens.Kill(n); break;
            case "kill-channel": rt.Tweens.Kill(n, "x"); break;
            case "stop-all": rt.Tweens.StopAll(); break;
        }
        d.Advance(1f);
        Assert.Equal(x, n.X);
        Assert.False(completed);
        Assert.True(t.IsKilled);
        bool otherRuns = how is "kill" or "kill-channel";
        Assert.Equal(otherRuns ? -1000 : -500, n.Y, 0);
    }

    [Fact]
    public void ScaleTo_and_SizeTo_move_every_axis_and_land_on_the_target()
    {
        var (rt, d, n) = WithNode();
        n.Width = 100; n.Height = 50;
        n.Scale = new Vec3(0, 0, 1);
        n.ScaleTo(new Vec3(1, 2, 1), 1).SetEase(Ease.Linear);
        n.SizeTo(new Vec2(300, 450), 1).SetEase(Ease.Linear);
        // Each axis has its own start, so the half-way values differ: width 100 + 200 / 2 = 200,
        // height 50 + 400 / 2 = 250, scale 0.5 and 1.
        d.Advance(0.5f);
        Assert.Equal(0.5f, n.Scale.X, 2);
        Assert.Equal(1f, n.Scale.Y, 2);
        Assert.Equal(200, n.Width, 0);
        Assert.Equal(250, n.Height, 0);
        d.Advance(0.6f);
        Assert.Equal(new Vec3(1, 2, 1), n.Scale);
        Assert.Equal(new Vec2(300, 450), n.Size);
    }

    [Fact]
    public void A_tween_whose_setter_throws_is_dropped_and_logged()
    {
        using var log = new LogCapture();
        var (rt, d, n) = WithNode();
        // The exception must not keep the X tween from being updated. Since 0.2 s holds about
        // twelve frames, a single log entry also shows that the tween was dropped at its first
        // throw.
        rt.Tweens.Add(n, "bad", () => new[] { 0f }, _ => throw new InvalidOperationException("setter broke"), new[] { 1f }, 1);
        n.MoveLocalX(100, 0.1f);
        d.Advance(0.2f);
        Assert.Equal(100, n.X);
        Assert.Single(log.Errors, e => e.Contains("setter broke"));
        Assert.Equal(0, rt.Tweens.ActiveCount);
    }

    public static TheoryData<string, bool> TypedTexts => new()
    {
        { "Hello there, manager", false },
        { "<b>Bold</b> and <color=#FF0000>red</color> words", true },
        { "<size=60>Big</size> end", true },
        { "1 < 2 and 3 > 2", true },
        { "a <i>not a tag</i> b", true },
        { "<b>x</b>", true },
    };

    [Theory]
    [MemberData(nameof(TypedTexts))]
    public void TypeText_reveals_characters_over_time_and_rich_tags_appear_whole(string text, bool rich)
    {
        Label label = null;
        var (rt, d) = Rig.Start(root => label = root.Child("typed", w: 1000, h: 200).Add(new Label { Rich = rich, Text = "old" }));
        // A second label works out the visible text, so the expected prefix follows the label's
        // own idea of what counts as a tag.
        var full = new Label { Rich = rich, Text = text }.PlainText;
        label.TypeText(text, 1).SetEase(Ease.Linear);
        Assert.Equal("", label.Text);
        var lengths = new List<int>();
        for (int i = 0; i < 61; i++)
        {
            d.Step();
            var shown = label.PlainText;
            Assert.StartsWith(shown, full);
            if (rich) Assert.True(Label.VisibleLength(label.Text, true) == shown.Length);
            lengths.Add(shown.Length);
            // After 30 of 60 frames about half the characters show: 9 to 11 of the 20 in the first
            // text.
            if (i == 29) Assert.InRange(shown.Length, full.Length / 2 - 1, full.Length / 2 + 1);
        }
        // A list equal to its own sorted copy never went down, so no character disappears once
        // shown.
        Assert.Equal(lengths.OrderBy(x => x), lengths);
        Assert.Equal(text, label.Text);
        Assert.Equal(full, label.PlainText);
    }

    [Fact]
    public void TypeText_never_shows_part_of_a_tag()
    {
        Label label = null;
        var (rt, d) = Rig.Start(root => label = root.Child("typed").Add(new Label { Rich = true }));
        // Four visible characters, with a closing and an opening tag side by side in the middle,
        // so cutting the raw string by length would split a tag.
        const string text = "<color=#00FF00>go</color><b>al</b>";
        label.TypeText(text, 0.5f).SetEase(Ease.Linear);
        var tags = new[] { "<color=#00FF00>", "</color>", "<b>", "</b>" };
        for (int i = 0; i < 40; i++)
        {
            d.Step();
            var s = label.Text;
            // Cutting every whole tag out must leave no angle bracket behind.
            foreach (var tag in tags) s = s.Replace(tag, "");
            Assert.DoesNotContain("<", s);
            Assert.DoesNotContain(">", s);
        }
        Assert.Equal(text, label.Text);
    }
}
