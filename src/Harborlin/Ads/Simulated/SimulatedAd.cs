using System.Globalization;
using Platform;

namespace Harborlin.Ads.Simulated;

/// <summary>
/// One ad the simulated network filled. Each fill is an ad of its own, never filled again: the network may make one
/// before its fill (see <see cref="Blank"/>), but an ad is handed out only once filled, and its values never change
/// after (but its expiry, for tests).
/// </summary>
public sealed class SimulatedAd
{
    private string? instanceId;
    private string? creativeId;
    // A creative id the network numbered: its text before the number, and the number (the text is made when read).
    private string? creativePrefix;
    private int creativeNumber;
    private bool filled;

    private SimulatedAd()
    {
        AdUnit = string.Empty;
        Network = string.Empty;
    }

    internal SimulatedAd(SimulatedAdKind kind, string adUnit, string network, string creativeId, double revenue, DateTime expiresAt)
        : this() => Fill(kind, adUnit, network, creativeId, null, 0, revenue, expiresAt);

    /// <summary>An ad whose creative id is <paramref name="creativePrefix"/> and <paramref name="creativeNumber"/>'s invariant digits.</summary>
    internal SimulatedAd(SimulatedAdKind kind, string adUnit, string network, string creativePrefix, int creativeNumber, double revenue, DateTime expiresAt)
        : this() => Fill(kind, adUnit, network, null, creativePrefix, creativeNumber, revenue, expiresAt);

    /// <summary>An ad made ahead of its fill; <see cref="Fill"/> gives it its values, once.</summary>
    internal static SimulatedAd Blank() => new();

    /// <summary>Gives a blank ad its values: <paramref name="creativeId"/>, or the numbered id of the other two.</summary>
    internal SimulatedAd Fill(SimulatedAdKind kind, string adUnit, string network, string? creativeId, string? creativePrefix, int creativeNumber, double revenue, DateTime expiresAt)
    {
        if (filled) throw new InvalidOperationException("An ad is filled once.");
        filled = true;
        Kind = kind;
        AdUnit = adUnit;
        Network = network;
        this.creativeId = creativeId;
        this.creativePrefix = creativePrefix;
        this.creativeNumber = creativeNumber;
        Revenue = revenue;
        ExpiresAt = expiresAt;
        return this;
    }

    public SimulatedAdKind Kind { get; private set; }
    public string AdUnit { get; private set; }
    public string Network { get; private set; }
    /// <summary>A numbered id is made when first asked for (the load event writes it without asking).</summary>
    public string CreativeId => creativeId ??= creativePrefix + creativeNumber.ToString(CultureInfo.InvariantCulture);

    /// <summary>The ordinal hash of <see cref="CreativeId"/> (<see cref="string.GetHashCode(StringComparison)"/>), without making a numbered id's text.</summary>
    internal int CreativeIdHash => creativeId is null && creativePrefix is not null
        ? NumberedIdHash(creativePrefix, creativeNumber)
        : CreativeId.GetHashCode(StringComparison.Ordinal);

    /// <summary>The ordinal hash of the id <paramref name="prefix"/> and <paramref name="number"/>'s invariant digits make, made on the stack.</summary>
    internal static int NumberedIdHash(string prefix, int number)
    {
        Span<char> id = stackalloc char[prefix.Length + 11];
        prefix.AsSpan().CopyTo(id);
        number.TryFormat(id[prefix.Length..], out var digits, default, CultureInfo.InvariantCulture);
        return string.GetHashCode(id[..(prefix.Length + digits)], StringComparison.Ordinal);
    }

    /// <summary>Sets <paramref name="key"/> to the creative id: its text, or while none is made, the same text from its parts.</summary>
    internal Analytics.EventParameters SetCreativeId(Analytics.EventParameters payload, string key) =>
        creativeId is null && creativePrefix is not null ? payload.SetText(key, creativePrefix, creativeNumber) : payload.Set(key, CreativeId);
    /// <summary>Made when first asked for (the first mediation's stand-in never asks).</summary>
    public string InstanceId => instanceId ??= "sim-" + CreativeId;

    /// <summary>Revenue of one impression in US dollars.</summary>
    public double Revenue { get; private set; }

    public DateTime ExpiresAt { get; internal set; }

    public bool IsExpired => Clock.UtcNow >= ExpiresAt;
}
