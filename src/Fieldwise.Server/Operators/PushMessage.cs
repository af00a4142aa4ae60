namespace Fieldwise.Server.Operators;

/// <summary>A message the operators send to every connected app: who sends it and its text.</summary>
public sealed record PushMessage(string From, string Body)
{
    /// <summary>NOTIFY payloads stop at 8,000 bytes; this leaves room for the JSON around the texts.</summary>
    public const int MaxBytes = 6000;
}
