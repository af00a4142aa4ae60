namespace Fieldwise.Engine;

/// <summary>
/// A text field: tap to focus, type, backspace; password mode shows bullets; a caret blinks while
/// focused and the outline lights up.
/// </summary>
public class TextInput : Component, IPointerTarget, IFocusTarget, IGraphic
{
    private string _text = "";
    private bool _pressed;
    public event Action<string> OnValueChanged;
    public event Action<string> OnEndEdit;
    public string Placeholder = "";
    public bool Password;
    public bool Multiline;
    public int CharacterLimit;
    public bool Interactable = true;
    public float FontSize = 44;
    public Color TextColor = Color.White;
    public Color PlaceholderColor = new(0.6f, 0.6f, 0.6f, 1f);
    public Color FocusColor = Color.Rgb(26, 204, 77);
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

    public void SetTextWithoutNotify(string v) => SetText(v, false);

    private void SetText(string v, bool notify)
    {
        v ??= "";
        if (CharacterLimit > 0 && v.Length > CharacterLimit)
        {
            // Cut before a surrogate pair rather than through it.
            int cut = char.IsLowSurrogate(v[CharacterLimit]) && char.IsHighSurrogate(v[CharacterLimit - 1]) ? CharacterLimit - 1 : CharacterLimit;
            v = v.Substring(0, cut);
        }
        if (v == _text) return;
        _text = v;
        if (notify) OnValueChanged?.Invoke(_text);
    }

    public bool AcceptsPointer => Interactable && IsActiveAndEnabled;
    public void PointerDown(Vec2 p) => _pressed = true;
    public void PointerCancel() => _pressed = false;
    public void PointerUp(Vec2 p, bool inside)
    {
        bool was = _pressed; _pressed = false;
        if (was && inside && AcceptsPointer) ActivateInputField();
    }

    /// <summary>Gives this field the input focus.</summary>
    public void ActivateInputField() => Runtime?.Input.SetFocus(this);

    public void Focus() => IsFocused = true;

    public void Unfocus()
    {
        if (!IsFocused) return;
        IsFocused = false;
        OnEndEdit?.Invoke(_text);
    }

    /// <summary>False (and the focus dropped) when the field was hidden, disabled or locked while focused.</summary>
    private bool CanEdit()
    {
        if (Interactable && IsActiveAndEnabled) return true;
        if (!IsActiveAndEnabled && Runtime?.Input.Focused == this) Runtime.Input.SetFocus(null);
        return false;
    }

    public void TypeText(string s)
    {
        if (!CanEdit() || string.IsNullOrEmpty(s)) return;
        if (!Multiline) s = s.Replace("\r", "").Replace("\n", "");
        Text = _text + s;
    }

    public void KeyDown(Key k)
    {
        if (!CanEdit()) return;
        switch (k)
        {
            case Key.Backspace:
                if (_text.Length > 0)
                {
                    // Never leave half of a surrogate pair behind.
                    int cut = _text.Length >= 2 && char.IsLowSurrogate(_text[^1]) ? 2 : 1;
                    Text = _text.Substring(0, _text.Length - cut);
                }
                break;
            case Key.Enter:
                if (Multiline) TypeText("\n");
                else Runtime?.Input.SetFocus(null);
                break;
        }
    }

    protected internal override void OnDestroy()
    {
        if (Runtime?.Input.Focused == this) Runtime.Input.SetFocus(null);
    }

    public string DisplayText => Password ? new string(MaskCharacter, _text.Length) : _text;

    public void Draw(DrawContext ctx, Rect r)
    {
        float s = MathF.Abs(ctx.Transform.Sy);
        var m = ctx.Renderer;
        if (IsFocused) m.StrokeRect(r, FocusColor.WithAlpha(ctx.Opacity), 4 * s, 24 * s);
        float size = FontSize * s, pad = Padding * s;
        var inner = new Rect(r.X + pad, r.Y, r.W - 2 * pad, r.H);
        ctx.Renderer.PushClip(inner);
        if (_text.Length == 0)
        {
            if (PlaceholderLabel == null && !string.IsNullOrEmpty(Placeholder))
                m.DrawText(Placeholder, new Vec2(inner.X, inner.Y + (inner.H - size) / 2), size, PlaceholderColor.WithAlpha(ctx.Opacity), false);
            if (IsFocused && Blink()) m.FillRect(new Rect(inner.X, inner.Y + (inner.H - size) / 2, 3 * s, size), TextColor.WithAlpha(ctx.Opacity));
        }
        else if (!Multiline)
        {
            var shown = DisplayText;
            float w = m.MeasureText(shown, FontSize, false) * s;
            // Keep the end of a long text in view, where the caret is.
            float x = w > inner.W ? inner.Right - w - 6 * s : inner.X;
            m.DrawText(shown, new Vec2(x, inner.Y + (inner.H - size) / 2), size, TextColor.WithAlpha(ctx.Opacity), false);
            if (IsFocused && Blink()) m.FillRect(new Rect(x + w + 2 * s, inner.Y + (inner.H - size) / 2, 3 * s, size), TextColor.WithAlpha(ctx.Opacity));
        }
        else
        {
            var lines = WrapLines(m, DisplayText, inner.W / s);
            float y = r.Y + pad;
            foreach (var line in lines)
            {
                m.DrawText(line, new Vec2(inner.X, y), size, TextColor.WithAlpha(ctx.Opacity), false);
                y += size * 1.25f;
            }
            if (IsFocused && Blink())
            {
                float lw = m.MeasureText(lines[^1], FontSize, false) * s;
                m.FillRect(new Rect(inner.X + lw + 2 * s, y - size * 1.25f, 3 * s, size), TextColor.WithAlpha(ctx.Opacity));
            }
        }
        ctx.Renderer.PopClip();
        if (PlaceholderLabel != null) PlaceholderLabel.Node.ActiveSelf = _text.Length == 0;
    }

    private bool Blink() => Runtime == null || (int)(Runtime.Clock.Time * 2) % 2 == 0;

    private static List<string> WrapLines(IRenderer m, string text, float width)
    {
        var result = new List<string>();
        foreach (var para in text.Split('\n'))
        {
            var line = "";
            foreach (var word in para.Split(' '))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && m.MeasureText(candidate, 44, false) > width) { result.Add(line); line = word; }
                else line = candidate;
            }
            result.Add(line);
        }
        return result;
    }
}
