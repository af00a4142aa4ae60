namespace Fieldwise.Server.Accounts;

/// <summary>An account as the API shows it: what the app's IAuthUser holds.</summary>
public sealed record AccountUser(string UserId, string Email, bool IsAnonymous, string DisplayName, long CreatedUnixSeconds);
