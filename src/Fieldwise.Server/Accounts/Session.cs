namespace Fieldwise.Server.Accounts;

/// <summary>The session a request's bearer token opened.</summary>
public sealed record Session(byte[] TokenHash, AccountUser User, DateTimeOffset RecentAuth);
