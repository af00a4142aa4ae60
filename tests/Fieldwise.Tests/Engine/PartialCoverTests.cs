using Fieldwise.Engine;

namespace Fieldwise.Tests.Engine;

/// <summary>A large opaque panel over part of the canvas (one sliding in) hides only what lies wholly under it.</summary>
public class PartialCoverTests
{
    private static (Runtime rt, ScreenDriver d, NullRenderer r, Node cover) Make(Color coverColor, float coverRadius = 0)
    {
        var backend = new HeadlessBackend { Draws = true };
        backend.Null.RecordTexts = true;
        Node cover = null;
        var (rt, d) = Rig.Start(root =>
        {
            // Under the cover, in draw order before it.
            Node inside = root.Child("insidePanel", 40, 100, 300, 300);
            inside.Add(new Panel { Color = Color.Rgb(30, 30, 30) });
            inside.Child("insideText", 10, 10, 200, 80).Add(new Label { Text = "under" });
            // A loose text wholly under the cover: its letters may reach out of its box, so it is drawn.
            root.Child("looseText", 60, 500, 200, 80).Add(new Label { Text = "loose" });
            // Half out from under the cover.
            Node edge = root.Child("edgePanel", 400, 100, 400, 300);
            edge.Add(new Panel { Color = Color.Rgb(30, 30, 30) });
            edge.Child("edgeText", 10, 10, 200, 80).Add(new Label { Text = "edge" });
            cover = root.Child("cover", 0, 0, 600, Runtime.CanvasHeight);
            cover.Add(new Panel { Color = coverColor, CornerRadius = coverRadius });
            // Drawn after the cover, so on top of it.
            root.Child("aboveText", 60, 800, 200, 80).Add(new Label { Text = "above" });
        }, backend);
        return (rt, d, backend.Null, cover);
    }

    private static List<string> Frame(ScreenDriver d, NullRenderer r)
    {
        r.DrawnTexts.Clear();
        d.Step();
        return r.DrawnTexts.ToList();
    }

    [Fact]
    public void What_lies_wholly_under_an_opaque_cover_is_not_drawn_and_comes_back_when_it_leaves()
    {
        var (_, d, r, cover) = Make(Color.Rgb(20, 20, 20));
        var texts = Frame(d, r);
        Assert.DoesNotContain("under", texts);
        Assert.Contains("loose", texts);
        Assert.Contains("edge", texts);
        Assert.Contains("above", texts);

        cover.X = Runtime.CanvasWidth;
        texts = Frame(d, r);
        Assert.Contains("under", texts);
        Assert.Contains("above", texts);
    }

    [Theory]
    [InlineData(0.5f, 0)]   // see-through
    [InlineData(1f, 400)]   // corners so round that the panel under them shows
    public void A_cover_that_lets_through_what_is_under_it_hides_nothing(float alpha, float radius)
    {
        var (_, d, r, _) = Make(new Color(0.1f, 0.1f, 0.1f, alpha), radius);
        Assert.Contains("under", Frame(d, r));
    }
}
