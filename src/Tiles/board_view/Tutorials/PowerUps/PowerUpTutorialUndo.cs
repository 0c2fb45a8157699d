/*
 * Adds a tile tap to the base lesson, between the icon's landing and the hint.
 * OnPowerUpReturnedDown picks a free tile, releases only that one, points at it and waits for two
 * game events: the move to the hand and the end of its animation. Both waits go through NextEvent,
 * which the base's lifetime token cancels, and OnEnded removes the pointer if the step was cut
 * short.
 */
using Harborlin.UI;
using Platform;
using Platform.DI;
using Platform.Scene;

namespace Tiles;

/// <summary>The undo tutorial: before the hint, the player taps a pointed tile, so there is something to undo.</summary>
public sealed class PowerUpTutorialUndo : BasePowerUpTutorial
{
    private readonly GameEvents gameEvents;
    private readonly IAddressablesManager addressables;
    private readonly IInstantiator instantiator;
    private TutorialPointer? tutorialPointer;

    public PowerUpTutorialUndo(INavigation navigation, GameModel gameModel, Blocks blocks, UnlockerUndo powerUpUnlocker, PowerUpTutorialHelper tutorialHelper,
        Inventory inventory, GameEvents gameEvents, IAddressablesManager addressables, IInstantiator instantiator)
        : base(navigation, gameModel, blocks, powerUpUnlocker, tutorialHelper, inventory)
    {
        this.gameEvents = gameEvents;
        this.addressables = addressables;
        this.instantiator = instantiator;
    }

    public override string PowerUpType => PowerUpConstants.Undo;

    public override string AnalyticsScreenName => TileGameScreenNames.UndoTutorial;

    public override string HintLocalizationKey => "undo_tutorial/hint";

    public TutorialPointer? Pointer => tutorialPointer;

    /// <summary>The tile the pointer shows.</summary>
    public Tile? PointedTile { get; private set; }

    /// <summary>
    /// Does not undarken the board as the base does: it stays dark around the pointed tile until
    /// ShowTutorial lights it after the use.
    /// </summary>
    protected override async Task OnPowerUpReturnedDown(PowerUpUnlockScreen screen)
    {
        var game = Game;
        var tile = game is null ? null : PickTile(game.Board);
        if (tile is null)
        {
            // Nothing to tap: the step is skipped and the power-up is taught as the others are.
            Log.Warning("The undo tutorial has no free tile to point at; the tap step is skipped.");
            await base.OnPowerUpReturnedDown(screen);
            return;
        }

        // If no template loads, the pointer stays null and the step goes on without it; the calls
        // below allow for that.
        if (await addressables.LoadAssetAsync<Template>(TutorialPointer.Address) is { } template)
            tutorialPointer = instantiator.InstantiatePrefab(template, null).GetComponent<TutorialPointer>();
        screen.SetPowerUpVisible(false);
        PointedTile = tile;
        if (tile.IsDarkened) tile.IsDarkened = false;
        // ShowTutorial blocked the individual tiles under this same reason, so this releases the
        // one tile the player should tap.
        tile.Unblock(BlockReason);
        tutorialPointer?.MoveToTile(tile);
        tutorialPointer?.SetActive(true);
        // The handler ignores which tile moved and relies on the tutorial's block on the others.
        await NextEvent<Tile, bool>(h => gameEvents.TileMovedToHand += h, h => gameEvents.TileMovedToHand -= h);
        tutorialPointer?.SetActive(false);
        LogStep();
        DestroyPointer();
        // Waits for the tile's landing before the icon is made visible again and the base goes on
        // to the hint.
        await NextEvent<Tile>(h => gameEvents.TileAnimationCompleteMoveToHand += h, h => gameEvents.TileAnimationCompleteMoveToHand -= h);
        screen.SetPowerUpVisible(true);
        // Darkens the tile again to match the board, which is still dark at this point.
        if (!tile.IsDarkened) tile.IsDarkened = true;
    }

    protected override void OnEnded()
    {
        DestroyPointer();
        PointedTile = null;
    }

    /// <summary>A uniform pick among the free tiles on the board, top layer first; none when there is none.</summary>
    private static Tile? PickTile(IBoard board)
    {
        var free = board.IterateFromTopToBottom(t => !t.HasTilesAbove && t.IsOnBoard).ToList();
        return free.Count == 0 ? null : free[EngineRandom.Shared.Next(free.Count)];
    }

    private void DestroyPointer()
    {
        // The scene may already have destroyed the pointer, hence the Exists test. Clearing the
        // field lets OnEnded call this again after a finished step without effect.
        if (tutorialPointer is not null && tutorialPointer.Exists) GameObject.Destroy(tutorialPointer.GameObject);
        tutorialPointer = null;
    }

    /// <summary>
    /// Waits for one raise of an event. An event cannot be passed as a value, so the caller hands
    /// over how to add and remove the handler.
    /// </summary>
    private async Task NextEvent<T1, T2>(Action<Action<T1, T2>> subscribe, Action<Action<T1, T2>> unsubscribe)
    {
        var tcs = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        void Handler(T1 a, T2 b) => tcs.TrySetResult();
        subscribe(Handler);
        // If the lifetime has already ended, the callback runs at once and the await below throws;
        // ShowTutorial catches that cancellation.
        await using var _ = Lifetime.Register(() => tcs.TrySetCanceled(Lifetime));
        try
        {
            await tcs.Task;
        }
        finally
        {
            unsubscribe(Handler);
        }
    }

    /// <summary>
    /// The same wait for events with one argument; the handler is removed on completion and on
    /// cancellation alike.
    /// </summary>
    private async Task NextEvent<T>(Action<Action<T>> subscribe, Action<Action<T>> unsubscribe)
    {
        var tcs = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        void Handler(T a) => tcs.TrySetResult();
        subscribe(Handler);
        await using var _ = Lifetime.Register(() => tcs.TrySetCanceled(Lifetime));
        try
        {
            await tcs.Task;
        }
        finally
        {
            unsubscribe(Handler);
        }
    }
}
