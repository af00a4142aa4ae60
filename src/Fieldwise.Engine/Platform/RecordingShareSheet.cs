namespace Fieldwise.Engine;

public sealed class RecordingShareSheet : IShareSheet
{
    public readonly List<(string subject, string text, string file)> Shares = new();
    /// <summary>Records the share but says the desktop could not show the file (no file manager, say).</summary>
    public bool FailsToReveal;
    public void Share(string subject, string text, string filePath, Action<ShareResult> done)
    {
        Shares.Add((subject, text, filePath));
        done?.Invoke(new ShareResult { Shared = !FailsToReveal, Revealed = !FailsToReveal, Target = FailsToReveal ? "none" : "recorded" });
    }
}
