namespace Tiles;

/// <summary>Pauses the game with the reason "ad_is_being_showed" while the ad manager shows an ad.</summary>
public sealed class AdGamePause : IDisposable
{
    private readonly TileGameAdManager adManager;
    private readonly GamePause gamePause;

    public AdGamePause(TileGameAdManager adManager, GamePause gamePause)
    {
        this.adManager = adManager;
        this.gamePause = gamePause;
        adManager.IsShowingAdChanged += gamePause.HandleAdShowingChanged;
        if (adManager.IsShowingAd) gamePause.HandleAdShowingChanged(true);
    }

    public void Dispose()
    {
        adManager.IsShowingAdChanged -= gamePause.HandleAdShowingChanged;
        gamePause.HandleAdShowingChanged(false);
    }
}
