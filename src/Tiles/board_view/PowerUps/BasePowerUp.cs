/*
 * Carries a tap through gates, board effect, inventory and analytics, with events that tell other
 * services how far it got. Use raises Clicked once the gates pass, calls the subclass's
 * UseInternal, and raises Used after a success; the subclass reports the end of its animation
 * through InvokeOnCompleted. GameCooldowns blocks on Used and unblocks on OnCompleted, so a
 * completion raised before UseInternal returned would be followed by a block that nothing lifts
 * until the next completion.
 */
using Platform;

namespace Tiles;

/// <summary>
/// What the three power-ups share: the conditions of use, the inventory count a use consumes, the rewarded-video
/// purchase at count 0, the first-use flag and the analytics. Subclasses do the board work in <see cref="UseInternal"/>
/// and raise <see cref="OnCompleted"/> when their animation is over.
/// </summary>
public abstract class BasePowerUp : IPowerUp
{
    private readonly CommonBlock block;
    private bool isBeingTutored;

    /// <summary>
    /// Type and KeyWasUsed are read here, before a subclass's constructor body runs, so their
    /// overrides must not depend on anything that body sets.
    /// </summary>
    protected BasePowerUp(PowerUpServices services)
    {
        Services = services;
        // Without a registered block the power-up gets one of its own, which Block and Unblock on
        // this object still reach.
        block = services.Blocks.PowerUpBlocks.GetPowerUpBlock(Type) ?? new CommonBlock();
        services.Inventory.ListenOnItemCountChanged(ItemId, count => OnCountChanged?.Invoke(count));
        services.GameEvents.TileAnimationCompletedMatch += OnTileAnimationCompletedMatch;
        services.GameEvents.TileAnimationCompleteMoveToBoard += OnTileAnimationCompleteMoveToBoard;
        services.GameEvents.TileAnimationCompleteShuffle += OnTileAnimationCompleteShuffle;
        WasUsed = new PlayerPrefsValueBool(KeyWasUsed, false, false);
        // The storage key contains Type, for example powerUpUnlocked_powerup_undo, so changing a
        // Type loses the player's saved unlock.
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

        // The gates come before Clicked, so a refused tap neither restarts the idle stopwatch nor
        // counts as an answer to a reminder.
        if (!game.IsInputEnabled || block.IsBlocked || !IsUnlocked.Value || IsLockedByTutorial || !IsEnabledInGameType) return false;

        Clicked?.Invoke();
        if (Count > 0 || Services.RewardedVideoStateProvider.State == RewardedVideoState.AdReady) Services.HapticFeedback.Trigger(HapticFeedbackPlacement);

        // Free use leaves the inventory, the usage record and WasUsed untouched, yet still raises
        // Used so that the cooldowns apply.
        if (Services.Settings.EnableFreePowerUps)
        {
            if (!UseInternal()) return false;
            Used?.Invoke();
            return true;
        }

        // The result is false even if a video is offered, because the board has not changed.
        if (Count <= 0)
        {
            TryBuyPowerUpForAd();
            return false;
        }

        // The effect runs before the removal, so a use that fails costs the player nothing.
        if (!UseInternal()) return false;
        Services.Inventory.Remove(ItemId, 1);
        Used?.Invoke();
        // A use in a power-up tutorial consumes an item but stays out of the usage record and
        // analytics, and leaves WasUsed for the first real use.
        if (Services.GameModel.IsPowerUpTutorialActive) return true;
        game.AddPowerUpUsage(Type);
        // Count is read again after the removal: with 3 held before the use, 2 is logged.
        Services.PowerUpsAnalytics.LogPowerUpUsage(ItemId, Count);
        if (!WasUsed.Value)
        {
            Services.PowerUpsAnalytics.LogFirstTime(EventFirstTime);
            WasUsed.Value = true;
        }

        return true;
    }

    /// <summary>
    /// Clicked is not raised, so the idle stopwatch keeps running, but Used is, so the subclass
    /// must still report completion to end the cooldown.
    /// </summary>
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

    /// <summary>
    /// The three tile hooks are not filtered by power-up, so an override has to tell for itself
    /// whether the tile belongs to its own use.
    /// </summary>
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

    /// <summary>
    /// C# lets just the declaring class raise an event, so subclasses go through this method.
    /// </summary>
    protected void InvokeOnCompleted() => OnCompleted?.Invoke();
}
