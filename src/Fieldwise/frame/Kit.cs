using Database;
using Fieldwise.Engine;

/// <summary>
/// The one look of every screen: sizes, spacing and the small builders screens are made from.
/// Every widget gets the name the controllers and tests look it up by.
/// </summary>
public static class Kit
{
    public const float W = 1080, H = 1920;
    public const float Margin = 48;
    public const float TitleSize = 72, HeaderSize = 52, BodySize = 44, CaptionSize = 36;
    /// <summary>The sizes the window bakes before any screen draws: the four above.</summary>
    public static readonly float[] UsualSizes = { BodySize, CaptionSize, HeaderSize, TitleSize };
    /// <summary>
    /// The sizes a body text shrinks to on its way down to the smallest (a label steps down by 2), baked
    /// while the window rests after its start: a list's long names then draw without a bake.
    /// </summary>
    public static readonly float[] ShrunkSizes = { 42, 40, 38, 34, 32 };
    public const float RowHeight = 120, Radius = 24, HeaderHeight = 200;
    public const float ContentWidth = W - 2 * Margin;

    public static readonly Vec2 TopLeft = new(0, 0), TopCenter = new(0.5f, 0), TopRight = new(1, 0);
    public static readonly Vec2 Center = new(0.5f, 0.5f), BottomCenter = new(0.5f, 1), BottomLeft = new(0, 1);
    public static readonly Vec2 MiddleLeft = new(0, 0.5f), MiddleRight = new(1, 0.5f);

    /// <summary>The holder's colours, or the defaults when no holder has loaded (screen tests of one widget).</summary>
    public static Colors C => Colors.Instance ?? Defaults;
    private static readonly Colors Defaults = new Colors();

    // ---------- nodes ----------

    /// <summary>A child placed by anchor and pivot (both the same point unless given), offset by (x, y).</summary>
    public static Node Box(Node parent, string name, float x, float y, float w, float h, Vec2? anchor = null, Vec2? pivot = null)
    {
        Vec2 a = anchor ?? TopLeft;
        var n = new Node(name) { X = x, Y = y, Width = w, Height = h, Anchor = a, Pivot = pivot ?? a };
        parent.AddChild(n);
        return n;
    }

    /// <summary>A child filling its parent, inset on every side.</summary>
    public static Node Fill(Node parent, string name, float inset = 0)
    {
        var n = new Node(name) { StretchWidth = true, StretchHeight = true, Width = -2 * inset, Height = -2 * inset };
        parent.AddChild(n);
        return n;
    }

    public static Image Paint(Node n, Color c, float radius = 0)
    {
        Image img = n.Add<Image>();
        img.Color = c;
        img.CornerRadius = radius;
        return img;
    }

    /// <summary>The screen's own background (an image, so it never takes input away from the screen).</summary>
    public static Node Background(Node root)
    {
        Node bg = Fill(root, "background");
        Paint(bg, C.background).RaycastTarget = true;
        return bg;
    }

    // ---------- text ----------

    /// <summary>A rich label bound to a language key (empty key: fixed text).</summary>
    public static Label Text(Node parent, string name, string key, float x, float y, float w, float h,
        float size = BodySize, TextAlign align = TextAlign.Left, bool bold = false, Color? color = null,
        Vec2? anchor = null, Vec2? pivot = null, string text = "")
    {
        Node n = Box(parent, name, x, y, w, h, anchor, pivot);
        return TextOn(n, key, size, align, bold, color, text);
    }

    public static Label TextOn(Node n, string key, float size = BodySize, TextAlign align = TextAlign.Left, bool bold = false, Color? color = null, string text = "")
    {
        Label l = n.Add<Label>();
        l.Rich = true;
        l.FontSize = size;
        l.Align = align;
        l.Bold = bold;
        l.Color = color ?? C.textPrimary;
        l.Text = text;
        if (!string.IsNullOrEmpty(key)) Bind(n, key);
        return l;
    }

    public static LanguageKey Bind(Node n, string key)
    {
        LanguageKey k = n.Get<LanguageKey>() ?? n.Add<LanguageKey>();
        k.key = key;
        // Show the text at once, not one frame late, when the language manager is there already.
        if (LanguageManager.Instance != null && n.Get<Label>() != null) k.Apply();
        return k;
    }

    // ---------- controls ----------

    public enum Style { Primary, Secondary, Row, Danger, Ghost }

    /// <summary>A rounded button with a key-bound caption (and an optional icon on its left).</summary>
    public static Button Button(Node parent, string name, string key, float x, float y, float w, float h = RowHeight,
        Style style = Style.Primary, string icon = null, Vec2? anchor = null, Vec2? pivot = null, float textSize = BodySize)
    {
        Node n = Box(parent, name, x, y, w, h, anchor, pivot);
        Color bg = style switch
        {
            Style.Primary => C.softGreen,
            Style.Danger => C.softRed,
            Style.Row => C.rlviButton,
            Style.Ghost => new Color(1, 1, 1, 0),
            _ => C.raised,
        };
        Paint(n, bg, Radius);
        Button b = n.Add<Button>();
        b.CornerRadius = Radius;
        Color fg = style == Style.Primary ? Color.Rgb(12, 12, 12) : C.textPrimary;
        float left = 32;
        if (icon != null)
        {
            Icon(n, name + "Icon", icon, 64, left, 0, fg, MiddleLeft);
            left += 64 + 24;
        }
        bool centred = icon == null && style != Style.Row;
        Label l = Text(n, name + "Text", key, centred ? 0 : left, 0, centred ? w - 48 : w - left - 32, h, textSize,
            centred ? TextAlign.Center : TextAlign.Left, bold: style == Style.Primary, color: fg,
            anchor: centred ? Center : MiddleLeft);
        // A button's caption is one line: a long one takes a smaller size rather than a second line.
        l.Wrap = false;
        return b;
    }

    /// <summary>A name shown on hover over the node, in the look of the screens.</summary>
    public static Tooltip Tip(Node n)
    {
        Tooltip t = n.Add<Tooltip>();
        t.BackColor = C.divider;
        t.TextColor = C.textPrimary;
        t.FontSize = CaptionSize;
        return t;
    }

    /// <summary>The caption label of a button made by <see cref="Button"/>.</summary>
    public static Label Caption(Button b) => b?.Node.Find(b.Node.Name + "Text")?.Get<Label>();

    /// <summary>
    /// Puts labels read together (one row, one column, one list's headers) into the size group named
    /// <paramref name="name"/> under <paramref name="owner"/>, made on first use: they take one size.
    /// </summary>
    public static SizeGroup Share(Node owner, string name, params Label[] labels)
    {
        Node n = owner.Find(name) ?? Box(owner, name, 0, 0, 0, 0);
        SizeGroup g = n.Get<SizeGroup>() ?? n.Add<SizeGroup>();
        return g.Add(labels);
    }

    /// <summary>An icon button with no caption (back arrow, close, show/hide).</summary>
    public static Button IconButton(Node parent, string name, string icon, float x, float y, float size = RowHeight,
        Vec2? anchor = null, Color? tint = null)
    {
        Node n = Box(parent, name, x, y, size, size, anchor);
        Image hit = Paint(n, new Color(1, 1, 1, 0), size / 2);
        hit.RaycastTarget = true;
        Button b = n.Add<Button>();
        b.CornerRadius = size / 2;
        Icon(n, name + "Icon", icon, size * 0.55f, 0, 0, tint ?? C.textPrimary, Center);
        return b;
    }

    public static Image Icon(Node parent, string name, string icon, float size, float x, float y, Color tint, Vec2? anchor = null)
    {
        Node n = Box(parent, name, x, y, size, size, anchor);
        Image img = n.Add<Image>();
        img.Sprite = IconPath(icon);
        img.Color = tint;
        return img;
    }

    public static string IconPath(string icon) => "icons/" + icon + ".png";

    /// <summary>A rounded text field with a key-bound placeholder.</summary>
    public static TextInput Input(Node parent, string name, string placeholderKey, float x, float y, float w, float h = RowHeight,
        bool password = false, Vec2? anchor = null)
    {
        Node n = Box(parent, name, x, y, w, h, anchor);
        Paint(n, C.surface, Radius).Outline = C.divider;
        TextInput input = n.Add<TextInput>();
        input.Password = password;
        Label ph = Text(n, name + "Placeholder", placeholderKey, input.Padding, 0, w - 2 * input.Padding, h, BodySize,
            color: C.textSecondary, anchor: MiddleLeft);
        ph.Wrap = false;
        input.PlaceholderLabel = ph;
        return input;
    }

    // ---------- screen frame ----------

    /// <summary>The title bar: a key-bound title and, when the back key leads somewhere, a back arrow that does the same.</summary>
    public static Node Header(Node root, string titleKey, string backButtonName = "backButton")
    {
        Node bar = Box(root, "header", 0, 0, W, HeaderHeight);
        Paint(bar, C.background);
        if (backButtonName != null) IconButton(bar, backButtonName, "arrow-left", Margin - 16, 0, RowHeight, MiddleLeft);
        float inset = backButtonName != null ? Margin + RowHeight : Margin;
        Label t = Text(bar, "titleText", titleKey, 0, 0, W - 2 * inset, HeaderHeight, TitleSize, TextAlign.Center, bold: true, anchor: Center);
        t.Wrap = false;
        Node line = Box(bar, "headerLine", 0, 0, W, 2, BottomLeft);
        Paint(line, C.divider);
        return bar;
    }

    /// <summary>
    /// A full-screen panel waiting off screen on the left; it slides in over the screen and takes its input.
    /// With a back button name its title bar gets the back arrow (the owner wires it to what its back key does).
    /// </summary>
    public static Node FullPanel(Node root, string name, string titleKey, string backButtonName = null)
    {
        Node p = Fill(root, name);
        p.X = -Mutual.TweenManager.OffScreen;
        Panel panel = p.Add<Panel>();
        panel.Color = C.background;
        Header(p, titleKey, backButtonName);
        return p;
    }

    /// <summary>
    /// A pop-up waiting off screen on the right: a dimmed backdrop and a raised card holding a title,
    /// a body and the given buttons. Returns the card, whose children the caller adds.
    /// </summary>
    public static Node PopUp(Node root, string name, string titleKey, string bodyKey, float cardHeight = 720, string icon = "info")
    {
        Node p = Fill(root, name);
        p.X = Mutual.TweenManager.OffScreen;
        Panel panel = p.Add<Panel>();
        panel.Color = new Color(0, 0, 0, 0.01f);
        panel.Backdrop = true;
        Node card = Box(p, name + "Card", 0, 0, ContentWidth, cardHeight, Center);
        Paint(card, C.raised, 40);
        Icon(card, name + "Icon", icon, 112, 0, 56, C.textPrimary, TopCenter);
        Text(card, name + "Title", titleKey, 0, 200, ContentWidth - 96, 96, HeaderSize, TextAlign.Center, bold: true, anchor: TopCenter);
        if (bodyKey != null)
            Text(card, name + "Body", bodyKey, 0, 310, ContentWidth - 96, cardHeight - 310 - 200, BodySize, TextAlign.Center,
                color: C.textSecondary, anchor: TopCenter).VAlign = TextVAlign.Top;
        return card;
    }

    /// <summary>A scroll view filling a box, ready for a list view or free content.</summary>
    public static ScrollView Scroll(Node parent, string name, float x, float y, float w, float h, Vec2? anchor = null)
    {
        Node n = Box(parent, name, x, y, w, h, anchor);
        Image hit = Paint(n, new Color(0, 0, 0, 0));
        hit.RaycastTarget = true;
        ScrollView sv = n.Add<ScrollView>();
        sv.EnsureContent();
        return sv;
    }
}
