/*
 * Lays out the whole settings interface in one pass and leaves the behaviour to the Settings
 * component. Build adds that component to the root first, then passes it to one builder per panel,
 * and each stores the nodes it makes in the component's fields. Settings later wires those
 * buttons, fills the labels and slides the panels by these references. Small helpers keep the
 * rows, panels, fields and message lines alike, and derive text keys or node names from the name
 * they are given. Title-bar arrows are gathered in one list, because a single handler serves them
 * and the current state decides what going back means.
 */
using Fieldwise.Engine;

/// <summary>
/// Builds Settings: the main list (account settings, account status, policies, language), the
/// account-settings panel with its e-mail, password and deletion panels, the deletion pop-up, the
/// status and policies panels, the language panel, the busy overlay and the no-connection panel. Panels wait off screen.
/// </summary>
public sealed class SettingsScreen : Screen
{
    /// <summary>
    /// RowStep runs from the top of one row to the top of the next, so the visible gap is RowStep
    /// minus the row height, which is 32.
    /// </summary>
    public const float ListTop = Kit.HeaderHeight + 64, RowStep = Kit.RowHeight + 32;
    public const float BodyTop = Kit.HeaderHeight + 48, BodyHeight = 176;
    /// <summary>
    /// Puts the first field 48 + 176 + 32 = 256 under the title bar, so a taller BodyHeight moves
    /// the fields, button and message of each form down together.
    /// </summary>
    public const float FormTop = BodyTop + BodyHeight + 32;

    public override void Build(Node root)
    {
        Kit.Background(root);
        Settings s = root.Add<Settings>();

        Node header = Kit.Header(root, "Settings.title");
        // Settings attaches its back handler by walking this list once while it wires its buttons,
        // so an arrow has to be in the list before then.
        s.backButtons.Add(header.Find("backButton").Get<Button>());

        // The rows stand in a stack: the guest's notice under the first row takes room only while it shows.
        Node menu = Kit.Box(root, "mainMenu", 0, ListTop, Kit.W, 0);
        VerticalStack stack = menu.Add<VerticalStack>();
        // The four rows of this menu pass 0 as their top because the stack places them, in the
        // order they are added.
        s.mainAccountSettingsButton = Row(menu, "mainAccountSettingsButton", "Settings.mainAccountSettingsButton", "user", 0);
        Label notice = Kit.Text(menu, "guestNotice", "Settings.guestNotice", Kit.Margin + 32, 0, Kit.ContentWidth - 64, 96,
            Kit.CaptionSize, color: Kit.C.textSecondary);
        notice.VAlign = TextVAlign.Top;
        // Starts hidden; Settings.CheckGuest shows it when the user's e-mail is null or empty, and
        // disables the first row at the same time.
        notice.Node.SetActive(false);
        s.guestNotice = notice.Node;
        FitToText fit = notice.Node.Add<FitToText>();
        (fit.text, fit.maxTextHeight) = (notice, 96);
        Node noticeNode = notice.Node, first = s.mainAccountSettingsButton.Node;
        // Reads the notice's state at each call, so the spacing follows it. Hidden, the first row
        // is followed by the usual 32; shown, by 8, the notice and then 24. As 8 + 24 is also 32,
        // showing the notice pushes the later rows down by exactly its own height.
        stack.SpacingAfter = n => n == first ? (noticeNode.ActiveSelf ? 8 : RowStep - Kit.RowHeight) : n == noticeNode ? 24 : RowStep - Kit.RowHeight;
        s.accountStatusButton = Row(menu, "accountStatusButton", "Settings.accountStatusButton", "info", 0);
        s.policiesButton = Row(menu, "policiesButton", "Settings.policiesButton", "shield", 0);
        s.changeLanguageButton = Row(menu, "changeLanguageButton", "Settings.changeLanguageButton", "globe", 0);

        BuildAccountSettings(root, s);
        BuildChangeEmail(root, s);
        BuildChangePassword(root, s);
        BuildDeleteAccount(root, s);
        BuildDeletePopUp(root, s);
        BuildAccountStatus(root, s);
        BuildPolicies(root, s);

        LanguagesPanel.Build(root, LanguagesHost.Settings);
        // The policy rows open their pages through this pop-up with a null-conditional call, so
        // without it pressing them would do nothing.
        s.pageProblemPopUp = NoticePopUp.BuildPageProblem(root);
        AccountKit.BusyOverlay(root);
        NoConnectionPanel.Build(root);
    }

    /// <summary>
    /// The name also prefixes the chevron's node name. Only the Row style gets a chevron; another
    /// style gives a plain button of the same size.
    /// </summary>
    private static Button Row(Node parent, string name, string key, string icon, float y, Kit.Style style = Kit.Style.Row)
    {
        Button b = Kit.Button(parent, name, key, Kit.Margin, y, Kit.ContentWidth, Kit.RowHeight, style, icon);
        if (style == Kit.Style.Row)
            Kit.Icon(b.Node, name + "Chevron", "chevron-right", 56, -32, 0, Kit.C.textSecondary, Kit.MiddleRight);
        return b;
    }

    /// <summary>
    /// Makes a panel whose title and arrow have names of their own: "policiesPanel" gives
    /// "policiesPanelTitle" and "policiesPanelBackButton". The arrow joins the shared list here, so
    /// a panel made without this helper must add its own. A missing title is tolerated, a missing
    /// arrow is not.
    /// </summary>
    private static Node Panel(Node root, Settings s, string name, string titleKey)
    {
        Node p = Kit.FullPanel(root, name, titleKey, name + "BackButton");
        Node title = p.Find("titleText");
        if (title != null) title.Name = name + "Title";
        s.backButtons.Add(p.Find(name + "BackButton").Get<Button>());
        return p;
    }

    private static void Body(Node panel, string name, string key)
        => Kit.Text(panel, name, key, Kit.Margin, BodyTop, Kit.ContentWidth, BodyHeight, Kit.BodySize,
            color: Kit.C.textSecondary).VAlign = TextVAlign.Top;

    /// <summary>
    /// The index is the field's slot from zero, counted down from FormTop. The name also forms the
    /// placeholder's key, so renaming a field needs a matching language entry:
    /// "deleteAccountEmailForm" looks up "Settings.deleteAccountEmailForm.placeholder".
    /// </summary>
    private static TextInput Field(Node panel, string name, int index, bool password = false)
        => AccountKit.FormRow(panel, name, "Settings." + name + ".placeholder", Kit.Margin,
            FormTop + index * (Kit.RowHeight + AccountKit.RowGap), Kit.ContentWidth, password);

    /// <summary>
    /// The top of the first free slot plus 16, for the button under the form. The count must match
    /// the fields made: with 3 fields, at indexes 0 to 2, the button lies RowGap + 16 below the
    /// last one.
    /// </summary>
    private static float AfterFields(int count) => FormTop + count * (Kit.RowHeight + AccountKit.RowGap) + 16;

    private static void BuildAccountSettings(Node root, Settings s)
    {
        Node p = Panel(root, s, "accountSettingsPanel", "Settings.accountSettingsPanel.title");
        s.accountSettingsPanel = p;
        s.mainChangeEmailButton = Row(p, "mainChangeEmailButton", "Settings.mainChangeEmailButton", "mail", ListTop);
        s.mainChangePasswordButton = Row(p, "mainChangePasswordButton", "Settings.mainChangePasswordButton", "lock", ListTop + RowStep);
        s.mainDeleteAccountButton = Row(p, "mainDeleteAccountButton", "Settings.mainDeleteAccountButton", "trash-2", ListTop + 2 * RowStep);
        Label l = s.mainDeleteAccountButton.Node.GetInChildren<Label>();
        if (l != null) l.Color = Kit.C.softRed;
    }

    private static void BuildChangeEmail(Node root, Settings s)
    {
        Node p = Panel(root, s, "changeEmailPanel", "Settings.changeEmailPanel.title");
        s.changeEmailPanel = p;
        Body(p, "changeEmailPanelBody", "Settings.changeEmailPanel.body");
        s.changeEmailCurrentEmailForm = Field(p, "changeEmailCurrentEmailForm", 0);
        // Stands second on screen although Settings.ChangeEmail passes it last; the values are
        // read by field, so the order of the rows can change without touching the request.
        s.changeEmailNewEmailForm = Field(p, "changeEmailNewEmailForm", 1);
        s.changeEmailPasswordForm = Field(p, "changeEmailPasswordForm", 2, password: true);
        float y = AfterFields(3);
        s.changeEmailButton = Kit.Button(p, "changeEmailButton", "Settings.changeEmailButton", Kit.Margin, y, Kit.ContentWidth);
        s.changeEmailErrorText = Message(p, "changeEmailErrorText", y + Kit.RowHeight + 40);
    }

    private static void BuildChangePassword(Node root, Settings s)
    {
        Node p = Panel(root, s, "changePasswordPanel", "Settings.changePasswordPanel.title");
        s.changePasswordPanel = p;
        Body(p, "changePasswordPanelBody", "Settings.changePasswordPanel.body");
        s.changePasswordEmailForm = Field(p, "changePasswordEmailForm", 0);
        s.changePasswordCurrentPasswordForm = Field(p, "changePasswordCurrentPasswordForm", 1, password: true);
        s.changePasswordNewPasswordForm = Field(p, "changePasswordNewPasswordForm", 2, password: true);
        float y = AfterFields(3);
        s.changePasswordButton = Kit.Button(p, "changePasswordButton", "Settings.changePasswordButton", Kit.Margin, y, Kit.ContentWidth);
        s.changePasswordErrorText = Message(p, "changePasswordErrorText", y + Kit.RowHeight + 40);
    }

    private static void BuildDeleteAccount(Node root, Settings s)
    {
        Node p = Panel(root, s, "deleteAccountPanel", "Settings.deleteAccountPanel.title");
        s.deleteAccountPanel = p;
        Body(p, "deleteAccountPanelBody", "Settings.deleteAccountPanel.body");
        s.deleteAccountEmailForm = Field(p, "deleteAccountEmailForm", 0);
        s.deleteAccountPasswordForm = Field(p, "deleteAccountPasswordForm", 1, password: true);
        float y = AfterFields(2);
        // Only opens the confirmation pop-up. The deletion itself starts from the pop-up's confirm
        // button and reads the two fields of this panel.
        s.deleteAccountButton = Kit.Button(p, "deleteAccountButton", "Settings.deleteAccountButton", Kit.Margin, y, Kit.ContentWidth,
            style: Kit.Style.Danger, icon: "trash-2");
        s.deleteAccountErrorText = Message(p, "deleteAccountErrorText", y + Kit.RowHeight + 40);
    }

    /// <summary>
    /// Settings writes the same text to all three message lines every frame, whichever panel is
    /// open, so a text set here would be overwritten.
    /// </summary>
    private static Label Message(Node panel, string name, float y)
    {
        Label l = AccountKit.MessageLine(panel, name, Kit.Margin, y, Kit.ContentWidth, 160);
        // Failures and the password-changed text share one colour.
        l.Color = Kit.C.textPrimary;
        l.FontSize = Kit.BodySize;
        return l;
    }

    private static void BuildDeletePopUp(Node root, Settings s)
    {
        const float cardHeight = 800;
        Node card = Kit.PopUp(root, "deleteAccountPopUpPanel", "Settings.deleteAccountPopUpPanel.title",
            "Settings.deleteAccountPopUpPanel.body", cardHeight, "trash-2");
        // The stored node is the card's parent, since that is what Settings slides in and out; the
        // card only holds the content.
        s.deleteAccountPopUpPanel = card.Parent;
        s.deleteAccountPopUpCloseButton = Kit.IconButton(card, "deleteAccountPopUpCloseButton", "x", -16, 16, Kit.RowHeight,
            Kit.TopRight, Kit.C.textSecondary);
        // Takes off a 48 margin at each side and a 32 gap, then halves the rest. If the content
        // width were 1000, each button would be 436 wide: 48 + 436 + 32 + 436 + 48 = 1000.
        float half = (Kit.ContentWidth - 96 - 32) / 2;
        s.deleteAccountPopUpCancelButton = Kit.Button(card, "deleteAccountPopUpCancelButton", "Settings.deleteAccountPopUpCancelButton",
            48, -56, half, style: Kit.Style.Secondary, anchor: Kit.BottomLeft);
        // The card is raised already: the cancel button sits a step darker so it reads as a button.
        s.deleteAccountPopUpCancelButton.Node.Get<Image>().Color = Kit.C.surface;
        s.deleteAccountPopUpConfirmButton = Kit.Button(card, "deleteAccountPopUpConfirmButton", "Settings.deleteAccountPopUpConfirmButton",
            -48, -56, half, style: Kit.Style.Danger, anchor: new Vec2(1, 1));
    }

    private static void BuildAccountStatus(Node root, Settings s)
    {
        Node p = Panel(root, s, "accountStatusPanel", "Settings.accountStatusPanel.title");
        s.accountStatusPanel = p;
        const float line = 112, pad = 40;
        // Room for six lines with 16 above and below: 6 * 112 + 32 = 704. The last line, index 5,
        // runs from 576 to 688. A seventh line needs the 6 raised too.
        Node box = Kit.Box(p, "accountStatusList", Kit.Margin, ListTop, Kit.ContentWidth, 6 * line + 2 * 16);
        Kit.Paint(box, Kit.C.surface, Kit.Radius);
        Label Line(string name, int i)
        {
            float top = 16 + i * line;
            // The label takes 45% of the width inside the two pads and the value the rest, so the
            // value's right edge stays one pad from the box's edge.
            float labelW = (Kit.ContentWidth - 2 * pad) * 0.45f;
            Kit.Text(box, name + "Label", "Settings." + name + ".label", pad, top, labelW, line, Kit.BodySize,
                color: Kit.C.textSecondary).Wrap = false;
            // The value has no text key because Settings.SetAccountStatusValues fills it from the
            // user's data.
            Label v = Kit.Text(box, name, null, pad + labelW, top, Kit.ContentWidth - 2 * pad - labelW, line, Kit.BodySize,
                TextAlign.Right, bold: true);
            // Stored values are shown as they are, never read as markup.
            v.Rich = false;
            v.Wrap = false;
            return v;
        }
        s.usernameText = Line("usernameText", 0);
        s.signUpDateText = Line("signUpDateText", 1);
        s.savableTacticsLimitText = Line("savableTacticsLimitText", 2);
        s.savedTacticCounText = Line("savedTacticCounText", 3);
        s.likablePlayersLimitText = Line("likablePlayersLimitText", 4);
        s.likedPlayerCounText = Line("likedPlayerCounText", 5);
    }

    private static void BuildPolicies(Node root, Settings s)
    {
        Node p = Panel(root, s, "policiesPanel", "Settings.policiesPanel.title");
        s.policiesPanel = p;
        s.privacyPolicyButton = Row(p, "privacyPolicyButton", "Settings.privacyPolicyButton", "shield", ListTop);
        s.eulaButton = Row(p, "eulaButton", "Settings.eulaButton", "book-open", ListTop + RowStep);
        // Sits left of the row's chevron: that is 56 wide and 32 from the edge, so it reaches 88
        // in, and starting at 104 leaves a gap of 16.
        Kit.Icon(s.privacyPolicyButton.Node, "privacyPolicyButtonLink", "external-link", 48, -104, 0, Kit.C.textSecondary, Kit.MiddleRight);
        Kit.Icon(s.eulaButton.Node, "eulaButtonLink", "external-link", 48, -104, 0, Kit.C.textSecondary, Kit.MiddleRight);
    }
}
