/*
 * Drives text fields through simulated taps, keys and typed text, and checks the text, caret,
 * selection, clipboard, scroll offset and focus that result. Start builds a screen of several
 * fields, Editing also focuses the first one and fills it, and Play turns a compact script into
 * input. Positions are UTF-16 indexes into the text, so an emoji spans two of them, while the
 * character limit counts it as one. Pointer tests work out where to click from the field's
 * rectangle, padding, font size and scroll offset, so they depend on the headless renderer's fixed
 * character width.
 */
using Fieldwise.Engine;

namespace Fieldwise.Tests.Engine;

/// <summary>The text field as a desktop user edits it: caret, selection, clipboard, scrolling, focus order.</summary>
public class TextEditingTests
{
    /// <summary>
    /// Hides the shared Rig of the enclosing namespace inside this class, which is why Start has to
    /// call that one by its full name.
    /// </summary>
    private sealed class Rig
    {
        public Runtime Rt;
        public ScreenDriver D;
        public TextInput Field, Next, Last;
        public readonly List<string> Submitted = new();
        /// <summary>
        /// The cast holds only while the platform under test supplies the in-memory clipboard; any
        /// other kind would throw here.
        /// </summary>
        public MemoryClipboard Clipboard => (MemoryClipboard)Rt.Platform.Clipboard;
    }

    /// <summary>
    /// The optional setup runs right after the field is added, so options such as the limit or
    /// password mode are in place before any input arrives.
    /// </summary>
    private static Rig Start(Action<TextInput> setup = null)
    {
        var rig = new Rig();
        (rig.Rt, rig.D) = Fieldwise.Tests.Engine.Rig.Start(root =>
        {
            rig.Field = root.Child("nameInput", y: -600, w: 800, h: 120).Add<TextInput>();
            setup?.Invoke(rig.Field);
            rig.Field.OnSubmit += rig.Submitted.Add;
            rig.Next = root.Child("nextInput", y: -300, w: 800, h: 120).Add<TextInput>();
            // A field off the canvas (a panel waiting at the side) is skipped by Tab.
            root.Child("awayInput", x: -1500, y: 0, w: 800, h: 120).Add<TextInput>();
            rig.Last = root.Child("lastInput", y: 0, w: 800, h: 120).Add<TextInput>();
        });
        return rig;
    }

    /// <summary>
    /// Plays a sequence: t:TEXT types (~ is a space), L/R/Home/End/BS/Del press keys, S- holds
    /// Shift, C- holds Control (C-A, C-C, C-X, C-V, C-L, C-R, C-BS).
    /// </summary>
    private static void Play(Rig rig, string steps)
    {
        // Steps are separated by spaces, so typed text cannot contain one directly and uses ~
        // instead.
        foreach (string step in steps.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (step.StartsWith("t:", StringComparison.Ordinal))
            {
                // The whole text goes in as one event followed by one frame, so a limit or a
                // selection meets it in one piece and not letter by letter.
                rig.D.Send(new TextTyped(step.Substring(2).Replace('~', ' ')));
                rig.D.Step();
                continue;
            }
            var mods = KeyMods.None;
            string k = step;
            // Shift is peeled off before Control, so a combined step must be written S-C-X; with
            // C- first the leftover S- matches no key and throws.
            if (k.StartsWith("S-", StringComparison.Ordinal)) { mods |= KeyMods.Shift; k = k.Substring(2); }
            if (k.StartsWith("C-", StringComparison.Ordinal)) { mods |= KeyMods.Control; k = k.Substring(2); }
            Key key = k switch
            {
                "L" => Key.Left, "R" => Key.Right, "Home" => Key.Home, "End" => Key.End,
                "BS" => Key.Backspace, "Del" => Key.Delete, "A" => Key.A, "C" => Key.C, "X" => Key.X, "V" => Key.V,
                "Tab" => Key.Tab, "Enter" => Key.Enter,
                _ => throw new ArgumentException("unknown step " + step),
            };
            rig.D.PressKey(key, mods: mods);
        }
    }

    /// <summary>
    /// The text is set after the tap, so the caret starts at the end of the text and not where the
    /// tap landed: in "Hello", L L t:X goes from 5 to 3 and gives "HelXlo".
    /// </summary>
    private static Rig Editing(string initial, Action<TextInput> setup = null)
    {
        var rig = Start(setup);
        rig.D.Tap("nameInput");
        Assert.True(rig.Field.IsFocused);
        rig.Field.Text = initial;
        return rig;
    }

    /// <summary>
    /// The last three numbers are the caret and the selection's two ends, all equal when nothing is
    /// selected. A plain arrow collapses a selection to its edge on that side: S-L S-L L leaves the
    /// caret at 3, not 2. Arrows and deletes treat a surrogate pair as one step, so three L from
    /// index 6 pass 5 and 4 and stop at 2. Control moves by word, back to a word's start (7 to 4)
    /// and forward to a word's end (0 to 3).
    /// </summary>
    [Theory]
    [InlineData("Hello", "L L t:X", "HelXlo", 4, 4, 4)]
    [InlineData("Hello", "Home t:>", ">Hello", 1, 1, 1)]
    [InlineData("Hello", "Home Del", "ello", 0, 0, 0)]
    [InlineData("Hello", "End Del", "Hello", 5, 5, 5)]
    [InlineData("Hello", "L L BS", "Helo", 2, 2, 2)]
    [InlineData("Hello", "Home BS", "Hello", 0, 0, 0)]
    [InlineData("Hello", "S-L S-L", "Hello", 3, 3, 5)]
    [InlineData("Hello", "S-L S-L t:y", "Hely", 4, 4, 4)]
    [InlineData("Hello", "S-Home BS", "", 0, 0, 0)]
    [InlineData("Hello", "Home S-End", "Hello", 5, 0, 5)]
    [InlineData("Hello", "Home S-End Del", "", 0, 0, 0)]
    [InlineData("Hello", "C-A t:Z", "Z", 1, 1, 1)]
    [InlineData("Hello", "S-L S-L L", "Hello", 3, 3, 3)]
    [InlineData("Hello", "Home S-R S-R R", "Hello", 2, 2, 2)]
    [InlineData("Hello", "S-L S-L S-R", "Hello", 4, 4, 5)]
    [InlineData("ab\U0001F600cd", "L L L", "ab\U0001F600cd", 2, 2, 2)]
    [InlineData("ab\U0001F600cd", "L L BS", "abcd", 2, 2, 2)]
    [InlineData("ab\U0001F600cd", "Home R R Del", "abcd", 2, 2, 2)]
    [InlineData("ab\U0001F600cd", "Home R R S-R", "ab\U0001F600cd", 4, 2, 4)]
    [InlineData("one two", "C-L t:x", "one xtwo", 5, 5, 5)]
    [InlineData("one two", "Home C-R", "one two", 3, 3, 3)]
    [InlineData("one two", "C-BS", "one ", 4, 4, 4)]
    [InlineData("one two", "Home C-Del", " two", 0, 0, 0)]
    [InlineData("Hello", "C-A C-C End C-V", "HelloHello", 10, 10, 10)]
    [InlineData("Hello", "S-Home C-X", "", 0, 0, 0)]
    [InlineData("Hello", "S-Home C-X C-V C-V", "HelloHello", 10, 10, 10)]
    [InlineData("Hello", "Home S-R S-R C-C C-A C-V", "He", 2, 2, 2)]
    [InlineData("Hello", "C-V", "Hello", 5, 5, 5)]
    public void Keys_edit_at_the_caret_and_the_selection(string initial, string steps, string text, int caret, int selStart, int selEnd)
    {
        var rig = Editing(initial);
        Play(rig, steps);
        Assert.Equal(text, rig.Field.Text);
        Assert.Equal(caret, rig.Field.CaretPosition);
        Assert.Equal((selStart, selEnd), (rig.Field.SelectionStart, rig.Field.SelectionEnd));
    }

    /// <summary>
    /// Line breaks vanish without leaving a space, a tab becomes one space, and other control
    /// characters and unpaired surrogates are dropped.
    /// </summary>
    [Theory]
    [InlineData("a\nb\r\nc", "abc")]
    [InlineData("tab\there", "tab here")]
    [InlineData("bell\u0007", "bell")]
    [InlineData("half{lone high}", "half")]
    [InlineData("{lone low}end", "end")]
    public void Pasted_text_keeps_one_line_and_no_control_characters(string clip, string expected)
    {
        var rig = Editing("");
        // Lone halves of a surrogate pair do not survive test-case names, so they are written out.
        rig.Clipboard.SetText(clip.Replace("{lone high}", "\uD83D").Replace("{lone low}", "\uDE00"));
        Play(rig, "C-V");
        Assert.Equal(expected, rig.Field.Text);
    }

    /// <summary>
    /// Room is counted after the selected text is taken out: with limit 5, selecting the "o" of
    /// "Hello" and typing XY leaves room for X alone. Input that is too long is cut to what fits
    /// and not refused as a whole, so pasting six digits before "abc" with limit 6 keeps 123.
    /// </summary>
    [Theory]
    [InlineData(5, "Hello", "S-L t:XY", "HellX")]
    [InlineData(5, "Hello", "Home t:Z", "Hello")]
    // An emoji is one character against the limit, as the count beside the field and the stores count it.
    [InlineData(3, "ab", "t:\U0001F600", "ab\U0001F600")]
    [InlineData(3, "ab", "t:\U0001F600x", "ab\U0001F600")]
    [InlineData(4, "ab", "t:\U0001F600xy", "ab\U0001F600x")]
    [InlineData(4, "abcd", "C-A t:\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600", "\U0001F600\U0001F600\U0001F600\U0001F600")]
    [InlineData(4, "\U0001F600\U0001F600\U0001F600", "t:xy", "\U0001F600\U0001F600\U0001F600x")]
    [InlineData(6, "abc", "Home C-V", "123abc")]
    public void The_limit_holds_for_typing_replacing_and_pasting_and_never_cuts_a_pair(int limit, string initial, string steps, string expected)
    {
        var rig = Editing(initial, f => f.CharacterLimit = limit);
        rig.Clipboard.SetText("123456");
        Play(rig, steps);
        Assert.Equal(expected, rig.Field.Text);
        // Runes count a surrogate pair once, as the limit does; Length would give 4 for "ab" plus
        // one emoji and fail at limit 3.
        Assert.True(rig.Field.Text.EnumerateRunes().Count() <= limit);
        // A high surrogate at the very end would mean that the cut fell inside a pair. The length
        // check guards the index from the end on an empty text.
        Assert.False(rig.Field.Text.Length > 0 && char.IsHighSurrogate(rig.Field.Text[^1]));
    }

    [Theory]
    [InlineData("C-A C-C")]
    [InlineData("C-A C-X")]
    public void A_password_field_gives_nothing_to_the_clipboard(string steps)
    {
        var rig = Editing("s3cret", f => f.Password = true);
        rig.Clipboard.SetText("kept");
        Play(rig, steps);
        Assert.Equal("kept", rig.Clipboard.GetText());
        // A cut must leave the text alone as well, or it would delete what it did not copy.
        Assert.Equal("s3cret", rig.Field.Text);
        // Pasting into it still works.
        Play(rig, "C-V");
        // Everything is still selected from the C-A, so the paste replaces the old text and does
        // not add to it.
        Assert.Equal("kept", rig.Field.Text);
    }

    /// <summary>
    /// Gives the world point that lies chars characters into the text, where a fraction falls
    /// between two caret positions. The offset is built in the field's own units, less what is
    /// scrolled away, then scaled to world units. The height is the middle of the box, so it suits
    /// single-line fields.
    /// </summary>
    private static Vec2 PointAt(TextInput f, float chars)
    {
        // The headless renderer measures 0.54 x the size per character.
        Rect r = f.Node.WorldRect;
        float scale = r.W / f.Node.ResolvedWidth;
        return new Vec2(r.X + (f.Padding + chars * f.FontSize * 0.54f - f.ScrollX) * scale, r.Center.Y);
    }

    [Fact]
    public void A_click_places_the_caret_and_shift_click_or_a_drag_selects()
    {
        var rig = Editing("Hello world");
        rig.D.TapAt(PointAt(rig.Field, 2.2f));
        // A click goes to the nearest gap between characters: 2.2 gives 2, and 7.4 below gives 7.
        Assert.Equal((2, 2, 2), (rig.Field.CaretPosition, rig.Field.SelectionStart, rig.Field.SelectionEnd));
        // The earlier caret at 2 stays as the anchor, so holding Shift extends the selection to 7
        // and does not start a new one.
        rig.D.Send(new PointerDown(PointAt(rig.Field, 7.4f), KeyMods.Shift));
        rig.D.Send(new PointerUp(PointAt(rig.Field, 7.4f)));
        rig.D.Step();
        Assert.Equal((7, 2, 7), (rig.Field.CaretPosition, rig.Field.SelectionStart, rig.Field.SelectionEnd));
        // Dragging sideways across the text selects what it passes.
        rig.D.Drag(PointAt(rig.Field, 1f), PointAt(rig.Field, 4f));
        Assert.Equal((4, 1, 4), (rig.Field.CaretPosition, rig.Field.SelectionStart, rig.Field.SelectionEnd));
        Assert.True(rig.Field.IsFocused);
        rig.D.Send(new TextTyped("-"));
        rig.D.Step();
        // The drag covered indexes 1 to 4, "ell", and the typed dash takes its place.
        Assert.Equal("H-o world", rig.Field.Text);
    }

    [Fact]
    public void A_long_text_scrolls_to_keep_the_caret_in_the_box()
    {
        var rig = Editing("");
        // The visible width for text is what remains between the paddings on both sides.
        float inner = rig.Field.Node.ResolvedWidth - 2 * rig.Field.Padding;
        float charW = rig.Field.FontSize * 0.54f;
        rig.D.Send(new TextTyped(new string('n', 300)));
        rig.D.Step();
        Assert.Equal(300, rig.Field.Text.Length);
        // The caret (at the end) is inside the box, and the text is not scrolled past its end.
        float caretInBox = 300 * charW - rig.Field.ScrollX;
        // The lower bound catches scrolling too far, which would leave a gap after the last
        // character; the upper bound catches a caret beyond the right edge.
        Assert.InRange(caretInBox, inner - 10, inner);
        Play(rig, "Home");
        Assert.Equal(0f, rig.Field.ScrollX);
        Play(rig, "End L L L");
        Assert.InRange(297 * charW - rig.Field.ScrollX, 0, inner);
        // A click at the right edge of the box lands on the characters seen there.
        rig.D.Step();
        Rect r = rig.Field.Node.WorldRect;
        rig.D.TapAt(new Vec2(r.Right - rig.Field.Padding - 1, r.Center.Y));
        // The three steps left keep the caret in view, so the end of the text still sits at the
        // right edge and a click there must land near index 300. Ignoring the scroll offset would
        // give a far smaller index.
        Assert.InRange(rig.Field.CaretPosition, 298, 300);
    }

    [Fact]
    public void A_number_box_selects_its_text_when_focused_so_typing_replaces_it()
    {
        var rig = Start(f => f.SelectAllOnFocus = true);
        // Set before the tap, because it is gaining the focus that selects the text.
        rig.Field.Text = "30";
        rig.D.Tap("nameInput");
        Assert.Equal((0, 2), (rig.Field.SelectionStart, rig.Field.SelectionEnd));
        rig.D.Send(new TextTyped("45"));
        rig.D.Step();
        Assert.Equal("45", rig.Field.Text);
        // A second click in the focused box places the caret as usual.
        rig.D.TapAt(PointAt(rig.Field, 1.1f));
        Assert.Equal((1, 1), (rig.Field.SelectionStart, rig.Field.SelectionEnd));
        // Tab into it selects too.
        rig.D.Tap("lastInput");
        // The last field has the focus, so Tab wraps round to the first one.
        Play(rig, "Tab");
        Assert.True(rig.Field.IsFocused);
        Assert.Equal((0, 2), (rig.Field.SelectionStart, rig.Field.SelectionEnd));
    }

    /// <summary>
    /// The fields are created in the order of their y positions, so the expected sequence is Field,
    /// Next, Last, then Field again.
    /// </summary>
    [Fact]
    public void Tab_moves_through_the_fields_on_screen_and_shift_tab_goes_back()
    {
        var rig = Start();
        Play(rig, "Tab");
        Assert.True(rig.Field.IsFocused, "Tab with nothing focused takes the first field");
        Play(rig, "Tab");
        Assert.True(rig.Next.IsFocused);
        Play(rig, "Tab");
        Assert.True(rig.Last.IsFocused, "the field off the canvas is skipped");
        Play(rig, "Tab");
        Assert.True(rig.Field.IsFocused, "it wraps round");
        Play(rig, "S-Tab");
        Assert.True(rig.Last.IsFocused);
    }

    [Fact]
    public void Enter_submits_once_and_ends_the_edit()
    {
        var rig = Editing("Ann");
        Play(rig, "Enter");
        Assert.Equal(new[] { "Ann" }, rig.Submitted);
        Assert.False(rig.Field.IsFocused);
        // With the focus gone, neither the second Enter nor the typed letter may reach the field.
        Play(rig, "Enter t:x");
        Assert.Single(rig.Submitted);
        Assert.Equal("Ann", rig.Field.Text);
    }

    [Fact]
    public void Losing_the_focus_drops_the_selection()
    {
        var rig = Editing("Hello");
        Play(rig, "C-A");
        rig.D.Tap("lastInput");
        Assert.False(rig.Field.HasSelection);
    }

    [Fact]
    public void A_multi_line_field_places_the_caret_on_the_line_clicked_and_wraps_between_words()
    {
        var rig = Editing("one\ntwo three", f => f.Multiline = true);
        Rect r = rig.Field.Node.WorldRect;
        float scale = r.W / rig.Field.Node.ResolvedWidth;
        float charW = rig.Field.FontSize * 0.54f, line = rig.Field.FontSize * 1.25f;
        // Second line, after "t".
        rig.D.TapAt(new Vec2(r.X + (rig.Field.Padding + 1.2f * charW) * scale, r.Y + (rig.Field.Padding + 1.5f * line) * scale));
        // The first line and its break take indexes 0 to 3, so one character into the second line
        // is 4 + 1 = 5.
        Assert.Equal(5, rig.Field.CaretPosition);
        Play(rig, "t:X Enter t:Y");
        // In a multi-line field Enter inserts a break and keeps the focus. X moved the caret to 6,
        // so the break and the Y land there.
        Assert.Equal("one\ntXwo three".Insert(6, "\nY"), rig.Field.Text);
        // Narrow enough for one word a line: the breaks fall at the spaces and the line breaks.
        rig.Field.Text = "aa bb\ncc";
        // Each pair is a start and an exclusive end, and the space or line break that ends a line
        // belongs to neither neighbour, which is why 2 and 5 are skipped.
        Assert.Equal(new[] { (0, 2), (3, 5), (6, 8) }, rig.Field.WrapRanges(3 * charW));
        Assert.Equal(new[] { (0, 5), (6, 8) }, rig.Field.WrapRanges(100 * charW));
        // Home and End keep to the caret's line; with Control they go to the ends of the text.
        Play(rig, "Home");
        // Setting the text left the caret at 8, on the line "cc" that starts at 6.
        Assert.Equal(6, rig.Field.CaretPosition);
        // L steps back over the line break to 5, the end of the first line, so S-Home then selects
        // that whole line.
        Play(rig, "L S-Home");
        Assert.Equal((0, 5), (rig.Field.SelectionStart, rig.Field.SelectionEnd));
        Play(rig, "C-End");
        Assert.Equal(8, rig.Field.CaretPosition);
        Play(rig, "C-Home");
        Assert.Equal(0, rig.Field.CaretPosition);
    }
}
