namespace Fieldwise.Engine;

public sealed class ShareResult
{
    public const string Unknown = "Unknown";
    public bool Shared;
    public string Target;
    /// <summary>The file was shown to the user (the file manager opened on it); false leaves the user only its path.</summary>
    public bool Revealed;
    /// <summary>The name of the outcome, as the share line reports it.</summary>
    public string Status => Shared ? "Shared" : "NotShared";
}
