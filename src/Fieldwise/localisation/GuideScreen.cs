/*
 * Builds the guide's node tree and hands its parts to a Guide controller, which does the wiring
 * when it starts. The Categories table drives the list: each entry becomes a header row followed
 * by a body of topic rows in one vertical stack. Both kinds of button are collected by name in a
 * dictionary, from which Build fills the controller's fields. A topic key gives its button's name
 * and its language key, so the same names must appear in the table, in Build and in Guide.
 */
using Fieldwise.Engine;

/// <summary>
/// Builds the guide: a title bar with the back arrow, the four categories with their topic rows in
/// a scrolling list, and the topic panel that slides in over them.
/// </summary>
public sealed class GuideScreen : Screen
{
    /// <summary>
    /// TopicGap serves twice: between the topic rows of a body, and between a header and its open
    /// body.
    /// </summary>
    public const float CategoryHeight = 136, TopicGap = 16, CategoryGap = 32, ListPadding = 32;

    /// <summary>The categories in screen order: button, body panel, icon and topic keys.</summary>
    public static readonly (string button, string body, string icon, string[] topics)[] Categories =
    {
        ("teamButton", "teamBodyPanel", "users", new[] { "Squad", "LineUp", "TacticOverview", "TacticBasic", "TacticOther", "Specialists" }),
        ("staffButton", "staffBodyPanel", "user", new[] { "Scout", "DataAnalyst", "Doctor", "Lawyer" }),
        ("matchPreparationButton", "matchPreparationBodyPanel", "clipboard-list", new[] { "Camp", "Referee", "FriendlyMatch", "Crew" }),
        ("upgradesButton", "upgradesBodyPanel", "arrow-up", new[] { "Training", "Sponsors", "Stadium", "TransferList" }),
    };

    /// <summary>The name of a topic's button: "Squad" is "squadButton".</summary>
    public static string TopicButtonName(string topic) =>
        string.IsNullOrEmpty(topic) ? "" : char.ToLowerInvariant(topic[0]) + topic.Substring(1) + "Button";

    /// <summary>The language key of a topic's caption, which also titles its panel.</summary>
    public static string TopicButtonKey(string topic) => "Guide." + TopicButtonName(topic);

    public override void Build(Node root)
    {
        Kit.Background(root);
        // Added first but filled in step by step below. Its OnStart passes the buttons to On,
        // which ignores null, so a field forgotten here leaves a button that does nothing and
        // raises no error.
        Guide guide = root.Add<Guide>();

        Kit.Header(root, "Guide.title");
        guide.backButton = root.Find("backButton").Get<Button>();

        ScrollView list = Kit.Scroll(root, "guideScrollView", 0, Kit.HeaderHeight, Kit.W, Kit.H - Kit.HeaderHeight);
        Node content = list.Content;
        VerticalStack stack = content.Add<VerticalStack>();
        stack.PaddingTop = stack.PaddingBottom = ListPadding;
        // A header sits close to its open list; everything else keeps a category's distance.
        var bodyOf = new Dictionary<Node, Node>();
        // Evaluated when the stack asks, so it follows later folding and sees the entries the loop
        // below adds. A header with an open body gets 16 after it; a folded header, or a body,
        // which is no key in the map, gets 32.
        stack.SpacingAfter = child => bodyOf.TryGetValue(child, out Node b) && b.ActiveSelf ? TopicGap : CategoryGap;

        // Holds category and topic buttons together, so a name must be unique across both kinds; a
        // repeated one would overwrite the earlier button.
        var buttons = new Dictionary<string, Button>(StringComparer.Ordinal);
        var bodies = new Dictionary<string, Node>(StringComparer.Ordinal);
        foreach ((string button, string body, string icon, string[] topics) in Categories)
        {
            (Button b, Node chevron) = CategoryRow(content, button, icon);
            buttons[button] = b;
            // Created straight after its header, because the order of the children decides what
            // stands below what. The call also adds the topic buttons to the shared dictionary.
            Node panel = BodyPanel(content, body, topics, buttons);
            bodies[body] = panel;
            bodyOf[b.Node] = panel;
            FoldChevron fold = b.Node.Add<FoldChevron>();
            fold.body = panel;
            fold.chevron = chevron.Get<Image>();
        }

        // The indexer throws KeyNotFoundException when a name is absent, so renaming an entry in
        // Categories without changing it here stops the screen from being built.
        guide.teamButton = buttons["teamButton"];
        guide.staffButton = buttons["staffButton"];
        guide.matchPreparationButton = buttons["matchPreparationButton"];
        guide.upgradesButton = buttons["upgradesButton"];
        guide.teamBodyPanel = bodies["teamBodyPanel"];
        guide.staffBodyPanel = bodies["staffBodyPanel"];
        guide.matchPreparationBodyPanel = bodies["matchPreparationBodyPanel"];
        guide.upgradesBodyPanel = bodies["upgradesBodyPanel"];

        // These names come from TopicButtonName: "LineUp" gives "lineUpButton". A new topic needs
        // a field and a line here, a pair in Guide.Topics and its texts in GuideDatabase; without
        // the pair its row shows but opens nothing.
        guide.squadButton = buttons["squadButton"];
        guide.lineUpButton = buttons["lineUpButton"];
        guide.tacticOverviewButton = buttons["tacticOverviewButton"];
        guide.tacticBasicButton = buttons["tacticBasicButton"];
        guide.tacticOtherButton = buttons["tacticOtherButton"];
        guide.specialistsButton = buttons["specialistsButton"];
        guide.scoutButton = buttons["scoutButton"];
        guide.dataAnalystButton = buttons["dataAnalystButton"];
        guide.doctorButton = buttons["doctorButton"];
        guide.lawyerButton = buttons["lawyerButton"];
        guide.campButton = buttons["campButton"];
        guide.refereeButton = buttons["refereeButton"];
        guide.friendlyMatchButton = buttons["friendlyMatchButton"];
        guide.crewButton = buttons["crewButton"];
        guide.trainingButton = buttons["trainingButton"];
        guide.sponsorsButton = buttons["sponsorsButton"];
        guide.stadiumButton = buttons["stadiumButton"];
        guide.transferListButton = buttons["transferListButton"];

        BuildInformingPanel(root, guide);
    }

    /// <summary>A category's header: its icon, its name and a chevron that shows whether its list is open.</summary>
    private static (Button, Node) CategoryRow(Node content, string name, string icon)
    {
        Node row = Kit.Box(content, name, 0, 0, Kit.ContentWidth, CategoryHeight, Kit.TopCenter);
        // Alpha 0 keeps the row invisible, while RaycastTarget lets its whole area take the tap.
        Kit.Paint(row, new Color(1, 1, 1, 0), Kit.Radius).RaycastTarget = true;
        Button b = row.Add<Button>();
        b.CornerRadius = Kit.Radius;

        Node badge = Kit.Box(row, name + "Badge", 8, 0, 96, 96, Kit.MiddleLeft);
        Kit.Paint(badge, Kit.C.softGreen.WithAlpha(0.16f), 28);
        Kit.Icon(badge, name + "Icon", icon, 56, 0, 0, Kit.C.softGreen, Kit.Center);

        // The text starts after the badge: 8 + 96 + 32 = 136. Its width stops 88 short of the
        // row's right edge, and the chevron takes the span from 72 to 16 short of it, which leaves
        // 16 between them.
        const float textLeft = 8 + 96 + 32, chevronSize = 56;
        Label l = Kit.Text(row, name + "Text", "Guide." + name, textLeft, 0,
            Kit.ContentWidth - textLeft - chevronSize - 32, CategoryHeight, Kit.HeaderSize, bold: true, anchor: Kit.MiddleLeft);
        l.Wrap = true;

        Image chevron = Kit.Icon(row, name + "Chevron", "chevron-up", chevronSize, -16, 0, Kit.C.textSecondary, Kit.MiddleRight);
        return (b, chevron.Node);
    }

    /// <summary>A category's body: one row per topic.</summary>
    private static Node BodyPanel(Node content, string name, string[] topics, Dictionary<string, Button> buttons)
    {
        // There is one gap fewer than there are rows, so the last is taken off: four topics give
        // four row heights plus 48.
        float h = topics.Length * (Kit.RowHeight + TopicGap) - TopicGap;
        Node body = Kit.Box(content, name, 0, 0, Kit.ContentWidth, h, Kit.TopCenter);
        float y = 0;
        foreach (string topic in topics)
        {
            string buttonName = TopicButtonName(topic);
            Button b = Kit.Button(body, buttonName, TopicButtonKey(topic), 0, y, Kit.ContentWidth, Kit.RowHeight, Kit.Style.Row);
            const float chevron = 48;
            Node caption = b.Node.Find(buttonName + "Text");
            // Gives up 72 of the caption's width, so a long translation does not run under the
            // chevron.
            caption.Width -= chevron + 24;
            Kit.Icon(b.Node, buttonName + "Chevron", "chevron-right", chevron, -32, 0, Kit.C.textSecondary, Kit.MiddleRight);
            buttons[buttonName] = b;
            y += Kit.RowHeight + TopicGap;
        }
        return body;
    }

    /// <summary>The topic panel: the topic's name in the title bar and its text on a card that scrolls.</summary>
    private static void BuildInformingPanel(Node root, Guide guide)
    {
        Node panel = Kit.FullPanel(root, "informingPanel", null, "informingBackButton");
        guide.informingPanel = panel;
        guide.informingBackButton = panel.Find("informingBackButton").Get<Button>();
        Node title = panel.Find("titleText");
        title.Name = "informingTitleText";
        // "Guide.title" only holds until a topic opens: SetGuideInfoText then swaps the key, for
        // "Squad" to "Guide.squadButton".
        guide.informingTitle = Kit.Bind(title, "Guide.title");

        const float top = Kit.HeaderHeight;
        ScrollView scroll = Kit.Scroll(panel, "informingScrollView", 0, top, Kit.W, Kit.H - top);
        guide.informingScrollView = scroll;

        const float pad = 48;
        // The heights 400 here and 300 for the text are only starting values; FitTextHeight
        // replaces both once it has measured the text.
        Node card = Kit.Box(scroll.Content, "informingCard", 0, 40, Kit.ContentWidth, 400, Kit.TopCenter);
        Kit.Paint(card, Kit.C.surface, Kit.Radius);
        // No language key: Guide sets the text itself from GuideDatabase, in the language the
        // screen loaded with.
        Label text = Kit.Text(card, "informingText", null, 0, pad, Kit.ContentWidth - 2 * pad, 300, Kit.BodySize,
            anchor: Kit.TopCenter);
        text.VAlign = TextVAlign.Top;
        text.Wrap = true;
        // The box grows to fit the text, so the text must keep its size rather than shrink to the
        // box.
        text.AutoShrink = false;
        text.LineSpacing = 1.35f;
        guide.informingText = text;

        FitTextHeight fit = text.Node.Add<FitTextHeight>();
        fit.card = card;
        // The same pad as the text's offset from the card's top, so the card ends as far below the
        // text as it begins above it.
        fit.padding = pad;
        fit.scrollView = scroll;
        // Repeats the card's top offset of 40 below it and adds the margin. A text 1000 high makes
        // a card of 1096 and, with the card at 40, a scroll content of 1176 plus Kit.Margin.
        fit.bottomGap = 40 + Kit.Margin;
    }
}
