/*
 * Keeps one colour palette reachable through a static reference. OnLoad records the instance and
 * marks its topmost node to outlive screen changes, so screens read their colours through
 * Instance. Sprites and PlayerAssets borrow TopOf for that same step.
 */
using Fieldwise.Engine;

namespace Database;

/// <summary>The shared colours. The first block is what the screens' logic reads; the second is the look.</summary>
public class Colors : Component
{
    private static Colors instance;
    /// <summary>
    /// Null before OnLoad has run and again once the component is destroyed, so a null check is
    /// enough for callers.
    /// </summary>
    public static Colors Instance => instance != null && !instance.IsDestroyed ? instance : null;

    public Color softGreen = new Color(0.1f, 0.8f, 0.3f, 1f);
    public Color softRed = new Color(1f, 0.3254902f, 0.3254902f, 1f);
    public Color sortingArrowActive = new Color(1f, 1f, 1f, 1f);
    public Color sortingArrowInactive = new Color(0.6f, 0.6f, 0.6f, 0.6f);
    public Color slideMenuActive = new Color(1f, 1f, 1f, 1f);
    public Color slideMenuInactive = new Color(0.6f, 0.6f, 0.6f, 0.6f);
    public Color circleActive = new Color(0.1f, 0.8f, 0.3f, 1f);
    public Color circleInactive = new Color(0.6f, 0.6f, 0.6f, 0.6f);
    public Color tickActive = new Color(1f, 1f, 1f, 1f);
    public Color tickInactive = new Color(0.6f, 0.6f, 0.6f, 1f);
    public Color rlviButton = new Color(0.1568628f, 0.1568628f, 0.1568628f, 1f);
    public Color transparent = new Color(1f, 1f, 1f, 0f);

    // The look every screen is drawn in.
    public Color background = Color.Rgb(18, 18, 18);
    public Color surface = Color.Rgb(40, 40, 40);
    public Color raised = Color.Rgb(56, 56, 56);
    public Color textPrimary = Color.Rgb(255, 255, 255);
    public Color textSecondary = new Color(0.6f, 0.6f, 0.6f, 1f);
    public Color divider = Color.Rgb(64, 64, 64);

    protected override void OnLoad()
    {
        instance = this;
        Runtime.DontDestroyOnLoad(TopOf(Node));
    }

    /// <summary>
    /// Climbs until the next parent is null, the screen root or the persistent root. For root &gt;
    /// a &gt; b, TopOf(b) gives a, and a node already directly below a root returns itself.
    /// </summary>
    internal static Node TopOf(Node n)
    {
        while (n.Parent != null && n.Parent != n.Runtime?.ScreenRoot && n.Parent != n.Runtime?.Persistent) n = n.Parent;
        return n;
    }
}
