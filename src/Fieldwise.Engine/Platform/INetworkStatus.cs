namespace Fieldwise.Engine;

public interface INetworkStatus
{
    Reachability Reachability { get; }
}
