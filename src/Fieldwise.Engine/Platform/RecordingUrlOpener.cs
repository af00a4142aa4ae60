namespace Fieldwise.Engine;

/// <summary>Records addresses instead of opening them (tests, headless runs).</summary>
public sealed class RecordingUrlOpener : CheckedUrlOpener
{
    public readonly List<string> Opened = new();
    /// <summary>Records the address but says the desktop could not open it (no mail app, say).</summary>
    public bool Fails;
    protected override bool Launch(string url)
    {
        Opened.Add(url);
        return !Fails;
    }
}
