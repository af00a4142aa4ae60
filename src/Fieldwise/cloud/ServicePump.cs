using Fieldwise.Engine;
using Fieldwise.Services;

/// <summary>Hands the services' finished operations to the frame loop once a frame; closes them when the app quits.</summary>
public sealed class ServicePump : Component
{
    public const string ObjectName = "CloudServices";
    public CloudServices services;

    protected override void OnFrame()
    {
        try { services?.Deliver(); }
        catch (ObjectDisposedException) { }
    }

    protected override void OnDestroy()
    {
        if (Runtime != null && Runtime.QuitRequested) services?.Dispose();
    }
}
