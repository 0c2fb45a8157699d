using Platform.Rendering;

namespace Tiles;

/// <summary>The background picture of a level.</summary>
public interface IGameBackgroundSpriteProvider
{
    Sprite? GetGameBackgroundSprite(int levelNumber);
}
