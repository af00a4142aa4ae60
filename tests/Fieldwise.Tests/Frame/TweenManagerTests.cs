/*
 * Runs TweenManager's slides and scale swap on the eulaPanel of the Home screen. Each call starts
 * a tween and the driver's frames carry it on, so a value read straight after the call is the
 * starting one and later reads show progress. Panel opens the run and returns it together with the
 * node.
 */
using Fieldwise.Engine;
using Mutual;

namespace Fieldwise.Tests.Frame;

public class TweenManagerTests
{
    /// <summary>
    /// The caller must dispose the returned run, since the logger's sink stays replaced until then.
    /// </summary>
    private static (TestApp, Node) Panel()
    {
        var t = new TestApp().WithRecords();
        t.Open("Home");
        return (t, t.Runtime.ScreenRoot.Find("eulaPanel"));
    }

    [Fact]
    public void LeftToCenter_on_a_centred_panel_jumps_left_then_slides_back()
    {
        var (t, panel) = Panel();
        using (t)
        {
            panel.X = 0;
            TweenManager.LeftToCenter(panel, 0.25f);
            // No frame has run yet, so the jump to -1500 is made by the call itself.
            Assert.Equal(-1500, panel.X);
            var xs = new List<float>();
            // Twenty frames of a sixtieth last about 0.33 s, enough for the 0.25 s slide to end.
            for (int i = 0; i < 20; i++) { t.Driver.Step(); xs.Add(panel.X); }
            Assert.All(xs, x => Assert.Equal(MathF.Round(x), x));
            Assert.True(xs.Zip(xs.Skip(1)).All(p => p.Second >= p.First), "the slide moves only to the right");
            Assert.Equal(0, panel.X);
        }
    }

    [Theory]
    [InlineData(true, 1500)]
    [InlineData(false, -1500)]
    public void Center_slides_start_where_the_panel_is(bool right, float end)
    {
        var (t, panel) = Panel();
        using (t)
        {
            TweenManager.LeftToCenter(panel, 0.25f);
            t.Driver.Advance(0.1f);
            float mid = panel.X;
            Assert.InRange(mid, -1499, -1);
            if (right) TweenManager.CenterToRight(panel, 0.25f); else TweenManager.CenterToLeft(panel, 0.25f);
            t.Driver.Step();
            // The slide must go on from mid. With mid at -600 and the end at -1500, a slide that
            // first jumped to the centre would give a value outside the range.
            Assert.InRange(panel.X, Math.Min(mid, end), Math.Max(mid, end));
            t.Driver.Advance(0.3f);
            Assert.Equal(end, panel.X);
        }
    }

    [Fact]
    public void A_new_slide_cancels_the_running_one()
    {
        var (t, panel) = Panel();
        using (t)
        {
            TweenManager.LeftToCenter(panel, 1f);
            t.Driver.Advance(0.1f);
            TweenManager.CenterToRight(panel, 0.25f);
            // At 0.6 s in all, the 0.25 s slide is over, while the first would have had 0.4 s
            // left.
            t.Driver.Advance(0.5f);
            // Were the first slide still running it would pull the panel back towards the centre.
            Assert.Equal(1500, panel.X);
            Assert.Equal(0, t.Runtime.Tweens.ActiveCount);
        }
    }

    [Fact]
    public void ScaleSwapY_hides_in_a_tenth_while_the_other_grows_for_the_duration()
    {
        var (t, panel) = Panel();
        using (t)
        {
            Node other = t.Runtime.ScreenRoot.Find("usernamePanel");
            panel.Scale = new Vec3(0, 1, 0);
            other.Scale = Vec3.One;
            TweenManager.ScaleSwapY(panel, other, 0.25f);
            // At 0.12 s the tenth of a second is over for other, but panel is not yet halfway
            // through its 0.25 s.
            t.Driver.Advance(0.12f);
            Assert.Equal(new Vec3(0, 1, 0), other.Scale);
            Assert.InRange(panel.Scale.X, 0.01f, 0.99f);
            t.Driver.Advance(0.2f);
            Assert.Equal(Vec3.One, panel.Scale);
        }
    }
}
