namespace Fieldwise.Services;

/// <summary>An account as the authentication service knows it.</summary>
public interface IAuthUser
{
    string UserId { get; }
    string Email { get; }
    bool IsAnonymous { get; }
    string DisplayName { get; }
    long CreatedUnixSeconds { get; }
}
