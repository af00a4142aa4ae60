namespace Fieldwise.Server.Sessions;

/// <summary>Turns a request's bearer token into the account it stands for.</summary>
public interface ITokenResolver
{
    /// <summary>The account's id, or null when the token is unknown, ended or expired.</summary>
    ValueTask<string> ResolveAsync(string token, CancellationToken ct);
}
