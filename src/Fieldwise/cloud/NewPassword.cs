using Fieldwise.Engine;
using Fieldwise.Services;
using Holder;
using Mutual;
using static Taps;

/// <summary>
/// The new-password form of a reset link: the password typed twice must match before the link is
/// used; success returns to Login with its text, a used, expired or unknown link says so here.
/// The back key (or arrow) returns to Login and leaves the password as it was.
/// </summary>
public class NewPassword : Component
{
    public AuthManager authManager;
    public SceneCases sceneCases;
    public int languageId;

    public Button backButton;
    public TextInput newPasswordForm;
    public TextInput repeatPasswordForm;
    public Button savePasswordButton;
    public Label errorText;

    /// <summary>A language-file text shown instead of the result fields (the two fields differ).</summary>
    private string ownMessageKey;

    protected override void OnLoad()
    {
        authManager = AuthManager.Instance;
        sceneCases = SceneCases.Instance;
        languageId = Prefs.GetLanguage();
    }

    protected override void OnStart()
    {
        On(savePasswordButton, Save);
        OnBack(backButton, this);
        foreach (TextInput f in new[] { newPasswordForm, repeatPasswordForm })
            if (f != null) f.OnValueChanged += _ => ClearMessages();
        AccountKit.SubmitOnEnter(newPasswordForm, savePasswordButton);
        AccountKit.SubmitOnEnter(repeatPasswordForm, savePasswordButton);
        authManager?.SetNullErrorCodes();
        BusyOff();
    }

    private bool Busy => sceneCases != null && sceneCases.loadingAsync == SceneCases.LoadingAsync.On;

    public void Save()
    {
        if (Busy) return;
        ClearMessages();
        string password = newPasswordForm?.Text ?? "";
        if (password != (repeatPasswordForm?.Text ?? ""))
        {
            ownMessageKey = "NewPassword.mismatch";
            return;
        }
        if (sceneCases != null) sceneCases.loadingAsync = SceneCases.LoadingAsync.On;
        authManager?.ConfirmPasswordReset(password);
    }

    private void ClearMessages()
    {
        ownMessageKey = null;
        authManager?.SetNullErrorCodes();
    }

    protected override void OnFrame()
    {
        if (Runtime.Input.BackPressed)
        {
            ClearMessages();
            MyFunctions.ChangeScene("Login");
            return;
        }
        if (errorText == null) return;
        ServiceError error = authManager?.errorAccount;
        if (ownMessageKey != null) errorText.Text = Text(ownMessageKey);
        else if (error == null) errorText.Text = "";
        else
        {
            // A link that is used, expired or unknown gets its own words: ask for a new one.
            errorText.Text = error.Code == AuthErrorCodes.InvalidResetToken
                ? Text("NewPassword.invalidLink")
                : AccountMessages.ForAuth(error, languageId);
            BusyOff();
        }
        if (errorText.Text.Length > 0) errorText.Color = Kit.C.softRed;
    }

    private static string Text(string key) => LanguageManager.Instance?.Translate(key) ?? LanguageManager.ErrorText;

    private void BusyOff()
    {
        if (sceneCases != null) sceneCases.loadingAsync = SceneCases.LoadingAsync.Off;
    }
}
