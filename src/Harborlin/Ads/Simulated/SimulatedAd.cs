using Platform;

namespace Harborlin.Ads.Simulated;

/// <summary>One ad the simulated network filled.</summary>
public sealed class SimulatedAd
{
    private string? instanceId;

    internal SimulatedAd(SimulatedAdKind kind, string adUnit, string network, string creativeId, double revenue, DateTime expiresAt)
    {
        Kind = kind;
        AdUnit = adUnit;
        Network = network;
        CreativeId = creativeId;
        Revenue = revenue;
        ExpiresAt = expiresAt;
    }

    public SimulatedAdKind Kind { get; }
    public string AdUnit { get; }
    public string Network { get; }
    public string CreativeId { get; }
    /// <summary>Made when first asked for (the first mediation's stand-in never asks).</summary>
    public string InstanceId => instanceId ??= "sim-" + CreativeId;

    /// <summary>Revenue of one impression in US dollars.</summary>
    public double Revenue { get; }

    public DateTime ExpiresAt { get; internal set; }

    public bool IsExpired => Clock.UtcNow >= ExpiresAt;
}
