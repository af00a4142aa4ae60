namespace Fieldwise.Server.Accounts;

/// <summary>The JSON body of an account request; each endpoint reads the fields it needs.</summary>
public sealed record AuthRequest(string Email = null, string Password = null, string DisplayName = null);
