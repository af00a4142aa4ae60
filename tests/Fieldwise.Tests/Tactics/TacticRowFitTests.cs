using Fieldwise.Engine;
using Fieldwise.Tests.Frame;

namespace Fieldwise.Tests.Tactics;

/// <summary>The tactic panel's rows measured with the shipped fonts: captions and values share out each row and keep one size per column.</summary>
public class TacticRowFitTests
{
    private static readonly string[] Rows = { "formation", "tactic", "defLine", "midLine", "fwLine", "offsideTrap", "marking" };

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(1)]
    public void Long_captions_and_values_keep_one_size_per_column_and_a_caption_with_room_keeps_its_size(int lang)
    {
        var m = new FontMeasure();
        using var rig = new TacticRig(lang, m);
        UserManager.Instance.userId = "uid-me";
        // Attacking full-backs and the offside trap: the longest value and caption in several languages.
        Tactics.Load(new AppTactic("7", "k7", "4-4-2 A", 3, 1, 1, 2, 1, true, 70, 30, 55, true, false, true, false, false, true,
            "operators", "05/03/2024 Tue, 14:07:58", new List<string>(), new List<string>()));
        rig.Open("AppTactics");
        rig.TapNode(rig.ShownRows()[0].Node, 2);
        rig.Driver.Advance(0.4f);
        rig.Driver.Step(3);

        float Size(Label l)
        {
            l.Layout(m, l.Node.ResolvedWidth, l.Node.ResolvedHeight, out float s);
            return s;
        }
        Label Caption(string row) => rig.Driver.Find(row + "HeaderLabel").Get<Label>();
        Label Value(string row) => rig.Driver.Find(row + "HeaderText").Get<Label>();

        float[] captions = Rows.Select(r => Size(Caption(r))).ToArray();
        float[] values = Rows.Select(r => Size(Value(r))).ToArray();
        Assert.All(captions, s => Assert.Equal(captions[0], s));
        Assert.All(values, s => Assert.Equal(values[0], s));
        // Each row's texts fit their boxes, and the boxes do not overlap.
        foreach (string r in Rows)
        {
            Label c = Caption(r), v = Value(r);
            Assert.True(m.MeasureText(c.PlainText, Size(c), c.Bold) <= c.Node.ResolvedWidth + 0.5f, r + " caption");
            Assert.True(m.MeasureText(v.PlainText, Size(v), v.Bold) <= v.Node.ResolvedWidth + 0.5f, r + " value");
            Assert.True(c.Node.WorldRect.Right <= v.Node.WorldRect.X + 0.5f, r + " caption runs into its value");
        }
        // The offside row's value is a short yes: its caption takes the room and its full size.
        Assert.Equal(Caption("offsideTrap").FontSize, Size(Caption("offsideTrap")));
    }
}
