namespace Harborlin.Ads;

/// <summary>What the mediation SDK reports about one ad: its unit, the network that filled it, the creative and the revenue of one impression.</summary>
public sealed class AdInfo
{
    public string AdUnit { get; set; } = string.Empty;
    public string NetworkName { get; set; } = string.Empty;
    public string CreativeId { get; set; } = string.Empty;
    public double Revenue { get; set; }
}
