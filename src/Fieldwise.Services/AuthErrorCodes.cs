namespace Fieldwise.Services;

/// <summary>Error codes of the account service; the app's message tables are keyed by them.</summary>
public static class AuthErrorCodes
{
    public const int OperationFailed = -1;
    public const int EmailAlreadyInUse = 6;
    /// <summary>The operation does not apply to this kind of account (an e-mail or password for a guest).</summary>
    public const int OperationNotAllowed = 7;
    public const int InvalidEmail = 11;
    public const int WrongPassword = 12;
    public const int TooManyRequests = 13;
    public const int UserNotFound = 14;
    /// <summary>Re-authentication with the credentials of another account.</summary>
    public const int UserMismatch = 18;
    /// <summary>The service did not answer (down, or no network).</summary>
    public const int NetworkRequestFailed = 19;
    /// <summary>No user is signed in (the message asks to sign in again).</summary>
    public const int NoCurrentUser = 17;
    public const int WeakPassword = 23;
    /// <summary>An e-mail change, password change or deletion needs a sign-in or re-authentication first.</summary>
    public const int RequiresRecentLogin = 24;
    /// <summary>A password-reset token that is unknown, used or expired.</summary>
    public const int InvalidResetToken = 33;
    public const int MissingEmail = 37;
    public const int MissingPassword = 38;
}
