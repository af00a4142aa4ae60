/*
 * Lays out the Draw screen's nodes and hands the controls to the Draw component, leaving behaviour
 * to the components it adds. Build is the entry: it adds Draw, then passes it to BuildManagerPanel
 * and BuildPopUp, which fill its fields, so Draw has to exist before either runs. The league list
 * and the result list come from their own builders. Buttons serves both tabs of the manager panel,
 * while FormRow is handed over as a factory for rows made later.
 */
using Fieldwise.Engine;

/// <summary>
/// Builds Draw: the league list, the manager panel with its two tabs, the result list and the
/// missing-manager pop-up and the no-connection panel.
/// </summary>
public sealed class DrawScreen : Screen
{
    private const float Gap = 16;
    private const float TabsTop = Kit.HeaderHeight + 32;
    private const float TabBarHeight = 8;
    /// <summary>
    /// The bar begins 8 below the tabs and is 8 high, so the 40 added here leaves 32 clear between
    /// bar and body.
    /// </summary>
    private const float BodyTop = TabsTop + Kit.RowHeight + TabBarHeight + 40;
    private const float BodyHeight = Kit.H - BodyTop;
    /// <summary>
    /// Measured from the top of a tab's body, not of the panel, since both button pairs are
    /// children of those bodies.
    /// </summary>
    private const float ButtonsTop = BodyHeight - Kit.Margin - Kit.RowHeight;

    public override void Build(Node root)
    {
        Kit.Background(root);
        Node header = Kit.Header(root, "Draw.title");
        Label choose = Kit.Text(root, "chooseLeagueText", "Draw.chooseLeague.label", Kit.Margin, Kit.HeaderHeight + 16,
            Kit.ContentWidth, 64, Kit.CaptionSize, color: Kit.C.textSecondary);
        choose.Wrap = false;

        // The list builders load and start before the controller, so its start finds them ready.
        LeagueGenerate.BuildListPanel(root, top: Kit.HeaderHeight + 80);
        Draw draw = root.Add<Draw>();
        BuildManagerPanel(root, draw);
        DrawGenerate.BuildResultPanel(root);
        BuildPopUp(root, draw);
        // This wires the arrow of the screen's own header; the panels name theirs through
        // ListPanels.BackButtonName.
        root.Add<BackArrow>().button = header.Find("backButton").Get<Button>();
        NoConnectionPanel.Build(root);
    }

    private static void BuildManagerPanel(Node root, Draw draw)
    {
        Node panel = Kit.FullPanel(root, "managerInputPanel", "Draw.managerInputPanel.title", ListPanels.BackButtonName("managerInputPanel"));
        draw.managerInputPanel = panel;

        // Two halves and one Gap add up to ContentWidth, so the second tab ends at the content's
        // right edge.
        float half = (Kit.ContentWidth - Gap) / 2;
        draw.legacyMethodButton = Kit.Button(panel, "legacyMethodButton", "Draw.legacyMethodButton", Kit.Margin, TabsTop, half,
            style: Kit.Style.Secondary, icon: "list-filter");
        draw.newMethodButton = Kit.Button(panel, "newMethodButton", "Draw.newMethodButton", Kit.Margin + half + Gap, TabsTop, half,
            style: Kit.Style.Secondary, icon: "users");
        Kit.Share(panel, "methodTabSizes", Kit.Caption(draw.legacyMethodButton), Kit.Caption(draw.newMethodButton));
        // The shown tab is the free-text one, as a league selection leaves it.
        draw.legacyMethodActivity = Kit.Paint(Kit.Box(panel, "legacyMethodActivity", Kit.Margin, TabsTop + Kit.RowHeight + 8, half, TabBarHeight),
            Kit.C.slideMenuActive, TabBarHeight / 2);
        draw.newMethodActivity = Kit.Paint(Kit.Box(panel, "newMethodActivity", Kit.Margin + half + Gap, TabsTop + Kit.RowHeight + 8, half, TabBarHeight),
            Kit.C.slideMenuInactive, TabBarHeight / 2);

        // Free text: one name per line.
        Node legacy = Kit.Box(panel, "legacyMethodPanel", 0, BodyTop, Kit.W, BodyHeight);
        draw.legacyMethodPanel = legacy;
        // The field starts at the body's top, so this height ends it 32 above the buttons, as the
        // per-team scroll area does.
        float formHeight = ButtonsTop - 32;
        draw.managerInputForm = Kit.Input(legacy, "managerInputForm", "Draw.managerInputForm.placeholder", Kit.Margin, 0, Kit.ContentWidth, formHeight);
        draw.managerInputForm.Multiline = true;
        Node placeholder = draw.managerInputForm.PlaceholderLabel.Node;
        // The field is many rows high, so its placeholder is pinned to the top left at one row's
        // inner height instead of spreading over the box.
        placeholder.Anchor = placeholder.Pivot = Kit.TopLeft;
        placeholder.Y = draw.managerInputForm.Padding;
        placeholder.Height = Kit.RowHeight - 2 * draw.managerInputForm.Padding;
        (draw.legacyClearFormButton, draw.legacyDrawButton) = Buttons(legacy, "legacy");

        // One row per team, built when the tab opens.
        Node perTeam = Kit.Box(panel, "newMethodPanel", 0, BodyTop, Kit.W, BodyHeight);
        // Both tab bodies fill the same rectangle; this one is set apart by its scale, not by its
        // position.
        perTeam.Scale = Holder.Parameters.yVector3d;
        draw.newMethodPanel = perTeam;
        ScrollView sv = Kit.Scroll(perTeam, "newMethodSlideRect", Kit.Margin, 0, Kit.ContentWidth, ButtonsTop - 32);
        draw.newMethodSlideRect = sv;
        draw.newFormsContent = sv.Content;
        sv.Content.Name = "newFormsContent";
        VerticalStack stack = sv.Content.Add<VerticalStack>();
        stack.Spacing = Gap;
        stack.PaddingBottom = Gap;
        // The method itself is handed over, so no row is built here.
        draw.formRowTemplate = FormRow;
        (draw.newClearFormButton, draw.newDrawButton) = Buttons(perTeam, "new");
    }

    /// <summary>
    /// The prefix goes into node names and text keys alike: "legacy" gives
    /// "Draw.legacyClearFormButton", so changing it also needs matching texts.
    /// </summary>
    private static (Button clear, Button draw) Buttons(Node parent, string prefix)
    {
        // Clear takes 40% of the width left after the gap: a content width of 1000 gives 393.6 for
        // clear, 16 for the gap and 590.4 for draw.
        float clearWidth = (Kit.ContentWidth - Gap) * 0.4f;
        Button clear = Kit.Button(parent, prefix + "ClearFormButton", "Draw." + prefix + "ClearFormButton", Kit.Margin, ButtonsTop, clearWidth,
            style: Kit.Style.Secondary, icon: "trash-2");
        Button go = Kit.Button(parent, prefix + "DrawButton", "Draw." + prefix + "DrawButton", Kit.Margin + clearWidth + Gap, ButtonsTop,
            Kit.ContentWidth - clearWidth - Gap, style: Kit.Style.Primary, icon: "shuffle");
        Kit.Share(parent, prefix + "ButtonSizes", Kit.Caption(clear), Kit.Caption(go));
        return (clear, go);
    }

    /// <summary>The per-team row: number, name field, and the circle and tick lit while the field holds a name.</summary>
    public static DrawForm FormRow(Node parent)
    {
        Node n = Kit.Box(parent, "newForm", 0, 0, Kit.ContentWidth, Kit.RowHeight);
        DrawForm form = n.Add<DrawForm>();
        form.numberText = Kit.Text(n, "newFormNumber", null, 0, 0, 88, Kit.RowHeight, Kit.BodySize, TextAlign.Center, bold: true,
            color: Kit.C.textSecondary);
        form.numberText.Wrap = false;
        const float tick = 72;
        // Across the row: number 88, gap 16, field from 104, gap 24, circle 72. The field is thus
        // ContentWidth - 200 wide.
        float inputWidth = Kit.ContentWidth - 88 - 16 - tick - 24;
        form.input = Kit.Input(n, "newFormInput", "Draw.newForm.placeholder", 104, 0, inputWidth);
        CheckManagerComplete check = n.Add<CheckManagerComplete>();
        check.circleImage = Kit.Icon(n, "newFormCircle", "circle", tick, 0, 0, Kit.C.circleInactive, Kit.MiddleRight);
        // Half the circle's size and moved in by a quarter, the tick sits in its middle: 36 wide,
        // 18 from the right edge.
        check.tickIcon = Kit.Icon(n, "newFormTick", "check", tick * 0.5f, -tick * 0.25f, 0, Kit.C.tickInactive, Kit.MiddleRight);
        return form;
    }

    private static void BuildPopUp(Node root, Draw draw)
    {
        Node card = Kit.PopUp(root, "missingManagerPopUpPanel", "Draw.missingManagerPopUpPanel.title", "Draw.missingManagerPopUpPanel.body", 760, "users");
        // PopUp returns the inner card; its parent is kept so that the pop-up is handled as a
        // whole.
        draw.missingManagerPopUpPanel = card.Parent;
        draw.missingManagerPopUpCloseButton = Kit.IconButton(card, "missingManagerPopUpCloseButton", "x", -16, 16, Kit.RowHeight, Kit.TopRight, Kit.C.textSecondary);
        draw.missingManagerPopUpOkayButton = Kit.Button(card, "missingManagerPopUpOkayButton", "Common.ok", 0, -56, Kit.ContentWidth - 96, anchor: Kit.BottomCenter);
    }
}
