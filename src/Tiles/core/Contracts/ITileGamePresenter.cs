namespace Tiles;

/// <summary>What the game core hears from the board presenter.</summary>
public interface ITileGamePresenter
{
    /// <summary>The post-deal interstitial has finished; input is open again.</summary>
    event Action? PostDealAdFinished;
}
