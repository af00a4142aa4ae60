using Fieldwise.Engine;

namespace Fieldwise.Tests.Frame;

/// <summary>The sizes the window bakes ahead cover every size a body or caption text shrinks to, so a long name draws without a bake.</summary>
public class BakedSizesTests
{
    [Theory]
    [InlineData(Kit.BodySize, true)]
    [InlineData(Kit.BodySize, false)]
    [InlineData(Kit.CaptionSize, true)]
    public void Every_size_a_text_shrinks_to_is_baked_ahead(float start, bool bold)
    {
        var baked = new HashSet<float>(Kit.UsualSizes.Concat(Kit.ShrunkSizes));
        var m = new NullRenderer();
        var sizes = new SortedSet<float>();
        var label = new Label { FontSize = start, Bold = bold, Wrap = false, Ellipsis = true, Text = "A long user name that will not fit" };
        // From room for the whole text down to room for a few letters: every step of the shrink.
        for (float width = 1200; width >= 40; width -= 4) sizes.Add(label.FitSize(m, width, 200));
        Assert.Contains(start, sizes);
        Assert.Contains(label.MinFontSize, sizes);
        Assert.All(sizes, s => Assert.True(baked.Contains(s), $"{s} is drawn but not baked ahead"));
    }
}
