namespace Fieldwise.Engine;

public interface INetworkStatus
{
    Reachability Reachability { get; }

    /// <summary>True when a change of <see cref="Reachability"/> wakes a resting window by itself, so nobody need look again on a timer.</summary>
    bool WakesOnChange => false;
}
