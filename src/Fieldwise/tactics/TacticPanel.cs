/*
 * Creates the tactic panel's nodes and widgets and stores them in the fields of a TacticDetail,
 * which later fills and switches them. Build runs once per panel: it makes the panel, adds the
 * controller, then calls the row helpers from top to bottom, so the order of the calls is the
 * order on screen. The option buttons also go into the controller's lists in code order, which it
 * relies on to mark the current choice. PlaceChoiceValue and VoteGroupHeight are used again after
 * building, when the controller hides chevrons or vote buttons.
 */
using Fieldwise.Engine;

/// <summary>
/// Builds the tactic panel of the three tactic screens: a full panel waiting off screen on the
/// left, with the identity rows, the seven choice groups, the three scales, the six situations,
/// the vote area and the create controls in one scroll view, and the controller on it.
/// </summary>
public static class TacticPanel
{
    public const string PanelName = "tacticDetailPanel";
    public const string BackButtonName = "tacticDetailBackButton";
    /// <summary>
    /// Gap separates neighbours, both the cards in the stack and the buttons within a card. Pad is
    /// the space between a card's edge and its contents.
    /// </summary>
    private const float Gap = 16, Pad = 24;
    private const float BodyWidth = Kit.ContentWidth;
    /// <summary>
    /// The width left inside a card after Pad on both sides, which is BodyWidth less 48.
    /// </summary>
    private const float InnerWidth = BodyWidth - 2 * Pad;

    /// <summary>
    /// Returns the controller with its widgets assigned. The panel starts off screen, and the
    /// controller's own methods bring it in.
    /// </summary>
    public static TacticDetail Build(Node root)
    {
        Node panel = Kit.FullPanel(root, PanelName, "TacticPanel.title", BackButtonName);
        // The controller comes first because the helpers below write straight into its fields and
        // button lists.
        TacticDetail d = panel.Add<TacticDetail>();
        d.tacticDetailPanel = panel;
        // Kit.FullPanel creates the back button under the name passed to it, so it is fetched by
        // that same name.
        d.backButton = panel.Find(BackButtonName).Get<Button>();

        ScrollView sv = Kit.Scroll(panel, "tacticDetailScrollView", Kit.Margin, Kit.HeaderHeight + 24, BodyWidth, 0);
        sv.Node.StretchHeight = true;
        // With a stretched height the negative number takes off what lies above the view. It has
        // to equal the top offset given to Kit.Scroll, or the view would end short of the panel's
        // bottom or run past it.
        sv.Node.Height = -(Kit.HeaderHeight + 24);
        d.scrollView = sv;
        Node content = sv.Content;
        // The stack places the cards one under another, which is why the helpers create them at
        // position 0, 0.
        VerticalStack stack = content.Add<VerticalStack>();
        stack.Spacing = Gap;
        stack.PaddingTop = 8;
        stack.PaddingBottom = Kit.Margin;

        (d.tacticIdPanel, d.tacticIdHeaderText) = InfoRow(content, "tacticIdPanel", "TacticPanel.tacticIdPanel.label", "tacticIdHeaderText");
        (d.tacticOwnerPanel, d.tacticOwnerHeaderText) = InfoRow(content, "tacticOwnerPanel", "TacticPanel.tacticOwnerPanel.label", "tacticOwnerHeaderText");
        (d.tacticUploadDatePanel, d.tacticUploadDateHeaderText) = InfoRow(content, "tacticUploadDatePanel", "TacticPanel.tacticUploadDatePanel.label", "tacticUploadDateHeaderText");
        (d.tacticNamePanel, d.tacticNameForm) = FormRow(content, "tacticNamePanel", "TacticPanel.tacticNamePanel.label", "tacticNameForm",
            "TacticPanel.tacticNameForm.placeholder", TacticCodes.NameLimit, Kit.RowHeight, multiline: false);
        (d.tacticDescriptionPanel, d.tacticDescriptionForm) = FormRow(content, "tacticDescriptionPanel", "TacticPanel.tacticDescriptionPanel.label",
            "tacticDescriptionForm", "TacticPanel.tacticDescriptionForm.placeholder", TacticCodes.DescriptionLimit, 400, multiline: true);

        // The option texts are made here in the language of the moment and do not follow a later
        // change, unlike captions, which are given as text keys.
        int lang = Holder.Prefs.GetLanguage();
        // The options and their button names both come from TacticCodes.Formations, so the two
        // arrays match in length and order by construction.
        Choice(content, "formation", "TacticPanel.formationHeaderButton.label", TacticCodes.Formations, 4, d.formationButtons, FormationButtonNames,
            out d.formationHeaderButton, out d.formationHeaderText, out d.formationBodyPanel);
        // The names are a fixed list of five, so TacticCodes.TacticCount must not exceed 5. Choice
        // indexes the names by option and would fail on a sixth.
        Choice(content, "tactic", "TacticPanel.tacticHeaderButton.label", Codes(TacticCodes.TacticCount, c => TacticCodes.TacticLabel(c, lang)), 1,
            d.tacticButtons, TacticButtonNames, out d.tacticHeaderButton, out d.tacticHeaderText, out d.tacticBodyPanel);
        // The three line groups each have three button names, so TacticCodes.LineCount must not
        // exceed 3.
        Choice(content, "defLine", "TacticPanel.defLineHeaderButton.label", Codes(TacticCodes.LineCount, c => TacticCodes.DefendersLineLabel(c, lang)), 1,
            d.defLineButtons, LineButtonNames("defLine"), out d.defLineHeaderButton, out d.defLineHeaderText, out d.defLineBodyPanel);
        Choice(content, "midLine", "TacticPanel.midLineHeaderButton.label", Codes(TacticCodes.LineCount, c => TacticCodes.MidfieldersLineLabel(c, lang)), 1,
            d.midLineButtons, LineButtonNames("midLine"), out d.midLineHeaderButton, out d.midLineHeaderText, out d.midLineBodyPanel);
        Choice(content, "fwLine", "TacticPanel.fwLineHeaderButton.label", Codes(TacticCodes.LineCount, c => TacticCodes.ForwardsLineLabel(c, lang)), 1,
            d.fwLineButtons, LineButtonNames("fwLine"), out d.fwLineHeaderButton, out d.fwLineHeaderText, out d.fwLineBodyPanel);
        // "No" stands first and "yes" second, because the controller marks index 0 for false and 1
        // for true.
        Choice(content, "offsideTrap", "TacticPanel.offsideTrapHeaderButton.label",
            new[] { TacticCodes.OffsideTrapLabel(false, lang), TacticCodes.OffsideTrapLabel(true, lang) }, 2,
            d.offsideTrapButtons, new[] { "offsideTrapNoButton", "offsideTrapYesButton" }, out d.offsideTrapHeaderButton, out d.offsideTrapHeaderText, out d.offsideTrapBodyPanel);
        // Two button names are given, so TacticCodes.MarkingCount must not exceed 2, and code 0
        // belongs to the zonal button, code 1 to the man button.
        Choice(content, "marking", "TacticPanel.markingHeaderButton.label", Codes(TacticCodes.MarkingCount, c => TacticCodes.MarkingLabel(c, lang)), 2,
            d.markingButtons, new[] { "markingZonalButton", "markingManButton" }, out d.markingHeaderButton, out d.markingHeaderText, out d.markingBodyPanel);

        Scale(content, "pressing", "TacticPanel.pressingHeaderButton.label", out d.pressingHeaderButton, out d.pressingHeaderText,
            out d.pressingHeaderNumericText, out d.pressingSlider);
        Scale(content, "style", "TacticPanel.styleHeaderButton.label", out d.styleHeaderButton, out d.styleHeaderText,
            out d.styleHeaderNumericText, out d.styleSlider);
        Scale(content, "tempo", "TacticPanel.tempoHeaderButton.label", out d.tempoHeaderButton, out d.tempoHeaderText,
            out d.tempoHeaderNumericText, out d.tempoSlider);

        // These three close the panel. The create controls are built whatever the mode, and the
        // controller switches them on or off when the panel opens.
        Situations(content, d);
        VoteArea(content, d);
        CreateControls(content, d);
        return d;
    }

    /// <summary>The button of a formation: "4-3-3 A" is formation433aButton.</summary>
    public static string FormationButtonName(string formation)
        => "formation" + formation.Replace("-", "").Replace(" ", "").ToLowerInvariant() + "Button";

    /// <summary>
    /// Keeps the order of TacticCodes.Formations. Names drop hyphens, spaces and case, so two
    /// formations that differ only in those would get the same button name.
    /// </summary>
    public static readonly string[] FormationButtonNames = TacticCodes.Formations.Select(FormationButtonName).ToArray();

    /// <summary>The option buttons of the tactic codes 0 to 4.</summary>
    public static readonly string[] TacticButtonNames =
        { "tacticWingPlayButton", "tacticShootOnSightButton", "tacticLongBallButton", "tacticCounterAttackButton", "tacticPassingGameButton" };

    /// <summary>The option buttons of a line's codes 0 to 2.</summary>
    public static string[] LineButtonNames(string prefix) => new[] { prefix + "0Button", prefix + "1Button", prefix + "2Button" };

    /// <summary>
    /// Calls the label function for 0 up to count - 1, so an option's place in the array is its
    /// code. A count of 3 gives the labels of codes 0, 1 and 2.
    /// </summary>
    private static string[] Codes(int count, Func<int, string> label) => Enumerable.Range(0, count).Select(label).ToArray();

    private static Node Block(Node parent, string name, float height)
    {
        Node n = Kit.Box(parent, name, 0, 0, BodyWidth, height);
        Kit.Paint(n, Kit.C.surface, Kit.Radius);
        return n;
    }

    /// <summary>A row with its caption on the left and a value on the right, shown as plain text.</summary>
    private static (Node, Label) InfoRow(Node parent, string name, string labelKey, string valueName)
    {
        Node n = Block(parent, name, Kit.RowHeight);
        // The caption runs from 32 to 40% of the width. The value ends 32 before the right edge
        // and is 60% less 48 wide, so it starts at 40% plus 16, which leaves a gap of 16 between
        // them.
        Label caption = Kit.Text(n, name + "Label", labelKey, 32, 0, BodyWidth * 0.4f - 32, Kit.RowHeight, Kit.BodySize, anchor: Kit.MiddleLeft);
        caption.Wrap = false;
        Label v = Kit.Text(n, valueName, null, -32, 0, BodyWidth * 0.6f - 48, Kit.RowHeight, Kit.BodySize, TextAlign.Right,
            bold: true, color: Kit.C.softGreen, anchor: Kit.MiddleRight);
        // The owner's name among these values is written by a user, so markup characters in it
        // must appear as typed.
        v.Rich = false;
        v.Wrap = false;
        SplitRow(parent, n, caption, v);
        return (n, v);
    }

    /// <summary>
    /// The caption and value of a row share its width by what their texts need, and every row's
    /// captions, and every row's values, take one size.
    /// </summary>
    private static void SplitRow(Node content, Node row, Label caption, Label value)
    {
        // The widths given to the two labels are only a start. RowSplit gets both labels so that
        // it can divide the row by their texts.
        RowSplit split = row.Add<RowSplit>();
        split.Caption = caption;
        split.Value = value;
        // The groups live on the panel, outside the stacked content, so they take no place in it.
        Node owner = content;
        while (owner.Parent != null && owner.Get<Panel>() == null) owner = owner.Parent;
        Kit.Share(owner, "captionSizes", caption);
        Kit.Share(owner, "valueSizes", value);
    }

    private static (Node, TextInput) FormRow(Node parent, string name, string labelKey, string formName, string placeholderKey,
        int limit, float fieldHeight, bool multiline)
    {
        // The card has 40 free below the field: for a field of 400 the card is 504 high, and the
        // field runs from 64 to 464. Changing fieldTop alone would shift that space.
        float h = 80 + fieldHeight + Pad;
        Node n = Block(parent, name, h);
        // The field sits high enough in its card for its count near the limit to be written inside it.
        const float fieldTop = 64;
        Kit.Text(n, name + "Label", labelKey, 32, 8, InnerWidth, fieldTop - 8, Kit.CaptionSize, color: Kit.C.textSecondary);
        TextInput input = Kit.Input(n, formName, placeholderKey, Pad, fieldTop, InnerWidth, fieldHeight);
        // The limits come from TacticCodes and hold while typing. The card only lays the field out
        // and does not check the text itself.
        input.CharacterLimit = limit;
        input.Multiline = multiline;
        if (multiline && input.PlaceholderLabel != null)
        {
            // The hint stands where the first typed line will.
            Node ph = input.PlaceholderLabel.Node;
            // Takes the input's own padding off at top and bottom, so the hint fills the area
            // where text is typed and its first line starts at the top.
            ph.Height = fieldHeight - 2 * input.Padding;
            input.PlaceholderLabel.VAlign = TextVAlign.Top;
        }
        return (n, input);
    }

    /// <summary>
    /// A foldable choice group: the header (caption, current choice, chevron) over a body of option
    /// buttons. The header's tap target lies over it on its own node, so a read-only header fades
    /// only its chevron, never its texts.
    /// </summary>
    private static void Choice(Node parent, string prefix, string labelKey, string[] options, int columns, List<Button> optionButtons,
        string[] buttonNames, out Button headerButton, out Label headerText, out Node bodyPanel)
    {
        // The outer box holds the header and the body in a stack of its own, 8 apart, so folding
        // the body affects only this group's height.
        Node g = Kit.Box(parent, prefix + "Group", 0, 0, BodyWidth, Kit.RowHeight);
        g.Add<VerticalStack>().Spacing = 8;
        Node h = Block(g, prefix + "Header", Kit.RowHeight);
        Label caption = Kit.Text(h, prefix + "HeaderLabel", labelKey, 32, 0, BodyWidth * 0.4f - 32, Kit.RowHeight, Kit.BodySize, anchor: Kit.MiddleLeft);
        caption.Wrap = false;
        headerText = Kit.Text(h, prefix + "HeaderText", null, -ValueRightWithChevron, 0, BodyWidth * 0.6f - ValueRightWithChevron, Kit.RowHeight, Kit.BodySize,
            TextAlign.Right, bold: true, color: Kit.C.softGreen, anchor: Kit.MiddleRight);
        headerText.Wrap = false;
        // Formation texts come from stored records and are shown as plain characters, like the
        // values of the identity rows.
        headerText.Rich = false;
        SplitRow(parent, h, caption, headerText);
        // Created after the texts, so the tap target lies over them and the whole header row
        // responds.
        Node hit = Kit.Fill(h, prefix + "HeaderButton");
        headerButton = hit.Add<Button>();
        headerButton.CornerRadius = Kit.Radius;
        // Must be a child of the button's node: in view mode the controller hides the chevron by
        // switching off the header button's children. Its size and inset, 48 and 28, are also
        // counted in ValueRightWithChevron.
        Image chevron = Kit.Icon(hit, prefix + "HeaderChevron", "chevron-down", 48, -28, 0, Kit.C.textSecondary, Kit.MiddleRight);

        Node body = Kit.Box(g, prefix + "BodyPanel", 0, 0, BodyWidth, 0);
        Kit.Paint(body, Kit.C.surface.WithAlpha(0.55f), Kit.Radius);
        // Takes the gaps between columns off first and shares out the rest. Two columns have one
        // gap, so each button is half of InnerWidth less 16, and a single column gets the full
        // InnerWidth.
        float w = (InnerWidth - (columns - 1) * Gap) / columns;
        float y = Pad;
        for (int i = 0; i < options.Length; i++)
        {
            int col = i % columns;
            // A new row starts when the column is back at 0, except for the very first button.
            // With four columns, buttons 0 to 3 stay at y = 24 and button 4 moves down by
            // RowHeight + 16.
            if (i > 0 && col == 0) y += Kit.RowHeight + Gap;
            Button b = Kit.Button(body, buttonNames[i], null, Pad + col * (w + Gap), y, w, Kit.RowHeight, Kit.Style.Secondary,
                textSize: columns > 2 ? Kit.CaptionSize : Kit.BodySize);
            // The option text is already in its final form, so it is written to the label
            // directly, and no text key is given to the button.
            body.Find(buttonNames[i] + "Text").Get<Label>().Text = options[i];
            // Added in the order of the options, so index and code agree. Callers pass lists that
            // are still empty.
            optionButtons.Add(b);
        }
        // y is still the top of the last row, so one row height and the bottom padding are added.
        // Six options in four columns make two rows: 24 + RowHeight + 16 + RowHeight + 24.
        body.Height = y + Kit.RowHeight + Pad;
        // Groups start folded, so at first only the headers take up the panel.
        body.SetActive(false);
        bodyPanel = body;
        FoldChevron fold = h.Add<FoldChevron>();
        fold.body = body;
        fold.chevron = chevron;
    }

    /// <summary>The choice value's right inset: clear of the chevron while it shows, at the row's padding when it is hidden.</summary>
    public const float ValueRightWithChevron = 28 + 48 + 16, ValueRightWithoutChevron = 32;

    /// <summary>Moves a choice header's value beside its chevron, or to the row's padding when the chevron is hidden.</summary>
    public static void PlaceChoiceValue(Label value, bool chevron)
    {
        if (value == null) return;
        float right = chevron ? ValueRightWithChevron : ValueRightWithoutChevron;
        // Negative because the label hangs on the right edge. Width shrinks by the same amount as
        // the inset, so the left edge stays at 40% of the row and only the right edge moves,
        // between 92 and 32 from the border.
        value.Node.X = -right;
        value.Node.Width = BodyWidth * 0.6f - right;
    }

    private static void Scale(Node parent, string prefix, string labelKey, out Button headerButton, out Label bandText,
        out Label numberText, out Slider slider)
    {
        // The slider starts at RowHeight - 8 and is 80 high, so it ends at RowHeight + 72, and the
        // extra 96 leaves 24 below it.
        Node n = Block(parent, prefix + "Group", Kit.RowHeight + 96);
        Label caption = Kit.Text(n, prefix + "HeaderLabel", labelKey, 32, 0, BodyWidth * 0.35f - 32, Kit.RowHeight, Kit.BodySize, anchor: Kit.TopLeft);
        caption.Wrap = false;
        // The band's name ends 152 before the right edge. The number beside it is 104 wide and
        // ends at 32, so it starts at 136, which leaves 16 between the two.
        bandText = Kit.Text(n, prefix + "HeaderText", null, -32 - 120, 0, BodyWidth * 0.65f - 152, Kit.RowHeight, Kit.BodySize,
            TextAlign.Right, bold: true, color: Kit.C.softGreen, anchor: Kit.TopRight);
        bandText.Wrap = false;
        SplitRow(parent, n, caption, bandText);
        numberText = Kit.Text(n, prefix + "HeaderNumericText", null, -32, 0, 104, Kit.RowHeight, Kit.BodySize, TextAlign.Right,
            color: Kit.C.textSecondary, anchor: Kit.TopRight);
        numberText.Wrap = false;
        // The header button covers the caption row only, not the whole card, so the slider below
        // it can still be dragged.
        Node hit = Kit.Box(n, prefix + "HeaderButton", 0, 0, BodyWidth, Kit.RowHeight);
        headerButton = hit.Add<Button>();
        headerButton.CornerRadius = Kit.Radius;
        Node s = Kit.Box(n, prefix + "Slider", 32, Kit.RowHeight - 8, BodyWidth - 64, 80);
        slider = s.Add<Slider>();
        // Whole steps from 0 to 100 let the stored whole number sit exactly on the slider and
        // match the number printed above it.
        slider.MinValue = 0;
        slider.MaxValue = 100;
        slider.WholeNumbers = true;
    }

    /// <summary>
    /// The first text names the toggle's node and, with "Label" added, its caption's node. The
    /// second is the caption's text key. The order weaker, equal, stronger counts, because
    /// Situations assigns the toggles by index.
    /// </summary>
    private static readonly (string field, string key)[] HomeSituations =
        { ("homeWeaker", "TacticPanel.homeWeaker"), ("homeEqual", "TacticPanel.homeEqual"), ("homeStronger", "TacticPanel.homeStronger") };
    private static readonly (string field, string key)[] AwaySituations =
        { ("awayWeaker", "TacticPanel.awayWeaker"), ("awayEqual", "TacticPanel.awayEqual"), ("awayStronger", "TacticPanel.awayStronger") };

    private static void Situations(Node parent, TacticDetail d)
    {
        float rowH = Kit.RowHeight + 80;
        // Makes room for a title area of 96, two rows of toggles and the bottom padding. The away
        // row starts one row height below the home row.
        Node n = Block(parent, "situationsGroup", 96 + 2 * rowH + Pad);
        Kit.Text(n, "situationsTitle", "TacticPanel.situations.title", 32, 16, InnerWidth, 80, Kit.BodySize, bold: true);
        Toggle[] home = SituationRow(n, "home", "TacticPanel.home.label", HomeSituations, 96);
        Toggle[] away = SituationRow(n, "away", "TacticPanel.away.label", AwaySituations, 96 + rowH);
        (d.homeWeaker, d.homeEqual, d.homeStronger) = (home[0], home[1], home[2]);
        (d.awayWeaker, d.awayEqual, d.awayStronger) = (away[0], away[1], away[2]);
    }

    private static Toggle[] SituationRow(Node parent, string prefix, string labelKey, (string field, string key)[] items, float y)
    {
        const float labelW = 220;
        Kit.Text(parent, prefix + "Label", labelKey, 32, y + 48, labelW, Kit.RowHeight, Kit.CaptionSize, color: Kit.C.textSecondary);
        // The division is fixed at three columns: the label, three columns and two gaps add up to
        // InnerWidth. A fourth item would run out of the card.
        float w = (InnerWidth - labelW - 2 * Gap) / 3;
        var toggles = new Toggle[items.Length];
        for (int i = 0; i < items.Length; i++)
        {
            float x = Pad + labelW + i * (w + Gap);
            Kit.Text(parent, items[i].field + "Label", items[i].key, x, y, w, 64, Kit.CaptionSize, TextAlign.Center).Wrap = false;
            // Centres a switch of 120 in its column: in a column of 200 it would start 40 in. The
            // 72 down clears the caption, which is 64 high, by 8.
            Node t = Kit.Box(parent, items[i].field, x + (w - 120) / 2, y + 72, 120, 72);
            toggles[i] = t.Add<Toggle>();
        }
        return toggles;
    }

    private static void VoteArea(Node parent, TacticDetail d)
    {
        // Built at the full height with buttons. The controller sets it again through
        // VoteGroupHeight each time it decides whether the buttons show.
        Node g = Block(parent, "likeDislikeGroup", VoteGroupHeight(true));
        d.likeDislikeGroup = g;
        Kit.Text(g, "likeDislikeTitle", "TacticPanel.likeDislikeGroup.title", 32, 16, InnerWidth, 80, Kit.BodySize, bold: true);

        // The like share: green for likes against red for dislikes, read-only.
        Node bar = Kit.Box(g, "likeDislikeVisualSlider", 32 + 96, 96, BodyWidth - 64 - 192, 80);
        d.likeDislikeVisualSlider = bar;
        Slider s = bar.Add<Slider>();
        s.MinValue = 0;
        s.MaxValue = 100;
        s.WholeNumbers = true;
        s.ShowHandle = false;
        s.FillColor = Kit.C.softGreen;
        s.TrackColor = Kit.C.softRed;
        // The share is worked out from the vote lists and only displayed here. Votes come in
        // through the two buttons.
        s.Interactable = false;
        d.likeDislikeSlider = s;
        d.likeCountText = Kit.Text(g, "likeCountText", null, 32, 96, 88, 80, Kit.BodySize, TextAlign.Left, bold: true);
        d.dislikeCountText = Kit.Text(g, "dislikeCountText", null, -32, 96, 88, 80, Kit.BodySize, TextAlign.Right, bold: true, anchor: Kit.TopRight);
        d.likeCountText.Wrap = d.dislikeCountText.Wrap = false;

        // Starts 24 below the bar, at 200, so the row ends at 200 + RowHeight. VoteGroupHeight
        // then leaves 40 below it, the same as below the bar when the row is hidden, so a change
        // to this offset belongs there too.
        Node buttons = Kit.Box(g, "likeDislikeButtonsObject", Pad, 96 + 80 + 24, InnerWidth, Kit.RowHeight);
        d.likeDislikeButtonsObject = buttons;
        float w = (InnerWidth - Gap) / 2;
        (d.likeButton, d.likeButtonImage) = VoteButton(buttons, "likeButton", "TacticPanel.likeButton", "thumbs-up", 0, w);
        (d.dislikeButton, d.dislikeButtonImage) = VoteButton(buttons, "dislikeButton", "TacticPanel.dislikeButton", "thumbs-down", w + Gap, w);
    }

    /// <summary>The vote box's height: title and share bar, and the vote buttons' row when they show.</summary>
    public static float VoteGroupHeight(bool buttons) => 96 + 80 + Pad + 16 + (buttons ? 24 + Kit.RowHeight : 0);

    /// <summary>A vote button whose icon is the mark: white, or the vote's colour while the voter holds it.</summary>
    private static (Button, Image) VoteButton(Node parent, string name, string key, string icon, float x, float w)
    {
        Button b = Kit.Button(parent, name, key, x, 0, w, Kit.RowHeight, Kit.Style.Secondary, icon: icon);
        // Kit.Button names the icon's node after the button with "Icon" added. The image is
        // returned apart from the button because CheckLike recolours it alone.
        Image mark = parent.Find(name + "Icon").Get<Image>();
        return (b, mark);
    }

    /// <summary>
    /// The save and delete buttons each sit in an outer node. The controller switches that node to
    /// show or hide the control, while taps belong to the button inside.
    /// </summary>
    private static void CreateControls(Node parent, TacticDetail d)
    {
        Node share = Block(parent, "shareAsPublicToggle", Kit.RowHeight);
        d.shareAsPublicToggle = share;
        Kit.Text(share, "shareAsPublicLabel", "TacticPanel.shareAsPublicToggle.label", 32, 0, InnerWidth - 160, Kit.RowHeight, Kit.BodySize, anchor: Kit.MiddleLeft);
        d.shareAsPublic = Kit.Box(share, "shareAsPublicSwitch", -32, 0, 120, 72, Kit.MiddleRight).Add<Toggle>();

        Node save = Kit.Box(parent, "saveTacticButton", 0, 0, BodyWidth, Kit.RowHeight);
        d.saveTacticButton = save;
        d.saveButton = Kit.Button(save, "saveTacticButtonButton", "TacticPanel.saveTacticButton", 0, 0, BodyWidth, style: Kit.Style.Primary, icon: "check");
        Node delete = Kit.Box(parent, "deleteTacticButton", 0, 0, BodyWidth, Kit.RowHeight);
        d.deleteTacticButton = delete;
        d.deleteButton = Kit.Button(delete, "deleteTacticButtonButton", "TacticPanel.deleteTacticButton", 0, 0, BodyWidth, style: Kit.Style.Danger, icon: "trash-2");

        // What became of a save: a wait while it is stored, or why it was not.
        Label message = Kit.Text(parent, "saveTacticMessageText", null, 0, 0, BodyWidth, 120, Kit.BodySize, TextAlign.Center,
            color: Kit.C.textSecondary);
        d.saveTacticMessageText = message;
        // Starts hidden and without text, since there is nothing to report until a save has been
        // tried.
        message.Node.SetActive(false);
    }
}
