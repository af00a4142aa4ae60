using Fieldwise.Engine;

/// <summary>
/// Builds NewPassword, where a reset link leads: the title bar with its back arrow, a line on what
/// to do, the new password twice (each with its eye), the save button, the message line and the
/// busy overlay.
/// </summary>
public sealed class NewPasswordScreen : Screen
{
    public const string Name = "NewPassword";
    public const float BodyTop = Kit.HeaderHeight + 64;
    public const float PasswordTop = BodyTop + 224, RepeatTop = PasswordTop + Kit.RowHeight + AccountKit.RowGap;
    public const float SaveTop = RepeatTop + Kit.RowHeight + 72;

    public override void Build(Node root)
    {
        Kit.Background(root);
        NewPassword form = root.Add<NewPassword>();
        Node header = Kit.Header(root, "NewPassword.title");
        form.backButton = header.Find("backButton").Get<Button>();
        Kit.Text(root, "newPasswordBody", "NewPassword.body", Kit.Margin, BodyTop, Kit.ContentWidth, 192, Kit.BodySize,
            color: Kit.C.textSecondary).VAlign = TextVAlign.Top;
        form.newPasswordForm = AccountKit.FormRow(root, "newPasswordForm", "NewPassword.newPasswordForm.placeholder", Kit.Margin,
            PasswordTop, Kit.ContentWidth, password: true);
        form.repeatPasswordForm = AccountKit.FormRow(root, "repeatPasswordForm", "NewPassword.repeatPasswordForm.placeholder", Kit.Margin,
            RepeatTop, Kit.ContentWidth, password: true);
        form.savePasswordButton = Kit.Button(root, "savePasswordButton", "NewPassword.savePasswordButton", Kit.Margin, SaveTop,
            Kit.ContentWidth, icon: "check");
        form.errorText = AccountKit.MessageLine(root, "errorText", Kit.Margin, SaveTop + Kit.RowHeight + 40, Kit.ContentWidth);
        AccountKit.BusyOverlay(root);
    }
}
