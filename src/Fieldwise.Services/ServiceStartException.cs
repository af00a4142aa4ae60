namespace Fieldwise.Services;

/// <summary>Start-up failed in a way the user must be told of (a corrupt store file, a malformed seed).</summary>
public sealed class ServiceStartException(string message, Exception inner = null) : Exception(message, inner);
