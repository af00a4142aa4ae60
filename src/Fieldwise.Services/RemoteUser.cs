namespace Fieldwise.Services;

/// <summary>An account as the hosted service described it.</summary>
internal sealed record RemoteUser(string UserId, string Email, bool IsAnonymous, string DisplayName, long CreatedUnixSeconds) : IAuthUser;
