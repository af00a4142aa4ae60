using System.Globalization;
using System.Text;

namespace Fieldwise.Engine;

/// <summary>
/// Text in plain or rich form (tags b, color=#RRGGBB[AA] and size=N). Wraps at spaces and shrinks
/// down to a minimum size before it would overflow its rectangle.
/// </summary>
public class Label : Component, IGraphic
{
    private string _text = "";
    public string Text { get => _text; set => _text = value ?? ""; }
    public float FontSize = 44;
    /// <summary>Shrinking stops here; the look keeps nothing below 32.</summary>
    public float MinFontSize = 32;
    public Color Color = Color.White;
    public TextAlign Align = TextAlign.Left;
    public TextVAlign VAlign = TextVAlign.Middle;
    public bool Wrap = true;
    public bool Bold;
    public bool Rich;
    public bool AutoShrink = true;
    /// <summary>With wrapping on, a smaller size on one line is taken before a second line; it wraps only when one line cannot fit at the smallest size.</summary>
    public bool PreferOneLine;
    /// <summary>One-line plain text still too wide at the smallest size ends with "…" at the box's edge.</summary>
    public bool Ellipsis;
    /// <summary>The largest size this label may take; a <see cref="SizeGroup"/> sets it so its labels share one size.</summary>
    public float SizeCap = float.PositiveInfinity;
    public float LineSpacing = 1.25f;

    public readonly record struct Run(string Text, bool Bold, Color Color, float Size);

    /// <summary>One run placed in the label's own units: where it starts, relative to the label's top-left.</summary>
    private readonly record struct Placed(Run Run, float X, float Y);

    // The last layout and what it was made from: it is made again only when one of these changes.
    private readonly List<Placed> _placed = new();
    private IRenderer _laidWith;
    private string _laidText;
    private float _laidW, _laidH, _laidFont, _laidMin, _laidSpacing, _laidCap;
    private bool _laidBold, _laidRich, _laidWrap, _laidShrink, _laidOneLine, _laidEllipsis;
    private TextAlign _laidAlign;
    private TextVAlign _laidVAlign;
    private Color _laidColor;

    /// <summary>How many times the text has been laid out (measured and broken into lines) since the label was made.</summary>
    public int LayoutCount { get; private set; }

    private bool LayoutIsCurrent(IRenderer m, float w, float h) =>
        ReferenceEquals(m, _laidWith) && string.Equals(_text, _laidText) && w == _laidW && h == _laidH
        && FontSize == _laidFont && SizeCap == _laidCap && MinFontSize == _laidMin && LineSpacing == _laidSpacing && Bold == _laidBold && Rich == _laidRich
        && Wrap == _laidWrap && PreferOneLine == _laidOneLine && Ellipsis == _laidEllipsis && AutoShrink == _laidShrink && Align == _laidAlign && VAlign == _laidVAlign
        // Plain text takes its colour when drawn; rich text keeps it in its runs.
        && (!Rich || Color == _laidColor);

    private void LayOut(IRenderer m, float w, float h)
    {
        _placed.Clear();
        var lines = Layout(m, w, h, out float size);
        float lineH = size * LineSpacing;
        float total = lines.Count * lineH - (lineH - size);
        float y = VAlign switch { TextVAlign.Top => 0, TextVAlign.Bottom => h - total, _ => (h - total) / 2 };
        foreach (var line in lines)
        {
            float lineW = 0;
            foreach (var run in line) lineW += m.MeasureText(run.Text, run.Size, run.Bold);
            float x = Align switch { TextAlign.Left => 0, TextAlign.Right => w - lineW, _ => (w - lineW) / 2 };
            foreach (var run in line)
            {
                _placed.Add(new Placed(run, x, y + (size - run.Size) * 0.8f));
                x += m.MeasureText(run.Text, run.Size, run.Bold);
            }
            y += lineH;
        }
        _laidWith = m; _laidText = _text; _laidW = w; _laidH = h;
        _laidFont = FontSize; _laidCap = SizeCap; _laidMin = MinFontSize; _laidSpacing = LineSpacing; _laidBold = Bold; _laidRich = Rich;
        _laidWrap = Wrap; _laidOneLine = PreferOneLine; _laidEllipsis = Ellipsis; _laidShrink = AutoShrink; _laidAlign = Align; _laidVAlign = VAlign; _laidColor = Color;
        LayoutCount++;
    }

    public virtual void Draw(DrawContext ctx, Rect r)
    {
        if (string.IsNullOrEmpty(_text)) return;
        float scale = MathF.Abs(ctx.Transform.Sy);
        if (scale <= 0.001f) return;
        float w = r.W / scale, h = r.H / MathF.Max(scale, 0.0001f);
        if (!LayoutIsCurrent(ctx.Renderer, w, h)) LayOut(ctx.Renderer, w, h);
        for (int i = 0; i < _placed.Count; i++)
        {
            var p = _placed[i];
            var color = Rich ? p.Run.Color : Color;
            var c = color.WithAlpha(color.A * ctx.Opacity);
            ctx.Renderer.DrawText(p.Run.Text, new Vec2(r.X + p.X * scale, r.Y + p.Y * scale), p.Run.Size * scale, c, p.Run.Bold);
        }
    }

    /// <summary>Breaks the text into lines of runs that fit the width, shrinking the size when needed.</summary>
    public List<List<Run>> Layout(IRenderer m, float width, float height, out float size)
        => Layout(m, width, height, SizeCap < FontSize ? MathF.Max(SizeCap, MinFontSize) : FontSize, out size);

    /// <summary>The size the text would take in a width and height on its own, whatever group it is in.</summary>
    public float FitSize(IRenderer m, float width, float height)
    {
        Layout(m, width, height, FontSize, out float size);
        return size;
    }

    private List<List<Run>> Layout(IRenderer m, float width, float height, float start, out float size)
    {
        if (Wrap && PreferOneLine)
        {
            for (size = start; ; size -= 2)
            {
                var one = LayoutAt(m, width, size, false, out bool wide);
                if (!wide && one.Count * size * LineSpacing - size * (LineSpacing - 1) <= height + 0.5f) return one;
                if (!AutoShrink || size - 2 < MinFontSize) break;
            }
        }
        size = start;
        while (true)
        {
            var lines = LayoutAt(m, width, size, Wrap, out bool overflowX);
            float total = lines.Count * size * LineSpacing - size * (LineSpacing - 1);
            bool fits = !overflowX && total <= height + 0.5f;
            if (!fits && overflowX && Ellipsis && !Wrap && !Rich && (!AutoShrink || size - 2 < MinFontSize))
                return new List<List<Run>> { new() { new Run(Cut(m, _text, width, size, Bold), Bold, Color, size) } };
            if (fits || !AutoShrink || size - 2 < MinFontSize) return lines;
            size -= 2;
        }
    }

    private List<List<Run>> LayoutAt(IRenderer m, float width, float size, bool wrap, out bool overflowX)
    {
        overflowX = false;
        var runs = Rich ? ParseRich(_text, Bold, Color, size, FontSize) : new List<Run> { new(_text, Bold, Color, size) };
        var lines = new List<List<Run>> { new() };
        float x = 0;
        foreach (var run in runs)
        {
            var paragraphs = run.Text.Split('\n');
            for (int p = 0; p < paragraphs.Length; p++)
            {
                if (p > 0) { lines.Add(new List<Run>()); x = 0; }
                var words = SplitKeepSpaces(paragraphs[p]);
                foreach (var word in words)
                {
                    float w = m.MeasureText(word, run.Size, run.Bold);
                    if (wrap && x > 0 && x + w > width + 0.5f && !string.IsNullOrWhiteSpace(word))
                    {
                        lines.Add(new List<Run>()); x = 0;
                    }
                    if (x == 0 && word == " " && lines[^1].Count == 0 && lines.Count > 1) continue;
                    if (wrap && x == 0 && w > width + 0.5f)
                    {
                        overflowX = true;
                    }
                    else if (!wrap && x + w > width + 0.5f) overflowX = true;
                    AppendRun(lines[^1], new Run(word, run.Bold, run.Color, run.Size));
                    x += w;
                }
            }
        }
        return lines;
    }

    /// <summary>The longest start of the text that fits the width with "…" after it.</summary>
    private static string Cut(IRenderer m, string text, float width, float size, bool bold)
    {
        const string mark = "\u2026";
        int lo = 0, hi = text.Length;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (m.MeasureText(text.Substring(0, mid).TrimEnd() + mark, size, bold) <= width + 0.5f) lo = mid;
            else hi = mid - 1;
        }
        // Never between the two halves of one character.
        if (lo > 0 && lo < text.Length && char.IsLowSurrogate(text[lo])) lo--;
        return text.Substring(0, lo).TrimEnd() + mark;
    }

    private static void AppendRun(List<Run> line, Run r)
    {
        if (line.Count > 0 && line[^1].Bold == r.Bold && line[^1].Color == r.Color && line[^1].Size == r.Size)
            line[^1] = line[^1] with { Text = line[^1].Text + r.Text };
        else line.Add(r);
    }

    private static List<string> SplitKeepSpaces(string s)
    {
        var list = new List<string>();
        var sb = new StringBuilder();
        foreach (var ch in s)
        {
            if (ch == ' ')
            {
                if (sb.Length > 0) { list.Add(sb.ToString()); sb.Clear(); }
                list.Add(" ");
            }
            else sb.Append(ch);
        }
        if (sb.Length > 0) list.Add(sb.ToString());
        return list;
    }

    /// <summary>Splits rich text into styled runs; an unknown or broken tag is shown as text.</summary>
    public static List<Run> ParseRich(string text, bool bold, Color color, float size, float baseSize)
    {
        var runs = new List<Run>();
        var boldStack = new Stack<bool>(); var colorStack = new Stack<Color>(); var sizeStack = new Stack<float>();
        float k = baseSize > 0 ? size / baseSize : 1;
        var sb = new StringBuilder();
        void Flush() { if (sb.Length > 0) { runs.Add(new Run(sb.ToString(), bold, color, size)); sb.Clear(); } }
        int i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<')
            {
                int end = text.IndexOf('>', i);
                if (end > i)
                {
                    var tag = text.Substring(i + 1, end - i - 1).Trim();
                    bool handled = true;
                    if (tag == "b") { Flush(); boldStack.Push(bold); bold = true; }
                    else if (tag == "/b") { Flush(); bold = boldStack.Count > 0 ? boldStack.Pop() : false; }
                    else if (tag.StartsWith("color=", StringComparison.Ordinal) && TryParseColor(tag[6..].Trim('"'), out var c)) { Flush(); colorStack.Push(color); color = c; }
                    else if (tag == "/color") { Flush(); if (colorStack.Count > 0) color = colorStack.Pop(); }
                    else if (tag.StartsWith("size=", StringComparison.Ordinal) && float.TryParse(tag[5..].Trim('"'), NumberStyles.Float, CultureInfo.InvariantCulture, out var s)) { Flush(); sizeStack.Push(size); size = s * k; }
                    else if (tag == "/size") { Flush(); if (sizeStack.Count > 0) size = sizeStack.Pop(); }
                    else handled = false;
                    if (handled) { i = end + 1; continue; }
                }
            }
            sb.Append(text[i]);
            i++;
        }
        Flush();
        return runs;
    }

    public static bool TryParseColor(string s, out Color c)
    {
        c = Color.White;
        if (!s.StartsWith('#')) return false;
        var hex = s[1..];
        if (hex.Length != 6 && hex.Length != 8) return false;
        if (!uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)) return false;
        if (hex.Length == 6) v = (v << 8) | 0xFF;
        c = new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }

    /// <summary>Number of characters a reader sees: tags do not count in rich text.</summary>
    public static int VisibleLength(string text, bool rich)
        => rich ? ParseRich(text, false, Color.White, 1, 1).Sum(r => r.Text.Length) : text.Length;

    /// <summary>
    /// The text cut after n visible characters, tags kept whole. Only the tags the parser knows count as
    /// tags, so a plain "&lt;" is revealed like any other character, and tags right after the cut are kept,
    /// so the full count gives back the text as it was.
    /// </summary>
    public static string TruncateVisible(string text, int n, bool rich)
    {
        if (!rich) return text.Substring(0, Math.Clamp(n, 0, text.Length));
        var sb = new StringBuilder();
        int seen = 0, i = 0;
        while (i < text.Length)
        {
            if (IsTagAt(text, i, out int end)) { sb.Append(text, i, end - i + 1); i = end + 1; continue; }
            if (seen >= n) break;
            sb.Append(text[i]); seen++; i++;
        }
        return sb.ToString();
    }

    /// <summary>True when a tag that ParseRich acts on starts at i; end is the index of its '>'.</summary>
    private static bool IsTagAt(string text, int i, out int end)
    {
        end = -1;
        if (text[i] != '<') return false;
        end = text.IndexOf('>', i);
        if (end <= i) return false;
        var tag = text.Substring(i + 1, end - i - 1).Trim();
        return tag is "b" or "/b" or "/color" or "/size"
            || tag.StartsWith("color=", StringComparison.Ordinal) && TryParseColor(tag[6..].Trim('"'), out _)
            || tag.StartsWith("size=", StringComparison.Ordinal) && float.TryParse(tag[5..].Trim('"'), NumberStyles.Float, CultureInfo.InvariantCulture, out _);
    }

    /// <summary>The text without its rich tags.</summary>
    public string PlainText => Rich ? string.Concat(ParseRich(_text, false, Color.White, 1, 1).Select(r => r.Text)) : _text;
}
