namespace Fieldwise.Engine;

/// <summary>
/// A caption and a value side by side in one row (the caption anchored left, the value right): the
/// value takes the width its text needs, up to a share of the row, and the caption the rest, so
/// neither shrinks while the row has room. Widths are set again only when a text or the row changes.
/// </summary>
public class RowSplit : Component
{
    public Label Caption, Value;
    public float Gap = 24;
    /// <summary>The most of the row the value may take, and the least the caption keeps.</summary>
    public float MaxValueShare = 0.6f, MinCaptionShare = 0.3f;

    private string _caption, _value;
    private float _rowW = -1, _captionX, _valueX, _captionSize, _valueSize;

    protected internal override void OnFrame() => Update(Runtime?.Backend?.Renderer);

    public bool Update(IRenderer measure)
    {
        if (measure == null || Caption?.Node == null || Value?.Node == null) return false;
        float rowW = Node.ResolvedWidth, cx = Caption.Node.X, vx = Value.Node.X;
        if (string.Equals(_caption, Caption.Text, StringComparison.Ordinal) && string.Equals(_value, Value.Text, StringComparison.Ordinal)
            && rowW == _rowW && cx == _captionX && vx == _valueX && Caption.FontSize == _captionSize && Value.FontSize == _valueSize)
            return false;
        (_caption, _value, _rowW, _captionX, _valueX, _captionSize, _valueSize) = (Caption.Text, Value.Text, rowW, cx, vx, Caption.FontSize, Value.FontSize);

        // The value is anchored at the right edge (its X is negative), the caption at the left.
        float inner = rowW - cx + vx - Gap;
        if (inner <= 0) return true;
        float need = string.IsNullOrEmpty(Value.Text) ? 0 : measure.MeasureText(Value.PlainText, Value.FontSize, Value.Bold) + 2;
        float value = MathF.Min(need, inner * MaxValueShare);
        float caption = inner - value;
        float captionNeed = string.IsNullOrEmpty(Caption.Text) ? 0 : measure.MeasureText(Caption.PlainText, Caption.FontSize, Caption.Bold) + 2;
        // A short value leaves the caption all it needs; what is left over goes back to the value.
        if (captionNeed < caption) value = inner - captionNeed;
        caption = MathF.Max(inner - value, inner * MinCaptionShare);
        Caption.Node.Width = caption;
        Value.Node.Width = inner - caption;
        return true;
    }
}
