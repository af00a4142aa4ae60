using System.Globalization;
using Fieldwise.Services;
using Mutual;

/// <summary>
/// The one gateway to the account service. Every outcome ends in a result field that the account
/// screens read each frame, or in the next step of a chain into the data service.
/// </summary>
public class AuthManager : Singleton<AuthManager>
{
    public DatabaseManager databaseManager;
    public UserManager userManager;
    public IAuthService authService;

    public ServiceError errorSignUp;
    public ServiceError errorLogin;
    public ServiceError errorAccount;
    public int errorResetPassword;
    public int errorChangePassword;
    /// <summary>1 once a password was set from a reset link; Login then shows the success text.</summary>
    public int passwordResetDone;
    /// <summary>The token of the reset link the app was started with, for the new-password form.</summary>
    public string resetToken;

    /// <summary>The code a message table falls back to when it has no entry for an error's code.</summary>
    public const string FallbackKey = "1000";

    private const string Sep = "   :   ";
    private IAuthUser heldUser;

    public AuthManager() : base() { }

    protected override void OnStart() => FetchServices();

    internal void FetchServices()
    {
        authService ??= CloudServices.Current?.Auth;
        databaseManager ??= DatabaseManager.Instance;
        userManager ??= UserManager.Instance;
    }

    public void SetNullErrorCodes()
    {
        errorSignUp = null;
        errorLogin = null;
        errorAccount = null;
        errorResetPassword = 0;
        errorChangePassword = 0;
        passwordResetDone = 0;
    }

    /// <summary>False (logged) when the run has no account service to ask.</summary>
    private bool Ready(string step)
    {
        FetchServices();
        if (authService != null && databaseManager != null && userManager != null) return true;
        MyFunctions.Log(step + Sep + "Null", 3);
        return false;
    }

    private static bool Failed(Completion done, string step, Action<ServiceError> field)
    {
        if (done.IsCompletedSuccessfully) return false;
        field(AccountMessages.ErrorOf(done));
        MyFunctions.Log(step + Sep + DatabaseManager.FailureText(done), 3);
        return true;
    }

    public void SignUp(string email, string password)
    {
        if (!Ready("SignUp")) return;
        string keptEmail = email;
        authService.SignUp(email, password, done =>
        {
            if (Failed(done, "SignUp", e => errorSignUp = e)) return;
            userManager.userId = done.Result.UserId;
            MyFunctions.Log("SignUp" + Sep + "Registration completed.", 1);
            databaseManager.OpenListenSignUp(userManager.userId);
            databaseManager.CreateUser(AccountRules.TrimEmail(keptEmail), false);
        });
    }

    public void GuestLogin()
    {
        if (!Ready("GuestLogin")) return;
        authService.SignInAnonymously(done =>
        {
            if (Failed(done, "GuestLogin", e => errorSignUp = e))
            {
                // On the first screen nobody shows the sign-up field: the screen offers a retry.
                if (databaseManager.OnFirstScreen) databaseManager.startUpProblem = DatabaseManager.StartUpProblem.GuestSignIn;
                return;
            }
            userManager.userId = done.Result.UserId;
            MyFunctions.Log("GuestLogin" + Sep + "Guest login completed.", 1);
            databaseManager.OpenListenLogin(userManager.userId);
            databaseManager.CreateUser("", true);
        });
    }

    public void SignIn(string email, string password)
    {
        if (!Ready("SignIn")) return;
        authService.SignIn(email, password, done =>
        {
            if (Failed(done, "SignIn", e => errorLogin = e)) return;
            userManager.userId = done.Result.UserId;
            MyFunctions.Log("SignIn" + Sep + "Login completed.", 1);
            databaseManager.OpenListenLogin(userManager.userId);
            databaseManager.GetAppInfos();
        });
    }

    public void AutoLogin()
    {
        if (!Ready("AutoLogin")) return;
        userManager.userId = authService.CurrentUser.UserId;
        MyFunctions.Log("AutoLogin" + Sep + "The automatic login completed.", 1);
        databaseManager.OpenListenLogin(userManager.userId);
        databaseManager.GetAppInfos();
    }

    /// <summary>Sends the reset mail. Each request starts with clear results, so it reports its own outcome.</summary>
    public void SendPasswordResetMail(string email)
    {
        FetchServices();
        if (userManager == null || authService == null)
        {
            MyFunctions.Log("SendPasswordResetMail" + Sep + "Null", 3);
            return;
        }
        SetNullErrorCodes();
        authService.SendPasswordResetEmail(email, done =>
        {
            if (Failed(done, "SendPasswordResetMail", e => errorAccount = e)) return;
            errorResetPassword = 1;
            MyFunctions.Log("SendPasswordResetMail" + Sep + "Password reset mail has been sent.", 1);
        });
    }

    /// <summary>Sets the new password of a reset link; on success the link is used up and Login shows the success text.</summary>
    public void ConfirmPasswordReset(string newPassword)
    {
        FetchServices();
        if (authService == null)
        {
            MyFunctions.Log("ConfirmPasswordReset" + Sep + "Null", 3);
            errorAccount = new ServiceError(AuthErrorCodes.OperationFailed, "No account service.");
            return;
        }
        SetNullErrorCodes();
        authService.ConfirmPasswordReset(resetToken ?? "", newPassword, done =>
        {
            if (Failed(done, "ConfirmPasswordReset", e => errorAccount = e)) return;
            resetToken = null;
            passwordResetDone = 1;
            MyFunctions.Log("ConfirmPasswordReset" + Sep + "The password has been set from the reset link.", 1);
            MyFunctions.ChangeScene("Login");
        });
    }

    /// <summary>Holds the current user and confirms the typed credentials; then runs the flow's second step.</summary>
    private void Reauthenticated(string step, string email, string password, Action<IAuthUser> then)
    {
        if (!Ready(step)) return;
        IAuthUser user = authService.CurrentUser;
        if (user == null)
        {
            MyFunctions.Log(step + Sep + "Null", 3);
            // The settings screen waits under its busy overlay for a result: it gets one.
            errorAccount = new ServiceError(AuthErrorCodes.NoCurrentUser, "No user is signed in.");
            return;
        }
        authService.Reauthenticate(email, password, done =>
        {
            if (Failed(done, step, e => errorAccount = e)) return;
            MyFunctions.Log(step + Sep + "Reauthorization was successful.", 1);
            then?.Invoke(user);
        });
    }

    public void UpdateEmail(string email, string password, string newEmail)
    {
        Reauthenticated("UpdateEmail", email, password, user =>
            authService.UpdateEmail(newEmail, done =>
            {
                if (Failed(done, "UpdateEmail", e => errorAccount = e)) return;
                userManager.userId = user.UserId;
                SetNullErrorCodes();
                MyFunctions.Log("UpdateEmail" + Sep + "Email has been changed.", 1);
                databaseManager.OpenListenUpdateEmail(userManager.userId);
                databaseManager.ChangeEmailAdress(newEmail);
            }));
    }

    public void UpdatePassword(string email, string password, string newPassword)
    {
        Reauthenticated("UpdatePassword", email, password, user =>
            authService.UpdatePassword(newPassword, done =>
            {
                if (Failed(done, "UpdatePassword", e => errorAccount = e)) return;
                userManager.userId = user.UserId;
                errorChangePassword = 1;
                MyFunctions.Log("UpdatePassword" + Sep + "Password has been changed.", 1);
                MyFunctions.ChangeScene("Login");
            }));
    }

    /// <summary>
    /// Deletes the account: the record is marked first and, only once that is stored, the account
    /// itself is deleted; the sign-up screen opens only when both have succeeded.
    /// </summary>
    public void Delete(string email, string password)
    {
        if (!Ready("Delete")) return;
        if (authService.CurrentUser != null) userManager.userId = authService.CurrentUser.UserId;
        Reauthenticated("Delete", email, password, user =>
        {
            heldUser = user;
            databaseManager.OpenListenDelete(userManager.userId);
            databaseManager.DeleteAccount();
        });
    }

    /// <summary>The second step of a deletion, after the record has been marked.</summary>
    internal void DeleteMarkedAccount()
    {
        if (heldUser == null) return;
        heldUser = null;
        authService.DeleteUser(done =>
        {
            if (Failed(done, "Delete", e => errorAccount = e))
            {
                // The account still exists, so its record must not say otherwise.
                databaseManager.RestoreAccountStatus();
                return;
            }
            SetNullErrorCodes();
            MyFunctions.Log("Delete" + Sep + "Account has been deleted.", 1);
            MyFunctions.ChangeScene("SignUp");
        });
    }

    public void SignOut()
    {
        if (!Ready("SignOut")) return;
        authService.SignOut();
        MyFunctions.Log("SignOut  :   Account logged out.", 1);
    }

    public void UpdateDisplayName(string displayName)
    {
        FetchServices();
        if (authService?.CurrentUser == null) return;
        authService.UpdateDisplayName(displayName, done =>
        {
            if (Failed(done, "UpdateDisplayName", e => errorAccount = e)) return;
            MyFunctions.Log("UpdateDisplayName" + Sep + "Display name has been changed.", 1);
        });
    }

    public void Reauthenticate(string email, string password) => Reauthenticated("Reauthenticate", email, password, null);

    /// <summary>
    /// The message for a result field: empty for none; otherwise the table's text for the code in
    /// decimal, or for "1000" when the table has no such entry, at the screen's language id.
    /// </summary>
    public static string Message(ServiceError error, Dictionary<string, List<string>> table, int languageId)
    {
        if (error == null) return "";
        string key = error.Code.ToString(CultureInfo.InvariantCulture);
        if (table == null) return "";
        if (!table.ContainsKey(key)) key = FallbackKey;
        if (!table.TryGetValue(key, out List<string> texts) || texts == null || texts.Count == 0) return "";
        return texts[languageId >= 0 && languageId < texts.Count ? languageId : 0];
    }
}
