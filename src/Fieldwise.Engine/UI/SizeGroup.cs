namespace Fieldwise.Engine;

/// <summary>
/// Labels that are read together (a row, a column of captions, the headers of one list) take one
/// size: the size the tightest of them needs, so one long word does not leave its neighbours in a
/// larger type. Sizes are worked out again only when a member's text or box changes.
/// </summary>
public class SizeGroup : Component
{
    public readonly List<Label> Members = new();

    private string[] _texts = Array.Empty<string>();
    private float[] _widths = Array.Empty<float>(), _heights = Array.Empty<float>(), _sizes = Array.Empty<float>();
    private bool[] _shown = Array.Empty<bool>();

    /// <summary>The size the members share after the last change; infinity while no member shows text.</summary>
    public float Size { get; private set; } = float.PositiveInfinity;

    public SizeGroup Add(params Label[] labels)
    {
        foreach (Label l in labels) if (l != null && !Members.Contains(l)) Members.Add(l);
        return this;
    }

    protected internal override void OnFrame() => Update(Runtime?.Backend?.Renderer);

    /// <summary>Works the shared size out again when something changed; true when it did.</summary>
    public bool Update(IRenderer measure)
    {
        if (measure == null || !Changed()) return false;
        float size = float.PositiveInfinity;
        foreach (Label l in Members)
        {
            if (!Counts(l)) continue;
            size = MathF.Min(size, l.FitSize(measure, l.Node.ResolvedWidth, l.Node.ResolvedHeight));
        }
        Size = size;
        foreach (Label l in Members) l.SizeCap = size;
        return true;
    }

    // Hidden members count too: a folded list opens in the size its neighbours already show.
    private static bool Counts(Label l) => l != null && l.Node != null && !l.IsDestroyed && !string.IsNullOrEmpty(l.Text);

    private bool Changed()
    {
        int n = Members.Count;
        bool changed = false;
        if (_texts.Length != n)
        {
            _texts = new string[n];
            _widths = new float[n];
            _heights = new float[n];
            _sizes = new float[n];
            _shown = new bool[n];
            changed = true;
        }
        for (int i = 0; i < n; i++)
        {
            Label l = Members[i];
            bool shown = Counts(l);
            string text = shown ? l.Text : null;
            float w = shown ? l.Node.ResolvedWidth : 0, h = shown ? l.Node.ResolvedHeight : 0, size = shown ? l.FontSize : 0;
            if (shown == _shown[i] && string.Equals(text, _texts[i], StringComparison.Ordinal) && w == _widths[i] && h == _heights[i] && size == _sizes[i]) continue;
            _shown[i] = shown;
            _texts[i] = text;
            _widths[i] = w;
            _heights[i] = h;
            _sizes[i] = size;
            changed = true;
        }
        return changed;
    }
}
