/*
 * Puts the common widgets on one screen and drives them with frames, taps, keys, drags and wheel
 * notches. Start registers WidgetScreen in a TestApp and opens it; Build then creates the nodes
 * and connects each component to the nodes it works on. A test changes one input, steps the driver
 * and reads the result from a node found by name, so the names given in Build must match those in
 * the tests.
 */
using Database;
using Fieldwise.Engine;

namespace Fieldwise.Tests.Frame;

public class WidgetTests
{
    /// <summary>A screen carrying every common widget, built as a screen's data would place them.</summary>
    private sealed class WidgetScreen : Screen
    {
        /// <summary>
        /// Start sets this and RepeatTime when it creates the screen, before Build reads them.
        /// </summary>
        public int Dots = 3;
        public float RepeatTime = 1f;
        public override void Build(Node root)
        {
            Kit.Background(root);
            // Left active here, unlike the offline panel below; the busy test expects it to be
            // hidden once the screen has started.
            Node busy = Kit.Fill(root, "loadingAsyncPanel");
            busy.Add<Panel>();
            root.Add<LoadingAsyncChecking>().loadingAsyncPanel = busy;

            Node offline = Kit.Fill(root, "noConnectionPanel");
            offline.Add<Panel>();
            offline.SetActive(false);
            root.Add<ConnectionChecking>().noConnectionPanel = offline;
            Node icon = Kit.Box(root, "noConnectionIcon", 0, 0, 100, 100);
            icon.Add<Image>();
            root.Add<NoConnection>().noConnectionIcon = icon;

            Node dotsRow = Kit.Box(root, "dots", 0, 1600, 600, 100);
            LoadingDots dots = dotsRow.Add<LoadingDots>();
            dots.repeatTime = RepeatTime;
            // The dots stand 40 apart, at 0, 40 and 80 for three. Their Y of 50 is the resting
            // height the bounce test counts from.
            for (int i = 0; i < Dots; i++) dots.dotList.Add(Kit.Box(dotsRow, "dot" + i, i * 40, 50, 20, 20));

            Node spinner = Kit.Box(root, "spinner", 900, 1600, 100, 100);
            spinner.Add<Spin>().spinRect = spinner;

            Node passwordRow = Kit.Box(root, "passwordRow", 48, 400, 984, 120);
            Kit.Input(passwordRow, "passwordForm", "Common.passwordForm.placeholder", 0, 0, 800, 120, password: true);
            Button eye = Kit.IconButton(passwordRow, "showHideButton", "eye", 860, 0);
            passwordRow.Add<FormShowHideContent>().showHide = eye.Node;
            CheckManagerComplete check = passwordRow.Add<CheckManagerComplete>();
            check.circleImage = Kit.Paint(Kit.Box(passwordRow, "circle", 0, 130, 40, 40), Kit.C.circleInactive);
            check.tickIcon = Kit.Paint(Kit.Box(passwordRow, "tick", 50, 130, 40, 40), Kit.C.tickInactive);

            ScrollView outer = Kit.Scroll(root, "outerScroll", 48, 700, 984, 600);
            // Content of 3000 in a view of 600 leaves 2400 to scroll, while the nested view's 300
            // in 300 leaves none.
            outer.ContentHeight = 3000;
            // A nested view with nothing to scroll would keep every drag and wheel notch begun on the
            // control; the forwarding is what hands them to the outer view.
            ScrollView nested = Kit.Scroll(outer.Content, "nestedScroll", 0, 0, 984, 300);
            nested.ContentHeight = 300;
            Node inner = Kit.Box(nested.Content, "innerControl", 0, 0, 984, 300);
            Kit.Paint(inner, Kit.C.surface).RaycastTarget = true;
            inner.Add<FixScrollRect>().scrollRect = outer;
        }
    }

    private static TestApp Start(int dots = 3, float repeat = 1f)
    {
        // The screen is registered through the constructor's callback, so it is known before Open
        // loads it by name.
        var t = new TestApp(rt => rt.Screens.Register("Widgets", () => new WidgetScreen { Dots = dots, RepeatTime = repeat }));
        t.Open("Widgets");
        return t;
    }

    [Fact]
    public void Busy_overlay_follows_the_value_seen_at_each_frame()
    {
        using var t = Start();
        Assert.False(t.Driver.IsShown("loadingAsyncPanel"));
        t.Cases.loadingAsync = SceneCases.LoadingAsync.On;
        t.Driver.Step();
        Assert.True(t.Driver.IsShown("loadingAsyncPanel"));
        // Three writes with no frame between them: only the last one, Off, may show at the next
        // step.
        t.Cases.loadingAsync = SceneCases.LoadingAsync.Off;
        t.Cases.loadingAsync = SceneCases.LoadingAsync.On;
        t.Cases.loadingAsync = SceneCases.LoadingAsync.Off;
        t.Driver.Step();
        Assert.False(t.Driver.IsShown("loadingAsyncPanel"));
    }

    [Fact]
    public void No_connection_panel_shows_in_the_first_offline_frame_and_hides_in_the_first_online_one()
    {
        using var t = Start();
        var net = new FixedNetworkStatus();
        // The network service is replaced while the screen is already running, so the panel must
        // follow the one now set on the platform.
        t.Runtime.Platform.Network = net;
        t.Driver.Step();
        Assert.False(t.Driver.IsShown("noConnectionPanel"));
        // One step follows each change, so a panel that reacts a frame late fails.
        net.Reachability = Reachability.NotReachable;
        t.Driver.Step();
        Assert.True(t.Driver.IsShown("noConnectionPanel"));
        net.Reachability = Reachability.ViaCarrierData;
        t.Driver.Step();
        Assert.False(t.Driver.IsShown("noConnectionPanel"));
    }

    [Fact]
    public void No_connection_icon_fades_out_and_in_without_end()
    {
        using var t = Start();
        Image img = t.Driver.Get<Image>("noConnectionIcon");
        t.Driver.Advance(0.75f);
        // One fade takes 0.75 s: the icon is nearly clear at 0.75 s, nearly full again at 1.5 s,
        // and about half at 1.875 s, halfway through the next fade.
        Assert.InRange(img.Color.A, 0f, 0.05f);
        t.Driver.Advance(0.75f);
        Assert.InRange(img.Color.A, 0.95f, 1f);
        t.Driver.Advance(0.375f);
        Assert.InRange(img.Color.A, 0.4f, 0.6f);
    }

    /// <summary>
    /// Six dots raise the repeat time from 1 s to 1.5 s, or 0.25 s a dot. At that rate three dots
    /// need only 0.75 s, so their 1 s stands, and with no dots it stays 1 s too.
    /// </summary>
    [Theory]
    [InlineData(3, 1f, 1f)]
    [InlineData(6, 1f, 1.5f)]
    [InlineData(0, 1f, 1f)]
    public void Loading_dots_repeat_time_covers_every_dot(int dots, float repeat, float expected)
    {
        using var t = Start(dots, repeat);
        Assert.Equal(expected, t.Runtime.FindObjectOfType<LoadingDots>().repeatTime, 4);
    }

    [Fact]
    public void Loading_dots_bounce_one_after_the_other_and_come_back()
    {
        using var t = Start();
        Node d0 = t.Driver.Find("dot0"), d2 = t.Driver.Find("dot2");
        const float rest = 50; // where the screen places the dots
        // Frames are a sixtieth long, so the peaks are checked to within one frame's movement.
        t.Driver.Advance(0.125f);
        // Y gets smaller as a dot rises. At 0.125 s dot0 is near its peak of 40 and dot2 still
        // rests at 50; at 0.375 s they have changed roles.
        Assert.InRange(d0.Y, rest - 10, rest - 7.5f);
        Assert.Equal(rest, d2.Y, 1);
        t.Driver.Advance(0.25f);
        Assert.InRange(d2.Y, rest - 10, rest - 7.5f);
        Assert.Equal(rest, d0.Y, 1);
        t.Driver.Advance(0.7f);
        Assert.Equal(rest, d2.Y, 1);
        // The steps now add up to 1.135 s, past the 1 s repeat time, so dot0 must have left its
        // rest again.
        t.Driver.Advance(0.06f);
        Assert.True(d0.Y < rest, "the second period has started");
    }

    [Fact]
    public void Spinner_turns_two_hundred_degrees_a_second_backwards()
    {
        using var t = Start();
        Node s = t.Driver.Find("spinner");
        float before = s.Rotation;
        t.Driver.Advance(0.5f);
        // Half a second at 200 degrees a second is 100 degrees, taken off because the turn is
        // backwards; precision 0 compares whole degrees.
        Assert.Equal(before - 100, s.Rotation, 0);
    }

    [Fact]
    public void Show_hide_button_toggles_masking_and_icon_and_keeps_focus()
    {
        using var t = Start();
        TextInput field = t.Driver.Get<TextInput>("passwordForm");
        Image icon = t.Driver.Get<Image>("showHideButtonIcon");
        Assert.True(field.Password);
        t.Driver.Tap("showHideButton");
        Assert.False(field.Password);
        // Sprite 1 goes with readable text and sprite 0 with masked text.
        Assert.Equal(Sprites.Instance.formShowHide[1], icon.Sprite);
        // No step here taps the field itself, so the focus has to be on it after a tap on the
        // button alone.
        Assert.Same(field, t.Runtime.Input.Focused);
        t.Driver.Tap("showHideButton");
        Assert.True(field.Password);
        Assert.Equal(Sprites.Instance.formShowHide[0], icon.Sprite);
        Assert.Same(field, t.Runtime.Input.Focused);
    }

    [Fact]
    public void Circle_and_tick_light_with_the_first_character_and_dim_with_the_last()
    {
        using var t = Start();
        Colors c = Colors.Instance;
        Image circle = t.Driver.Get<Image>("circle"), tick = t.Driver.Get<Image>("tick");
        t.Driver.Type("passwordForm", "a");
        Assert.Equal(c.circleActive, circle.Color);
        Assert.Equal(c.tickActive, tick.Color);
        // The field held one character, so this empties it and both images must go back to their
        // inactive colours.
        t.Driver.PressKey(Key.Backspace);
        Assert.Equal(c.circleInactive, circle.Color);
        Assert.Equal(c.tickInactive, tick.Color);
    }

    [Fact]
    public void A_drag_or_a_wheel_notch_on_a_control_inside_a_scroll_view_scrolls_the_view()
    {
        using var t = Start();
        ScrollView outer = t.Driver.Get<ScrollView>("outerScroll");
        // The centre of the inner control lies inside the nested view, so the outer view can move
        // only if the input is handed on.
        Vec2 c = t.Driver.Find("innerControl").WorldRect.Center;
        t.Runtime.Enqueue(new Wheel(c, -1));
        t.Driver.Step();
        Assert.True(outer.ScrollY > 0, $"the wheel scrolled {outer.ScrollY}");
        // Puts the view back and stops what is left of the wheel's movement, so that the drag
        // alone accounts for the next offset.
        outer.ScrollY = 0;
        outer.StopMovement();
        // The centre is read again because scrolling moves the control in the world.
        c = t.Driver.Find("innerControl").WorldRect.Center;
        // Dragging 300 upwards moves the content up, which raises ScrollY; 100 is a loose lower
        // bound.
        t.Driver.Drag(c, c + new Vec2(0, -300));
        Assert.True(outer.ScrollY > 100, $"the drag scrolled {outer.ScrollY}");
    }
}
