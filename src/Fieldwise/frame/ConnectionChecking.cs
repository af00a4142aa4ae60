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
        noConnectionPanel.SetActive(Runtime.Platform.Network.Reachability == Reachability.NotReachable);
        // Nothing tells the app when the network comes or goes: a resting window looks again each second.
        Runtime.RequestFrameIn(1);
    }
}
