namespace Tiles;

/// <summary>Whether a full-screen advert is up now: the player is watching it, and the screen under it waits for it.</summary>
public interface IFullScreenAdState
{
    bool IsShowingAd { get; }
}
