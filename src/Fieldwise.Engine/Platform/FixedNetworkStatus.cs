/*
 * Reports whatever reachability was last set; WakesOnChange stays false, so changes need polling.
 */
namespace Fieldwise.Engine;

public sealed class FixedNetworkStatus : INetworkStatus
{
    public Reachability Reachability { get; set; } = Reachability.ViaLocalNetwork;
}
