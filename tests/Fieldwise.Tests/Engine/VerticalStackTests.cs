/*
 * Checks where VerticalStack places children and how high it makes its own node, alone and nested
 * inside a scroll view. Each test builds the tree in Rig.Start, checks the first layout, hides one
 * child, and steps a frame so that the layout runs again.
 */
using Fieldwise.Engine;

namespace Fieldwise.Tests.Engine;

public class VerticalStackTests
{
    [Fact]
    public void Active_children_stack_with_their_gaps_and_a_hidden_one_pulls_the_rest_up()
    {
        VerticalStack stack = null;
        Node a = null, b = null, c = null;
        var (rt, d) = Rig.Start(root =>
        {
            Node box = root.Child("box");
            stack = box.Add<VerticalStack>();
            stack.PaddingTop = 10;
            stack.PaddingBottom = 5;
            stack.SpacingAfter = n => n.Name == "a" ? 30 : 16;
            a = box.Child("a", h: 100);
            b = box.Child("b", h: 50);
            c = box.Child("c", h: 20);
        });
        // b sits at 10 + 100 + 30 = 140 and c at 140 + 50 + 16 = 206. The gap after the last child
        // is left out of the height.
        Assert.Equal(new[] { 10f, 140f, 206f }, new[] { a.Y, b.Y, c.Y });
        Assert.Equal(10 + 100 + 30 + 50 + 16 + 20 + 5, stack.Node.Height);

        b.SetActive(false);
        d.Step();
        Assert.Equal(140f, c.Y);
        Assert.Equal(10 + 100 + 30 + 20 + 5, stack.Node.Height);
    }

    [Fact]
    public void A_nested_stack_is_sized_first_and_a_scroll_content_sets_the_scrolled_height()
    {
        ScrollView sv = null;
        Node inner = null, body = null, after = null;
        var (rt, d) = Rig.Start(root =>
        {
            Node view = root.Child("view", h: 300);
            sv = view.Add<ScrollView>();
            sv.EnsureContent().Add<VerticalStack>().Spacing = 10;
            inner = sv.Content.Child("inner");
            inner.Add<VerticalStack>().Spacing = 8;
            inner.Child("header", h: 120);
            body = inner.Child("body", h: 400);
            after = sv.Content.Child("after", h: 60);
        });
        // The outer sums rest on the inner height of 528: after sits at 538 and the content is 598
        // high. With body hidden its gap goes too, leaving 120, 130 and 190.
        Assert.Equal(120 + 8 + 400, inner.Height);
        Assert.Equal(inner.Height + 10, after.Y);
        Assert.Equal(inner.Height + 10 + 60, sv.ContentHeight);

        sv.ScrollY = sv.MaxScroll;
        body.SetActive(false);
        d.Step();
        Assert.Equal(120f, inner.Height);
        Assert.Equal(130f, after.Y);
        Assert.Equal(190f, sv.ContentHeight);
        Assert.True(sv.ScrollY <= sv.MaxScroll, "the scroll position follows the shorter content");
    }
}
