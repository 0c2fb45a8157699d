/*
 * Carries the shared services to the power-ups, which pass it to their base constructor; the
 * properties have no setters, so the set stays fixed after construction.
 */
namespace Tiles;

/// <summary>What every power-up is built with; one per scene container.</summary>
public sealed class PowerUpServices(
    Inventory inventory,
    Blocks blocks,
    GameEvents gameEvents,
    IGameProcess gameProcess,
    IGameModel gameModel,
    PowerUpShop powerUpShop,
    IPowerUpsAnalytics powerUpsAnalytics,
    ITileGameHapticFeedback hapticFeedback,
    IRewardedVideoStateProvider rewardedVideoStateProvider,
    IPowerUpSettings settings)
{
    public Inventory Inventory { get; } = inventory;

    public Blocks Blocks { get; } = blocks;

    public GameEvents GameEvents { get; } = gameEvents;

    public IGameProcess GameProcess { get; } = gameProcess;

    /// <summary>
    /// Its Game can be null, so PowerUpMagicMatch reads it anew at each use and gives up without
    /// one.
    /// </summary>
    public IGameModel GameModel { get; } = gameModel;

    public PowerUpShop PowerUpShop { get; } = powerUpShop;

    public IPowerUpsAnalytics PowerUpsAnalytics { get; } = powerUpsAnalytics;

    public ITileGameHapticFeedback HapticFeedback { get; } = hapticFeedback;

    public IRewardedVideoStateProvider RewardedVideoStateProvider { get; } = rewardedVideoStateProvider;

    public IPowerUpSettings Settings { get; } = settings;
}
