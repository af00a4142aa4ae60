using Fieldwise.Engine;

namespace Fieldwise.Tests.Engine;

/// <summary>Multi-line fields that hold more than they show: caret by line, scrolling, the wheel; and the count near a limit.</summary>
public class MultilineFieldTests
{
    /// <summary>Records where each text is drawn, and the clip it is drawn in.</summary>
    private sealed class PlacedTexts : NullRenderer
    {
        public readonly List<(string text, Vec2 pos, Rect clip)> Drawn = new();
        private readonly Stack<Rect> clips = new();
        public override void PushClip(Rect r) => clips.Push(r);
        public override void PopClip() => clips.Pop();
        public override void DrawText(string text, Vec2 pos, float size, Color c, bool bold)
            => Drawn.Add((text, pos, clips.Count > 0 ? clips.Peek() : new Rect(-1e6f, -1e6f, 2e6f, 2e6f)));
    }

    private sealed class Backend : IBackend
    {
        public readonly PlacedTexts Texts = new();
        public IRenderer Renderer => Texts;
        public void BeginDraw() { }
        public void EndDraw() { }
        public IScreenCapture Capture => null;
        public bool Draws => true;
    }

    /// <summary>Takes the wheel turns that reach it (the scroll view around a field).</summary>
    private sealed class OuterScroll : Component, IScrollTarget
    {
        public float Scrolled;
        public void Scroll(float delta) => Scrolled += delta;
    }

    private sealed class Rig
    {
        public Runtime Rt;
        public ScreenDriver D;
        public TextInput Field;
        public OuterScroll Outer;
        public Backend Backend = new();
        public float Line => Field.FontSize * 1.25f;
        /// <summary>Lines the box shows whole.</summary>
        public int Shown => (int)((Field.Node.ResolvedHeight - 2 * Field.Padding) / Line);
    }

    /// <summary>A field four lines high, inside a node that scrolls.</summary>
    private static Rig Start(Action<TextInput> setup = null)
    {
        var rig = new Rig();
        (rig.Rt, rig.D) = Rig_(root =>
        {
            Node outer = root.Child("outer", w: 1000, h: 1600);
            rig.Outer = outer.Add<OuterScroll>();
            rig.Field = outer.Child("notes", w: 900, h: 4 * 44 * 1.25f + 2 * 28).Add<TextInput>();
            rig.Field.Multiline = true;
            setup?.Invoke(rig.Field);
        }, rig.Backend);
        rig.D.Tap("notes");
        Assert.True(rig.Field.IsFocused);
        return rig;
    }

    private static (Runtime, ScreenDriver) Rig_(Action<Node> build, IBackend backend) => Fieldwise.Tests.Engine.Rig.Start(build, backend);

    private static string Lines(int n) => string.Join("\n", Enumerable.Range(1, n).Select(i => "m" + i));

    private static void Key_(Rig rig, Key k, KeyMods mods = KeyMods.None) => rig.D.PressKey(k, mods: mods);

    /// <summary>The texts drawn in the last frame that fall inside their clip, top to bottom.</summary>
    private static List<string> Visible(Rig rig)
    {
        rig.Backend.Texts.Drawn.Clear();
        rig.Rt.Draw(rig.Backend.Texts);
        float size = rig.Field.FontSize * MathF.Abs(rig.Field.Node.WorldTransform.Sy);
        return rig.Backend.Texts.Drawn
            .Where(d => d.pos.Y >= d.clip.Y - 0.5f && d.pos.Y + size <= d.clip.Bottom + 0.5f)
            .OrderBy(d => d.pos.Y).Select(d => d.text).ToList();
    }

    [Fact]
    public void Sixty_pasted_lines_scroll_so_the_last_one_and_typing_after_it_show()
    {
        var rig = Start();
        rig.Rt.Platform.Clipboard.SetText(Lines(60));
        Key_(rig, Key.V, KeyMods.Control);
        Assert.Equal(Lines(60), rig.Field.Text);
        List<string> shown = Visible(rig);
        Assert.Equal(rig.Shown, shown.Count);
        Assert.Equal("m60", shown[^1]);
        Assert.Equal(string.Join("\n", shown), rig.Field.ShownText);
        rig.D.Send(new TextTyped("x"));
        rig.D.Step();
        Assert.Equal("m60x", Visible(rig)[^1]);
        // Back to the top with the caret: the first lines show again.
        Key_(rig, Key.Home, KeyMods.Control);
        Assert.Equal(new[] { "m1", "m2", "m3", "m4" }, Visible(rig));
        Assert.Equal(0f, rig.Field.ScrollY);
    }

    public static TheoryData<string, int, Key[], int> Moves => new()
    {
        // text, caret, keys, caret after
        { "abcdef\nab\nabcdef", 4, new[] { Key.Down }, 9 },
        // The place across the line is kept through a shorter line.
        { "abcdef\nab\nabcdef", 4, new[] { Key.Down, Key.Down }, 14 },
        { "abcdef\nab\nabcdef", 14, new[] { Key.Up, Key.Up }, 4 },
        // Past the first or last line: to the start or the end.
        { "abcdef\nab\nabcdef", 4, new[] { Key.Up }, 0 },
        { "abcdef\nab\nabcdef", 12, new[] { Key.Down }, 16 },
        // A line break typed at the start makes an empty line, which Down steps onto.
        { "\n\nabc", 0, new[] { Key.Down, Key.Down }, 2 },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void Up_and_Down_move_the_caret_by_line(string text, int caret, Key[] keys, int expected)
    {
        var rig = Start();
        rig.Field.Text = text;
        rig.Field.Select(caret, caret);
        foreach (Key k in keys) Key_(rig, k);
        Assert.Equal(expected, rig.Field.CaretPosition);
        Assert.False(rig.Field.HasSelection);
    }

    [Fact]
    public void Shift_Down_selects_a_line_and_a_single_line_field_ignores_Up_and_Down()
    {
        var rig = Start();
        rig.Field.Text = "abc\ndef";
        rig.Field.Select(1, 1);
        Key_(rig, Key.Down, KeyMods.Shift);
        Assert.Equal((1, 5), (rig.Field.SelectionStart, rig.Field.SelectionEnd));

        rig.Field.Multiline = false;
        rig.Field.Text = "abc";
        rig.Field.Select(1, 1);
        Key_(rig, Key.Down);
        Key_(rig, Key.Up);
        Assert.Equal(1, rig.Field.CaretPosition);
    }

    [Fact]
    public void Moving_up_through_a_long_text_keeps_the_caret_s_line_in_view()
    {
        var rig = Start();
        rig.Field.Text = Lines(20);
        for (int i = 0; i < 10; i++) Key_(rig, Key.Up);
        // The caret stands on line 10 (m10), now the top line of the view.
        Assert.Equal("m10", Visible(rig)[0]);
        Assert.Equal(9 * rig.Line, rig.Field.ScrollY, 2);
    }

    [Fact]
    public void The_wheel_scrolls_the_field_and_past_its_ends_the_view_around_it()
    {
        var rig = Start();
        rig.Field.Text = Lines(20);
        float bottom = rig.Field.ScrollY;
        Assert.True(bottom > 0);
        Vec2 at = rig.Field.Node.WorldRect.Center;
        rig.Rt.Enqueue(new Wheel(at, 1));
        rig.D.Step();
        Assert.Equal(bottom - TextInput.WheelLines * rig.Line, rig.Field.ScrollY, 2);
        Assert.Equal(0f, rig.Outer.Scrolled);
        // Down to its end (no further), then, turned on at its end, the view around it scrolls.
        rig.Rt.Enqueue(new Wheel(at, -5));
        rig.D.Step();
        Assert.Equal(bottom, rig.Field.ScrollY, 2);
        Assert.Equal(0f, rig.Outer.Scrolled);
        rig.Rt.Enqueue(new Wheel(at, -1));
        rig.D.Step();
        Assert.Equal(-1f, rig.Outer.Scrolled);
        // A text that fits never holds the wheel.
        rig.Field.Text = "short";
        rig.Rt.Enqueue(new Wheel(at, 1));
        rig.D.Step();
        Assert.Equal(0f, rig.Outer.Scrolled);
        Assert.Equal(0f, rig.Field.ScrollY);
    }

    [Fact]
    public void A_text_set_on_a_field_not_being_typed_in_shows_from_its_start_and_scrolls_by_the_wheel()
    {
        var rig = Start();
        rig.Rt.Input.SetFocus(null);
        Assert.False(rig.Field.IsFocused);
        rig.Field.Interactable = false;
        rig.Field.Text = Lines(20);
        Assert.Equal(new[] { "m1", "m2", "m3", "m4" }, Visible(rig));
        // Read only, the rest is still there to scroll to.
        rig.Rt.Enqueue(new Wheel(rig.Field.Node.WorldRect.Center, -1));
        rig.D.Step();
        Assert.Equal("m3", Visible(rig)[0]);
        Assert.Equal(0f, rig.Outer.Scrolled);
    }

    [Fact]
    public void A_click_in_a_scrolled_field_places_the_caret_on_the_line_under_it()
    {
        var rig = Start();
        rig.Field.Text = Lines(20);
        Rect r = rig.Field.Node.WorldRect;
        float scale = r.W / rig.Field.Node.ResolvedWidth;
        // The top line in view is m17 (20 lines, four shown); a click on it after its "m".
        rig.D.TapAt(new Vec2(r.X + (rig.Field.Padding + 1.2f * rig.Field.FontSize * 0.54f) * scale, r.Y + (rig.Field.Padding + 0.5f * rig.Line) * scale));
        int m17 = rig.Field.Text.IndexOf("m17", StringComparison.Ordinal);
        Assert.Equal(m17 + 1, rig.Field.CaretPosition);
    }

    // ---------- the count near the limit ----------

    public static TheoryData<int, int, string> Counts => new()
    {
        // limit, characters typed, count shown (null: none)
        { 300, 269, null },
        { 300, 270, "270/300" },
        { 300, 287, "287/300" },
        { 300, 300, "300/300" },
        { 30, 26, null },
        { 30, 27, "27/30" },
        // Short boxes (number boxes) never show one.
        { 3, 3, null },
        { 0, 500, null },
    };

    [Theory]
    [MemberData(nameof(Counts))]
    public void The_count_shows_within_a_tenth_of_the_limit(int limit, int typed, string count)
    {
        var rig = Start(f => f.CharacterLimit = limit);
        rig.D.Send(new TextTyped(new string('a', typed)));
        rig.D.Step();
        Assert.Equal(count, rig.Field.LimitCount);
        if (count != null) Assert.Contains(count, Visible(rig));
        else Assert.DoesNotContain(Visible(rig), t => t.Contains('/'));
    }

    [Fact]
    public void A_paste_cut_at_the_limit_is_marked_and_the_mark_fades()
    {
        var rig = Start(f => f.CharacterLimit = 300);
        rig.Rt.Platform.Clipboard.SetText(new string('b', 250));
        Key_(rig, Key.V, KeyMods.Control);
        Assert.False(rig.Field.LastInputCut);
        Assert.Null(rig.Field.LimitCount);
        Key_(rig, Key.V, KeyMods.Control);
        Assert.Equal(300, rig.Field.Text.Length);
        Assert.True(rig.Field.LastInputCut);
        Assert.Equal("300/300", rig.Field.LimitCount);
        rig.D.Advance(TextInput.CutMarkSeconds + 0.1f);
        Assert.False(rig.Field.LastInputCut);
        // A surrogate pair counts as one character.
        rig.Field.Text = new string('c', 268) + "\U0001F600\U0001F600";
        Assert.Equal("270/300", rig.Field.LimitCount);
    }

    [Fact]
    public void A_field_that_cannot_be_edited_shows_no_count()
    {
        var rig = Start(f => f.CharacterLimit = 300);
        rig.Field.Text = new string('w', 300);
        Assert.Equal("300/300", rig.Field.LimitCount);
        rig.Field.Interactable = false;
        Assert.Null(rig.Field.LimitCount);
        Assert.DoesNotContain(Visible(rig), t => t.Contains("/300"));
    }

    [Fact]
    public void A_digits_only_box_drops_everything_else_typed_or_pasted()
    {
        var rig = Start(f => { f.Multiline = false; f.DigitsOnly = true; f.CharacterLimit = 3; });
        rig.D.Send(new TextTyped("7a-"));
        rig.D.Step();
        Assert.Equal("7", rig.Field.Text);
        rig.Rt.Platform.Clipboard.SetText(" 1.5e");
        Key_(rig, Key.V, KeyMods.Control);
        Assert.Equal("715", rig.Field.Text);
    }

    public static TheoryData<string, float, (int, int)[]> LongWords => new()
    {
        // text, box width in characters, lines
        { "abcdefg", 3.5f, new[] { (0, 3), (3, 6), (6, 7) } },
        // The rest of a broken word starts the next line, and the next word joins it when it fits.
        { "abcdef gh", 4.5f, new[] { (0, 4), (4, 6), (7, 9) } },
        { "ab cdefgh", 3.5f, new[] { (0, 2), (3, 6), (6, 9) } },
        // Words that fit still break at the spaces only.
        { "aa bb cc", 5.5f, new[] { (0, 5), (6, 8) } },
        // An emoji is one character: never split between its halves.
        { "ab\U0001F600cd", 1.5f, new[] { (0, 1), (1, 2), (2, 4), (4, 5), (5, 6) } },
    };

    [Theory]
    [MemberData(nameof(LongWords))]
    public void A_word_wider_than_the_box_breaks_between_characters(string text, float chars, (int, int)[] expected)
    {
        var rig = Start();
        rig.Field.Text = text;
        float charW = rig.Field.FontSize * 0.54f;
        Assert.Equal(expected, rig.Field.WrapRanges(chars * charW));
    }

    [Fact]
    public void A_long_word_typed_into_the_box_shows_whole_with_the_caret_on_its_last_line()
    {
        var rig = Start();
        string word = string.Concat(Enumerable.Repeat("Manager", 12));
        rig.D.Send(new TextTyped(word));
        rig.D.Step();
        List<string> shown = Visible(rig);
        Assert.True(shown.Count > 1, "the word stays on one clipped line");
        Assert.Equal(word, string.Concat(shown));
        // The caret at the end stands inside the box: the next letter lands on the last shown line.
        rig.D.Send(new TextTyped("X"));
        rig.D.Step();
        Assert.EndsWith("X", Visible(rig)[^1]);
    }
}
