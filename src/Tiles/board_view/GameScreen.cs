using Harborlin.UI;
using Platform.Rendering;

namespace Tiles;

/// <summary>What the game screen is opened with.</summary>
public sealed class GameScreenIntent
{
    public Sprite? BackgroundSprite { get; set; }

    public bool IsTutorial { get; set; }

    public string? GameType { get; set; }

    /// <summary>The play the screen shows.</summary>
    public IGame? Game { get; set; }
}

/// <summary>The screen of a running game (board, hand, goals, power-ups); the board presentation builds it.</summary>
public abstract class GameScreen : UIScreen<GameScreenIntent>
{
}

/// <summary>What the game core hears from the board presenter.</summary>
public interface ITileGamePresenter
{
    /// <summary>The post-deal interstitial has finished; input is open again.</summary>
    event Action? PostDealAdFinished;
}
