using Fieldwise.Engine;

namespace Fieldwise.Tests.Support;

/// <summary>Where a field near its limit writes its count ("28/30") when it is drawn, in canvas units.</summary>
public static class DrawnCount
{
    private sealed class Recorder : NullRenderer
    {
        public string Wanted;
        public Rect? Box;
        public override void DrawText(string text, Vec2 pos, float size, Color c, bool bold)
        {
            if (text == Wanted) Box = new Rect(pos.X, pos.Y, MeasureText(text, size, bold), size);
        }
    }

    /// <summary>The count's box, one font size high; fails when the field shows no count.</summary>
    public static Rect Of(TextInput field)
    {
        Assert.NotNull(field.LimitCount);
        var rec = new Recorder { Wanted = field.LimitCount };
        field.Draw(new DrawContext { Renderer = rec, Transform = Affine.Identity }, field.Node.WorldRect);
        Assert.True(rec.Box.HasValue, $"the count {field.LimitCount} was not drawn");
        return rec.Box.Value;
    }
}
