using System.Globalization;
using Fieldwise.Engine;

/// <summary>
/// The pieces the account screens share: form rows with their completion mark and password eye,
/// the message line, the busy overlay, and Enter in a field pressing the form's button.
/// </summary>
public static class AccountKit
{
    public const float MarkSize = 56, EyeSize = Kit.RowHeight, RowGap = 32;

    /// <summary>
    /// A form row: the field, the show/hide button of a password field, and the circle with its tick
    /// that lights while the field holds text. The field keeps the row's name, so it is typed into by it.
    /// </summary>
    public static TextInput FormRow(Node parent, string name, string placeholderKey, float x, float y, float w,
        bool password = false, Vec2? anchor = null)
    {
        Node row = Kit.Box(parent, name + "Row", x, y, w, Kit.RowHeight, anchor);
        float fieldW = w - MarkSize - 24 - (password ? EyeSize + 8 : 0);
        TextInput input = Kit.Input(row, name, placeholderKey, 0, 0, fieldW, Kit.RowHeight, password);
        input.TextColor = Kit.C.textPrimary;
        input.FontSize = Kit.BodySize;
        if (password)
        {
            Button eye = Kit.IconButton(row, name + "ShowHide", "eye", fieldW + 8, 0, EyeSize, Kit.TopLeft, Kit.C.textSecondary);
            row.Add<FormShowHideContent>().showHide = eye.Node;
        }
        Node circle = Kit.Box(row, name + "Circle", 0, 0, MarkSize, MarkSize, Kit.MiddleRight);
        CheckManagerComplete mark = row.Add<CheckManagerComplete>();
        mark.circleImage = Kit.Paint(circle, Kit.C.circleInactive, MarkSize / 2);
        mark.tickIcon = Kit.Icon(circle, name + "Tick", "check", MarkSize * 0.6f, 0, 0, Kit.C.tickInactive, Kit.Center);
        return input;
    }

    /// <summary>The one message line of a form (rich text, empty until a result is shown).</summary>
    public static Label MessageLine(Node parent, string name, float x, float y, float w, float h = 128, Vec2? anchor = null)
    {
        Label l = Kit.Text(parent, name, null, x, y, w, h, Kit.CaptionSize, TextAlign.Center, color: Kit.C.textSecondary, anchor: anchor);
        l.VAlign = TextVAlign.Top;
        return l;
    }

    /// <summary>
    /// The busy overlay over the whole screen: it takes every tap while an operation runs, so a
    /// second press of the button that started it lands on the overlay. Build it last.
    /// </summary>
    public static LoadingAsyncChecking BusyOverlay(Node root)
    {
        Node panel = Kit.Fill(root, "loadingAsyncPanel");
        Panel p = panel.Add<Panel>();
        p.Color = Kit.C.background.WithAlpha(0.82f);
        Node spinner = Kit.Box(panel, "loadingAsyncSpinner", 0, -120, 160, 160, Kit.Center);
        Image img = spinner.Add<Image>();
        img.Sprite = Kit.IconPath("loader-circle");
        img.Color = Kit.C.softGreen;
        spinner.Add<Spin>().spinRect = spinner;
        Node dots = Kit.Box(panel, "loadingAsyncDots", 0, 40, 136, 40, Kit.Center);
        LoadingDots bounce = dots.Add<LoadingDots>();
        for (int i = 0; i < 3; i++)
            bounce.dotList.Add(DotAt(dots, i));
        Kit.Text(panel, "loadingAsyncText", "Common.pleaseWait", 0, 130, Kit.ContentWidth, 72, Kit.BodySize, TextAlign.Center,
            color: Kit.C.textSecondary, anchor: Kit.Center);
        panel.SetActive(false);
        LoadingAsyncChecking busy = root.Add<LoadingAsyncChecking>();
        busy.loadingAsyncPanel = panel;
        return busy;
    }

    private static Node DotAt(Node row, int i)
    {
        Node dot = Kit.Box(row, "loadingAsyncDot" + i, i * 48, 12, 24, 24);
        Kit.Paint(dot, Kit.C.softGreen, 12);
        return dot;
    }

    /// <summary>
    /// Enter in the field presses the first of the buttons a user could press now: shown, interactable
    /// and not covered (by the busy overlay, a pop-up or a panel over it).
    /// </summary>
    public static void SubmitOnEnter(TextInput field, params Button[] buttons)
    {
        if (field == null) return;
        field.OnSubmit += _ =>
        {
            foreach (Button b in buttons)
            {
                if (!Reachable(b)) continue;
                b.Click();
                return;
            }
        };
    }

    /// <summary>True when a tap at the button's centre would press it.</summary>
    public static bool Reachable(Button b)
    {
        if (b == null || b.IsDestroyed || !b.AcceptsPointer || b.Node == null) return false;
        Runtime rt = b.Runtime;
        if (rt == null) return false;
        Rect r = b.Node.WorldRect.Intersect(rt.CanvasRect);
        if (r.W <= 1 || r.H <= 1) return false;
        for (Node n = b.Node; n != null; n = n.Parent)
            if (n.Scale.X == 0 || n.Scale.Y == 0 || n.Opacity <= 0.001f) return false;
        Runtime.Hit hit = rt.HitTestNode(r.Center);
        return ReferenceEquals(hit.pointer, b);
    }

    /// <summary>
    /// The sign-up moment as the status panel shows it: 1970-01-01 plus the stored seconds in the
    /// culture's general date and time, then " (UTC)". A stored value outside the dates the
    /// culture's calendar can write is clamped to its nearest end, so no stored number can break the panel.
    /// </summary>
    public static string SignUpDateText(long unixSeconds, CultureInfo culture = null)
    {
        culture ??= CultureInfo.CurrentCulture;
        Calendar cal = culture.DateTimeFormat.Calendar;
        DateTime epoch = DateTime.UnixEpoch;
        long min = Math.Max(0, SecondsSinceEpoch(cal.MinSupportedDateTime, epoch));
        long max = SecondsSinceEpoch(cal.MaxSupportedDateTime, epoch);
        long s = Math.Clamp(unixSeconds, min, Math.Max(min, max));
        DateTime at = epoch.AddSeconds(s);
        return at.ToString("G", culture) + " (UTC)";
    }

    // Whole ticks, not a double: the last second of the calendar must not round up past its end.
    private static long SecondsSinceEpoch(DateTime t, DateTime epoch)
    {
        long ticks = t.Ticks - epoch.Ticks;
        long s = ticks / TimeSpan.TicksPerSecond;
        return ticks < 0 && ticks % TimeSpan.TicksPerSecond != 0 ? s - 1 : s;
    }
}
