using Database;
using Fieldwise.Engine;
using Holder;
using Mutual;
using static Taps;

/// <summary>
/// Registration by e-mail and password, or entry as a guest, once both policies are accepted;
/// the way back to sign-in and the language panel. The back key leads to Login.
/// </summary>
public class SignUp : AccountController
{
    public Button signUpButton;
    /// <summary>Says so, with the address, when the desktop cannot open a policy page.</summary>
    public NoticePopUp pageProblemPopUp;
    public Button guestLoginButton;
    public Button alreadyHaveAnAccountButton;
    public Button languageButton;
    public TextInput emailForm;
    public TextInput passwordForm;
    public Label errorText;
    /// <summary>Covers the sign-up and guest buttons while either policy is not accepted.</summary>
    public Node policiesPanel;
    public Button privacyPoliciyReadMoreButton;
    public Button eulaReadMoreButton;
    public Toggle privacyPolicyAcceptToggle;
    public Toggle eulaAcceptToggle;
    public int errorCode;

    /// <summary>The title bar's arrow: it does what the back key does.</summary>
    public Button backButton;

    public override void AssignDelegates()
    {
        On(signUpButton, () =>
        {
            if (Busy) return;
            authManager?.SetNullErrorCodes();
            SignUpEmailPassword();
        });
        On(guestLoginButton, () =>
        {
            if (Busy) return;
            authManager?.SetNullErrorCodes();
            GuestLogin();
        });
        On(alreadyHaveAnAccountButton, () =>
        {
            authManager?.SetNullErrorCodes();
            MyFunctions.ChangeScene("Login");
        });
        if (emailForm != null) emailForm.OnValueChanged += _ => authManager?.SetNullErrorCodes();
        if (passwordForm != null) passwordForm.OnValueChanged += _ => authManager?.SetNullErrorCodes();
        On(privacyPoliciyReadMoreButton, () => pageProblemPopUp?.OpenPage(AppConfig.Current.privacyPolicyUrl));
        On(eulaReadMoreButton, () => pageProblemPopUp?.OpenPage(AppConfig.Current.eulaUrl));
        if (privacyPolicyAcceptToggle != null) privacyPolicyAcceptToggle.OnValueChanged += _ => CheckToggles();
        if (eulaAcceptToggle != null) eulaAcceptToggle.OnValueChanged += _ => CheckToggles();
        On(languageButton, OpenLanguagesPanel);
        OnBack(backButton, this);
        // Enter registers, but only when the button could be pressed: never past the policy cover.
        AccountKit.SubmitOnEnter(emailForm, signUpButton);
        AccountKit.SubmitOnEnter(passwordForm, signUpButton);
    }

    public void SignUpEmailPassword()
    {
        BusyOn();
        authManager?.SignUp(emailForm?.Text ?? "", passwordForm?.Text ?? "");
    }

    public void GuestLogin()
    {
        BusyOn();
        authManager?.GuestLogin();
    }

    /// <summary>The cover is up while either policy is not accepted, and gone when both are.</summary>
    public void CheckToggles()
    {
        bool both = (privacyPolicyAcceptToggle?.IsOn ?? false) && (eulaAcceptToggle?.IsOn ?? false);
        policiesPanel?.SetActive(!both);
    }

    public void OpenLanguagesPanel()
    {
        if (languages == null) return;
        languages.OpenPanel();
        if (sceneCases != null) sceneCases.signUp = SceneCases.SignUp.Languages;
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
        switch (sceneCases.signUp)
        {
            case SceneCases.SignUp.Languages:
                languages?.ClosePanel();
                sceneCases.signUp = SceneCases.SignUp.Idle;
                break;
            case SceneCases.SignUp.Idle:
                MyFunctions.ChangeScene("Login");
                break;
            case SceneCases.SignUp.ArabicImprovement:
                break;
        }
    }

    public void ErrorStateControl()
    {
        if (errorText == null || authManager == null) return;
        if (authManager.errorSignUp == null)
        {
            errorText.Text = "";
            return;
        }
        errorCode = authManager.errorSignUp.Code;
        errorText.Text = AccountMessages.ForAuth(authManager.errorSignUp, languageId);
        BusyOff();
    }
}
