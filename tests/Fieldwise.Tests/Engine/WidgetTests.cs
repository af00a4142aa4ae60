/*
 * Checks the input widgets from the outside: taps, drags, key presses and typed text go in through
 * the driver or the runtime's queue, and the tests read widget state and the events raised. Queued
 * input takes effect when the driver steps, so a test enqueues, steps and then asserts. The
 * helpers WithPopup, Field and WithSlider build a small screen in Rig.Start and return the
 * recorders along with the widgets. Many tests pair a value check with a count of events, which
 * shows that silent setters and refused input notify nobody.
 */
using Fieldwise.Engine;
using Xunit;

namespace Fieldwise.Tests.Engine;

public class ButtonAndPanelTests
{
    [Fact]
    public void A_tap_clicks_a_button_once_and_a_press_dragged_off_it_does_not()
    {
        int clicks = 0;
        var (rt, d) = Rig.Start(root => root.Child("scoutButton", w: 400, h: 150).Add<Button>().OnClick += () => clicks++);
        d.Tap("scoutButton");
        Assert.Equal(1, clicks);
        var c = rt.FindNode("scoutButton").WorldRect.Center;
        // Press and release are sent separately so that the pressed state can be read between
        // them.
        rt.Enqueue(new PointerDown(c));
        d.Step();
        Assert.True(d.Get<Button>("scoutButton").IsPressed);
        // The button is 150 high, so a release 400 away from its centre falls outside it: the
        // press ends without a click.
        rt.Enqueue(new PointerUp(c + new Vec2(0, 400)));
        d.Step();
        Assert.Equal(1, clicks);
        Assert.False(d.Get<Button>("scoutButton").IsPressed);
    }

    [Theory]
    [InlineData("not interactable")]
    [InlineData("disabled")]
    public void A_button_that_cannot_be_used_ignores_taps(string how)
    {
        int clicks = 0;
        Button b = null;
        var (rt, d) = Rig.Start(root => { b = root.Child("scoutButton", w: 400, h: 150).Add<Button>(); b.OnClick += () => clicks++; });
        // Both ways of switching the button off stop taps as well as Click called from code, but
        // the opacity check covers only Interactable.
        if (how == "disabled") b.Enabled = false; else b.Interactable = false;
        if (how != "disabled") Assert.Equal(0.5f, b.Node.Opacity);
        d.TapAt(b.Node.WorldRect.Center);
        b.Click();
        Assert.Equal(0, clicks);
        if (how == "disabled") b.Enabled = true; else b.Interactable = true;
        Assert.Equal(1f, b.Node.Opacity);
        d.Tap("scoutButton");
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_button_made_not_interactable_before_it_joins_the_screen_still_looks_faded()
    {
        // The initializer sets Interactable before Add ties the button to a node, so the fade has
        // to be applied when it joins.
        var (rt, d) = Rig.Start(root => root.Child("later", w: 400, h: 150).Add(new Button { Interactable = false }));
        Assert.Equal(0.5f, rt.FindNode("later").Opacity);
    }

    /// <summary>
    /// Builds a button first and a pop-up after it, so that the pop-up lies on top. The counts come
    /// back as a function because the counters change later; a plain tuple would keep the zeros
    /// from the time of the call.
    /// </summary>
    private static (Runtime rt, ScreenDriver d, Func<(int under, int inside)> counts) WithPopup(float underX, float underY)
    {
        int under = 0, inside = 0;
        var (rt, d) = Rig.Start(root =>
        {
            root.Child("underButton", x: underX, y: underY, w: 300, h: 120).Add<Button>().OnClick += () => under++;
            var popup = root.Child("popup", w: 960, h: 1400);
            popup.Add(new Panel { Backdrop = true });
            popup.Child("popupButton", y: 500, w: 300, h: 120).Add<Button>().OnClick += () => inside++;
        });
        return (rt, d, () => (under, inside));
    }

    /// <summary>
    /// The pop-up is 1400 high and reaches 700 either way from its centre, so 600 lies under it
    /// while 880 and -900 lie outside.
    /// </summary>
    [Theory]
    [InlineData(-300f, 600f)]  // under the pop-up's rectangle
    [InlineData(0f, 880f)]     // outside it: the open pop-up still takes every tap on the canvas
    [InlineData(-300f, -900f)]
    public void Only_the_open_pop_up_takes_taps(float underX, float underY)
    {
        var (rt, d, counts) = WithPopup(underX, underY);
        var under = rt.FindNode("underButton").WorldRect.Center;
        d.TapAt(under);
        Assert.Equal((0, 0), counts());
        // Tap by name throws when the target cannot receive the tap, while TapAt just sends it to
        // a point. That makes Tap the check that the button is really blocked.
        Assert.Throws<InvalidOperationException>(() => d.Tap("underButton"));
        d.Tap("popupButton");
        Assert.Equal((0, 1), counts());
        Assert.Same(rt.FindNode("popup"), rt.InputBlocker());
    }

    [Theory]
    [InlineData("inactive", 600f)]
    [InlineData("x=1500", 600f)]
    [InlineData("x=-1500", 600f)]
    [InlineData("scaled flat", 600f)]
    [InlineData("panel disabled", 600f)]
    [InlineData("does not block", 880f)] // such a panel still catches taps on its own area, like any raycast image
    public void A_pop_up_that_is_closed_or_slid_away_does_not_block(string how, float underY)
    {
        var (rt, d, counts) = WithPopup(-300, underY);
        var popup = rt.FindNode("popup");
        // Each case takes the blocking away by a different route: hidden, moved off either side,
        // scaled to zero height, blocking switched off, or the panel disabled.
        switch (how)
        {
            case "inactive": popup.SetActive(false); break;
            case "x=1500": popup.X = 1500; break;
            case "x=-1500": popup.X = -1500; break;
            case "scaled flat": popup.Scale = new Vec3(1, 0, 1); break;
            case "does not block": popup.Get<Panel>().BlocksInput = false; break;
            case "panel disabled": popup.Get<Panel>().Enabled = false; break;
        }
        Assert.Null(rt.InputBlocker());
        d.Tap("underButton");
        Assert.Equal(1, counts().under);
    }

    [Fact]
    public void A_pop_up_half_way_through_its_slide_still_blocks()
    {
        var (rt, d, counts) = WithPopup(-300, 600);
        // At 700 the 960 wide pop-up spans 220 to 1180. It no longer covers the button at -300,
        // yet it is partly on screen and so still takes the tap.
        rt.FindNode("popup").X = 700;
        d.TapAt(rt.FindNode("underButton").WorldRect.Center);
        Assert.Equal(0, counts().under);
    }

    [Fact]
    public void With_two_pop_ups_open_only_the_upper_one_takes_taps()
    {
        int lower = 0, upper = 0;
        var (rt, d) = Rig.Start(root =>
        {
            var a = root.Child("lowerPanel", w: 1000, h: 1600);
            a.Add(new Panel());
            a.Child("lowerButton", y: 700, w: 300, h: 120).Add<Button>().OnClick += () => lower++;
            var b = root.Child("upperPanel", w: 700, h: 500);
            b.Add(new Panel());
            b.Child("upperButton", w: 300, h: 120).Add<Button>().OnClick += () => upper++;
        });
        // The upper panel reaches only 250 from its centre and the lower button sits at 700, so
        // this tap misses the upper rectangle and is still kept from the lower panel.
        d.TapAt(rt.FindNode("lowerButton").WorldRect.Center);
        d.Tap("upperButton");
        Assert.Equal((0, 1), (lower, upper));
        rt.FindNode("upperPanel").SetActive(false);
        d.Tap("lowerButton");
        Assert.Equal((1, 1), (lower, upper));
    }

    [Fact]
    public void A_toggle_flips_on_each_tap_and_shows_its_checkmark()
    {
        var changes = new List<bool>();
        Toggle t = null;
        var (rt, d) = Rig.Start(root =>
        {
            var n = root.Child("privacyPolicyToggle", w: 300, h: 120);
            t = n.Add<Toggle>();
            t.Checkmark = n.Child("check", w: 60, h: 60);
            // The toggle starts off, so the checkmark is hidden by hand to match before the first
            // tap.
            t.Checkmark.SetActive(false);
            t.OnValueChanged += changes.Add;
        });
        d.Tap("privacyPolicyToggle");
        Assert.True(t.IsOn);
        Assert.True(t.Checkmark.ActiveSelf);
        d.Tap("privacyPolicyToggle");
        Assert.False(t.IsOn);
        Assert.False(t.Checkmark.ActiveSelf);
        Assert.Equal(new[] { true, false }, changes);
        t.SetWithoutNotify(true);
        Assert.True(t.Checkmark.ActiveSelf);
        t.Interactable = false;
        d.TapAt(t.Node.WorldRect.Center);
        Assert.True(t.IsOn);
        // Still two: neither the silent set nor the refused tap raised the event.
        Assert.Equal(2, changes.Count);
    }
}

public class TextInputTests
{
    /// <summary>
    /// Builds the field under test, a button and a second field for focus to move to. The setup
    /// action runs before the recorders are attached, so changes it makes are not recorded.
    /// </summary>
    private static (Runtime rt, ScreenDriver d, TextInput input, List<string> changes, List<string> ends) Field(Action<TextInput> setup = null, IBackend backend = null)
    {
        TextInput input = null;
        var changes = new List<string>();
        var ends = new List<string>();
        var (rt, d) = Rig.Start(root =>
        {
            input = root.Child("usernameInput", y: -300, w: 800, h: 120).Add<TextInput>();
            setup?.Invoke(input);
            input.OnValueChanged += changes.Add;
            input.OnEndEdit += ends.Add;
            root.Child("elsewhere", y: 500, w: 300, h: 120).Add<Button>();
            root.Child("otherInput", y: 0, w: 800, h: 120).Add<TextInput>();
        }, backend);
        return (rt, d, input, changes, ends);
    }

    [Fact]
    public void A_tap_focuses_the_field_and_typed_text_goes_into_it()
    {
        var (rt, d, input, changes, _) = Field();
        Assert.False(input.IsFocused);
        // Without a focused field the text is dropped and not kept for the next one to gain focus.
        rt.Enqueue(new TextTyped("ignored"));
        d.Step();
        Assert.Equal("", input.Text);
        d.Tap("usernameInput");
        Assert.True(input.IsFocused);
        Assert.Same(input, rt.Input.Focused);
        rt.Enqueue(new TextTyped("Hel"));
        rt.Enqueue(new TextTyped("lo"));
        d.Step();
        Assert.Equal("Hello", input.Text);
        Assert.Equal("Hello", d.Text("usernameInput"));
        // Two text events in one frame still raise one change each, with the full text so far.
        Assert.Equal(new[] { "Hel", "Hello" }, changes);
    }

    /// <summary>
    /// The emoji takes two chars in a string, so one press has to remove both. Seven presses on
    /// five letters stop at the empty string.
    /// </summary>
    [Theory]
    [InlineData("Hello", 1, "Hell")]
    [InlineData("Hello", 5, "")]
    [InlineData("Hello", 7, "")]
    [InlineData("a\U0001F600", 1, "a")]
    [InlineData("\U0001F600\U0001F600", 1, "\U0001F600")]
    public void Backspace_removes_the_last_character_and_never_half_of_one(string typed, int presses, string expected)
    {
        var (rt, d, input, changes, _) = Field();
        d.Type("usernameInput", typed);
        for (int i = 0; i < presses; i++) d.PressKey(Key.Backspace);
        Assert.Equal(expected, input.Text);
        Assert.Equal(expected, changes[^1]);
    }

    /// <summary>
    /// A limit of 0 means no limit. The limit counts whole characters and not chars: the emoji row
    /// with limit 2 keeps three chars.
    /// </summary>
    [Theory]
    [InlineData(5, "HelloWorld", "Hello")]
    [InlineData(0, "HelloWorld", "HelloWorld")]
    [InlineData(3, "ab", "ab")]
    // An emoji counts as one character.
    [InlineData(2, "a\U0001F600b", "a\U0001F600")]
    [InlineData(3, "a\U0001F600", "a\U0001F600")]
    public void The_character_limit_cuts_typed_text(int limit, string typed, string expected)
    {
        var (rt, d, input, changes, _) = Field(i => i.CharacterLimit = limit);
        d.Type("usernameInput", typed);
        Assert.Equal(expected, input.Text);
        int chars = input.Text.EnumerateRunes().Count();
        // A field below its limit takes only what fits: "ab" with limit 3 has room for one of the
        // two letters typed next.
        bool full = limit > 0 && chars == limit;
        rt.Enqueue(new TextTyped("zz"));
        d.Step();
        if (full) Assert.Equal(expected, input.Text);
        else if (limit > 0) Assert.Equal(limit, input.Text.EnumerateRunes().Count());
        // A trailing high surrogate would mean that the cut went through the middle of an emoji.
        Assert.False(char.IsHighSurrogate(input.Text.LastOrDefault()));
        // Text set from code obeys the limit too.
        input.Text = new string('x', 40);
        Assert.Equal(limit > 0 ? limit : 40, input.Text.Length);
    }

    [Fact]
    public void A_password_shows_bullets_and_plain_text_once_password_is_off()
    {
        var backend = new HeadlessBackend { Draws = true };
        // Recording the drawn texts lets the test check what reaches the screen, not just what
        // DisplayText returns.
        backend.Null.RecordTexts = true;
        var (rt, d, input, _, _) = Field(i => i.Password = true, backend);
        d.Type("usernameInput", "s3cret");
        Assert.Equal("s3cret", input.Text);
        Assert.Equal("\u2022\u2022\u2022\u2022\u2022\u2022", input.DisplayText);
        // Cleared so that the list holds only what the next frame draws.
        backend.Null.DrawnTexts.Clear();
        d.Step();
        Assert.Contains("\u2022\u2022\u2022\u2022\u2022\u2022", backend.Null.DrawnTexts);
        Assert.DoesNotContain(backend.Null.DrawnTexts, t => t.Contains("s3cret"));
        input.Password = false;
        Assert.Equal("s3cret", input.DisplayText);
        backend.Null.DrawnTexts.Clear();
        d.Step();
        Assert.Contains("s3cret", backend.Null.DrawnTexts);
    }

    [Theory]
    [InlineData("enter")]
    [InlineData("tap elsewhere")]
    [InlineData("tap another field")]
    [InlineData("focus cleared")]
    public void Editing_ends_once_on_enter_or_when_focus_goes(string how)
    {
        var (rt, d, input, changes, ends) = Field();
        d.Type("usernameInput", "Ann");
        d.Tap("usernameInput"); // tapping the focused field again does not end the edit
        Assert.Empty(ends);
        switch (how)
        {
            case "enter": d.PressKey(Key.Enter); break;
            case "tap elsewhere": d.Tap("elsewhere"); break;
            case "tap another field": d.Tap("otherInput"); break;
            // No step follows before the checks, so the end event has to be raised within SetFocus
            // itself.
            case "focus cleared": rt.Input.SetFocus(null); break;
        }
        Assert.False(input.IsFocused);
        Assert.Equal(new[] { "Ann" }, ends);
        // Further frames must not raise the end event again, and ending the edit must not count as
        // a change of text.
        d.Step(3);
        Assert.Single(ends);
        Assert.Equal(new[] { "Ann" }, changes);
    }

    [Fact]
    public void A_multiline_field_takes_enter_as_a_new_line_and_a_single_line_field_drops_line_breaks()
    {
        var (rt, d, input, _, ends) = Field(i => i.Multiline = true);
        d.Type("usernameInput", "one");
        // In a multiline field Enter adds a line break and leaves the edit open, so no end event
        // may follow.
        d.PressKey(Key.Enter);
        rt.Enqueue(new TextTyped("two\nthree"));
        d.Step();
        Assert.Equal("one\ntwo\nthree", input.Text);
        Assert.True(input.IsFocused);
        Assert.Empty(ends);

        // A single-line field removes both carriage returns and line feeds and joins the rest,
        // giving "abc".
        d.Type("otherInput", "a\r\nb\nc");
        Assert.Equal("abc", d.Get<TextInput>("otherInput").Text);
    }

    [Fact]
    public void A_field_that_cannot_be_used_takes_no_focus_and_no_text()
    {
        var (rt, d, input, changes, _) = Field(i => i.Interactable = false);
        d.TapAt(input.Node.WorldRect.Center);
        Assert.False(input.IsFocused);
        // Set silently, so that the empty change list at the end speaks only for the typed text
        // and the Backspace.
        input.SetTextWithoutNotify("abc");
        input.ActivateInputField(); // focus given from code, yet editing stays off
        rt.Enqueue(new TextTyped("x"));
        rt.Enqueue(new KeyPressed(Key.Backspace));
        d.Step();
        Assert.Equal("abc", input.Text);
        Assert.Empty(changes);
    }

    [Fact]
    public void A_focused_field_that_is_hidden_takes_no_more_typing()
    {
        var (rt, d, input, changes, ends) = Field();
        d.Type("usernameInput", "abc");
        // The input is queued after hiding but before the next step, so the field must refuse it
        // in that very frame. It also loses focus and ends its edit with the text it had.
        input.Node.SetActive(false);
        rt.Enqueue(new TextTyped("def"));
        rt.Enqueue(new KeyPressed(Key.Backspace));
        d.Step();
        Assert.Equal("abc", input.Text);
        Assert.False(input.IsFocused);
        Assert.Equal(new[] { "abc" }, ends);
    }

    [Fact]
    public void Destroying_the_focused_field_clears_the_focus()
    {
        var (rt, d, input, _, _) = Field();
        d.Tap("usernameInput");
        input.Node.Destroy();
        // Checked before any step: the focus must be gone as soon as Destroy returns, or the text
        // typed next would go to a destroyed field.
        Assert.Null(rt.Input.Focused);
        rt.Enqueue(new TextTyped("x"));
        d.Step();
    }
}

public class DropdownAndSliderTests
{
    [Fact]
    public void A_dropdown_opens_on_tap_and_a_tap_on_an_option_picks_it()
    {
        var picked = new List<int>();
        Dropdown dd = null;
        var (rt, d) = Rig.Start(root =>
        {
            dd = root.Child("languageDropdown", y: -700, w: 600, h: 120).Add<Dropdown>();
            dd.Options.AddRange(new[] { "English", "Deutsch", "Українська" });
            dd.OnValueChanged += picked.Add;
        });
        Assert.Equal("English", d.Text("languageDropdown"));
        // Option nodes exist only while the list is open, under the dropdown's name plus .option
        // and the index.
        Assert.False(d.Exists("languageDropdown.option0"));
        d.Tap("languageDropdown");
        Assert.True(dd.IsOpen);
        for (int i = 0; i < 3; i++) Assert.True(d.IsShown($"languageDropdown.option{i}"));
        Assert.Equal("Deutsch", d.Text("languageDropdown.option1"));
        d.Tap("languageDropdown.option2");
        Assert.False(dd.IsOpen);
        Assert.False(d.Exists("languageDropdown.option2"));
        Assert.Equal(2, dd.Value);
        Assert.Equal("Українська", d.Text("languageDropdown"));
        Assert.Equal(new[] { 2 }, picked);

        d.Tap("languageDropdown");
        // Picking the current option closes the list without raising the event, so picked still
        // holds one entry.
        d.Tap("languageDropdown.option2"); // the same one again: no change
        Assert.Equal(new[] { 2 }, picked);
        d.Tap("languageDropdown");
        d.Tap("languageDropdown"); // a second tap closes it
        Assert.False(dd.IsOpen);
    }

    [Fact]
    public void A_dropdown_that_cannot_be_used_does_not_open_and_out_of_range_values_are_clamped()
    {
        Dropdown dd = null;
        var (rt, d) = Rig.Start(root =>
        {
            dd = root.Child("dd", y: -700, w: 600, h: 120).Add(new Dropdown { Interactable = false });
            dd.Options.AddRange(new[] { "a", "b" });
        });
        d.Tap("dd");
        Assert.False(dd.IsOpen);
        // Interactable stops the tap but not code. With two options the index is held to 0..1, so
        // 9 becomes 1 and -3 becomes 0.
        dd.Value = 9;
        Assert.Equal(1, dd.Value);
        dd.Value = -3;
        Assert.Equal(0, dd.Value);
    }

    /// <summary>
    /// The range 0 to 10 in whole numbers makes the sums easy: a fraction f along the slider stands
    /// for 10 * f before rounding.
    /// </summary>
    private static (Runtime rt, ScreenDriver d, Slider s, List<float> changes) WithSlider(bool interactable = true)
    {
        Slider s = null;
        var changes = new List<float>();
        var (rt, d) = Rig.Start(root =>
        {
            s = root.Child("volumeSlider", w: 800, h: 80).Add(new Slider { MinValue = 0, MaxValue = 10, WholeNumbers = true });
            s.OnValueChanged += changes.Add;
        });
        s.Interactable = interactable;
        return (rt, d, s, changes);
    }

    /// <summary>
    /// Gives the point at a fraction of the slider's width, at half its height; 0 is the left edge
    /// and 1 the right.
    /// </summary>
    private static Vec2 At(Slider s, float fraction)
    {
        var r = s.Node.WorldRect;
        return new Vec2(r.X + fraction * r.W, r.Center.Y);
    }

    /// <summary>
    /// The tap is rounded to the nearest whole number: 0.04 stands for 0.4 and gives 0, 0.06 for
    /// 0.6 and gives 1, 0.37 for 3.7 and gives 4.
    /// </summary>
    [Theory]
    [InlineData(0.0f, 0f)]
    [InlineData(0.04f, 0f)]
    [InlineData(0.06f, 1f)]
    [InlineData(0.37f, 4f)]
    [InlineData(0.64f, 6f)]
    [InlineData(0.96f, 10f)]
    [InlineData(1.0f, 10f)]
    public void A_whole_number_slider_rounds_where_it_is_tapped(float fraction, float expected)
    {
        var (rt, d, s, _) = WithSlider();
        d.TapAt(At(s, fraction));
        Assert.Equal(expected, s.Value);
    }

    [Fact]
    public void Dragging_a_whole_number_slider_reports_only_whole_numbers()
    {
        var (rt, d, s, changes) = WithSlider();
        // The drag runs one way from 1 to 9, so a value seen twice would mean an event was raised
        // without a change.
        d.Drag(At(s, 0.1f), At(s, 0.9f), frames: 12);
        Assert.Equal(9, s.Value);
        Assert.True(changes.Count >= 5);
        Assert.All(changes, v => Assert.Equal(MathF.Round(v), v));
        Assert.Equal(changes.Distinct().Count(), changes.Count);
        // Values set from code follow the same rules: 3.4 rounds to 3 and 99 is held to the
        // maximum of 10.
        s.Value = 3.4f;
        Assert.Equal(3, s.Value);
        s.Value = 99;
        Assert.Equal(10, s.Value);
    }

    [Fact]
    public void A_slider_that_cannot_be_used_ignores_taps_and_drags()
    {
        var (rt, d, s, changes) = WithSlider(interactable: false);
        // A starting value of 2 matches neither the end of the drag, 9, nor the tap at 7, so input
        // that got through would show.
        s.SetValueWithoutNotify(2);
        d.Drag(At(s, 0.1f), At(s, 0.9f));
        d.TapAt(At(s, 0.7f));
        Assert.Equal(2, s.Value);
        Assert.Empty(changes);
    }
}
