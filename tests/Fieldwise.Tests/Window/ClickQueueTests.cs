/*
 * Feeds mouse presses and typed text through a ButtonQueue into a runtime and checks what the
 * controls made of them. The path is the same throughout: Rig.Start builds a screen, Add and
 * AddText queue events in window pixels, Drain hands them over using the viewport that maps them
 * to the canvas, and RunFrame lets the controls act. Effects on controls are read only after
 * RunFrame. Where a test drains twice, the second call is given the canvas position of the last
 * click.
 */
using Fieldwise.Engine;
using Fieldwise.Engine.Raylib;
using Fieldwise.Tests.Engine;

namespace Fieldwise.Tests.Window;

/// <summary>Mouse buttons as the window saw them, handed to the runtime in order, so no quick click is lost.</summary>
public class ClickQueueTests
{
    // A 540 x 960 window shows the canvas at half size.
    private static readonly CanvasViewport HalfSize = new(540, 960);

    /// <summary>
    /// Starts a screen with one switch and records each value it reports, so the length of changes
    /// is the number of flips. The switch is created inside the callback, so t is only usable once
    /// Rig.Start has run it.
    /// </summary>
    private static (Runtime rt, Toggle toggle, List<bool> changes) SwitchScreen()
    {
        Toggle t = null;
        var changes = new List<bool>();
        var (rt, _) = Rig.Start(root =>
        {
            t = root.Child("policySwitch", w: 400, h: 200).Add<Toggle>();
            t.OnValueChanged += changes.Add;
        });
        return (rt, t, changes);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(5)]
    [InlineData(16)]
    public void Every_click_of_a_burst_within_one_frame_flips_the_switch(int clicks)
    {
        var (rt, toggle, changes) = SwitchScreen();
        var queue = new ButtonQueue();
        // The switch sits in the middle of the canvas, (540, 960), in window pixels.
        for (int i = 0; i < clicks; i++) { queue.Add(true, new Vec2(270, 480)); queue.Add(false, new Vec2(270, 480)); }
        queue.Drain(rt, HalfSize, rt.ShownGeneration, null, KeyMods.None);
        // Drain empties the queue by itself, before any frame runs.
        Assert.Equal(0, queue.Count);
        rt.RunFrame(1 / 60f);
        Assert.Equal(clicks, changes.Count);
        // The switch starts off, so parity decides the end state: 5 clicks leave it on, 2 or 16
        // leave it off.
        Assert.Equal(clicks % 2 == 1, toggle.IsOn);
    }

    [Fact]
    public void Presses_land_where_they_happened_not_where_the_pointer_ends()
    {
        var (rt, toggle, changes) = SwitchScreen();
        var queue = new ButtonQueue();
        // A click on the switch, then one beside it, then the pointer moves away: one flip only.
        queue.Add(true, new Vec2(270, 480)); queue.Add(false, new Vec2(270, 480));
        queue.Add(true, new Vec2(20, 20), KeyMods.Shift); queue.Add(false, new Vec2(20, 20));
        var probe = new Runtime();
        // A separate runtime takes this drain, so the returned position can be checked without
        // touching the switch in rt. It is the last event in canvas units: (20, 20) doubled is
        // (40, 40). The drain used the events up, so they are queued again for rt.
        Vec2? last = queue.Drain(probe, HalfSize, probe.ShownGeneration, null, KeyMods.None);
        Assert.Equal(new Vec2(40, 40), last);
        queue.Add(true, new Vec2(270, 480)); queue.Add(false, new Vec2(270, 480));
        queue.Add(true, new Vec2(20, 20)); queue.Add(false, new Vec2(20, 20));
        queue.Drain(rt, HalfSize, rt.ShownGeneration, new Vec2(40, 40), KeyMods.None);
        rt.RunFrame(1 / 60f);
        // The switch covers x 340 to 740 and y 860 to 1060 on the canvas, so the click at (40, 40)
        // misses it. A second flip would add false to the list.
        Assert.Equal(new[] { true }, changes);
        Assert.True(toggle.IsOn);
    }

    [Fact]
    public void A_press_and_its_release_split_over_two_polls_is_still_one_click()
    {
        var (rt, toggle, changes) = SwitchScreen();
        var queue = new ButtonQueue();
        queue.Add(true, new Vec2(270, 480));
        queue.Drain(rt, HalfSize, rt.ShownGeneration, null, KeyMods.None);
        rt.RunFrame(1 / 60f);
        // A press alone changes nothing; the flip waits for the release.
        Assert.Empty(changes);
        queue.Add(false, new Vec2(270, 480));
        queue.Drain(rt, HalfSize, rt.ShownGeneration, new Vec2(540, 960), KeyMods.None);
        rt.RunFrame(1 / 60f);
        Assert.Equal(new[] { true }, changes);
    }

    [Fact]
    public void The_second_press_of_a_double_click_that_opened_a_new_screen_is_still_dropped()
    {
        int opened = 0, tappedOnNew = 0;
        var (rt, d) = Rig.Start(root =>
        {
            var b = root.Child("tile", w: 400, h: 200).Add<Button>();
            b.OnClick += () => { opened++; Runtime.Current.LoadScreen("Next"); };
        });
        // The screen must be registered before the click runs, because OnClick loads it by name.
        // Its button has the size and place of the tile, so a repeated click at the same point
        // falls on it.
        rt.Screens.Register("Next", () => new BuiltScreen(root =>
            root.Child("under", w: 400, h: 200).Add<Button>().OnClick += () => tappedOnNew++));
        var queue = new ButtonQueue();
        queue.Add(true, new Vec2(270, 480)); queue.Add(false, new Vec2(270, 480));
        queue.Drain(rt, HalfSize, rt.ShownGeneration, null, KeyMods.None);
        rt.RunFrame(1 / 60f);
        d.Step(2);
        Assert.Equal("Next", rt.CurrentScreen);
        queue.Add(true, new Vec2(270, 480)); queue.Add(false, new Vec2(270, 480));
        queue.Drain(rt, HalfSize, rt.ShownGeneration, new Vec2(540, 960), KeyMods.None);
        rt.RunFrame(1 / 60f);
        Assert.Equal((1, 0), (opened, tappedOnNew));
    }

    [Theory]
    // Typed, then a click on the second field, all within one poll: each part stays where the focus was.
    [InlineData("walker@example.org", "", "walker@example.org", "")]
    [InlineData("walker@example.or", "g", "walker@example.or", "g")]
    [InlineData("", "Secret123!", "", "Secret123!")]
    public void Text_typed_before_a_click_on_another_field_stays_in_the_first(string before, string after, string first, string second)
    {
        TextInput email = null, password = null;
        var (rt, _) = Rig.Start(root =>
        {
            // Offsets count from the canvas centre at y 960: -300 gives 660, which is 330 in
            // window pixels.
            email = root.Child("emailInput", y: -300, w: 800, h: 120).Add<TextInput>();
            password = root.Child("passwordInput", y: 300, w: 800, h: 120).Add<TextInput>();
        });
        var queue = new ButtonQueue();
        // The first field takes the focus in a poll of its own.
        queue.Add(true, new Vec2(270, 330)); queue.Add(false, new Vec2(270, 330));
        queue.Drain(rt, HalfSize, rt.ShownGeneration, null, KeyMods.None);
        rt.RunFrame(1 / 60f);
        // The second field is at (540, 1260) on the canvas: (270, 630) in window pixels.
        queue.AddText(before);
        // The click is queued between the two texts. If the texts were joined, or delivered after
        // all the clicks, both would end up in one field.
        queue.Add(true, new Vec2(270, 630)); queue.Add(false, new Vec2(270, 630));
        queue.AddText(after);
        queue.Drain(rt, HalfSize, rt.ShownGeneration, new Vec2(540, 660), KeyMods.None);
        rt.RunFrame(1 / 60f);
        Assert.Equal((first, second), (email.Text, password.Text));
    }
}
