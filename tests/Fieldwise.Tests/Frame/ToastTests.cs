using Fieldwise.Engine;

namespace Fieldwise.Tests.Frame;

/// <summary>A confirmation goes by itself after a few seconds, also while the window rests.</summary>
public class ToastTests
{
    private const float Frame = 1 / 60f;

    [Theory]
    // Seconds the window rests (draws nothing) between frames once the screen is still.
    [InlineData(0.5)]
    [InlineData(5.0)]
    public void A_confirmation_goes_on_time_though_the_window_rests(double restStep)
    {
        using var app = new TestApp();
        Runtime rt = app.Runtime;
        Toast.Show("Password has been changed.");
        for (int i = 0; i <= Runtime.SettleFrames + 1; i++) rt.RunFrame(Frame);
        Assert.Equal("Password has been changed.", Toast.Shown(rt));
        double shownAt = rt.Clock.Time;
        // The still window rests only as long as the runtime lets it, at most the step.
        while (Toast.Shown(rt) != null && rt.Clock.Time - shownAt < 10)
        {
            double rest = rt.RestFor();
            Assert.True(rest <= Toast.ShowSeconds, "the window would rest with the confirmation up for good");
            rt.RunFrame(Frame, Math.Min(rest, restStep));
        }
        Assert.Null(Toast.Shown(rt));
        Assert.InRange(rt.Clock.Time - shownAt, 0, Toast.ShowSeconds + restStep);
    }

    [Fact]
    public void A_problem_is_outlined_in_red_and_a_confirmation_after_it_in_green_again()
    {
        using var app = new TestApp();
        Runtime rt = app.Runtime;
        Image Outline() => rt.Persistent.Find(Toast.NodeName).Find(Toast.NodeName + "Box").Get<Image>();
        Toast.ShowProblem("Connection error.");
        rt.RunFrame(Frame);
        Assert.Equal("Connection error.", Toast.Shown(rt));
        Assert.Equal(Kit.C.softRed, Outline().Outline);
        Toast.Show("Tactic saved.");
        rt.RunFrame(Frame);
        Assert.Equal("Tactic saved.", Toast.Shown(rt));
        Assert.Equal(Kit.C.softGreen, Outline().Outline);
    }
}
