/*
 * Pairs each listed screen with language ids 0 to 8 and runs two layout checks on every pair. Open
 * starts a run whose backend is the same FontMeasure that the checks later pass to Layout. Both
 * checks then walk the widgets under ScreenRoot, one measuring labels against their boxes, the
 * other comparing sizes inside each SizeGroup.
 */
using Fieldwise.Engine;
using Holder;

namespace Fieldwise.Tests.Frame;

/// <summary>Every screen in every language, measured with the shipped fonts: one-line texts fit their boxes and size groups share one size.</summary>
public class TextFitTests
{
    public static readonly string[] Screens =
        { "Home", "Scout", "Guide", "ContactUs", "AppTactics", "Draw", "LeaguesOverview", "BattleLeague", "Login", "SignUp", "Settings", "MyTactics", "PublicTactics" };

    /// <summary>
    /// Thirteen screens times nine languages give 117 cases to each theory.
    /// </summary>
    public static TheoryData<string, int> Cases()
    {
        var data = new TheoryData<string, int>();
        foreach (string s in Screens)
            for (int lang = 0; lang < 9; lang++) data.Add(s, lang);
        return data;
    }

    private static TestApp Open(string screen, int lang, FontMeasure measure)
    {
        var t = new TestApp(backend: measure).WithRecords();
        // The language goes into the settings and the manager before the screen opens, so the
        // screen starts with it.
        t.Runtime.Platform.Settings.SetInt(Prefs.CurrentLanguageKey, lang);
        LanguageManager.Instance.languageId = lang;
        t.Open(screen);
        t.Driver.Step(3);
        return t;
    }

    private static string Where(Label l) => $"{l.Node.Name} \"{l.PlainText}\"";

    [Theory]
    [MemberData(nameof(Cases))]
    public void One_line_texts_fit_their_boxes(string screen, int lang)
    {
        var m = new FontMeasure();
        using TestApp t = Open(screen, lang, m);
        var faults = new List<string>();
        foreach (Label l in t.Runtime.ScreenRoot.GetAllInChildren<Label>())
        {
            // A wrapping label may take several lines and is passed over, unless it prefers one
            // line.
            if ((l.Wrap && !l.PreferOneLine) || string.IsNullOrEmpty(l.Text)) continue;
            float w = l.Node.ResolvedWidth, h = l.Node.ResolvedHeight;
            var lines = l.Layout(m, w, h, out float size);
            float width = m.MeasureText(l.PlainText, size, l.Bold);
            // Half a unit is allowed for rounding: in a box 200 wide, 200.5 passes and 200.6
            // fails. A second line is a fault even when the width fits. Faults are collected, so
            // one failure lists them all.
            if (width > w + 0.5f || lines.Count > 1) faults.Add($"{Where(l)} is {width:0} wide at {size:0} in {w:0}, {lines.Count} lines");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Labels_of_one_group_share_one_size(string screen, int lang)
    {
        var m = new FontMeasure();
        using TestApp t = Open(screen, lang, m);
        foreach (SizeGroup g in t.Runtime.ScreenRoot.GetAllInChildren<SizeGroup>())
        {
            g.Update(m);
            var sizes = g.Members.Where(l => !string.IsNullOrEmpty(l.Text)).Select(l =>
            {
                l.Layout(m, l.Node.ResolvedWidth, l.Node.ResolvedHeight, out float s);
                return (l, s);
            }).ToList();
            // One size has nothing to be compared with, and sizes[0] would throw on an empty list.
            if (sizes.Count < 2) continue;
            float first = sizes[0].s;
            Assert.True(sizes.All(x => x.s == first), $"{g.Node.Name}: " + string.Join(", ", sizes.Select(x => $"{Where(x.l)} at {x.s}")));
        }
    }
}
