using Fieldwise.Engine;

namespace Fieldwise.Tests.Engine;

/// <summary>One-line preference, the ellipsis, shared sizes and split rows, measured with the estimating renderer (0.54 of the size a letter).</summary>
public class LabelFitTests
{
    private static readonly NullRenderer M = new();

    private static Label Make(string text, float w, float h = 100, float size = 40)
    {
        var n = new Node("l") { Width = w, Height = h };
        Label l = n.Add<Label>();
        l.Text = text;
        l.FontSize = size;
        l.MinFontSize = 32;
        return l;
    }

    private static string Line(List<Label.Run> runs) => string.Concat(runs.Select(r => r.Text));

    [Theory]
    // 12 letters: 259 wide at 40, 207 at 32.
    [InlineData("Non mi piace", 300, false, 1, 40)]
    [InlineData("Non mi piace", 230, false, 2, 40)]   // wraps first, at full size
    [InlineData("Non mi piace", 230, true, 1, 34)]    // one line, a little smaller
    [InlineData("Non mi piace", 150, true, 2, 40)]    // too wide even at 32: two lines after all, at full size
    public void One_line_is_taken_before_a_second_when_preferred(string text, float w, bool oneLine, int lines, float size)
    {
        Label l = Make(text, w);
        l.PreferOneLine = oneLine;
        var laid = l.Layout(M, w, 100, out float s);
        Assert.Equal((lines, size), (laid.Count, s));
    }

    [Theory]
    [InlineData("Feronikeli", 400, "Feronikeli")]
    [InlineData("Feronikeli Pejarrës", 250, "Feronikeli Pe\u2026")]
    [InlineData("Feronikeli Pejarrës", 40, "F\u2026")]
    [InlineData("ab\U0001F600cd", 60, "ab\u2026")]
    public void A_one_line_text_too_wide_at_the_smallest_size_ends_with_an_ellipsis_inside_its_box(string text, float w, string shown)
    {
        Label l = Make(text, w, 60);
        l.Wrap = false;
        l.Ellipsis = true;
        var laid = l.Layout(M, w, 60, out float s);
        Assert.Equal(shown, Line(Assert.Single(laid)));
        if (shown != text) Assert.Equal(32, s);
        if (shown.Length > 1) Assert.True(M.MeasureText(shown, s, false) <= w + 0.5f);
        Assert.Equal(text, l.Text);
    }

    [Fact]
    public void A_size_group_gives_every_member_the_size_its_tightest_needs_and_lets_it_grow_back()
    {
        Label a = Make("Likes", 200), b = Make("Gefällt nicht", 200), hidden = Make("", 10);
        a.Wrap = b.Wrap = false;
        var owner = new Node("row");
        SizeGroup g = owner.Add<SizeGroup>().Add(a, b, hidden);
        Assert.True(g.Update(M));
        b.Layout(M, 200, 100, out float tight);
        Assert.True(tight < 40);
        a.Layout(M, 200, 100, out float sa);
        Assert.Equal(tight, sa);
        Assert.False(g.Update(M));  // nothing changed, nothing measured again
        b.Text = "Nein";
        Assert.True(g.Update(M));
        a.Layout(M, 200, 100, out sa);
        Assert.Equal(40, sa);
    }

    [Theory]
    // row 1000, caption at 32 from the left, value 100 from the right, 24 between: 844 to share.
    // A short value: the caption takes what it needs (12 letters at 40, and 2 to spare), the value the rest.
    [InlineData("Offside trap", "Yes", 261.2f, 844 - 261.2f)]
    [InlineData("Line", "Attacking full-backs in a long name", 0, 0)]
    public void A_row_gives_its_value_what_its_text_needs_and_the_caption_the_rest(string caption, string value, float captionW, float valueW)
    {
        var row = new Node("row") { Width = 1000, Height = 120 };
        Label c = Make(caption, 100);
        Label v = Make(value, 100);
        row.AddChild(c.Node);
        row.AddChild(v.Node);
        c.Node.X = 32;
        v.Node.X = -100;
        RowSplit split = row.Add<RowSplit>();
        split.Caption = c;
        split.Value = v;
        Assert.True(split.Update(M));
        float inner = 1000 - 32 - 100 - 24;
        Assert.Equal(inner, c.Node.Width + v.Node.Width, 2);
        if (valueW > 0)
        {
            Assert.Equal(captionW, c.Node.Width, 1);
            Assert.Equal(valueW, v.Node.Width, 1);
        }
        else
        {
            // A long value takes up to its share; the caption keeps at least what it needs.
            Assert.True(v.Node.Width >= inner * 0.6f - 0.5f);
            Assert.True(c.Node.Width >= M.MeasureText(caption, 40, false));
        }
        Assert.False(split.Update(M));
    }
}
