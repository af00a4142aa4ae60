namespace Fieldwise.Services;

/// <summary>Accounts: e-mail and password, guests, the remembered user. Error codes as the message tables key them.</summary>
public interface IAuthService
{
    /// <summary>The signed-in user (remembered across launches), or null.</summary>
    IAuthUser CurrentUser { get; }
    event Action<IAuthUser> StateChanged;
    void SignUp(string email, string password, Action<Completion<IAuthUser>> done);
    void SignIn(string email, string password, Action<Completion<IAuthUser>> done);
    void SignInAnonymously(Action<Completion<IAuthUser>> done);
    void SendPasswordResetEmail(string email, Action<Completion> done);
    /// <summary>
    /// Sets a new password with the single-use token of a reset link; every other link of the
    /// account ends with it. A service without reset links refuses.
    /// </summary>
    void ConfirmPasswordReset(string token, string newPassword, Action<Completion> done)
        => done?.Invoke(new Completion(new ServiceError(AuthErrorCodes.OperationNotAllowed, "This service sets no password from a link.")));
    /// <summary>Confirms the current user's credentials again before a sensitive change.</summary>
    void Reauthenticate(string email, string password, Action<Completion> done);
    void UpdateEmail(string newEmail, Action<Completion> done);
    void UpdatePassword(string newPassword, Action<Completion> done);
    void UpdateDisplayName(string displayName, Action<Completion> done);
    void DeleteUser(Action<Completion> done);
    void SignOut();
}
