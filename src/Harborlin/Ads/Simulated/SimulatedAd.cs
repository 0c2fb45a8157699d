using System.Globalization;
using Platform;

namespace Harborlin.Ads.Simulated;

/// <summary>One ad the simulated network filled.</summary>
public sealed class SimulatedAd
{
    private string? instanceId;
    private string? creativeId;
    // A creative id the network numbered: its text before the number, and the number (the text is made when read).
    private readonly string? creativePrefix;
    private readonly int creativeNumber;

    internal SimulatedAd(SimulatedAdKind kind, string adUnit, string network, string creativeId, double revenue, DateTime expiresAt)
    {
        Kind = kind;
        AdUnit = adUnit;
        Network = network;
        this.creativeId = creativeId;
        Revenue = revenue;
        ExpiresAt = expiresAt;
    }

    /// <summary>An ad whose creative id is <paramref name="creativePrefix"/> and <paramref name="creativeNumber"/>'s invariant digits.</summary>
    internal SimulatedAd(SimulatedAdKind kind, string adUnit, string network, string creativePrefix, int creativeNumber, double revenue, DateTime expiresAt)
    {
        Kind = kind;
        AdUnit = adUnit;
        Network = network;
        this.creativePrefix = creativePrefix;
        this.creativeNumber = creativeNumber;
        Revenue = revenue;
        ExpiresAt = expiresAt;
    }

    public SimulatedAdKind Kind { get; }
    public string AdUnit { get; }
    public string Network { get; }
    /// <summary>A numbered id is made when first asked for (the load event writes it without asking).</summary>
    public string CreativeId => creativeId ??= creativePrefix + creativeNumber.ToString(CultureInfo.InvariantCulture);

    /// <summary>Sets <paramref name="key"/> to the creative id: its text, or while none is made, the same text from its parts.</summary>
    internal Analytics.EventParameters SetCreativeId(Analytics.EventParameters payload, string key) =>
        creativeId is null && creativePrefix is not null ? payload.SetText(key, creativePrefix, creativeNumber) : payload.Set(key, CreativeId);
    /// <summary>Made when first asked for (the first mediation's stand-in never asks).</summary>
    public string InstanceId => instanceId ??= "sim-" + CreativeId;

    /// <summary>Revenue of one impression in US dollars.</summary>
    public double Revenue { get; }

    public DateTime ExpiresAt { get; internal set; }

    public bool IsExpired => Clock.UtcNow >= ExpiresAt;
}
