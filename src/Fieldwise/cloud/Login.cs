using Database;
using Fieldwise.Engine;
using Holder;
using Mutual;
using static Taps;

/// <summary>
/// Sign-in by e-mail and password, the forgot-password mode that sends a reset mail, the way to
/// the sign-up screen and the language panel. The back key quits from here.
/// </summary>
public class Login : AccountController
{
    public SqliteManager sqliteManager;

    public Button loginButton;
    public Button forgotPasswordButton;
    public Button signUpButton;
    public Node resetPasswordObject;
    public Button languageButton;
    public TextInput emailForm;
    public TextInput passwordForm;
    public Label errorText;

    /// <summary>Which results the message line shows: sign-in (true) or reset mail (false).</summary>
    public bool isLogin = true;
    public int errorCode;

    /// <summary>The sign-in form's own parts that the reset mode hides with the password field (screen data).</summary>
    public readonly List<Node> signInOnly = new List<Node>();
    /// <summary>The title bar's arrow, shown in the reset mode, where the back key leads back to the form.</summary>
    public Button backButton;

    private Button resetPasswordButton;
    private double lastResetAt = double.NegativeInfinity;

    protected override void OnLoad()
    {
        base.OnLoad();
        sqliteManager = SqliteManager.Instance;
    }

    public override void AssignDelegates()
    {
        On(loginButton, () =>
        {
            // A second press while the first request runs changes nothing.
            if (Busy) return;
            authManager?.SetNullErrorCodes();
            LoginEmailPassword();
            isLogin = true;
        });
        On(forgotPasswordButton, () =>
        {
            authManager?.SetNullErrorCodes();
            ForgotPassword(false);
        });
        On(signUpButton, () =>
        {
            authManager?.SetNullErrorCodes();
            MyFunctions.ChangeScene("SignUp");
        });
        resetPasswordButton = resetPasswordObject?.GetInChildren<Button>(includeInactive: true);
        On(resetPasswordButton, () =>
        {
            // The store answers a reset at once, so the overlay is off before a double click's
            // second press; that press (or a second Enter) would send a second mail.
            if (Busy || RepeatsLastSend(ref lastResetAt, Runtime)) return;
            ResetPassword();
            isLogin = false;
        });
        if (emailForm != null) emailForm.OnValueChanged += _ => authManager?.SetNullErrorCodes();
        if (passwordForm != null) passwordForm.OnValueChanged += _ => authManager?.SetNullErrorCodes();
        On(languageButton, OpenLanguagesPanel);
        OnBack(backButton, this);
        // Enter signs in from either field, or sends the link in the reset mode.
        AccountKit.SubmitOnEnter(emailForm, loginButton, resetPasswordButton);
        AccountKit.SubmitOnEnter(passwordForm, loginButton);
    }

    public void LoginEmailPassword()
    {
        BusyOn();
        authManager?.SignIn(emailForm?.Text ?? "", passwordForm?.Text ?? "");
    }

    public void ResetPassword()
    {
        BusyOn();
        authManager?.SendPasswordResetMail(emailForm?.Text ?? "");
    }

    /// <summary>True shows the sign-in form, false the reset form (e-mail field and the reset button).</summary>
    public void ForgotPassword(bool panelStatus)
    {
        passwordForm?.Node.Parent?.SetActive(panelStatus);
        loginButton?.Node.SetActive(panelStatus);
        signUpButton?.Node.SetActive(panelStatus);
        forgotPasswordButton?.Node.SetActive(panelStatus);
        foreach (Node n in signInOnly) n?.SetActive(panelStatus);
        resetPasswordObject?.SetActive(!panelStatus);
        backButton?.Node.SetActive(!panelStatus);
        if (sceneCases != null) sceneCases.login = SceneCases.Login.ForgotPassword;
    }

    public void OpenLanguagesPanel()
    {
        if (languages == null) return;
        languages.OpenPanel();
        if (sceneCases != null) sceneCases.login = SceneCases.Login.Languages;
    }

    protected override void OnFrame()
    {
        SceneStateControl();
        ErrorStateControl();
    }

    public void SceneStateControl()
    {
        if (!Runtime.Input.BackPressed || sceneCases == null) return;
        switch (sceneCases.login)
        {
            case SceneCases.Login.Languages:
                languages?.ClosePanel();
                sceneCases.login = SceneCases.Login.Idle;
                break;
            case SceneCases.Login.ForgotPassword:
                ForgotPassword(true);
                sceneCases.login = SceneCases.Login.Idle;
                // The reset form's result belongs to it: the sign-in form starts with a clear line.
                authManager?.SetNullErrorCodes();
                isLogin = true;
                break;
            case SceneCases.Login.Idle:
                Runtime.Quit();
                break;
            case SceneCases.Login.ArabicImprovement:
                break;
        }
    }

    public void ErrorStateControl()
    {
        if (errorText == null || authManager == null) return;
        if (isLogin)
        {
            if (authManager.errorLogin == null)
            {
                // Back from a reset link's form with the new password set.
                if (authManager.passwordResetDone == 1)
                {
                    errorText.Text = AccountMessages.Auth("10001", languageId);
                    errorText.Color = (colors ?? Kit.C).softGreen;
                    return;
                }
                errorText.Text = "";
                return;
            }
            ShowError(authManager.errorLogin);
            return;
        }
        if (authManager.errorResetPassword == 1)
        {
            errorText.Text = AccountMessages.Auth("10000", languageId);
            errorText.Color = (colors ?? Kit.C).softGreen;
            BusyOff();
            return;
        }
        errorText.Color = (colors ?? Kit.C).softRed;
        if (authManager.errorAccount == null)
        {
            errorText.Text = "";
            return;
        }
        ShowError(authManager.errorAccount);
    }

    private void ShowError(Fieldwise.Services.ServiceError error)
    {
        errorText.Color = (colors ?? Kit.C).softRed;
        errorCode = error.Code;
        errorText.Text = AccountMessages.ForAuth(error, languageId);
        BusyOff();
    }
}
