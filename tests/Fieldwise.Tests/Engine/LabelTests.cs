/*
 * Tests how a Label turns its text into styled runs and lays them out. The parsing cases call
 * Label.ParseRich directly, then check that PlainText, VisibleLength and TruncateVisible agree
 * with the same runs. The layout cases use NullRenderer, which estimates widths from the number of
 * letters, so expected sizes and line breaks can be worked out by hand. The last test draws a
 * label through a headless backend and reads back the recorded texts.
 */
using Fieldwise.Engine;
using Xunit;

namespace Fieldwise.Tests.Engine;

public class LabelTests
{
    private static readonly Color Red = new(1, 0, 0, 1), Green = new(0, 1, 0, 1), White = Color.White;

    /// <summary>
    /// The base style is white, not bold, size 44. A closing tag returns to the style in force
    /// before its opening tag: in the a, b, c, d case, c is white again but still bold. A closing
    /// tag the parser knows vanishes even when nothing is open, so "&lt;/b&gt;x" gives "x" and the
    /// "&lt;/color&gt;" after the unparsed "&lt;color=red&gt;" is dropped, while "&lt;/i&gt;" stays
    /// as text.
    /// </summary>
    public static TheoryData<string, Label.Run[]> RichCases => new()
    {
        { "plain words", new[] { new Label.Run("plain words", false, White, 44) } },
        { "<b>Hi</b> you", new[] { new Label.Run("Hi", true, White, 44), new Label.Run(" you", false, White, 44) } },
        { "<color=#FF0000>red</color>!", new[] { new Label.Run("red", false, Red, 44), new Label.Run("!", false, White, 44) } },
        { "<color=\"#00FF00\">g</color>", new[] { new Label.Run("g", false, Green, 44) } },
        { "<color=#00FF0080>half</color>", new[] { new Label.Run("half", false, new Color(0, 1, 0, 128 / 255f), 44) } },
        { "<size=60>big</size> small", new[] { new Label.Run("big", false, White, 60), new Label.Run(" small", false, White, 44) } },
        { "<b>a<color=#FF0000>b</color>c</b>d", new[]
            {
                new Label.Run("a", true, White, 44), new Label.Run("b", true, Red, 44),
                new Label.Run("c", true, White, 44), new Label.Run("d", false, White, 44),
            } },
        { "<b><b>x</b>y</b>z", new[] { new Label.Run("x", true, White, 44), new Label.Run("y", true, White, 44), new Label.Run("z", false, White, 44) } },
        // What is not a tag the parser knows is shown as it was written.
        { "<color=red>x</color>", new[] { new Label.Run("<color=red>x", false, White, 44) } },
        { "1 < 2 > 0", new[] { new Label.Run("1 < 2 > 0", false, White, 44) } },
        { "<i>x</i>", new[] { new Label.Run("<i>x</i>", false, White, 44) } },
        { "<size=big>x", new[] { new Label.Run("<size=big>x", false, White, 44) } },
        { "open <b", new[] { new Label.Run("open <b", false, White, 44) } },
        { "</b>x", new[] { new Label.Run("x", false, White, 44) } },
    };

    [Theory]
    [MemberData(nameof(RichCases))]
    public void Rich_text_splits_into_styled_runs(string text, Label.Run[] expected)
    {
        var runs = Label.ParseRich(text, false, White, 44, 44);
        Assert.Equal(expected.Length, runs.Count);
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.Equal(expected[i].Text, runs[i].Text);
            Assert.Equal(expected[i].Bold, runs[i].Bold);
            Assert.Equal(expected[i].Size, runs[i].Size, 3);
            Assert.Equal(expected[i].Color.R, runs[i].Color.R, 3);
            Assert.Equal(expected[i].Color.G, runs[i].Color.G, 3);
            Assert.Equal(expected[i].Color.B, runs[i].Color.B, 3);
            Assert.Equal(expected[i].Color.A, runs[i].Color.A, 3);
        }
        var label = new Label { Rich = true, Text = text };
        Assert.Equal(string.Concat(expected.Select(r => r.Text)), label.PlainText);
        // The visible length counts letters without tags, and a limit beyond that length must hand
        // the text back with its tags untouched.
        Assert.Equal(label.PlainText.Length, Label.VisibleLength(text, true));
        Assert.Equal(text, Label.TruncateVisible(text, 10_000, true));
    }

    [Fact]
    public void Tags_stay_as_text_in_a_plain_label_and_size_tags_follow_a_shrunk_size()
    {
        var plain = new Label { Text = "<b>Hi</b>" };
        Assert.Equal("<b>Hi</b>", plain.PlainText);
        var runs = Label.ParseRich("<size=60>x</size>y", false, White, 33, 44);
        // Size tags are scaled by the shrunk size over the label's own: 60 * 33 / 44 = 45. The
        // untagged y simply takes 33.
        Assert.Equal(45, runs[0].Size, 3);
        Assert.Equal(33, runs[1].Size, 3);
        var label = new Label { Text = null };
        Assert.Equal("", label.Text);
    }

    /// <summary>
    /// Sizes step down by 2 from the font size. The 46 letters are about 1043 wide at 42 and 994 at
    /// 40, so 40 is the first to fit in 1000. An odd start can never land on 32, which is why 45
    /// ends at 33 and 33 does not move.
    /// </summary>
    [Theory]
    [InlineData(44f, "Hi", 1000f, 200f, 44f)]              // fits as it is
    [InlineData(44f, "46x", 1000f, 60f, 40f)]              // one long word shrinks until it fits
    [InlineData(44f, "400w", 300f, 100f, 32f)]             // never fits: stops at 32
    [InlineData(45f, "400w", 300f, 100f, 33f)]             // 31 would be below 32
    [InlineData(72f, "400w", 300f, 100f, 32f)]
    [InlineData(33f, "400w", 300f, 100f, 33f)]
    [InlineData(32f, "400w", 300f, 100f, 32f)]
    public void AutoShrink_makes_text_smaller_to_fit_but_never_below_32(float fontSize, string text, float w, float h, float expected)
    {
        string s = text switch
        {
            "46x" => new string('x', 46),
            "400w" => string.Join(" ", Enumerable.Repeat("word", 80)),
            _ => text,
        };
        var label = new Label { Text = s, FontSize = fontSize };
        label.Layout(new NullRenderer(), w, h, out float size);
        Assert.Equal(expected, size);
        Assert.True(size >= 32 || size == fontSize);
        // Laying out the same label again must give the full font size, even where the text
        // overflows, so no shrunk size may be carried over from the first layout.
        label.AutoShrink = false;
        label.Layout(new NullRenderer(), w, h, out size);
        Assert.Equal(fontSize, size);
    }

    [Fact]
    public void A_label_wraps_at_spaces_and_keeps_explicit_line_breaks()
    {
        var label = new Label { Text = "aaaa bbbb cccc\ndd", FontSize = 40, AutoShrink = false };
        // 40 * 0.54 = 21.6 units a character: "aaaa bbbb" is 194 wide, all three words 302.
        var lines = label.Layout(new NullRenderer(), 200, 1000, out _);
        // Trimmed so that the check holds whether or not a line keeps the space it was broken at.
        Assert.Equal(new[] { "aaaa bbbb", "cccc", "dd" }, lines.Select(l => string.Concat(l.Select(r => r.Text)).Trim()));
    }

    [Fact]
    public void A_rich_label_draws_its_runs_without_the_tags()
    {
        var backend = new HeadlessBackend { Draws = true };
        backend.Null.RecordTexts = true;
        var (rt, d) = Rig.Start(root => root.Child("title", w: 1000, h: 200).Add(new Label { Rich = true, Text = "<b>Top</b> <color=#FF0000>scorer</color>" }), backend);
        // Drops whatever the two start-up frames recorded, so the list holds a single frame's
        // texts and not the title several times over.
        backend.Null.DrawnTexts.Clear();
        d.Step();
        // Joined because the differently styled runs may be recorded as separate texts.
        Assert.Equal("Top scorer", string.Concat(backend.Null.DrawnTexts));
        Assert.Equal("Top scorer", d.Text("title"));
    }
}
