using Platform.Rendering;

namespace Tiles;

/// <summary>What the game screen is opened with.</summary>
public sealed class GameScreenIntent
{
    public Sprite? BackgroundSprite { get; set; }

    public bool IsTutorial { get; set; }

    /// <summary>"Classic" (map games) or "Daily_Challenge".</summary>
    public string? GameType { get; set; }

    /// <summary>The play the screen shows.</summary>
    public IGame? Game { get; set; }
}
