/*
 * Measures what a frame allocates, lays out and draws by comparing counters between steps of a
 * headless app. A test opens a screen, calls Drawing to switch the renderer on, and steps a few
 * frames so that first layouts are done before it takes a baseline. It then reads
 * Label.LayoutCount, Runtime.NodesDrawn, the thread's allocated bytes, or the texts that OneFrame
 * collects from a single step. The Scout cases run on a ScoutRig, the others on a plain TestApp.
 */
using Fieldwise.Engine;
using Fieldwise.Tests.Football.Scout;

namespace Fieldwise.Tests.Frame;

/// <summary>What a frame costs when nothing changes, and what it leaves out: hidden, off-canvas and painted-over nodes.</summary>
public class FrameCostTests
{
    /// <summary>
    /// Hands back the backend's own renderer, so the steps a test runs later fill the very list
    /// that OneFrame reads. Call it before the frames to be judged.
    /// </summary>
    private static NullRenderer Drawing(TestApp app)
    {
        var backend = (HeadlessBackend)app.Runtime.Backend;
        backend.Draws = true;
        backend.Null.RecordTexts = true;
        return backend.Null;
    }

    /// <summary>
    /// Clearing first keeps texts of earlier frames out of the result, and the copy keeps the
    /// result intact when the next call clears the list again.
    /// </summary>
    private static List<string> OneFrame(TestApp app, NullRenderer r)
    {
        r.DrawnTexts.Clear();
        app.Driver.Step();
        return r.DrawnTexts.ToList();
    }

    /// <summary>Drawn texts run together without spaces: a wrapped label is drawn a line at a time.</summary>
    private static string Squeezed(IEnumerable<string> texts) => string.Concat(texts).Replace(" ", "");

    /// <summary>
    /// The expected side needs the same squeezing: "Two words" drawn as the lines "Two" and "words"
    /// joins to "Twowords", and only a squeezed label text matches that.
    /// </summary>
    private static string Squeezed(string text) => text.Replace(" ", "");

    /// <summary>
    /// Opens the result list with age and quality both set to 1 to 99, so the filters cut little
    /// away. The filter bounds are static fields and must be set before SearchByFilters. The caller
    /// owns the returned rig and disposes it.
    /// </summary>
    private static ScoutRig ScoutWithWideList()
    {
        var rig = new ScoutRig().Open();
        FilterController.ageMin = 1; FilterController.ageMax = 99; FilterController.qualityMin = 1; FilterController.qualityMax = 99;
        rig.Scout.SearchByFilters();
        rig.Driver.Advance(1f);
        Assert.Equal(SceneCases.Scout.PlayerRLV, rig.Cases.scout);
        return rig;
    }

    [Theory]
    [InlineData("Home")]
    [InlineData("Scout")]
    [InlineData("ScoutList")]
    [InlineData("ScoutListUnderPointer")]
    public void A_frame_in_which_nothing_changes_allocates_nothing(string what)
    {
        // Just one of rig and own is set: names that start with "ScoutList" take the rig, "Home"
        // and "Scout" take a plain app. A using on null does nothing.
        using var rig = what.StartsWith("ScoutList", StringComparison.Ordinal) ? ScoutWithWideList() : null;
        using var own = rig == null ? new TestApp().WithRecords() : null;
        TestApp app = rig?.App ?? own;
        if (own != null) app.Open(what);
        // The pointer resting over a sort header: every frame tests what lies under it.
        if (what == "ScoutListUnderPointer") app.Driver.Send(new PointerMove(app.Driver.Find("sortByNameButton").WorldRect.Center));
        var r = Drawing(app);
        // Recording would add to the text list during the measured frames and could show up as
        // allocation.
        r.RecordTexts = false;
        // Warm-up frames let slides end and buffers reach their size before the count starts.
        app.Driver.Step(120);
        int drawn = app.Runtime.NodesDrawn;
        // The counter covers the calling thread alone, so both readings must be taken on the
        // thread that steps the app.
        long before = GC.GetAllocatedBytesForCurrentThread();
        app.Driver.Step(60);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // A screen that drew nothing would pass the allocation check for the wrong reason.
        Assert.True(drawn > 10, $"only {drawn} nodes were drawn");
        Assert.True(bytes == 0, $"{bytes / 60} bytes a frame were allocated");
    }

    [Fact]
    public void A_label_is_laid_out_again_only_when_its_text_size_or_box_changes()
    {
        using var app = new TestApp().WithRecords().Open("Home");
        Drawing(app);
        app.Driver.Step(3);
        // A label no text key writes into, so the test's own texts stay.
        Label label = Kit.Text(app.Runtime.ScreenRoot, "plainLabel", null, 0, 0, 600, 200, Kit.BodySize, text: "Two words");
        app.Driver.Step(2);
        // Baseline for the rest of the test. Each change below must add exactly one layout, so the
        // expected counts climb n + 1, n + 2, n + 3 over text, font size and width.
        int n = label.LayoutCount;
        Assert.True(n > 0);
        app.Driver.Step(30);
        Assert.Equal(n, label.LayoutCount);

        string text = label.Text;
        label.Text = new string(text.ToCharArray()); // the same text, another string
        app.Driver.Step();
        Assert.Equal(n, label.LayoutCount);

        label.Text = text + " and more";
        app.Driver.Step(2);
        Assert.Equal(n + 1, label.LayoutCount);
        label.FontSize += 4;
        app.Driver.Step(2);
        Assert.Equal(n + 2, label.LayoutCount);
        label.Node.Width += 40;
        app.Driver.Step(2);
        Assert.Equal(n + 3, label.LayoutCount);
    }

    [Fact]
    public void A_language_change_lays_the_screen_out_again_in_the_new_language()
    {
        using var app = new TestApp().WithRecords().Open("Home");
        var r = Drawing(app);
        app.Driver.Step(3);
        // Keeps labels that have a language key and were laid out at least once, with their text
        // and count from before the change.
        var bound = app.Runtime.FindObjectsOfType<LanguageKey>()
            .Select(k => k.Node.Get<Label>()).Where(l => l != null && l.LayoutCount > 0)
            .Select(l => (label: l, text: l.Text, laid: l.LayoutCount)).ToList();
        Assert.NotEmpty(bound);
        OneFrame(app, r);

        Holder.Prefs.ChangeLanguage(3); // Russian
        app.Driver.Step();
        string drawn = string.Join("|", OneFrame(app, r));
        var changed = bound.Where(b => b.label.Text != b.text).ToList();
        // Some words may be the same in both languages, so half is enough: of 9 texts, 4 must
        // differ.
        Assert.True(changed.Count >= bound.Count / 2, $"only {changed.Count} of {bound.Count} texts changed");
        foreach (var (label, english, laid) in changed)
        {
            Assert.True(label.LayoutCount > laid, $"\"{label.Text}\" kept the layout of \"{english}\"");
            // Wrapped text is drawn line by line, so the whole label may not appear in one piece,
            // but its first word does.
            Assert.Contains(label.Text.Split(' ')[0], drawn);
        }
        Holder.Prefs.ChangeLanguage(0);
    }

    [Fact]
    public void A_screen_under_an_opaque_full_panel_is_not_drawn_and_comes_back_when_the_panel_leaves()
    {
        using var rig = new ScoutRig().Open();
        var r = Drawing(rig.App);
        // This label on the Scout screen is the marker: its text and layout count tell whether the
        // screen below the list was worked on.
        Label filter = rig.Driver.Find("revertFiltersButton").GetInChildren<Label>();
        rig.Driver.Step(3);
        Assert.Contains(Squeezed(filter.Text), Squeezed(OneFrame(rig.App, r)));
        int scoutOnly = rig.App.Runtime.NodesDrawn;

        rig.Scout.SearchByFilters();
        rig.Driver.Advance(1f);
        Assert.True(rig.Visible("rlviPanel"));
        int laid = filter.LayoutCount;
        List<string> underList = OneFrame(rig.App, r);
        Assert.DoesNotContain(Squeezed(filter.Text), Squeezed(underList));
        // Proves the list itself was drawn, without which the missing filter text would mean
        // nothing.
        Assert.Contains(rig.List.displayedItems[0].shortName, underList);
        rig.Driver.Step(10);
        Assert.Equal(laid, filter.LayoutCount);

        rig.Back();
        rig.Driver.Advance(1f);
        Assert.True(rig.Away("rlviPanel"));
        Assert.Contains(Squeezed(filter.Text), Squeezed(OneFrame(rig.App, r)));
        // The same node count as before the search shows that the whole screen came back, not just
        // the marker label.
        Assert.Equal(scoutOnly, rig.App.Runtime.NodesDrawn);
    }

    [Fact]
    public void An_off_canvas_pop_up_is_neither_laid_out_nor_drawn_until_it_slides_in()
    {
        using var rig = new ScoutRig().Open();
        var r = Drawing(rig.App);
        rig.Driver.Step(5);
        Label title = rig.Driver.Find("invalidSearchPopUpPanelTitle").Get<Label>();
        Assert.Equal(0, title.LayoutCount);
        Assert.DoesNotContain(title.Text, OneFrame(rig.App, r));

        rig.OpenBody("qualityHeaderButton", "qualityBodyPanel");
        // A minimum of 90 over a maximum of 80 is a range the search refuses, which brings in the
        // pop-up.
        rig.TypeRange("qualityMinForm", "90");
        rig.TypeRange("qualityMaxForm", "80");
        rig.Tap("searchByFiltersButton");
        rig.Settle();
        Assert.True(rig.Visible("invalidSearchPopUpPanel"));
        Assert.True(title.LayoutCount > 0);
        Assert.Contains(title.Text, OneFrame(rig.App, r));
    }
}
