namespace Fieldwise.Services;

// The service contracts (this type, Completion, ITreeDatabase, IAuthService and their kin, each in
// its own file) are the shapes the app codes against; the embedded and the remote implementations
// live beside them, and either can stand behind them without a screen noticing.

/// <summary>The failure an operation reports: a code that keys the message tables, and a message for the log.</summary>
public sealed record ServiceError(int Code, string Message);
