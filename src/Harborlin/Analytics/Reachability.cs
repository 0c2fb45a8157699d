namespace Harborlin.Analytics;

/// <summary>How the device reaches the network, as the event backend records it.</summary>
public enum Reachability
{
    NotReachable = 0,
    ReachableViaCarrierDataNetwork = 1,
    ReachableViaLocalAreaNetwork = 2,
}
