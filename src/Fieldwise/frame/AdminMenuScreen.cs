/*
 * Lays the menu out from top to bottom: a grid with one button per entry of AdminMenu.Screens,
 * then the review button, with the test buttons pinned to the bottom edge and the status box
 * filling the height between. Build only creates and places nodes and hands them to the AdminMenu,
 * InAppReview, EmptyHint and Trials components it adds. The grid buttons get their click actions
 * in AdminMenu.OnStart, which pairs Buttons with Screens by position, so the order of the table,
 * the assignments here and that list must agree.
 */
using Fieldwise.Engine;

/// <summary>
/// Builds the developers' menu: a button per screen, named after the screen it loads, then the
/// review-request button with its status log and the four test buttons.
/// </summary>
public sealed class AdminMenuScreen : Screen
{
    private const float Gap = 16, LabelHeight = 64;
    private const float ScreensTop = Kit.HeaderHeight + 32;
    private const float GridTop = ScreensTop + LabelHeight + Gap;
    private const int Columns = 2;

    public override void Build(Node root)
    {
        Kit.Background(root);
        AdminMenu menu = root.Add<AdminMenu>();
        Kit.Header(root, "AdminMenu.title", backButtonName: null);

        SectionLabel(root, "screensLabel", "AdminMenu.screensLabel", ScreensTop);
        float w = (Kit.ContentWidth - (Columns - 1) * Gap) / Columns;
        var buttons = new Button[AdminMenu.Screens.Length];
        for (int i = 0; i < AdminMenu.Screens.Length; i++)
        {
            (string name, string screen) = AdminMenu.Screens[i];
            // The remainder picks the column and the quotient the row: with two columns, index 5
            // lands in column 1 of row 2, both counted from zero.
            float x = Kit.Margin + (i % Columns) * (w + Gap);
            float y = GridTop + (i / Columns) * (Kit.RowHeight + Gap);
            Button b = Kit.Button(root, name, null, x, y, w, style: Kit.Style.Secondary);
            // The caption is the screen's own name: that is what a developer looks for here.
            Label caption = b.Node.Find(name + "Text").Get<Label>();
            caption.Text = screen;
            caption.Wrap = false;
            // The assignments after the loop read this array by fixed index, so a reordered table
            // would put buttons in the wrong fields, and one with fewer than 13 entries would
            // throw there.
            buttons[i] = b;
        }
        (menu.loginSceneButton, menu.signUpSceneButton, menu.homeSceneButton, menu.scoutSceneButton, menu.battleLeagueSceneButton,
            menu.appTacticsSceneButton, menu.drawSceneButton) = (buttons[0], buttons[1], buttons[2], buttons[3], buttons[4], buttons[5], buttons[6]);
        (menu.guideSceneButton, menu.leaguesOverviewSceneButton, menu.settingsSceneButton, menu.myTacticsSceneButton,
            menu.publicTacticsSceneButton, menu.contactUsSceneButton) = (buttons[7], buttons[8], buttons[9], buttons[10], buttons[11], buttons[12]);

        // Rounds up so a half-filled last row still counts: 13 screens in 2 columns give (13 + 1)
        // / 2 = 7 rows.
        int rows = (AdminMenu.Screens.Length + Columns - 1) / Columns;
        // Each row brings a gap below it; the last one is taken off before the 48 units that
        // separate the sections.
        float testsTop = GridTop + rows * (Kit.RowHeight + Gap) - Gap + 48;
        SectionLabel(root, "testsLabel", "AdminMenu.testsLabel", testsTop);

        InAppReview review = root.Add<InAppReview>();
        float reviewTop = testsTop + LabelHeight + Gap;
        review.sendRequestButton = Kit.Button(root, "sendRequestButton", "AdminMenu.sendRequestButton", Kit.Margin, reviewTop,
            Kit.ContentWidth, style: Kit.Style.Secondary, icon: "star");

        float trialsTop = Kit.H - Kit.Margin - Kit.RowHeight;
        float statusTop = reviewTop + Kit.RowHeight + Gap;
        // The height is whatever remains above the test buttons, so each further grid row shrinks
        // this box by RowHeight + Gap.
        Node statusBox = Kit.Box(root, "statusPanel", Kit.Margin, statusTop, Kit.ContentWidth, trialsTop - Gap - statusTop);
        Kit.Paint(statusBox, Kit.C.surface, Kit.Radius);
        Label status = Kit.Text(statusBox, "status", null, 32, 16, Kit.ContentWidth - 64, statusBox.Height - 32, Kit.CaptionSize,
            color: Kit.C.textSecondary);
        status.Rich = false;
        status.VAlign = TextVAlign.Top;
        review.status = status;
        // Until the first press the box says what it is for.
        Label hint = Kit.Text(statusBox, "statusHint", "AdminMenu.statusHint", 32, 16, Kit.ContentWidth - 64, statusBox.Height - 32,
            Kit.CaptionSize, color: Kit.C.textSecondary.WithAlpha(0.6f));
        hint.VAlign = TextVAlign.Top;
        // Hint and status cover the same rectangle, so this component needs both.
        EmptyHint empty = statusBox.Add<EmptyHint>();
        empty.watched = status;
        empty.hint = hint.Node;

        Trials trials = root.Add<Trials>();
        string[] trialNames = { "firstButton", "secondButton", "thirdButton", "fourthButton" };
        // Four buttons leave three gaps between them.
        float tw = (Kit.ContentWidth - 3 * Gap) / 4;
        var t = new Button[4];
        for (int i = 0; i < 4; i++)
            t[i] = Kit.Button(root, trialNames[i], "AdminMenu." + trialNames[i], Kit.Margin + i * (tw + Gap), trialsTop, tw,
                style: Kit.Style.Ghost, textSize: Kit.CaptionSize);
        (trials.firstButton, trials.secondButton, trials.thirdButton, trials.fourthButton) = (t[0], t[1], t[2], t[3]);
        foreach (Button b in t) b.Node.Get<Image>().Outline = Kit.C.divider;
    }

    private static void SectionLabel(Node root, string name, string key, float y)
        => Kit.Text(root, name, key, Kit.Margin, y, Kit.ContentWidth, LabelHeight, Kit.CaptionSize, bold: true,
            color: Kit.C.textSecondary).Wrap = false;
}
