using System.Globalization;
using Database;
using Fieldwise.Engine;
using Holder;
using Mutual;
using static Taps;

/// <summary>
/// The settings screen: the account panels of e-mail accounts (e-mail change, password change,
/// deletion with its confirmation), the account status, the policy pages and the language panel.
/// Each panel's back key returns one step; from the main list it returns Home.
/// </summary>
public class Settings : AccountController
{
    public const float SlideTime = 0.25f;

    public SqliteManager sqliteManager;

    public Node accountSettingsPanel;
    /// <summary>Says so, with the address, when the desktop cannot open a policy page.</summary>
    public NoticePopUp pageProblemPopUp;
    public Node changeEmailPanel;
    public Node changePasswordPanel;
    public Node deleteAccountPanel;
    public Button mainAccountSettingsButton;
    public Button mainChangeEmailButton;
    public Button mainChangePasswordButton;
    public Button mainDeleteAccountButton;
    public Button changeEmailButton;
    public TextInput changeEmailCurrentEmailForm;
    public TextInput changeEmailNewEmailForm;
    public TextInput changeEmailPasswordForm;
    public Label changeEmailErrorText;
    public Button changePasswordButton;
    public TextInput changePasswordEmailForm;
    public TextInput changePasswordCurrentPasswordForm;
    public TextInput changePasswordNewPasswordForm;
    public Label changePasswordErrorText;
    public Button deleteAccountButton;
    public TextInput deleteAccountEmailForm;
    public TextInput deleteAccountPasswordForm;
    public Label deleteAccountErrorText;
    public Node deleteAccountPopUpPanel;
    public Button deleteAccountPopUpCloseButton, deleteAccountPopUpCancelButton;
    public Button deleteAccountPopUpConfirmButton;
    public Node accountStatusPanel;
    public Button accountStatusButton;
    public Label usernameText;
    public Label signUpDateText;
    public Label savableTacticsLimitText;
    public Label savedTacticCounText;
    public Label likablePlayersLimitText;
    public Label likedPlayerCounText;
    public Node policiesPanel;
    public Button policiesButton;
    public Button privacyPolicyButton;
    public Button eulaButton;
    public Button changeLanguageButton;

    /// <summary>The title bars' back arrows (the screen's and each panel's): each does what the back key does.</summary>
    public readonly List<Button> backButtons = new List<Button>();
    /// <summary>Says why the account settings are closed to a guest (screen data, shown by the guest check).</summary>
    public Node guestNotice;

    protected override void OnLoad()
    {
        base.OnLoad();
        sqliteManager = SqliteManager.Instance;
    }

    // Filled in once the buttons are wired, before the busy overlay goes off.
    protected override void OnWired()
    {
        CheckGuest();
        SetAccountStatusValues();
    }

    private void SetState(SceneCases.Settings state)
    {
        if (sceneCases != null) sceneCases.settings = state;
    }

    public override void AssignDelegates()
    {
        On(mainAccountSettingsButton, OpenAccountSettings);
        On(mainChangeEmailButton, OpenChangeEmail);
        On(mainChangePasswordButton, OpenChangePassword);
        On(mainDeleteAccountButton, OpenDeleteAccount);
        On(changeEmailButton, ChangeEmail);
        On(changePasswordButton, ChangePassword);
        On(deleteAccountButton, OpenDeleteAccountPopUpPanel);
        On(deleteAccountPopUpCloseButton, CloseDeleteAccountPopUpPanel);
        On(deleteAccountPopUpCancelButton, CloseDeleteAccountPopUpPanel);
        On(deleteAccountPopUpConfirmButton, DeleteAccount);
        On(accountStatusButton, OpenAccountStatus);
        On(policiesButton, OpenPoliciesPanel);
        On(privacyPolicyButton, () => pageProblemPopUp?.OpenPage(AppConfig.Current.privacyPolicyUrl));
        On(eulaButton, () => pageProblemPopUp?.OpenPage(AppConfig.Current.eulaUrl));
        On(changeLanguageButton, OpenLanguagesPanel);
        foreach (Button b in backButtons) On(b, PressBack);
        // The language panel's own arrow closes it the way this screen's back key does.
        if (languages != null) languages.backAction = PressBack;

        AccountKit.SubmitOnEnter(changeEmailCurrentEmailForm, changeEmailButton);
        AccountKit.SubmitOnEnter(changeEmailNewEmailForm, changeEmailButton);
        AccountKit.SubmitOnEnter(changeEmailPasswordForm, changeEmailButton);
        AccountKit.SubmitOnEnter(changePasswordEmailForm, changePasswordButton);
        AccountKit.SubmitOnEnter(changePasswordCurrentPasswordForm, changePasswordButton);
        AccountKit.SubmitOnEnter(changePasswordNewPasswordForm, changePasswordButton);
        // Enter on the deletion form asks first, as the button does; it never deletes by itself.
        AccountKit.SubmitOnEnter(deleteAccountEmailForm, deleteAccountButton);
        AccountKit.SubmitOnEnter(deleteAccountPasswordForm, deleteAccountButton);
    }

    private void PressBack() => Runtime.Enqueue(new KeyPressed(Key.Back));

    public void OpenAccountSettings() => In(accountSettingsPanel, SceneCases.Settings.AccountSettings);

    public void OpenChangeEmail() => In(changeEmailPanel, SceneCases.Settings.ChangeEmail);

    public void OpenChangePassword() => In(changePasswordPanel, SceneCases.Settings.ChangePassword);

    public void OpenDeleteAccount() => In(deleteAccountPanel, SceneCases.Settings.DeleteAccount);

    public void ChangeEmail()
    {
        // A second press while the change runs changes nothing.
        if (!StartRequest()) return;
        authManager?.UpdateEmail(changeEmailCurrentEmailForm?.Text ?? "", changeEmailPasswordForm?.Text ?? "",
            changeEmailNewEmailForm?.Text ?? "");
    }

    public void ChangePassword()
    {
        if (!StartRequest()) return;
        authManager?.UpdatePassword(changePasswordEmailForm?.Text ?? "", changePasswordCurrentPasswordForm?.Text ?? "",
            changePasswordNewPasswordForm?.Text ?? "");
    }

    public void OpenDeleteAccountPopUpPanel()
    {
        TweenManager.RightToCenter(deleteAccountPopUpPanel, SlideTime);
        SetState(SceneCases.Settings.DeleteAccountConfirm);
    }

    public void CloseDeleteAccountPopUpPanel()
    {
        TweenManager.CenterToRight(deleteAccountPopUpPanel, SlideTime);
        SetState(SceneCases.Settings.DeleteAccount);
    }

    /// <summary>Starts the deletion; the pop-up stays open under the busy overlay until the sign-up screen comes.</summary>
    public void DeleteAccount()
    {
        if (!StartRequest()) return;
        authManager?.Delete(deleteAccountEmailForm?.Text ?? "", deleteAccountPasswordForm?.Text ?? "");
    }

    public void OpenAccountStatus() => In(accountStatusPanel, SceneCases.Settings.AccountStatus);

    public void OpenPoliciesPanel() => In(policiesPanel, SceneCases.Settings.Policies);

    public void OpenLanguagesPanel()
    {
        if (languages == null) return;
        languages.OpenPanel();
        SetState(SceneCases.Settings.Languages);
    }

    /// <summary>Only e-mail accounts reach the account panels: a guest's e-mail is empty.</summary>
    public void CheckGuest()
    {
        bool email = !string.IsNullOrEmpty(userManager?.email);
        if (mainAccountSettingsButton != null) mainAccountSettingsButton.Interactable = email;
        guestNotice?.SetActive(!email);
    }

    public void SetAccountStatusValues()
    {
        UserManager u = userManager;
        if (u == null) return;
        CultureInfo inv = CultureInfo.InvariantCulture;
        SetText(usernameText, u.username ?? "None");
        SetText(signUpDateText, AccountKit.SignUpDateText(u.signUpTimestamp));
        SetText(savableTacticsLimitText, u.savableTacticsLimit.ToString(inv));
        SetText(savedTacticCounText, u.savedTacticsCount.ToString(inv));
        SetText(likablePlayersLimitText, u.likeablePlayersLimit.ToString(inv));
        SetText(likedPlayerCounText, u.likedPlayersCount.ToString(inv));
    }

    private static void SetText(Label l, string text)
    {
        if (l != null) l.Text = text;
    }

    /// <summary>Clears only what this screen shows: the account error and the password-changed flag.</summary>
    public void SetNullErrorCodes()
    {
        if (authManager == null) return;
        authManager.errorAccount = null;
        authManager.errorChangePassword = 0;
    }

    protected override void OnFrame()
    {
        SceneStateControl();
        ErrorStateControl();
    }

    public void SceneStateControl()
    {
        if (!Runtime.Input.BackPressed || sceneCases == null) return;
        if (NoticePopUp.CloseOpen(Runtime)) return;
        switch (sceneCases.settings)
        {
            case SceneCases.Settings.Idle:
                MyFunctions.ChangeScene("Home");
                break;
            case SceneCases.Settings.AccountSettings:
                Out(accountSettingsPanel, SceneCases.Settings.Idle);
                break;
            case SceneCases.Settings.AccountStatus:
                Out(accountStatusPanel, SceneCases.Settings.Idle);
                break;
            case SceneCases.Settings.Policies:
                Out(policiesPanel, SceneCases.Settings.Idle);
                break;
            case SceneCases.Settings.Languages:
                Out(languages?.languagesPanel, SceneCases.Settings.Idle);
                break;
            case SceneCases.Settings.ChangeEmail:
                Out(changeEmailPanel, SceneCases.Settings.AccountSettings);
                break;
            case SceneCases.Settings.ChangePassword:
                Out(changePasswordPanel, SceneCases.Settings.AccountSettings);
                break;
            case SceneCases.Settings.DeleteAccount:
                Out(deleteAccountPanel, SceneCases.Settings.AccountSettings);
                break;
            case SceneCases.Settings.DeleteAccountConfirm:
                // The back key sends the pop-up out to the left; its buttons send it to the right.
                Out(deleteAccountPopUpPanel, SceneCases.Settings.DeleteAccount);
                break;
            case SceneCases.Settings.ArabicImprovement:
                break;
        }
        SetNullErrorCodes();
    }

    /// <summary>A panel slides in from the left and becomes the state the back key leaves.</summary>
    private void In(Node panel, SceneCases.Settings state)
    {
        TweenManager.LeftToCenter(panel, SlideTime);
        SetState(state);
    }

    private void Out(Node panel, SceneCases.Settings next)
    {
        TweenManager.CenterToLeft(panel, SlideTime);
        SetState(next);
    }

    private Fieldwise.Services.ServiceError answeredError;

    public void ErrorStateControl()
    {
        if (authManager == null) return;
        string text;
        if (authManager.errorChangePassword == 1)
        {
            text = AccountMessages.Auth("10001", languageId);
            BusyOff();
        }
        else if (authManager.errorAccount != null)
        {
            text = AccountMessages.ForAuth(authManager.errorAccount, languageId);
            BusyOff();
            // A deletion that failed puts the form back in front of its question, so its message is seen.
            if (!ReferenceEquals(answeredError, authManager.errorAccount))
            {
                answeredError = authManager.errorAccount;
                if (sceneCases?.settings == SceneCases.Settings.DeleteAccountConfirm) CloseDeleteAccountPopUpPanel();
            }
        }
        else text = "";
        SetText(changeEmailErrorText, text);
        SetText(changePasswordErrorText, text);
        SetText(deleteAccountErrorText, text);
    }
}
