/*
 * Lays out the sign-up page from top to bottom and hands its controls to a SignUp controller,
 * which does the work once the page is up. Build adds that controller to the root first, then
 * stores the controls it needs in the controller's public fields as they are made. The vertical
 * positions are a chain of constants, each counted from the one before, so a change to one height
 * moves what follows. AcceptRow and PoliciesCover build the two parts that work together: both
 * switches start off, and the cover stays over the buttons until SignUp.CheckToggles finds both
 * on.
 */
using Fieldwise.Engine;

/// <summary>
/// Builds SignUp: the title bar with its back arrow and language button, the e-mail and password
/// rows, the two acceptance rows with their read-more links, the sign-up and guest buttons under
/// the policy cover, the message line, the way back to sign-in, the language panel, the busy overlay and the no-connection panel.
/// </summary>
public sealed class SignUpScreen : Screen
{
    public const float EmailTop = Kit.HeaderHeight + 96;
    public const float PasswordTop = EmailTop + Kit.RowHeight + AccountKit.RowGap;
    public const float ToggleTop = PasswordTop + Kit.RowHeight + 64, ToggleHeight = 152;
    /// <summary>
    /// Two rows of 152, the 24 between them and 64 below put this 392 under ToggleTop. Build
    /// repeats the 24 when it places the second row, so change both together.
    /// </summary>
    public const float ButtonsTop = ToggleTop + 2 * ToggleHeight + 24 + 64;
    public const float OrHeight = 88;
    /// <summary>
    /// Sign-up button, "or" line and guest button as one block; the cover and the message line are
    /// both measured from it.
    /// </summary>
    public const float ButtonsHeight = Kit.RowHeight + OrHeight + Kit.RowHeight;

    public override void Build(Node root)
    {
        Kit.Background(root);
        // The controller's fields are still null here. SignUp.AssignDelegates skips a null form or
        // toggle without hooking it up, so it has to run after they are filled.
        SignUp signUp = root.Add<SignUp>();

        Node header = Kit.Header(root, "SignUp.title");
        // Found by node name, so this depends on Kit.Header making a child called "backButton".
        signUp.backButton = header.Find("backButton").Get<Button>();
        signUp.languageButton = LoginScreen.LanguageButton(header, "languageButton");

        signUp.emailForm = AccountKit.FormRow(root, "emailForm", "SignUp.emailForm.placeholder", Kit.Margin, EmailTop, Kit.ContentWidth);
        signUp.passwordForm = AccountKit.FormRow(root, "passwordForm", "SignUp.passwordForm.placeholder", Kit.Margin, PasswordTop,
            Kit.ContentWidth, password: true);

        (signUp.privacyPolicyAcceptToggle, signUp.privacyPoliciyReadMoreButton) = AcceptRow(root, "privacyPolicyAcceptToggle",
            "SignUp.privacyPolicyAcceptToggle.label", "privacyPoliciyReadMoreButton", "SignUp.privacyPoliciyReadMoreButton", ToggleTop);
        (signUp.eulaAcceptToggle, signUp.eulaReadMoreButton) = AcceptRow(root, "eulaAcceptToggle",
            "SignUp.eulaAcceptToggle.label", "eulaReadMoreButton", "SignUp.eulaReadMoreButton", ToggleTop + ToggleHeight + 24);

        signUp.signUpButton = Kit.Button(root, "signUpButton", "SignUp.signUpButton", Kit.Margin, ButtonsTop, Kit.ContentWidth);
        Kit.Text(root, "orText", "SignUp.or", Kit.Margin, ButtonsTop + Kit.RowHeight, Kit.ContentWidth, OrHeight, Kit.CaptionSize,
            TextAlign.Center, color: Kit.C.textSecondary).Wrap = false;
        signUp.guestLoginButton = Kit.Button(root, "guestLoginButton", "SignUp.guestLoginButton", Kit.Margin,
            ButtonsTop + Kit.RowHeight + OrHeight, Kit.ContentWidth, style: Kit.Style.Secondary, icon: "user");

        // Added after both buttons because it has to lie over them.
        signUp.policiesPanel = PoliciesCover(root);

        // The cover reaches 8 below the button block, so starting at 40 leaves 32 clear and
        // messages stay readable while it is up.
        signUp.errorText = AccountKit.MessageLine(root, "errorText", Kit.Margin, ButtonsTop + ButtonsHeight + 40, Kit.ContentWidth);

        // The text and the button each take half the width less 16, which leaves 32 between them.
        Node bottom = Kit.Box(root, "alreadyHaveAnAccountRow", 0, -Kit.Margin, Kit.ContentWidth, Kit.RowHeight, Kit.BottomCenter);
        Kit.Text(bottom, "alreadyHaveAnAccountText", "SignUp.alreadyHaveAnAccount.label", 0, 0, Kit.ContentWidth / 2 - 16,
            Kit.RowHeight, Kit.BodySize, TextAlign.Right, color: Kit.C.textSecondary);
        signUp.alreadyHaveAnAccountButton = Kit.Button(bottom, "alreadyHaveAnAccountButton", "SignUp.alreadyHaveAnAccountButton",
            Kit.ContentWidth / 2 + 16, 0, Kit.ContentWidth / 2 - 16, Kit.RowHeight, Kit.Style.Secondary);

        LanguagesPanel.Build(root, LanguagesHost.SignUp);
        signUp.pageProblemPopUp = NoticePopUp.BuildPageProblem(root);
        AccountKit.BusyOverlay(root);
        NoConnectionPanel.Build(root);
    }

    /// <summary>A row whose switch accepts a policy (off at first), with the link that opens the policy's page.</summary>
    private static (Toggle, Button) AcceptRow(Node root, string toggleName, string labelKey, string readMoreName, string readMoreKey, float y)
    {
        Node row = Kit.Box(root, toggleName, Kit.Margin, y, Kit.ContentWidth, ToggleHeight);
        Kit.Paint(row, Kit.C.surface, Kit.Radius);
        // The toggle sits on the row node itself, and the label and link are its children.
        Toggle t = row.Add<Toggle>();
        t.IsOn = false;
        t.OnColor = Kit.C.softGreen;
        t.SwitchInset = 32;
        // The label starts at 32 and ends at ContentWidth - 442, exactly where the link begins:
        // 240 for the link plus 202 kept for the switch and its inset.
        const float switchW = 170 + 32, linkW = 240;
        Label l = Kit.Text(row, toggleName + "Label", labelKey, 32, 0, Kit.ContentWidth - 32 - linkW - switchW, ToggleHeight,
            Kit.BodySize, anchor: Kit.MiddleLeft);
        l.Wrap = true;
        Button more = Kit.Button(row, readMoreName, readMoreKey, -switchW, 0, linkW, 96, Kit.Style.Ghost,
            anchor: Kit.MiddleRight, textSize: Kit.CaptionSize);
        Label ml = more.Node.GetInChildren<Label>();
        if (ml != null) ml.Color = Kit.C.softGreen;
        return (t, more);
    }

    /// <summary>
    /// Lies over the sign-up and guest buttons and takes their taps while either policy is not
    /// accepted, saying what is missing.
    /// </summary>
    private static Node PoliciesCover(Node root)
    {
        // Reaches 8 past the button block on each side, hence 16 more in width and height.
        Node cover = Kit.Box(root, "policiesPanel", Kit.Margin - 8, ButtonsTop - 8, Kit.ContentWidth + 16, ButtonsHeight + 16);
        Image bg = Kit.Paint(cover, Kit.C.surface, Kit.Radius);
        bg.Outline = Kit.C.divider;
        // Without this the background would not catch the taps meant for the buttons beneath.
        bg.RaycastTarget = true;
        Kit.Icon(cover, "policiesPanelIcon", "lock", 72, 0, 56, Kit.C.textSecondary, Kit.TopCenter);
        Kit.Text(cover, "policiesPanelText", "SignUp.policiesPanel.body", 0, 152, Kit.ContentWidth - 96, ButtonsHeight - 152,
            Kit.BodySize, TextAlign.Center, color: Kit.C.textPrimary, anchor: Kit.TopCenter).VAlign = TextVAlign.Top;
        return cover;
    }
}
