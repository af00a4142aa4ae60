using Fieldwise.Engine;

/// <summary>
/// Builds Login: the title bar with the language button, the e-mail and password rows, the
/// forgot-password link, the sign-in button, the message line, the way to sign-up, the reset form
/// (hidden until asked for), the language panel, the busy overlay and the no-connection panel.
/// </summary>
public sealed class LoginScreen : Screen
{
    public const float FormTop = Kit.HeaderHeight + 64;
    public const float EmailTop = FormTop + 320, PasswordTop = EmailTop + Kit.RowHeight + AccountKit.RowGap;

    public override void Build(Node root)
    {
        Kit.Background(root);
        Login login = root.Add<Login>();

        Node header = Kit.Header(root, "Login.title");
        login.backButton = header.Find("backButton").Get<Button>();
        login.backButton.Node.SetActive(false);
        login.languageButton = LanguageButton(header, "languageButton");

        // The app's mark and a welcome; the reset form takes their place.
        Node brand = Kit.Box(root, "brandRow", Kit.Margin, FormTop, Kit.ContentWidth, 112);
        Node logo = Kit.Box(brand, "brandLogo", 0, 0, 112, 112, Kit.MiddleLeft);
        logo.Add<Image>().Sprite = "brand/maker_logo.png";
        Kit.Text(brand, "brandTitle", "Initial.title", 112 + 32, 0, Kit.ContentWidth - 144, 112, Kit.TitleSize, bold: true,
            anchor: Kit.MiddleLeft, text: "Fieldwise").Wrap = false;
        login.signInOnly.Add(brand);
        Label subtitle = Kit.Text(root, "subtitleText", "Login.subtitle", Kit.Margin, FormTop + 144, Kit.ContentWidth, 80,
            Kit.BodySize, color: Kit.C.textSecondary);
        subtitle.Wrap = false;
        login.signInOnly.Add(subtitle.Node);

        // The reset form takes the subtitle's place and its button the password row's; its first button sends the mail.
        Node reset = Kit.Box(root, "resetPasswordObject", Kit.Margin, FormTop, Kit.ContentWidth, PasswordTop + Kit.RowHeight - FormTop);
        Kit.Text(reset, "resetPasswordTitle", "Login.resetPasswordObject.title", 0, 0, Kit.ContentWidth, 96, Kit.HeaderSize,
            bold: true).Wrap = false;
        Kit.Text(reset, "resetPasswordBody", "Login.resetPasswordObject.body", 0, 104, Kit.ContentWidth, 160, Kit.BodySize,
            color: Kit.C.textSecondary).VAlign = TextVAlign.Top;
        Kit.Button(reset, "resetPasswordButton", "Login.resetPasswordButton", 0, PasswordTop - FormTop, Kit.ContentWidth, icon: "mail");
        reset.SetActive(false);
        login.resetPasswordObject = reset;

        login.emailForm = AccountKit.FormRow(root, "emailForm", "Login.emailForm.placeholder", Kit.Margin, EmailTop, Kit.ContentWidth);
        login.passwordForm = AccountKit.FormRow(root, "passwordForm", "Login.passwordForm.placeholder", Kit.Margin, PasswordTop,
            Kit.ContentWidth, password: true);

        float y = PasswordTop + Kit.RowHeight + 8;
        login.forgotPasswordButton = Kit.Button(root, "forgotPasswordButton", "Login.forgotPasswordButton", Kit.Margin, y,
            600, 96, Kit.Style.Ghost, textSize: Kit.CaptionSize);
        LeftAlign(login.forgotPasswordButton);
        y += 96 + 32;
        login.loginButton = Kit.Button(root, "loginButton", "Login.loginButton", Kit.Margin, y, Kit.ContentWidth);
        y += Kit.RowHeight + 40;
        // Under both forms: the reset mode's results show here too.
        login.errorText = AccountKit.MessageLine(root, "errorText", Kit.Margin, y, Kit.ContentWidth);

        Node bottom = Kit.Box(root, "noAccountRow", 0, -Kit.Margin, Kit.ContentWidth, Kit.RowHeight, Kit.BottomCenter);
        Kit.Text(bottom, "noAccountText", "Login.noAccount.label", 0, 0, Kit.ContentWidth / 2 - 16, Kit.RowHeight, Kit.BodySize,
            TextAlign.Right, color: Kit.C.textSecondary);
        login.signUpButton = Kit.Button(bottom, "signUpButton", "Login.signUpButton", Kit.ContentWidth / 2 + 16, 0,
            Kit.ContentWidth / 2 - 16, Kit.RowHeight, Kit.Style.Secondary);
        login.signInOnly.Add(bottom);

        LanguagesPanel.Build(root, LanguagesHost.Login);
        AccountKit.BusyOverlay(root);
        NoConnectionPanel.Build(root);
    }

    /// <summary>The globe in the title bar's right corner that opens the language panel.</summary>
    internal static Button LanguageButton(Node header, string name)
        => Kit.IconButton(header, name, "globe", -(Kit.Margin - 16), 0, Kit.RowHeight, Kit.MiddleRight);

    private static void LeftAlign(Button b)
    {
        Label l = b.Node.GetInChildren<Label>();
        if (l == null) return;
        l.Align = TextAlign.Left;
        l.Node.Anchor = l.Node.Pivot = Kit.MiddleLeft;
        l.Node.X = 0;
        l.Color = Kit.C.softGreen;
    }
}
