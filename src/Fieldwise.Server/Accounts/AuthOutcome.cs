using Fieldwise.Services;

namespace Fieldwise.Server.Accounts;

/// <summary>How an account operation ended: an error with the app's code, or the user and, for a new session, its token.</summary>
public sealed record AuthOutcome(ServiceError Error, AccountUser User = null, string Token = null)
{
    public static readonly AuthOutcome Done = new((ServiceError)null);
    public static AuthOutcome Fail(int code, string message) => new(new ServiceError(code, message));
    public static AuthOutcome Of(AccountUser user, string token = null) => new(null, user, token);
}
