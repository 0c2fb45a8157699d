using Platform;

namespace Tiles;

/// <summary>One power-up: its count in the inventory, its gates, its use and the events the buttons and services follow.</summary>
public interface IPowerUp
{
    string Type { get; }

    string ItemId { get; }

    int Count { get; }

    /// <summary>The power-up's block holds at least one reason.</summary>
    bool IsBlocked { get; }

    /// <summary>The persisted unlocked flag.</summary>
    PlayerPrefsValueBool IsUnlocked { get; }

    /// <summary>A power-up tutorial shows this power-up now; a change raises <see cref="OnTutoringStatusChanged"/>.</summary>
    bool IsBeingTutored { get; set; }

    /// <summary>The current game is a tutorial and no power-up tutorial runs.</summary>
    bool IsLockedByTutorial { get; }

    event Action<bool>? OnTutoringStatusChanged;

    event Action<int>? OnCountChanged;

    /// <summary>Raised after a successful use.</summary>
    event Action? Used;

    /// <summary>Raised when a tap passed the use conditions.</summary>
    event Action? Clicked;

    /// <summary>Raised when the power-up's animation is over.</summary>
    event Action? OnCompleted;

    event Action? ReminderRequested;

    /// <summary>The player's use: consumes one, or offers a rewarded video when none is left.</summary>
    bool Use();

    /// <summary>A use that checks and consumes nothing (revive, tutorials).</summary>
    bool UseForFree();

    void Block(string reason);

    void Unblock(string reason);

    void RequestReminder();
}

/// <summary>The settings the power-ups read; the game's configuration facade by default.</summary>
public interface IPowerUpSettings
{
    bool EnableFreePowerUps { get; }

    bool DisableMagicMatchCooldown { get; }

    int PowerUpForAdCount { get; }

    PowerUpCtaConfig PowerUpCtaConfig { get; }

    bool DailyChallengePowerUpsDisabled { get; }
}

/// <summary>The power-up settings of <see cref="TileGameConfig"/>.</summary>
public sealed class TileGamePowerUpSettings : IPowerUpSettings
{
    public bool EnableFreePowerUps => TileGameConfig.EnableFreePowerUps;

    public bool DisableMagicMatchCooldown => TileGameConfig.DisableMagicMatchCooldown;

    public int PowerUpForAdCount => TileGameConfig.PowerUpForAdCount;

    public PowerUpCtaConfig PowerUpCtaConfig => TileGameConfig.PowerUpCtaConfig;

    public bool DailyChallengePowerUpsDisabled => TileGameConfig.DailyChallengeConfig.PowerUpsDisabled;
}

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

    public IGameModel GameModel { get; } = gameModel;

    public PowerUpShop PowerUpShop { get; } = powerUpShop;

    public IPowerUpsAnalytics PowerUpsAnalytics { get; } = powerUpsAnalytics;

    public ITileGameHapticFeedback HapticFeedback { get; } = hapticFeedback;

    public IRewardedVideoStateProvider RewardedVideoStateProvider { get; } = rewardedVideoStateProvider;

    public IPowerUpSettings Settings { get; } = settings;
}

/// <summary>
/// What the three power-ups share: the conditions of use, the inventory count a use consumes, the rewarded-video
/// purchase at count 0, the first-use flag and the analytics. Subclasses do the board work in <see cref="UseInternal"/>
/// and raise <see cref="OnCompleted"/> when their animation is over.
/// </summary>
public abstract class BasePowerUp : IPowerUp
{
    private readonly CommonBlock block;
    private bool isBeingTutored;

    protected BasePowerUp(PowerUpServices services)
    {
        Services = services;
        block = services.Blocks.PowerUpBlocks.GetPowerUpBlock(Type) ?? new CommonBlock();
        services.Inventory.ListenOnItemCountChanged(ItemId, count => OnCountChanged?.Invoke(count));
        services.GameEvents.TileAnimationCompletedMatch += OnTileAnimationCompletedMatch;
        services.GameEvents.TileAnimationCompleteMoveToBoard += OnTileAnimationCompleteMoveToBoard;
        services.GameEvents.TileAnimationCompleteShuffle += OnTileAnimationCompleteShuffle;
        WasUsed = new PlayerPrefsValueBool(KeyWasUsed, false, false);
        IsUnlocked = new PlayerPrefsValueBool("powerUpUnlocked_" + Type, false, false);
    }

    public event Action<bool>? OnTutoringStatusChanged;

    public event Action<int>? OnCountChanged;

    public event Action? Used;

    public event Action? Clicked;

    public event Action? OnCompleted;

    public event Action? ReminderRequested;

    public abstract string Type { get; }

    public string ItemId => InventoryHelper.PowerUpToInventoryId(Type) ?? Type;

    public int Count => Services.Inventory.GetItemCount(ItemId);

    public bool IsBlocked => block.IsBlocked;

    public PlayerPrefsValueBool IsUnlocked { get; }

    public PlayerPrefsValueBool WasUsed { get; }

    public bool IsBeingTutored
    {
        get => isBeingTutored;
        set
        {
            if (isBeingTutored == value) return;
            isBeingTutored = value;
            OnTutoringStatusChanged?.Invoke(value);
        }
    }

    public bool IsLockedByTutorial => Services.GameModel.IsTutorial && !Services.GameModel.IsPowerUpTutorialActive;

    protected abstract string KeyWasUsed { get; }

    protected abstract string EventFirstTime { get; }

    protected abstract string HapticFeedbackPlacement { get; }

    protected PowerUpServices Services { get; }

    protected IBoard? Board => Services.GameModel.Game?.Board;

    protected IHand? Hand => Services.GameModel.Game?.Hand;

    /// <summary>The power-ups are allowed in the current game type.</summary>
    protected bool IsEnabledInGameType => Services.GameModel.TypeHelper?.PowerUpHelper.Enabled ?? true;

    public bool Use()
    {
        var game = Services.GameModel.Game;
        if (game is null)
        {
            Log.Exception(new InvalidOperationException("It's not possible to use power-up, when game is null."));
            return false;
        }

        if (!game.IsInputEnabled || block.IsBlocked || !IsUnlocked.Value || IsLockedByTutorial || !IsEnabledInGameType) return false;

        Clicked?.Invoke();
        if (Count > 0 || Services.RewardedVideoStateProvider.State == RewardedVideoState.AdReady) Services.HapticFeedback.Trigger(HapticFeedbackPlacement);

        if (Services.Settings.EnableFreePowerUps)
        {
            if (!UseInternal()) return false;
            Used?.Invoke();
            return true;
        }

        if (Count <= 0)
        {
            TryBuyPowerUpForAd();
            return false;
        }

        if (!UseInternal()) return false;
        Services.Inventory.Remove(ItemId, 1);
        Used?.Invoke();
        if (Services.GameModel.IsPowerUpTutorialActive) return true;
        game.AddPowerUpUsage(Type);
        Services.PowerUpsAnalytics.LogPowerUpUsage(ItemId, Count);
        if (!WasUsed.Value)
        {
            Services.PowerUpsAnalytics.LogFirstTime(EventFirstTime);
            WasUsed.Value = true;
        }

        return true;
    }

    public bool UseForFree()
    {
        if (!UseInternal()) return false;
        Used?.Invoke();
        return true;
    }

    public void Block(string reason) => block.Block(reason);

    public void Unblock(string reason) => block.Unblock(reason);

    public void RequestReminder() => ReminderRequested?.Invoke();

    /// <summary>Buys this power-up with a rewarded video at the current flow's placement.</summary>
    public void TryBuyPowerUpForAd() =>
        Services.PowerUpShop.TryBuyPowerUpForAd(Type, Services.GameModel.TypeFlowHelper?.AdPlacements.PowerUpForAdNoConfirmation ?? string.Empty, null);

    /// <summary>The effect on the board; true when it happened.</summary>
    protected abstract bool UseInternal();

    protected virtual void OnTileAnimationCompletedMatch(Tile tile)
    {
    }

    protected virtual void OnTileAnimationCompleteMoveToBoard(Tile tile)
    {
    }

    protected virtual void OnTileAnimationCompleteShuffle(Tile tile)
    {
    }

    /// <summary>A game exists and it is not finished completely.</summary>
    protected bool CanUse() => Services.GameModel.Game is { IsFinishedCompletely: false };

    protected void InvokeOnCompleted() => OnCompleted?.Invoke();
}

/// <summary>The scene's power-ups, in binding order undo, magic match, shuffle.</summary>
public sealed class PowerUpsContainer(IEnumerable<IPowerUp> powerUps)
{
    private readonly IPowerUp[] powerUps = powerUps.ToArray();

    public IReadOnlyList<IPowerUp> PowerUps => powerUps;

    public IPowerUp? GetPowerUp(string type)
    {
        foreach (var p in powerUps)
        {
            if (string.Equals(p.Type, type, StringComparison.Ordinal)) return p;
        }

        Log.Error("There is no powerUp of type " + type);
        return null;
    }

    public IPowerUp? GetPowerUpByItemId(string itemId)
    {
        foreach (var p in powerUps)
        {
            if (string.Equals(p.ItemId, itemId, StringComparison.Ordinal)) return p;
        }

        return null;
    }
}

/// <summary>Whether power-ups may be used in a game type.</summary>
public interface IPowerUpHelper
{
    bool Enabled { get; }
}

/// <summary>Map games: always.</summary>
public sealed class MapPowerUpHelper : IPowerUpHelper
{
    public bool Enabled => true;
}

/// <summary>Daily-challenge games: unless the daily-challenge configuration disables them.</summary>
public sealed class DailyChallengePowerUpHelper(IPowerUpSettings settings) : IPowerUpHelper
{
    public bool Enabled => !settings.DailyChallengePowerUpsDisabled;
}
