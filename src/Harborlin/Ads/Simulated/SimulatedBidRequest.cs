namespace Harborlin.Ads.Simulated;

/// <summary>A running pre-bid request (a banner request refreshes until it is stopped).</summary>
public sealed class SimulatedBidRequest
{
    public bool Stopped { get; private set; }

    public void Stop() => Stopped = true;
}
