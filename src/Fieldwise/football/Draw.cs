/*
 * Runs the draw screen as a small state machine held in the shared SceneCases: choosing a league
 * slides the input panel in, the tabs and pop-up change the state, and the back key reads it to
 * decide which step to undo. SelectLeague records the choice in the static DrawController, and the
 * form rows are built from it only when the second tab is opened. Each draw button checks that
 * something was typed, then either hands over to DrawGenerate or opens the missing-manager pop-up.
 * OnLoad must come first, since it finds the shared objects and wires the buttons that the other
 * methods depend on.
 */
using System.Globalization;
using Database;
using Fieldwise.Engine;
using Holder;
using Mutual;
using static Taps;

/// <summary>
/// The draw screen's controller: the chosen league, the two manager tabs (free text, one row per
/// team), clearing, the two draw buttons, the missing-manager pop-up and the back key.
/// </summary>
public class Draw : Component, IDrawLeagueChoice
{
    public const float SlideTime = 0.25f;

    public SceneCases sceneCases;
    public SqliteManager sqliteManager;
    public Colors colors;
    public int languageId;

    public LeagueGenerate leagueGenerate;
    public DrawGenerate drawGenerate;

    public Node managerInputPanel;
    public Button legacyMethodButton, newMethodButton;
    public Image legacyMethodActivity, newMethodActivity;

    public Node legacyMethodPanel;
    public TextInput managerInputForm;
    public Button legacyClearFormButton, legacyDrawButton;

    public Node newMethodPanel;
    public Button newClearFormButton, newDrawButton;
    public ScrollView newMethodSlideRect;
    public Node newFormsContent;
    /// <summary>Makes one form row under the given container; the screen supplies it.</summary>
    public Func<Node, DrawForm> formRowTemplate;

    public Node missingManagerPopUpPanel;
    public Button missingManagerPopUpCloseButton, missingManagerPopUpOkayButton;

    /// <summary>The selection time the current form rows were built for; 0 when the screen loads.</summary>
    public long lastLeagueSelectTimestamp;
    // The selection the rows were built for. Two selections can fall into the same second, so the
    // time alone cannot tell whether the rows still belong to the chosen league.
    private long builtForSelection;
    /// <summary>
    /// Counts league choices across screen instances and goes up only in SelectLeague. Comparing it
    /// with builtForSelection tells whether the rows belong to the latest choice.
    /// </summary>
    private static long selections;

    protected override void OnLoad()
    {
        sceneCases = SceneCases.Instance;
        sqliteManager = SqliteManager.Instance;
        colors = Colors.Instance;
        languageId = Prefs.GetLanguage();
        lastLeagueSelectTimestamp = 0;
        // A fresh screen shows its league list with every panel off screen.
        if (sceneCases != null)
        {
            // The state lives outside this component, so it is reset here; drawPre1 names the tab
            // that closing a pop-up or the draw list returns to.
            sceneCases.draw = SceneCases.Draw.Idle;
            sceneCases.drawPre1 = SceneCases.Draw.LegacyMethod;
        }
        // The whole screen is built before any of it loads, so the other parts are found in its tree.
        Node screen = Runtime.ScreenRoot;
        leagueGenerate = ScreenLookup.Find("LeagueGenerate", () => screen.GetInChildren<LeagueGenerate>());
        drawGenerate = ScreenLookup.Find("DrawGenerate", () => screen.GetInChildren<DrawGenerate>());
        AssignDelegates();
    }

    /// <summary>
    /// The database is connected before the leagues are generated. Without a league list only the
    /// connection is made.
    /// </summary>
    protected override void OnStart()
    {
        sqliteManager?.ConnectDB();
        if (leagueGenerate == null) return;
        leagueGenerate.GenerateLeagues();
        leagueGenerate.SortByName();
        leagueGenerate.SortByName();
    }

    protected override void OnFrame() => SceneStateControl();

    public void AssignDelegates()
    {
        On(legacyMethodButton, SetLegacyMethod);
        On(newMethodButton, SetNewMethod);
        On(legacyClearFormButton, ClearLeagcyForm);
        On(legacyDrawButton, DrawLegacyMethod);
        On(newClearFormButton, ClearNewForms);
        On(newDrawButton, DrawNewMethod);
        On(missingManagerPopUpCloseButton, CloseMissingManager);
        On(missingManagerPopUpOkayButton, CloseMissingManager);
        ListPanels.WireBackArrow(managerInputPanel, Runtime);
    }

    // ---------- league and tabs ----------

    public void SelectLeague(string leagueId)
    {
        DrawController.selectedLeagueId = leagueId;
        DrawController.lastLeagueSelectTimestamp = Runtime.Clock.UnixSeconds;
        selections++;
        TweenManager.LeftToCenter(managerInputPanel, SlideTime);
        // The back key leaves the input panel only from the LegacyMethod state, NewMethod stepping
        // back to it first, so a new choice needs no tab swap.
        if (sceneCases != null) sceneCases.draw = SceneCases.Draw.LegacyMethod;
    }

    private void HighlightTab(bool freeText)
    {
        Colors c = colors ?? Kit.C;
        if (legacyMethodActivity != null) legacyMethodActivity.Color = freeText ? c.slideMenuActive : c.slideMenuInactive;
        if (newMethodActivity != null) newMethodActivity.Color = freeText ? c.slideMenuInactive : c.slideMenuActive;
    }

    public void SetLegacyMethod()
    {
        // Tapping the tab already shown must not replay the swap or drop the focus.
        if (sceneCases.draw == SceneCases.Draw.LegacyMethod) return;
        HighlightTab(freeText: true);
        DropFocus();
        TweenManager.ScaleSwapY(legacyMethodPanel, newMethodPanel, SlideTime);
        sceneCases.draw = SceneCases.Draw.LegacyMethod;
    }

    public void SetNewMethod()
    {
        if (sceneCases.draw != SceneCases.Draw.NewMethod)
        {
            HighlightTab(freeText: false);
            DropFocus();
            TweenManager.ScaleSwapY(newMethodPanel, legacyMethodPanel, SlideTime);
            // Rows are rebuilt only after a new choice, so switching tabs keeps the typed names.
            // If league A is chosen and built at second 100 with count 1, and B is chosen in that
            // same second, the times match but the count is 2, so B gets its own rows. Choosing
            // the same league again also gives empty rows.
            if (lastLeagueSelectTimestamp != DrawController.lastLeagueSelectTimestamp || builtForSelection != selections)
                BuildNewForms();
            sceneCases.draw = SceneCases.Draw.NewMethod;
            lastLeagueSelectTimestamp = DrawController.lastLeagueSelectTimestamp;
            builtForSelection = selections;
        }
        // Stands outside the check, so tapping the tab while it is open still scrolls its rows to
        // the top.
        newMethodSlideRect?.ScrollToTop();
    }

    /// <summary>Fresh, empty rows numbered 1 to the league's stored team count.</summary>
    private void BuildNewForms()
    {
        // Old rows go before the checks below, so an unknown league leaves no rows rather than
        // those of the previous one.
        DestroyNewForms();
        if (newFormsContent == null || formRowTemplate == null) return;
        string id = DrawController.selectedLeagueId;
        if (id == null || !DrawController.leagues.TryGetValue(id, out League league))
        {
            MyFunctions.Log("The chosen league " + (id ?? "(none)") + " is not among the leagues read; no form rows were made.", 2);
            return;
        }
        // A team count of 4 gives rows 1 to 4; zero gives none.
        for (int i = 1; i <= league.teamCount; i++)
        {
            DrawForm form = formRowTemplate(newFormsContent);
            FixScrollRect fix = form.Node.Get<FixScrollRect>() ?? form.Node.Add<FixScrollRect>();
            fix.scrollRect = newMethodSlideRect;
            if (form.numberText != null) form.numberText.Text = i.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>
    /// The array is a fixed copy, so callers can destroy rows while looping over it. Children
    /// without a DrawForm and rows already destroyed are passed over.
    /// </summary>
    private Node[] FindForms()
        => newFormsContent == null ? Array.Empty<Node>()
            : newFormsContent.Children.Where(c => !c.IsDestroyed && c.Get<DrawForm>() != null).ToArray();

    public void ClearLeagcyForm()
    {
        if (managerInputForm != null) managerInputForm.Text = "";
    }

    public void ClearNewForms()
    {
        DrawController.newMethodForms = FindForms();
        foreach (Node row in DrawController.newMethodForms)
        {
            TextInput input = row.Get<DrawForm>().input;
            if (input != null) input.Text = "";
        }
    }

    public void DestroyNewForms()
    {
        // The shared array still holds these nodes after they are destroyed, until the next search
        // replaces it; FilledNames skips such rows.
        DrawController.newMethodForms = FindForms();
        foreach (Node row in DrawController.newMethodForms) row.Destroy();
    }

    /// <summary>The names typed into the rows, empty rows left out.</summary>
    public static List<string> FilledNames(IEnumerable<Node> forms)
    {
        // Names keep row order and duplicates: "Ann", "", "Ann" gives two entries. Text of spaces
        // only counts as a name.
        var names = new List<string>();
        if (forms == null) return names;
        foreach (Node row in forms)
        {
            string text = row == null || row.IsDestroyed ? null : row.Get<DrawForm>()?.input?.Text;
            if (!string.IsNullOrEmpty(text)) names.Add(text);
        }
        return names;
    }

    // ---------- the draw buttons ----------

    public void DrawLegacyMethod()
    {
        DropFocus();
        if (!string.IsNullOrEmpty(managerInputForm?.Text))
        {
            drawGenerate?.GenerateDraws(DrawGenerate.DrawMethod.LegacyMethod);
            return;
        }
        OpenMissingManager(SceneCases.Draw.LegacyMethod);
    }

    public void DrawNewMethod()
    {
        DropFocus();
        // The list is shared and appended to, so it is emptied first; otherwise names from an
        // earlier draw would join this one. It must be filled before GenerateDraws is called.
        DrawController.drawManagers.Clear();
        DrawController.newMethodForms = FindForms();
        DrawController.drawManagers.AddRange(FilledNames(DrawController.newMethodForms));
        if (DrawController.drawManagers.Count == 0)
        {
            OpenMissingManager(SceneCases.Draw.NewMethod);
            return;
        }
        drawGenerate?.GenerateDraws(DrawGenerate.DrawMethod.NewMethod);
    }

    private void OpenMissingManager(SceneCases.Draw tab)
    {
        TweenManager.RightToCenter(missingManagerPopUpPanel, SlideTime);
        sceneCases.draw = SceneCases.Draw.MissingManager;
        // Remembers the tab the pop-up covers, which CloseMissingManager restores as the state.
        sceneCases.drawPre1 = tab;
    }

    private void CloseMissingManager()
    {
        TweenManager.CenterToRight(missingManagerPopUpPanel, SlideTime);
        sceneCases.draw = sceneCases.drawPre1;
    }

    // Typing must not go on into a field that has left the screen or is folded away.
    private void DropFocus()
    {
        // Focus is taken only from a field inside the input panel; any other focused input keeps
        // it.
        if (Runtime.Input.Focused is TextInput t && t.Node != null && managerInputPanel != null && t.Node.IsDescendantOf(managerInputPanel))
            Runtime.Input.SetFocus(null);
    }

    // ---------- the back key ----------

    public void SceneStateControl()
    {
        // One press undoes one step: from the NewMethod tab, the first goes to LegacyMethod, the
        // second to the league list and the third to Home.
        if (!Runtime.Input.BackPressed || sceneCases == null) return;
        switch (sceneCases.draw)
        {
            case SceneCases.Draw.Idle:
                MyFunctions.ChangeScene("Home");
                break;
            case SceneCases.Draw.LegacyMethod:
                DropFocus();
                TweenManager.CenterToLeft(managerInputPanel, SlideTime);
                sceneCases.draw = SceneCases.Draw.Idle;
                break;
            case SceneCases.Draw.NewMethod:
                // Drops the focus and sets the state itself, so neither is repeated here.
                SetLegacyMethod();
                break;
            case SceneCases.Draw.DrawRLV:
                TweenManager.CenterToLeft(drawGenerate?.rlviPanel, SlideTime);
                sceneCases.draw = sceneCases.drawPre1;
                break;
            case SceneCases.Draw.MissingManager:
                CloseMissingManager();
                break;
        }
    }
}
