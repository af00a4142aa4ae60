/*
 * Lays out the player search screen in code and stores its controls in the fields of one Scout
 * component, which is added before the rest so that the helpers can fill it. No click handler is
 * attached here. Build reads the language first, because captions and flag names are looked up
 * while the filters are made. Each filter group starts as a header over an empty, closed body;
 * Grid, RangeForms or FlagGrid then fills that body and sets its height. That height also tells
 * the next helper where to carry on, so the order of these calls matters.
 */
using Fieldwise.Engine;
using Holder;

/// <summary>
/// Builds Scout: the title bar, the quick searches, the eight collapsible filter groups in a scroll
/// view, the search bar, the name-search panel, the player list and the four pop-ups.
/// </summary>
public sealed class ScoutScreen : Screen
{
    /// <summary>
    /// Gap separates neighbouring controls and Pad is the margin inside a group's body. Grid and
    /// RangeForms take off one Pad and add one Gap to continue below earlier content, so the two
    /// must stay distinct in use.
    /// </summary>
    private const float Gap = 16, Pad = 24;
    private const float BodyWidth = Kit.ContentWidth;
    private const float InnerWidth = BodyWidth - 2 * Pad;
    private const float FlagButtonHeight = 120;

    /// <summary>
    /// Set at the start of Build and read by BuildFilters, SpecificGroup and FlagGrid, which is why
    /// those are instance methods while the other builders are static.
    /// </summary>
    private int _language;

    public override void Build(Node root)
    {
        // Must come before BuildFilters: translated captions are written as plain text while the
        // buttons are made, so a language read later would not reach them.
        _language = Prefs.GetLanguage();
        Kit.Background(root);
        Scout scout = root.Add<Scout>();

        Node header = Kit.Header(root, "Scout.title");
        // The button is looked up by node name, so this string has to match the name Kit.Header
        // gives it.
        scout.backButton = header.Find("backButton").Get<Button>();

        BuildQuickSearches(root, scout);
        BuildFilters(root, scout);
        BuildSearchBar(root, scout);
        BuildSearchByNamePanel(root, scout);

        PlayerGenerate.BuildListPanel(root);
        PlayerCardPanel.Build(root);

        BuildPopUps(root, scout);
    }

    private const float QuickTop = Kit.HeaderHeight + 32;
    /// <summary>
    /// Leaves room for the two quick-search rows with one Gap between them, then 32 more. A third
    /// row there would need this sum changed too.
    /// </summary>
    private const float FiltersTop = QuickTop + 2 * Kit.RowHeight + Gap + 32;
    private const float SearchBarTop = Kit.H - Kit.Margin - Kit.RowHeight;

    private static void BuildQuickSearches(Node root, Scout scout)
    {
        scout.openSearchByNameButton = Kit.Button(root, "openSearchByNameButton", "Scout.openSearchByNameButton",
            Kit.Margin, QuickTop, Kit.ContentWidth, style: Kit.Style.Secondary, icon: "search");
        // Two halves and the Gap between them add up to exactly ContentWidth, so the pair lines up
        // with the full-width button above.
        float half = (Kit.ContentWidth - Gap) / 2;
        float y = QuickTop + Kit.RowHeight + Gap;
        scout.likedPlayersButton = Kit.Button(root, "likedPlayersButton", "Scout.likedPlayersButton",
            Kit.Margin, y, half, style: Kit.Style.Secondary, icon: "heart");
        scout.inFormPlayersButton = Kit.Button(root, "inFormPlayersButton", "Scout.inFormPlayersButton",
            Kit.Margin + half + Gap, y, half, style: Kit.Style.Secondary, icon: "flame");
        Kit.Share(root, "quickSearchSizes", Kit.Caption(scout.likedPlayersButton), Kit.Caption(scout.inFormPlayersButton));
    }

    private static void BuildSearchBar(Node root, Scout scout)
    {
        // The bar starts 24 above SearchBarTop and its height reaches exactly to Kit.H. Its
        // buttons sit at y 24 inside it, which puts their tops back at SearchBarTop.
        Node bar = Kit.Box(root, "searchBar", 0, SearchBarTop - 24, Kit.W, Kit.H - SearchBarTop + 24);
        Kit.Paint(bar, Kit.C.background);
        Kit.Paint(Kit.Box(bar, "searchBarLine", 0, 0, Kit.W, 2), Kit.C.divider);
        // Reset takes the longer caption in most languages: it gets half the bar, and both captions one size.
        float revertW = (Kit.ContentWidth - Gap) * 0.5f;
        scout.revertFiltersButton = Kit.Button(bar, "revertFiltersButton", "Scout.revertFiltersButton",
            Kit.Margin, 24, revertW, style: Kit.Style.Secondary, icon: "refresh-ccw");
        // Takes whatever width the reset button and the Gap leave, so the row stays filled if the
        // share given to revertW changes.
        scout.searchByFiltersButton = Kit.Button(bar, "searchByFiltersButton", "Scout.searchByFiltersButton",
            Kit.Margin + revertW + Gap, 24, Kit.ContentWidth - revertW - Gap, style: Kit.Style.Primary, icon: "search");
        Kit.Share(bar, "searchBarSizes", Kit.Caption(scout.revertFiltersButton), Kit.Caption(scout.searchByFiltersButton));
    }

    // ---------- filter groups ----------

    private void BuildFilters(Node root, Scout scout)
    {
        // The height is chosen so the view ends at SearchBarTop - 24, the top edge of the search
        // bar, and the last group is not hidden behind it.
        ScrollView sv = Kit.Scroll(root, "filtersScrollView", Kit.Margin, FiltersTop, Kit.ContentWidth, SearchBarTop - 24 - FiltersTop);
        Node content = sv.Content;
        VerticalStack stack = content.Add<VerticalStack>();
        stack.Spacing = Gap;
        stack.PaddingBottom = Kit.Margin;

        // Main position.
        FilterGroup pos = Group(content, "posGroup", "posHeaderButton", "Scout.posHeaderButton.label", "posBodyPanel");
        scout.posHeaderButton = pos.HeaderButton;
        // ValueText exists because this group was made without a flagHeader; the nationality and
        // league groups get a ValueFlag instead.
        scout.posHeaderText = pos.ValueText;
        scout.posBodyPanel = pos.Body;
        (string name, int code)[] positions =
        {
            ("posNoPreferenceButton", 0), ("posGoalkeeperButton", 4), ("posDefenderButton", 3), ("posMidfielderButton", 2), ("posForwardButton", 1),
        };
        // Buttons come back in the order of the positions array, not by code, so the indexes below
        // follow that array. The first fills a row of its own and the other four make two rows of
        // two.
        var posButtons = Grid(pos, positions.Select(p => (p.name, TranslateDatabase.Text(TranslateDatabase.positions, p.code.ToString(), _language))).ToArray(), 2, Kit.RowHeight, firstFullWidth: true);
        scout.posNoPreferenceButton = posButtons[0];
        scout.posGoalkeeperButton = posButtons[1];
        scout.posDefenderButton = posButtons[2];
        scout.posMidfielderButton = posButtons[3];
        scout.posForwardButton = posButtons[4];

        // The three specific-position groups, shown by the main position.
        Button[] def = SpecificGroup(content, "defSpPos", "Scout.defSpPosHeaderButton.label", new[] { ("LB", 9), ("CB", 3), ("RB", 12) }, 3,
            out scout.defSpPosPanel, out scout.defSpPosHeaderButton, out scout.defSpPosHeaderText, out scout.defSpPosBodyPanel);
        (scout.defSpPosNoPreferenceButton, scout.defSpPosLBButton, scout.defSpPosCBButton, scout.defSpPosRBButton) = (def[0], def[1], def[2], def[3]);
        // Index 0 of the result is the no-preference button that SpecificGroup adds itself, so the
        // five codes passed here come back at 1 to 5. Reordering the codes means reordering the
        // assignment below.
        Button[] mid = SpecificGroup(content, "midSpPos", "Scout.midSpPosHeaderButton.label", new[] { ("LM", 7), ("CAM", 1), ("CM", 2), ("CDM", 5), ("RM", 10) }, 5,
            out scout.midSpPosPanel, out scout.midSpPosHeaderButton, out scout.midSpPosHeaderText, out scout.midSpPosBodyPanel);
        (scout.midSpPosNoPreferenceButton, scout.midSpPosLMButton, scout.midSpPosCAMButton, scout.midSpPosCMButton, scout.midSpPosCDMButton, scout.midSpPosRMButton)
            = (mid[0], mid[1], mid[2], mid[3], mid[4], mid[5]);
        Button[] fwd = SpecificGroup(content, "forSpPos", "Scout.forSpPosHeaderButton.label", new[] { ("LF", 8), ("ST", 4), ("RF", 11) }, 3,
            out scout.forSpPosPanel, out scout.forSpPosHeaderButton, out scout.forSpPosHeaderText, out scout.forSpPosBodyPanel);
        (scout.forSpPosNoPreferenceButton, scout.forSpPosLFButton, scout.forSpPosSTButton, scout.forSpPosRFButton) = (fwd[0], fwd[1], fwd[2], fwd[3]);

        // Quality: six presets and a typed range.
        FilterGroup quality = Group(content, "qualityGroup", "qualityHeaderButton", "Scout.qualityHeaderButton.label", "qualityBodyPanel");
        scout.qualityHeaderButton = quality.HeaderButton;
        scout.qualityHeaderText = quality.ValueText;
        scout.qualityBodyPanel = quality.Body;
        string[] qualityPresets = { "quality0140Button", "quality5059Button", "quality6069Button", "quality7079Button", "quality8084Button", "quality8599Button" };
        // The null captions make Grid use language keys built from the names, such as
        // "Scout.quality0140Button". Six items in three columns give two full rows, and the typed
        // range goes under them.
        Button[] q = Grid(quality, qualityPresets.Select(n => (n, (string)null)).ToArray(), 3, Kit.RowHeight);
        (scout.quality0140Button, scout.quality5059Button, scout.quality6069Button, scout.quality7079Button, scout.quality8084Button, scout.quality8599Button)
            = (q[0], q[1], q[2], q[3], q[4], q[5]);
        (scout.qualityMinForm, scout.qualityMaxForm) = RangeForms(quality, "qualityMinForm", "qualityMaxForm");

        // Age: three presets and a typed range.
        FilterGroup age = Group(content, "ageGroup", "ageHeaderButton", "Scout.ageHeaderButton.label", "ageBodyPanel");
        scout.ageHeaderButton = age.HeaderButton;
        scout.ageHeaderText = age.ValueText;
        scout.ageBodyPanel = age.Body;
        // Grid has to run before RangeForms on the same body, since RangeForms places its fields
        // by the height Grid leaves.
        Button[] a = Grid(age, new[] { ("age25Button", (string)null), ("age2529Button", null), ("age29Button", null) }, 3, Kit.RowHeight);
        (scout.age25Button, scout.age2529Button, scout.age29Button) = (a[0], a[1], a[2]);
        (scout.ageMinForm, scout.ageMaxForm) = RangeForms(age, "ageMinForm", "ageMaxForm");

        // Nationality and league: fifty flags each.
        FilterGroup nat = Group(content, "nationalityGroup", "nationalityHeaderButton", "Scout.nationalityHeaderButton.label", "nationalityBodyPanel", flagHeader: "nationalityHeaderSprite");
        scout.nationalityHeaderButton = nat.HeaderButton;
        // Passing flagHeader to Group creates this image and leaves the group's ValueText null, so
        // the current choice is shown as a flag only.
        scout.nationalityHeaderSprite = nat.ValueFlag;
        scout.nationalityBodyPanel = nat.Body;
        FlagGrid(nat, "nat", scout.natButtons);
        FilterGroup lg = Group(content, "leagueGroup", "leagueHeaderButton", "Scout.leagueHeaderButton.label", "leagueBodyPanel", flagHeader: "leagueHeaderSprite");
        scout.leagueHeaderButton = lg.HeaderButton;
        scout.leagueHeaderSprite = lg.ValueFlag;
        scout.leagueBodyPanel = lg.Body;
        FlagGrid(lg, "lg", scout.lgButtons);

        // Until a main position is chosen no specific-position group is offered.
        scout.defSpPosPanel.SetActive(false);
        scout.midSpPosPanel.SetActive(false);
        scout.forSpPosPanel.SetActive(false);
    }

    /// <summary>A collapsible group: a header row (label left, current choice right, chevron) over its body panel.</summary>
    private static FilterGroup Group(Node parent, string groupName, string headerName, string labelKey, string bodyName, string flagHeader = null)
    {
        // The box starts at header height because the body is closed; the stack added below places
        // header and body.
        Node g = Kit.Box(parent, groupName, 0, 0, BodyWidth, Kit.RowHeight);
        FilterGroup group = g.Add<FilterGroup>();
        // Header over body: the group is as tall as what of it is open.
        g.Add<VerticalStack>().Spacing = 8;

        Node h = Kit.Box(g, headerName, 0, 0, BodyWidth, Kit.RowHeight);
        Kit.Paint(h, Kit.C.surface, Kit.Radius);
        group.HeaderButton = h.Add<Button>();
        group.HeaderButton.CornerRadius = Kit.Radius;
        // The label ends at 55% of the width, which is where the value text begins, so a long
        // label wraps instead of running into the choice.
        Label label = Kit.Text(h, headerName + "Label", labelKey, 32, 0, BodyWidth * 0.55f - 32, Kit.RowHeight, Kit.BodySize, anchor: Kit.MiddleLeft);
        label.Wrap = true;
        group.Chevron = Kit.Icon(h, headerName + "Chevron", "chevron-down", 48, -28, 0, Kit.C.textSecondary, Kit.MiddleRight);
        // Chevron inset 28, chevron width 48 and a space of 16 make 92. The value text ends 92
        // from the right edge and is 45% of the width less 92, so its left edge falls at 55%.
        float valueRight = 28 + 48 + 16;
        if (flagHeader != null)
        {
            Node f = Kit.Box(h, flagHeader, -valueRight, 0, 88, 66, Kit.MiddleRight);
            group.ValueFlag = f.Add<Image>();
            // The chosen flag names itself on hover, as the chooser's flags do; a press on it still reaches the header.
            group.ValueFlag.RaycastTarget = true;
            Kit.Tip(f);
        }
        else
        {
            // Turns "posHeaderButton" into "posHeaderText". A header name without "HeaderButton"
            // would come through unchanged and give the text the same name as its header.
            string textName = headerName.Replace("HeaderButton", "HeaderText");
            group.ValueText = Kit.Text(h, textName, null, -valueRight, 0, BodyWidth * 0.45f - valueRight, Kit.RowHeight, Kit.BodySize,
                TextAlign.Right, bold: true, color: Kit.C.softGreen, anchor: Kit.MiddleRight);
            group.ValueText.Wrap = false;
        }

        // Height 0 marks the body as empty: Grid tests for it to decide whether to start at Pad or
        // below existing content.
        Node body = Kit.Box(g, bodyName, 0, Kit.RowHeight + 8, BodyWidth, 0);
        Kit.Paint(body, Kit.C.surface.WithAlpha(0.55f), Kit.Radius);
        body.SetActive(false);
        group.Body = body;
        group.Header = h;
        FoldChevron fold = h.Add<FoldChevron>();
        fold.body = body;
        fold.chevron = group.Chevron;
        return group;
    }

    /// <summary>
    /// Builds one group whose node names all start with prefix. The out values let the caller fill
    /// Scout's fields directly, and the returned buttons hold no preference first, then the codes
    /// in the order given.
    /// </summary>
    private Button[] SpecificGroup(Node parent, string prefix, string labelKey, (string abbreviation, int code)[] codes, int columns,
        out Node groupPanel, out Button headerButton, out Label headerText, out Node bodyPanel)
    {
        FilterGroup g = Group(parent, prefix + "Panel", prefix + "HeaderButton", labelKey, prefix + "BodyPanel");
        // No preference is looked up under key "0" in the same table as the real positions, so it
        // needs no language key of its own.
        var items = new List<(string, string)> { (prefix + "NoPreferenceButton", TranslateDatabase.Text(TranslateDatabase.specificPositions, "0", _language)) };
        foreach ((string abbreviation, int code) in codes)
            items.Add((prefix + abbreviation + "Button", TranslateDatabase.Text(TranslateDatabase.specificPositions, code.ToString(), _language)));
        Button[] buttons = Grid(g, items.ToArray(), columns, Kit.RowHeight, firstFullWidth: true);
        groupPanel = g.Node;
        headerButton = g.HeaderButton;
        headerText = g.ValueText;
        bodyPanel = g.Body;
        return buttons;
    }

    /// <summary>
    /// Choice buttons in a grid inside the body; a null caption takes the button's language key
    /// ("Scout." + name). Grows the body to fit.
    /// </summary>
    private static Button[] Grid(FilterGroup g, (string name, string caption)[] items, int columns, float height, bool firstFullWidth = false)
    {
        var result = new Button[items.Length];
        // Continues below earlier content. One row 100 high leaves a body of 24 + 100 + 24 = 148,
        // so the next grid starts at 148 - 24 + 16 = 140, one Gap under the row's end at 124.
        float y = g.Body.Height > 0 ? g.Body.Height - Pad + Gap : Pad;
        float w = (InnerWidth - (columns - 1) * Gap) / columns;
        int col = 0;
        for (int i = 0; i < items.Length; i++)
        {
            (string name, string caption) = items[i];
            bool full = firstFullWidth && i == 0;
            float bw = full ? InnerWidth : w;
            float x = Pad + (full ? 0 : col * (w + Gap));
            // With a caption given the text key is null, and the next line writes the caption into
            // the label, found as name + "Text".
            result[i] = Kit.Button(g.Body, name, caption == null ? "Scout." + name : null, x, y, bw, height, Kit.Style.Secondary);
            if (caption != null) g.Body.Find(name + "Text").Get<Label>().Text = caption;
            // A full-width item ends its row without counting a column, as the increment is
            // skipped when full is true. Otherwise the row ends once col reaches columns.
            if (full || ++col == columns)
            {
                col = 0;
                y += height + Gap;
            }
        }
        // Closes a last row that is only partly filled. Every finished row adds a trailing Gap,
        // which the height below takes off again before the bottom Pad.
        if (col != 0) y += height + Gap;
        g.Body.Height = y - Gap + Pad;
        Kit.Share(g.Body, g.Body.Name + "Sizes", result.Select(Kit.Caption).ToArray());
        return result;
    }

    private static (TextInput min, TextInput max) RangeForms(FilterGroup g, string minName, string maxName)
    {
        // Needs content in the body already: with height 0 this would give 0 - 24 + 16 = -8, above
        // the body's top edge.
        float y = g.Body.Height - Pad + Gap;
        float dash = 64;
        // The two fields and the 64-wide dash between them fill InnerWidth exactly.
        float w = (InnerWidth - dash) / 2;
        TextInput min = Kit.Input(g.Body, minName, "Scout.minForm.placeholder", Pad, y, w);
        Kit.Text(g.Body, minName + "Dash", null, Pad + w, y, dash, Kit.RowHeight, Kit.BodySize, TextAlign.Center,
            color: Kit.C.textSecondary, text: "-");
        TextInput max = Kit.Input(g.Body, maxName, "Scout.maxForm.placeholder", Pad + w + dash, y, w);
        foreach (TextInput t in new[] { min, max })
        {
            t.CharacterLimit = 3;
            t.SelectAllOnFocus = true;
            t.DigitsOnly = true;
        }
        g.Body.Height = y + Kit.RowHeight + Pad;
        return (min, max);
    }

    /// <summary>
    /// Starts at Pad and sets the body height outright, so it expects an empty body, unlike Grid.
    /// The buttons are returned through the dictionary.
    /// </summary>
    private void FlagGrid(FilterGroup g, string prefix, Dictionary<string, Button> into)
    {
        const int columns = 5;
        float w = (InnerWidth - (columns - 1) * Gap) / columns;
        float y = Pad;
        var sprites = Database.Sprites.Instance;
        for (int i = 0; i < Scout.Countries.Length; i++)
        {
            (string word, int id) = Scout.Countries[i];
            string name = prefix + word + "Button";
            // Places by index, left to right and then down: with five columns, i = 7 is column 2
            // of row 1, so its y is 24 + 136 = 160.
            Node n = Kit.Box(g.Body, name, Pad + (i % columns) * (w + Gap), y + (i / columns) * (FlagButtonHeight + Gap), w, FlagButtonHeight);
            Kit.Paint(n, Kit.C.raised, Kit.Radius);
            Button b = n.Add<Button>();
            b.CornerRadius = Kit.Radius;
            Node flag = Kit.Box(n, name + "Flag", 0, 0, 104, 78, Kit.Center);
            // When there is no sprite database instance, a placeholder image is used and the
            // buttons are still built.
            flag.Add<Image>().Sprite = sprites != null ? sprites.Flag(id) : Database.Sprites.PlaceholderImage;
            // Only the exact prefix "nat" gives nationality names; any other prefix gets league
            // names.
            Kit.Tip(n).Text = prefix == "nat" ? FlagNames.Nationality(word, _language) : FlagNames.League(word, _language);
            // Keyed by the bare country word, without prefix or "Button". A repeated word would
            // replace the earlier button here without an error.
            into[word] = b;
        }
        // Rounds up so a partly filled last row still counts: 50 flags give 54 / 5 = 10 rows and
        // 51 would give 11. Ten rows make the body 24 + 1360 - 16 + 24 = 1392 high.
        int rows = (Scout.Countries.Length + columns - 1) / columns;
        g.Body.Height = Pad + rows * (FlagButtonHeight + Gap) - Gap + Pad;
    }

    // ---------- panels and pop-ups ----------

    private static void BuildSearchByNamePanel(Node root, Scout scout)
    {
        Node panel = Kit.FullPanel(root, "searchByNamePanel", "Scout.searchByNamePanel.title", "searchByNameBackButton");
        scout.searchByNamePanel = panel;
        // Found by the same name that was passed to Kit.FullPanel above, so the two strings must
        // change together.
        scout.searchByNameBackButton = panel.Find("searchByNameBackButton").Get<Button>();
        float y = Kit.HeaderHeight + 48;
        scout.searchByNameForm = Kit.Input(panel, "searchByNameForm", "Scout.searchByNameForm.placeholder", Kit.Margin, y, Kit.ContentWidth);
        scout.searchByNameForm.CharacterLimit = Scout.NameLimit;
        // Far enough below the field for its count near the limit to stand clear of the button.
        scout.searchByNameButton = Kit.Button(panel, "searchByNameButton", "Scout.searchByNameButton",
            Kit.Margin, y + Kit.RowHeight + 48, Kit.ContentWidth, style: Kit.Style.Primary, icon: "search");
    }

    /// <summary>
    /// Each call fills a panel, close and okay field together. The last pop-up takes its texts from
    /// a "PlayerCard" key, so editing that entry affects more than the "Scout" ones.
    /// </summary>
    private static void BuildPopUps(Node root, Scout scout)
    {
        (scout.missingCharacterPopUpPanel, scout.missingCharacterPopUpCloseButton, scout.missingCharacterPopUpOkayButton)
            = PopUp(root, "missingCharacterPopUp", "Scout.missingCharacterPopUpPanel", "info", okay: true);
        (scout.invalidSearchPopUpPanel, scout.invalidSearchPopUpCloseButton, scout.invalidSearchPopUpOkayButton)
            = PopUp(root, "invalidSearchPopUp", "Scout.invalidSearchPopUpPanel", "search", okay: true);
        (scout.noLikedPlayerPopUpPanel, scout.noLikedPlayerPopUpCloseButton, scout.noLikedPlayerPopUpOkayButton)
            = PopUp(root, "noLikedPlayerPopUp", "Scout.noLikedPlayerPopUpPanel", "heart", okay: true);
        (scout.missingLikeLimitPopUpPanel, scout.missingLikeLimitPopUpCloseButton, scout.missingLikeLimitPopUpOkayButton)
            = PopUp(root, "missingLikeLimitPopUp", "PlayerCard.missingLikeLimitPopUpPanel", "heart", okay: true);
    }

    /// <summary>A pop-up named prefix + "Panel" with a close cross and, when asked, an okay button.</summary>
    private static (Node panel, Button close, Button okay) PopUp(Node root, string prefix, string textKey, string icon, bool okay)
    {
        // The okay button accounts for the extra 140 in height.
        float height = okay ? 760 : 620;
        Node card = Kit.PopUp(root, prefix + "Panel", textKey + ".title", textKey + ".body", height, icon);
        Button close = Kit.IconButton(card, prefix + "CloseButton", "x", -16, 16, Kit.RowHeight, Kit.TopRight, Kit.C.textSecondary);
        Button ok = okay
            ? Kit.Button(card, prefix + "OkayButton", "Common.ok", 0, -56, Kit.ContentWidth - 96, anchor: Kit.BottomCenter)
            : null;
        // Returns the card's parent, not the card, as the panel to show or hide; the buttons sit
        // on the card itself. The okay element is null when no such button was asked for.
        return (card.Parent, close, ok);
    }
}
