using Fieldwise.Engine;

/// <summary>
/// Grows a wrapping label to the height its text needs at its width, and its card and scroll content
/// with it, so a long text scrolls instead of being cut or shrunk.
/// </summary>
public class FitTextHeight : Component
{
    public Node card;
    public float padding;
    public ScrollView scrollView;
    public float bottomGap;
    private string fittedText;
    private float fittedWidth = -1;

    protected override void OnFrame() => Fit();

    public void Fit()
    {
        Label label = Node.Get<Label>();
        if (label == null) return;
        float width = Node.ResolvedWidth;
        if (label.Text == fittedText && width == fittedWidth) return;
        fittedText = label.Text;
        fittedWidth = width;

        IRenderer measure = Runtime.Backend.Renderer;
        List<List<Label.Run>> lines = label.Layout(measure, width, float.MaxValue, out float size);
        float h = lines.Count == 0 ? size : lines.Count * size * label.LineSpacing - size * (label.LineSpacing - 1);
        Node.Height = MathF.Ceiling(h) + 8;
        if (card != null) card.Height = Node.Height + 2 * padding;
        if (scrollView != null && card != null) scrollView.ContentHeight = card.Y + card.Height + bottomGap;
    }
}
