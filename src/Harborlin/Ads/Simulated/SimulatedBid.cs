using System.Globalization;

namespace Harborlin.Ads.Simulated;

/// <summary>A pre-bid answer: the bid for one slot, as the mediation SDKs take it.</summary>
public sealed record SimulatedBid(string SlotId, double Price)
{
    /// <summary>The bid response handed to the first mediation SDK as a local extra parameter.</summary>
    public string Response => string.Create(CultureInfo.InvariantCulture, $"bid:{SlotId}:{Price:0.######}");

    /// <summary>The network data the second mediation SDK takes for its interstitials or banners.</summary>
    public string NetworkDataFor(string adFormat) =>
        string.Create(CultureInfo.InvariantCulture, $"{{\"{adFormat}\":{{\"slot\":\"{SlotId}\",\"price\":{Price:0.######}}}}}");
}
