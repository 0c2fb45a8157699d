namespace Harborlin;

/// <summary>The attribution service's manager.</summary>
public interface IAppsFlyerManager
{
    /// <summary>The attribution media source of the latest conversion data (empty when none); the init call reports it.</summary>
    string MediaSource => string.Empty;

    /// <summary>The attribution campaign of the latest conversion data (empty when none).</summary>
    string Campaign => string.Empty;

    /// <summary>The client-side report of one ad's revenue in US dollars (every interstitial and rewarded impression, every banner load).</summary>
    void SendAdRevenue(decimal revenue);
}
