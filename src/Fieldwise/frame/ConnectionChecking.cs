using Database;
using Fieldwise.Engine;
using static Taps;

/// <summary>Shows the no-connection panel while the network cannot be reached.</summary>
public class ConnectionChecking : Component
{
    public Node noConnectionPanel;

    protected override void OnFrame()
    {
        if (noConnectionPanel == null) return;
        INetworkStatus network = Runtime.Platform.Network;
        noConnectionPanel.SetActive(network.Reachability == Reachability.NotReachable);
        // A status that does not wake the window when it changes is looked at again each second.
        if (!network.WakesOnChange) Runtime.RequestFrameIn(1);
    }
}
