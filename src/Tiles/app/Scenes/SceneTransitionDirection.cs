namespace Tiles;

/// <summary>Why a scene switch happens.</summary>
public enum SceneTransitionDirection
{
    None = 0,
    StartupToMeta = 1,
    MetaToGame = 2,
    GameToMeta = 3,
    GameToDailyChallenge = 4,
}
