using Fieldwise.Engine;

/// <summary>
/// The platform's reachability as the app's services see it: not reachable while the current
/// services do not answer, so the no-connection panel follows the service rather than the network card.
/// </summary>
public sealed class ServiceReachability : INetworkStatus
{
    public Reachability Reachability =>
        CloudServices.Current is { IsDisposed: false, IsReachable: false } ? Reachability.NotReachable : Reachability.ViaLocalNetwork;

    /// <summary>The services wake the frame loop when their reachability changes (see CloudServices.InstallPump).</summary>
    public bool WakesOnChange => true;
}
