/*
 * Bundles the objects that give one game type its own logging, home transition, background, finish
 * flow, icons and power-up rule, so a caller can work through the interfaces without testing the
 * type. The references are set once in the constructor and cannot be replaced afterwards.
 */
namespace Tiles;

/// <summary>The strategies of one game type ("Classic" or "Daily_Challenge").</summary>
public sealed class GameTypeHelper
{
    public GameTypeHelper(
        string gameType,
        IGameEventLogger gameEventLogger,
        IHomeScreenTransition homeScreenTransition,
        IGameBackgroundSpriteProvider gameBackgroundSpriteProvider,
        IGameFinishFlow gameFinishFlow,
        ITileIconProvider? tileIconProvider = null,
        IPowerUpHelper? powerUpHelper = null)
    {
        // Leaving the helper out means power-ups are enabled, since MapPowerUpHelper always
        // answers true.
        PowerUpHelper = powerUpHelper ?? new MapPowerUpHelper();
        GameType = gameType;
        GameEventLogger = gameEventLogger;
        HomeScreenTransition = homeScreenTransition;
        GameBackgroundSpriteProvider = gameBackgroundSpriteProvider;
        GameFinishFlow = gameFinishFlow;
        TileIconProvider = tileIconProvider;
    }

    public string GameType { get; }

    public IGameEventLogger GameEventLogger { get; }

    public IHomeScreenTransition HomeScreenTransition { get; }

    public IGameBackgroundSpriteProvider GameBackgroundSpriteProvider { get; }

    public IGameFinishFlow GameFinishFlow { get; }

    /// <summary>
    /// May be null, so check it before asking for icons.
    /// </summary>
    public ITileIconProvider? TileIconProvider { get; }

    /// <summary>Whether power-ups may be used in this game type.</summary>
    public IPowerUpHelper PowerUpHelper { get; }
}
