using Fieldwise.Engine;

/// <summary>
/// Makes a card as tall as its text needs, up to the height it was built with: a short text does
/// not leave an empty card. Measured again only when the text changes.
/// </summary>
public class FitToText : Component
{
    public Label text;
    /// <summary>The card's height around the text: above it and below it.</summary>
    public float above, below;
    public float maxTextHeight;
    private string fitted;

    protected override void OnFrame() => Fit(Runtime?.Backend?.Renderer);

    public void Fit(IRenderer measure)
    {
        if (measure == null || text == null || string.Equals(fitted, text.Text, StringComparison.Ordinal)) return;
        fitted = text.Text;
        var lines = text.Layout(measure, text.Node.ResolvedWidth, maxTextHeight, out float size);
        float need = string.IsNullOrEmpty(fitted) ? 0 : lines.Count * size * text.LineSpacing - size * (text.LineSpacing - 1);
        float h = MathF.Min(MathF.Ceiling(need), maxTextHeight);
        text.Node.Height = h;
        Node.Height = above + h + below;
    }
}
