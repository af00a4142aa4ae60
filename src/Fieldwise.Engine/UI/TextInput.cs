namespace Fieldwise.Engine;

/// <summary>
/// A desktop text field: a caret placed by click or the arrow keys, Home/End, Backspace and Delete
/// at the caret, a selection made with Shift, by dragging or with Ctrl+A, the clipboard on
/// Ctrl+C/X/V, and a line that scrolls sideways to keep the caret in view. A multi-line field
/// moves the caret by line with Up and Down and scrolls (also by the wheel) to keep it in view.
/// Near its limit a field shows how much it holds against the limit. Password mode shows
/// bullets and gives nothing to the clipboard. Positions count UTF-16 units and never fall inside
/// a surrogate pair.
/// </summary>
public class TextInput : Component, IPointerTarget, IPointerHoldTarget, IFocusTarget, IGraphic, IScrollTarget
{
    private string _text = "";
    private int _caret, _anchor;
    private bool _pressed, _focusedByPress;
    /// <summary>Canvas units the line is scrolled left by, so the caret stays inside the box.</summary>
    private float _scrollX;
    /// <summary>Canvas units a multi-line field is scrolled up by.</summary>
    private float _scrollY;
    /// <summary>Where Up and Down aim across the lines (canvas units from the line start); below 0 when unset.</summary>
    private float _goalX = -1;
    /// <summary>Time the last paste or typed text was cut at the limit; NaN when none was.</summary>
    private double _cutAt = double.NaN;
    private double _blinkFrom;
    public event Action<string> OnValueChanged;
    public event Action<string> OnEndEdit;
    /// <summary>Enter in a single-line field: the screen's "go" for what was typed.</summary>
    public event Action<string> OnSubmit;
    public string Placeholder = "";
    public bool Password;
    public bool Multiline;
    public int CharacterLimit;
    public bool Interactable = true;
    /// <summary>Focusing selects the whole text, so typing replaces it (short number boxes).</summary>
    public bool SelectAllOnFocus;
    /// <summary>Takes only the digits 0 to 9 (number boxes); anything else typed or pasted is dropped.</summary>
    public bool DigitsOnly;
    /// <summary>Limits below this are short boxes that show no count.</summary>
    public const int CountedLimit = 20;
    /// <summary>The count shows once the text holds this share of the limit.</summary>
    public const float CountFrom = 0.9f;
    /// <summary>Seconds the count stays marked after text was cut at the limit.</summary>
    public const float CutMarkSeconds = 3f;
    public Color CountColor = new(0.6f, 0.6f, 0.6f, 1f);
    public Color CutColor = Color.Rgb(240, 160, 40);
    public float FontSize = 44;
    public Color TextColor = Color.White;
    public Color PlaceholderColor = new(0.6f, 0.6f, 0.6f, 1f);
    public Color FocusColor = Color.Rgb(26, 204, 77);
    public Color SelectionColor = new(0.1f, 0.8f, 0.3f, 0.35f);
    public float Padding = 28;
    public char MaskCharacter = '\u2022';
    public bool IsFocused { get; private set; }
    /// <summary>Optional label that shows the placeholder (so it can be bound to a language key).</summary>
    public Label PlaceholderLabel;

    public string Text
    {
        get => _text;
        set => SetText(value, true);
    }

    /// <summary>Where the caret stands: the number of UTF-16 units before it.</summary>
    public int CaretPosition => _caret;
    /// <summary>The other end of the selection; equal to the caret when nothing is selected.</summary>
    public int SelectionAnchor => _anchor;
    public int SelectionStart => Math.Min(_caret, _anchor);
    public int SelectionEnd => Math.Max(_caret, _anchor);
    public bool HasSelection => _caret != _anchor;
    public string SelectedText => _text.Substring(SelectionStart, SelectionEnd - SelectionStart);
    public float ScrollX => _scrollX;
    public float ScrollY => _scrollY;

    /// <summary>The count shown beside the field ("287/300"), or null while the text is far from the limit.</summary>
    public string LimitCount
    {
        get
        {
            // A field that only shows a text (a saved tactic read back) has no room left to tell.
            if (CharacterLimit < CountedLimit || !Interactable) return null;
            int n = CharCount(_text);
            if (n < CountFrom * CharacterLimit && !LastInputCut) return null;
            return n + "/" + CharacterLimit;
        }
    }

    /// <summary>The last text typed or pasted did not fit and was cut at the limit (marked for a few seconds).</summary>
    public bool LastInputCut => !double.IsNaN(_cutAt) && (Runtime == null || Runtime.Clock.Time - _cutAt < CutMarkSeconds);

    /// <summary>Characters as the user counts them: a surrogate pair is one.</summary>
    private static int CharCount(string s)
    {
        int n = 0;
        foreach (char c in s) if (!char.IsLowSurrogate(c)) n++;
        return n;
    }

    public void SetTextWithoutNotify(string v) => SetText(v, false);

    private void SetText(string v, bool notify)
    {
        v = Fit(v ?? "", CharacterLimit);
        if (v == _text) { Place(Math.Min(_caret, v.Length), Math.Min(_anchor, v.Length)); return; }
        _text = v;
        // Text set from code puts the caret after it, as if it had been typed.
        Place(v.Length, v.Length);
        // One being read, not typed into, shows from its start (a saved description read back).
        if (!IsFocused) _scrollY = 0;
        if (notify) OnValueChanged?.Invoke(_text);
    }

    /// <summary>The longest start of the text that fits the limit without cutting a surrogate pair.</summary>
    private static string Fit(string v, int limit)
    {
        if (limit <= 0 || CharCount(v) <= limit) return v;
        return v.Substring(0, IndexAfter(v, limit));
    }

    /// <summary>Where the first <paramref name="chars"/> characters of the text end (a surrogate pair is one, and stays whole).</summary>
    private static int IndexAfter(string s, int chars)
    {
        int i = 0;
        for (int n = 0; n < chars && i < s.Length; n++)
            i += i + 1 < s.Length && char.IsHighSurrogate(s[i]) && char.IsLowSurrogate(s[i + 1]) ? 2 : 1;
        return i;
    }

    /// <summary>Selects the given range; the caret goes to its end.</summary>
    public void Select(int start, int end)
    {
        start = Snap(Math.Clamp(start, 0, _text.Length));
        end = Snap(Math.Clamp(end, 0, _text.Length));
        Place(end, start);
    }

    public void SelectAll() => Place(_text.Length, 0);

    private int Snap(int i) => SafeCut(_text, i);

    private static int SafeCut(string s, int at) => at > 0 && at < s.Length && char.IsLowSurrogate(s[at]) && char.IsHighSurrogate(s[at - 1]) ? at - 1 : at;

    private void Place(int caret, int anchor)
    {
        _caret = Snap(caret);
        _anchor = Snap(anchor);
        _blinkFrom = Runtime?.Clock.Time ?? 0;
        _goalX = -1;
        KeepCaretInView();
    }

    // ---------- pointer ----------

    public bool AcceptsPointer => Interactable && IsActiveAndEnabled;

    public void PointerDown(Vec2 p)
    {
        _pressed = true;
        if (!AcceptsPointer) return;
        bool wasFocused = IsFocused;
        _focusedByPress = !wasFocused;
        ActivateInputField();
        if (!IsFocused) return;
        // The first press into a number box selects it all, so what is typed replaces it.
        if (!wasFocused && SelectAllOnFocus) return;
        int at = IndexAt(p);
        bool extend = wasFocused && (Runtime?.Input.Modifiers & KeyMods.Shift) != 0;
        Place(at, extend ? _anchor : at);
    }

    public void PointerHeldMove(Vec2 p)
    {
        if (!_pressed || !IsFocused) return;
        Place(IndexAt(p), _anchor);
    }

    public void PointerCancel()
    {
        _pressed = false;
        // The press turned into a scroll of the view around the field: it was not meant to focus it.
        if (_focusedByPress && Runtime?.Input.Focused == this) Runtime.Input.SetFocus(null);
        _focusedByPress = false;
    }

    public void PointerUp(Vec2 p, bool inside)
    {
        _pressed = false;
        _focusedByPress = false;
    }

    /// <summary>Gives this field the input focus.</summary>
    public void ActivateInputField() => Runtime?.Input.SetFocus(this);

    public bool CanTakeFocus
    {
        get
        {
            if (!Interactable || !IsActiveAndEnabled || Node == null || Runtime == null) return false;
            // A field on a panel waiting off screen is not there for the user.
            var r = Node.WorldRect.Intersect(Runtime.CanvasRect);
            if (r.W <= 1 || r.H <= 1) return false;
            for (var n = Node; n != null; n = n.Parent)
                if (n.Scale.X == 0 || n.Scale.Y == 0 || n.Opacity <= 0.001f) return false;
            return true;
        }
    }

    public void Focus()
    {
        IsFocused = true;
        if (SelectAllOnFocus) SelectAll();
        else Place(_caret, _caret);
    }

    public void Unfocus()
    {
        if (!IsFocused) return;
        IsFocused = false;
        _anchor = _caret;
        OnEndEdit?.Invoke(_text);
    }

    /// <summary>False (and the focus dropped) when the field was hidden, disabled or locked while focused.</summary>
    private bool CanEdit()
    {
        if (Interactable && IsActiveAndEnabled) return true;
        if (!IsActiveAndEnabled && Runtime?.Input.Focused == this) Runtime.Input.SetFocus(null);
        return false;
    }

    // ---------- editing ----------

    public void TypeText(string s)
    {
        if (!CanEdit() || string.IsNullOrEmpty(s)) return;
        Insert(s);
    }

    /// <summary>Puts text in place of the selection (or at the caret), as much as the limit leaves room for.</summary>
    private void Insert(string s)
    {
        s = Clean(s);
        int start = SelectionStart, end = SelectionEnd;
        if (CharacterLimit > 0)
        {
            // Counted as the stores count a text: a surrogate pair (an emoji) is one character.
            int room = CharacterLimit - (CharCount(_text) - CharCount(_text.Substring(start, end - start)));
            int wanted = s.Length;
            if (room <= 0) s = "";
            else s = s.Substring(0, IndexAfter(s, room));
            // Said beside the field, so a cut paste is never cut silently.
            _cutAt = s.Length < wanted ? Runtime?.Clock.Time ?? 0 : double.NaN;
        }
        if (s.Length == 0 && start == end) return;
        Replace(start, end, s);
    }

    /// <summary>A single line keeps no line breaks; tabs become spaces; other control characters go.</summary>
    private string Clean(string s)
    {
        var b = new System.Text.StringBuilder(s.Length);
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (c == '\r') continue;
            if (c == '\n') { if (Multiline) b.Append(c); continue; }
            if (c == '\t') { b.Append(' '); continue; }
            if (char.IsControl(c)) continue;
            if (DigitsOnly && (c < '0' || c > '9')) continue;
            // A lone half of a surrogate pair would corrupt the text.
            if (char.IsHighSurrogate(c) && (i + 1 >= s.Length || !char.IsLowSurrogate(s[i + 1]))) continue;
            if (char.IsLowSurrogate(c) && (i == 0 || !char.IsHighSurrogate(s[i - 1]))) continue;
            b.Append(c);
        }
        return b.ToString();
    }

    private void Replace(int start, int end, string with)
    {
        string next = _text.Substring(0, start) + with + _text.Substring(end);
        bool changed = next != _text;
        _text = next;
        Place(start + with.Length, start + with.Length);
        if (changed) OnValueChanged?.Invoke(_text);
    }

    private void DeleteSelection() => Replace(SelectionStart, SelectionEnd, "");

    private int PrevStop(int i) => i <= 0 ? 0 : i >= 2 && char.IsLowSurrogate(_text[i - 1]) && char.IsHighSurrogate(_text[i - 2]) ? i - 2 : i - 1;

    private int NextStop(int i) => i >= _text.Length ? _text.Length
        : i + 1 < _text.Length && char.IsHighSurrogate(_text[i]) && char.IsLowSurrogate(_text[i + 1]) ? i + 2 : i + 1;

    /// <summary>The start of the word before the position (Ctrl+Left).</summary>
    private int PrevWord(int i)
    {
        while (i > 0 && char.IsWhiteSpace(_text[i - 1])) i--;
        while (i > 0 && !char.IsWhiteSpace(_text[i - 1])) i--;
        return i;
    }

    /// <summary>The end of the word after the position (Ctrl+Right).</summary>
    private int NextWord(int i)
    {
        while (i < _text.Length && char.IsWhiteSpace(_text[i])) i++;
        while (i < _text.Length && !char.IsWhiteSpace(_text[i])) i++;
        return i;
    }

    private void MoveTo(int to, bool extend) => Place(to, extend ? _anchor : to);

    /// <summary>Up or Down by one shown line, keeping the caret's place across the line; past the first or last line, to the text's start or end.</summary>
    private void MoveByLine(int direction, bool extend)
    {
        var lines = WrapRanges(InnerWidth);
        int k = LineOf(lines, _caret);
        float x = _goalX >= 0 ? _goalX : WidthBetween(lines[k].Start, Math.Min(_caret, lines[k].End));
        int target = k + direction;
        int to = target < 0 ? 0 : target >= lines.Count ? _text.Length : IndexInLine(lines[target].Start, lines[target].End, x);
        MoveTo(to, extend);
        _goalX = x;
    }

    /// <summary>The line a position stands on: the last one that starts at or before it.</summary>
    private static int LineOf(List<(int Start, int End)> lines, int position)
    {
        int line = 0;
        for (int k = 0; k < lines.Count; k++) if (lines[k].Start <= position) line = k;
        return line;
    }

    public void KeyDown(Key k, KeyMods mods = KeyMods.None)
    {
        if (!CanEdit()) return;
        bool shift = (mods & KeyMods.Shift) != 0, ctrl = (mods & KeyMods.Control) != 0;
        switch (k)
        {
            case Key.Backspace:
                if (HasSelection) DeleteSelection();
                else if (_caret > 0) Replace(ctrl ? PrevWord(_caret) : PrevStop(_caret), _caret, "");
                break;
            case Key.Delete:
                if (HasSelection) DeleteSelection();
                else if (_caret < _text.Length) Replace(_caret, ctrl ? NextWord(_caret) : NextStop(_caret), "");
                break;
            case Key.Left:
                if (HasSelection && !shift) MoveTo(SelectionStart, false);
                else MoveTo(ctrl ? PrevWord(_caret) : PrevStop(_caret), shift);
                break;
            case Key.Right:
                if (HasSelection && !shift) MoveTo(SelectionEnd, false);
                else MoveTo(ctrl ? NextWord(_caret) : NextStop(_caret), shift);
                break;
            case Key.Up when Multiline: MoveByLine(-1, shift); break;
            case Key.Down when Multiline: MoveByLine(1, shift); break;
            case Key.Home: MoveTo(Multiline && !ctrl ? CaretLine().Start : 0, shift); break;
            case Key.End: MoveTo(Multiline && !ctrl ? CaretLine().End : _text.Length, shift); break;
            case Key.A when ctrl: SelectAll(); break;
            case Key.C when ctrl:
                // A password never leaves the field.
                if (!Password && HasSelection) Runtime?.Platform.Clipboard?.SetText(SelectedText);
                break;
            case Key.X when ctrl:
                if (!Password && HasSelection)
                {
                    Runtime?.Platform.Clipboard?.SetText(SelectedText);
                    DeleteSelection();
                }
                break;
            case Key.V when ctrl:
                string pasted = Runtime?.Platform.Clipboard?.GetText();
                if (!string.IsNullOrEmpty(pasted)) Insert(pasted);
                break;
            case Key.Tab:
                Runtime?.Input.FocusNext(shift);
                break;
            case Key.Enter:
                if (Multiline) { Insert("\n"); break; }
                OnSubmit?.Invoke(_text);
                if (Runtime?.Input.Focused == this) Runtime.Input.SetFocus(null);
                break;
        }
    }

    protected internal override void OnDestroy()
    {
        if (Runtime?.Input.Focused == this) Runtime.Input.SetFocus(null);
    }

    // ---------- layout ----------

    public string DisplayText => Display(_text);

    /// <summary>One bullet per character shown, however many UTF-16 units it takes.</summary>
    private string Display(string s)
    {
        if (!Password) return s;
        int n = 0;
        for (int i = 0; i < s.Length; i++) if (!char.IsLowSurrogate(s[i])) n++;
        return new string(MaskCharacter, n);
    }

    private IRenderer Measurer => Runtime?.Backend.Renderer ?? FallbackMeasure;
    private static readonly NullRenderer FallbackMeasure = new();

    /// <summary>Width in canvas units of the text before the given position, as drawn.</summary>
    private float WidthBefore(int i) => Measurer.MeasureText(Display(_text.Substring(0, i)), FontSize, false);

    private float InnerWidth => Node == null ? 0 : MathF.Max(0, Node.ResolvedWidth - 2 * Padding);

    private const float CaretWidth = 3;

    private float InnerHeight => Node == null ? 0 : MathF.Max(0, Node.ResolvedHeight - 2 * Padding);

    /// <summary>Whole lines the box shows; a multi-line field scrolls by whole lines, so none shows cut.</summary>
    private int VisibleLines => Math.Max(1, (int)MathF.Floor((InnerHeight + 0.5f) / LineHeight));

    /// <summary>How far a multi-line field can scroll: the lines beyond the box.</summary>
    private float MaxScrollY(int lineCount) => Math.Max(0, lineCount - VisibleLines) * LineHeight;

    /// <summary>Scrolls the lines so the caret's line is inside the box.</summary>
    private void KeepCaretLineInView()
    {
        var lines = WrapRanges(InnerWidth);
        int line = LineOf(lines, _caret), first = (int)MathF.Round(_scrollY / LineHeight);
        if (line < first) first = line;
        if (line >= first + VisibleLines) first = line - VisibleLines + 1;
        _scrollY = Math.Clamp(first * LineHeight, 0, MaxScrollY(lines.Count));
    }

    /// <summary>The lines a multi-line field shows whole in its box now (the text itself for a single line), joined by line feeds.</summary>
    public string ShownText
    {
        get
        {
            if (!Multiline || Node == null) return DisplayText;
            var lines = WrapRanges(InnerWidth);
            float scroll = Math.Clamp(_scrollY, 0, MaxScrollY(lines.Count));
            var shown = new List<string>();
            for (int k = 0; k < lines.Count; k++)
            {
                float top = k * LineHeight - scroll;
                if (top >= -0.5f && top + LineHeight <= InnerHeight + 0.5f)
                    shown.Add(Display(_text.Substring(lines[k].Start, lines[k].End - lines[k].Start)));
            }
            return string.Join("\n", shown);
        }
    }

    /// <summary>The wheel scrolls a multi-line field whose lines overflow it; otherwise, or at its end, the view around it.</summary>
    public void Scroll(float delta)
    {
        float max = Multiline && Node != null ? MaxScrollY(WrapRanges(InnerWidth).Count) : 0;
        // Whole lines, at least one a turn, so a fine wheel still moves it.
        int turn = (int)MathF.Round(delta * WheelLines);
        if (turn == 0 && delta != 0) turn = Math.Sign(delta);
        float next = Math.Clamp(_scrollY - turn * LineHeight, 0, max);
        if (next != _scrollY) { _scrollY = next; return; }
        for (Node n = Node?.Parent; n != null; n = n.Parent)
            if (n.Get<IScrollTarget>() is IScrollTarget outer) { outer.Scroll(delta); return; }
    }

    /// <summary>Lines one notch of the wheel scrolls a multi-line field by.</summary>
    public const float WheelLines = 2;

    /// <summary>Scrolls the line so the caret is inside the box, and no further than the text needs.</summary>
    private void KeepCaretInView()
    {
        if (Node == null) { _scrollX = 0; return; }
        if (Multiline) { _scrollX = 0; KeepCaretLineInView(); return; }
        float inner = InnerWidth;
        float caretX = WidthBefore(_caret);
        float total = WidthBefore(_text.Length);
        if (caretX - _scrollX > inner - CaretWidth) _scrollX = caretX - inner + CaretWidth;
        if (caretX < _scrollX) _scrollX = caretX;
        _scrollX = Math.Clamp(_scrollX, 0, MathF.Max(0, total - inner + CaretWidth));
    }

    /// <summary>The caret position nearest to a point on the canvas.</summary>
    public int IndexAt(Vec2 p)
    {
        if (Node == null || _text.Length == 0) return 0;
        var r = Node.WorldRect;
        float scale = Node.ResolvedWidth > 0 ? r.W / Node.ResolvedWidth : 1;
        if (scale <= 0) scale = 1;
        float x = (p.X - r.X) / scale - Padding + (Multiline ? 0 : _scrollX);
        int from = 0, to = _text.Length;
        if (Multiline)
        {
            var lines = WrapRanges(InnerWidth);
            int k = Math.Clamp((int)MathF.Floor(((p.Y - r.Y) / scale - Padding + _scrollY) / LineHeight), 0, lines.Count - 1);
            (from, to) = lines[k];
        }
        return IndexInLine(from, to, x);
    }

    /// <summary>The caret position within a line nearest to x canvas units from its start.</summary>
    private int IndexInLine(int from, int to, float x)
    {
        int best = from;
        float bestDistance = float.MaxValue;
        for (int i = from; ; i = NextStop(i))
        {
            float w = WidthBetween(from, i);
            float d = MathF.Abs(w - x);
            if (d < bestDistance) { bestDistance = d; best = i; }
            if (w > x || i >= to) break;
        }
        return best;
    }

    private float LineHeight => FontSize * 1.25f;

    private float CountFontSize => MathF.Max(24, FontSize * 0.7f);

    /// <summary>The shown line the caret stands on (Home and End of a multi-line field keep to it).</summary>
    private (int Start, int End) CaretLine()
    {
        var lines = WrapRanges(InnerWidth);
        return lines[LineOf(lines, _caret)];
    }

    private float WidthBetween(int from, int to) => Measurer.MeasureText(Display(_text.Substring(from, to - from)), FontSize, false);

    /// <summary>
    /// The lines a multi-line field shows, as ranges of the text: broken at line breaks, and between
    /// words where a line would grow wider than the box; a word wider than the box on its own is
    /// broken between characters, so all of it and the caret stay in view.
    /// </summary>
    internal List<(int Start, int End)> WrapRanges(float width)
    {
        var result = new List<(int, int)>();
        int i = 0;
        while (true)
        {
            int paraEnd = _text.IndexOf('\n', i);
            if (paraEnd < 0) paraEnd = _text.Length;
            int lineStart = i, word = i;
            bool hasWord = false;
            while (true)
            {
                int space = _text.IndexOf(' ', word, paraEnd - word);
                int wordEnd = space < 0 ? paraEnd : space;
                if (hasWord && WidthBetween(lineStart, wordEnd) > width)
                {
                    result.Add((lineStart, word - 1));
                    lineStart = word;
                }
                while (width > 0 && WidthBetween(lineStart, wordEnd) > width)
                {
                    // At least one character a line, however narrow the box.
                    int cut = NextStop(lineStart);
                    while (NextStop(cut) <= wordEnd && WidthBetween(lineStart, NextStop(cut)) <= width) cut = NextStop(cut);
                    if (cut >= wordEnd) break;
                    result.Add((lineStart, cut));
                    lineStart = cut;
                }
                hasWord = true;
                if (space < 0) break;
                word = space + 1;
            }
            result.Add((lineStart, paraEnd));
            if (paraEnd >= _text.Length) break;
            i = paraEnd + 1;
        }
        return result;
    }

    // ---------- drawing ----------

    public void Draw(DrawContext ctx, Rect r)
    {
        float s = MathF.Abs(ctx.Transform.Sy);
        var m = ctx.Renderer;
        if (IsFocused) m.StrokeRect(r, FocusColor.WithAlpha(ctx.Opacity), 4 * s, 24 * s);
        float size = FontSize * s, pad = Padding * s;
        var inner = new Rect(r.X + pad, r.Y, r.W - 2 * pad, r.H);
        // A multi-line field writes from its top; a single line sits in the middle.
        float top = Multiline ? r.Y + pad : inner.Y + (inner.H - size) / 2;
        // A multi-line field shows its whole lines only: the gap between lines is where it clips.
        float gap = (LineHeight * s - size) / 2;
        ctx.Renderer.PushClip(Multiline ? new Rect(inner.X, r.Y + pad - gap, inner.W, VisibleLines * LineHeight * s) : inner);
        if (_text.Length == 0)
        {
            if (PlaceholderLabel == null && !string.IsNullOrEmpty(Placeholder))
                m.DrawText(Placeholder, new Vec2(inner.X, top), size, PlaceholderColor.WithAlpha(ctx.Opacity), false);
            if (IsFocused && Blink()) m.FillRect(new Rect(inner.X, top, CaretWidth * s, size), TextColor.WithAlpha(ctx.Opacity));
        }
        else if (!Multiline)
        {
            // Fonts may measure differently once loaded, so the scroll is checked where it is drawn.
            KeepCaretInView();
            float x = inner.X - _scrollX * s;
            if (IsFocused && HasSelection)
            {
                float a = WidthBefore(SelectionStart) * s, b = WidthBefore(SelectionEnd) * s;
                m.FillRect(new Rect(x + a, top, b - a, size), SelectionColor.WithAlpha(SelectionColor.A * ctx.Opacity));
            }
            m.DrawText(DisplayText, new Vec2(x, top), size, TextColor.WithAlpha(ctx.Opacity), false);
            if (IsFocused && Blink())
                m.FillRect(new Rect(x + WidthBefore(_caret) * s, top, CaretWidth * s, size), TextColor.WithAlpha(ctx.Opacity));
        }
        else
        {
            var lines = WrapRanges(inner.W / s);
            // The box may have changed size since the caret last moved.
            _scrollY = Math.Clamp(_scrollY, 0, MaxScrollY(lines.Count));
            float lh = LineHeight * s, first = r.Y + pad - _scrollY * s;
            for (int k = 0; k < lines.Count; k++)
            {
                var (from, to) = lines[k];
                float y = first + k * lh;
                // Only the lines in view are drawn.
                if (y + lh < r.Y || y > r.Bottom) continue;
                if (IsFocused && HasSelection && SelectionStart <= to && SelectionEnd >= from)
                {
                    int a = Math.Max(from, SelectionStart), b = Math.Min(to, SelectionEnd);
                    float xa = WidthBetween(from, a) * s, xb = WidthBetween(from, b) * s;
                    if (b > a) m.FillRect(new Rect(inner.X + xa, y, xb - xa, size), SelectionColor.WithAlpha(SelectionColor.A * ctx.Opacity));
                }
                m.DrawText(Display(_text.Substring(from, to - from)), new Vec2(inner.X, y), size, TextColor.WithAlpha(ctx.Opacity), false);
            }
            if (IsFocused && Blink())
            {
                int line = LineOf(lines, _caret);
                float cx = WidthBetween(lines[line].Start, Math.Min(_caret, lines[line].End)) * s;
                m.FillRect(new Rect(inner.X + cx, first + line * lh, CaretWidth * s, size), TextColor.WithAlpha(ctx.Opacity));
            }
        }
        ctx.Renderer.PopClip();
        if (LimitCount is string count)
        {
            // Just under the field's right end, where it reads as the field's own.
            float countSize = CountFontSize * s;
            float w = m.MeasureText(count, countSize, false);
            Color c = LastInputCut ? CutColor : CountColor;
            m.DrawText(count, new Vec2(r.Right - pad - w, r.Bottom + 6 * s), countSize, c.WithAlpha(c.A * ctx.Opacity), false);
        }
        if (PlaceholderLabel != null) PlaceholderLabel.Node.ActiveSelf = _text.Length == 0;
    }

    /// <summary>The caret shows at once after each move or edit, then blinks.</summary>
    private bool Blink()
    {
        if (Runtime == null) return true;
        double half = Math.Floor((Runtime.Clock.Time - _blinkFrom) * 2);
        // The window wakes for the next change of the caret, and rests in between.
        Runtime.RequestFrameIn(_blinkFrom + (half + 1) / 2 - Runtime.Clock.Time);
        return (int)half % 2 == 0;
    }
}
