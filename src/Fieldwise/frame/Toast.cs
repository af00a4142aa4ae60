using Fieldwise.Engine;

/// <summary>
/// A short confirmation near the bottom of the window ("Tactic saved."): it stands over whatever
/// screen is shown, also across a screen change, takes no input and goes after a few seconds.
/// </summary>
public class Toast : Component
{
    public const string NodeName = "toast";
    public const float ShowSeconds = 2.5f;

    public Node box;
    public Label text;
    private Image back;
    // On the runtime's clock, which also counts the time the window rested: a still window
    // draws no frames, yet the confirmation goes on time.
    private double hideAt;

    /// <summary>Shows a text already in the screen's language; an empty one shows nothing.</summary>
    public static void Show(string message) => Show(message, problem: false);

    /// <summary>As <see cref="Show(string)"/>, outlined in red: something the user did was not done.</summary>
    public static void ShowProblem(string message) => Show(message, problem: true);

    private static void Show(string message, bool problem)
    {
        if (string.IsNullOrEmpty(message)) return;
        Runtime rt = Runtime.Current;
        if (rt == null) return;
        Toast t = rt.Persistent.Find(NodeName)?.Get<Toast>() ?? Build(rt);
        t.back.Outline = problem ? Kit.C.softRed : Kit.C.softGreen;
        t.text.Text = message;
        t.box.SetActive(true);
        t.hideAt = rt.Clock.Time + ShowSeconds;
        rt.RequestFrameIn(ShowSeconds);
    }

    /// <summary>Shows the text of a language key in the current language.</summary>
    public static void ShowKey(string key) => Show(LanguageManager.Instance?.Translate(key));

    /// <summary>The confirmation shown now, or null.</summary>
    public static string Shown(Runtime rt)
    {
        Toast t = rt?.Persistent.Find(NodeName)?.Get<Toast>();
        return t != null && t.box.ActiveSelf ? t.text.Text : null;
    }

    private static Toast Build(Runtime rt)
    {
        Node holder = Kit.Fill(rt.Persistent, NodeName);
        Toast t = holder.Add<Toast>();
        const float h = 112;
        t.box = Kit.Box(holder, NodeName + "Box", 0, -Kit.Margin - Kit.RowHeight - 48, Kit.ContentWidth, h, Kit.BottomCenter);
        t.back = Kit.Paint(t.box, Kit.C.raised, h / 2);
        t.text = Kit.Text(t.box, NodeName + "Text", null, 0, 0, Kit.ContentWidth - 64, h, Kit.BodySize, TextAlign.Center, anchor: Kit.Center);
        t.text.Rich = false;
        t.text.PreferOneLine = true;
        t.box.SetActive(false);
        return t;
    }

    protected override void OnFrame()
    {
        if (!box.ActiveSelf) return;
        double left = hideAt - Runtime.Clock.Time;
        if (left <= 0) box.SetActive(false);
        else Runtime.RequestFrameIn(left);
    }
}
