using System.Numerics;
using Platform;
using Platform.Animation;

namespace Tiles;

/// <summary>
/// The view side of one running game. It spawns one pooled view per board tile, keeps every live view keyed by its
/// tile's board position and the order the hand shows its tiles in, drives the deal, move, rearrange, match,
/// shuffle and teleport presentation from the model's events, reports every finished animation back to the game,
/// blocks input while the tiles are dealt and shows the post-deal interstitial (not in a tutorial game). Model-to-view traffic is
/// synchronous; the game hears of a move only when its animation ends.
/// </summary>
public sealed class TileGamePresenter : ITileGamePresenter, IDisposable
{
    public const string TilesAnimationInProgress = "tiles_animation_in_progress";
    public const string HapticTileTap = "tile_tap";
    public const string HapticTileMatch = "tile_match";
    public const int TutorialDealDelayMs = 1500;
    private const int HandRoom = 8;

    private readonly IGameProcess gameProcess;
    private readonly TileViewProvider tileViewProvider;
    private readonly ITileWorldPositionsProvider tileWorldPositionsProvider;
    private readonly MainGame mainGame;
    private readonly Blocks blocks;
    private readonly IGameModel gameModel;
    private readonly GameEvents gameEvents;
    private readonly ITileGameHapticFeedback hapticFeedback;
    private readonly IInterstitialAds ads;
    private readonly Dictionary<Vector3Int, BaseTileView> tileViews = new();
    // Sized for a full hand and the tile on its way to it, so a hand filling up for the first time grows no list.
    private readonly List<BaseTileView> tileViewsInHand = new(HandRoom);
    private readonly List<BaseTileView> rearrangingTileViews = new(HandRoom);
    private readonly List<BaseTileView> transitioningTileViews = new(HandRoom);
    private readonly Dictionary<Vector3Int, BaseTileView> teleportingTileViews = new();
    private readonly List<List<BaseTileView>> matchingTileSets = new(4);
    private readonly Stack<List<BaseTileView>> freeSets = new();
    private readonly Dictionary<char, int> tileViewCountsPerTileType = new();
    private readonly List<Tile> scratchTiles = new();
    private readonly CancellationTokenSource lifetime = new();
    private readonly Action<Tile> onTileStateChanged;
    private readonly Action<Tile> onTilePointerDown;
    private readonly Action<Tile> onTilePointerUp;
    private readonly Action<Tile> onTileClicked;
    private readonly Action<Tile> onMoveToHandCompleted;
    private readonly Action<Tile> onMoveToBoardCompleted;
    private readonly Action<Tile> onMatchCompleted;
    private readonly Action<Tile> onShuffleCompleted;
    private readonly Action<Tile> onTeleportingCompleted;
    private readonly Action<BaseTileView> onTileRearrangedInHand;
    private readonly Action<Tile[]> onTilesMatched;
    private readonly Action onDealAnimationCompleted;
    private IGame? activeGame;
    private bool disposed;

    public TileGamePresenter(IGameProcess gameProcess, IGameModel gameModel, TileViewProvider tileViewProvider,
        ITileWorldPositionsProvider tileWorldPositionsProvider, MainGame mainGame, Blocks blocks, GameEvents gameEvents,
        ITileGameHapticFeedback hapticFeedback, IInterstitialAds ads)
    {
        this.gameProcess = gameProcess;
        this.gameModel = gameModel;
        this.tileViewProvider = tileViewProvider;
        this.tileWorldPositionsProvider = tileWorldPositionsProvider;
        this.mainGame = mainGame;
        this.blocks = blocks;
        this.gameEvents = gameEvents;
        this.hapticFeedback = hapticFeedback;
        this.ads = ads;
        foreach (var type in TileType.AllTypes) tileViewCountsPerTileType[type] = 0;
        // Room for the matches a hand of seven can have waiting for their views at once, made with the scene.
        for (var i = 0; i < 3; i++) freeSets.Push(new List<BaseTileView>(4));
        onTileStateChanged = OnTileStateChanged;
        onTilePointerDown = OnTilePointerDown;
        onTilePointerUp = OnTilePointerUp;
        onTileClicked = OnTileClicked;
        onMoveToHandCompleted = OnTileMoveToHandAnimationCompleted;
        onMoveToBoardCompleted = OnTileMoveToBoardAnimationCompleted;
        onMatchCompleted = OnTileMatchAnimationCompleted;
        onShuffleCompleted = OnTileShuffleAnimationCompleted;
        onTeleportingCompleted = OnTileTeleportingAnimationCompleted;
        onTileRearrangedInHand = OnTileRearrangedInHand;
        onTilesMatched = OnTilesMatched;
        onDealAnimationCompleted = OnDealAnimationCompleted;
        CheckPools(tileViewProvider);
        gameProcess.GameStarted += OnNewGameStarted;
        gameProcess.GameStopped += OnGameStopped;
        gameEvents.BoardRegenerated += OnBoardRegenerated;
        gameEvents.BoardTeleporting += OnBoardTeleporting;
    }

    public event Action? PostDealAdFinished;

    public event Action? MatchAnimationStarted;

    public IGame? ActiveGame => activeGame;

    public IReadOnlyDictionary<Vector3Int, BaseTileView> TileViews => tileViews;

    public IReadOnlyList<BaseTileView> TileViewsInHand => tileViewsInHand;

    public IReadOnlyList<BaseTileView> TransitioningTileViews => transitioningTileViews;

    public IReadOnlyList<BaseTileView> RearrangingTileViews => rearrangingTileViews;

    public int QueuedMatchSets => matchingTileSets.Count;

    public IReadOnlyDictionary<char, int> TileViewCountsPerTileType => tileViewCountsPerTileType;

    public IFlowAdPlacements? FlowAdPlacements => gameModel.TypeFlowHelper?.AdPlacements;

    /// <summary>Every tile type's pool must exist: a level of that type could not be shown otherwise.</summary>
    public static bool CheckPools(TileViewProvider provider)
    {
        var complete = true;
        foreach (var type in new[] { TileType.ClassicTile, TileType.Match4, TileType.Teleporting })
        {
            if (provider.HasPool(type)) continue;
            Log.Error($"There is no tile view pool for tile type {type}; its tiles cannot be shown.");
            complete = false;
        }

        return complete;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        lifetime.Cancel();
        gameProcess.GameStarted -= OnNewGameStarted;
        gameProcess.GameStopped -= OnGameStopped;
        gameEvents.BoardRegenerated -= OnBoardRegenerated;
        gameEvents.BoardTeleporting -= OnBoardTeleporting;
        mainGame.TileLayerController.AnimationCompleted -= onDealAnimationCompleted;
        // The gates outlive the scene: a deal cut short by leaving the scene gives its hold back.
        blocks.NavigationButtonBlocks.AllNavigationButtonsBlock.Unblock(TilesAnimationInProgress);
    }

    public void ResetHandTilesPositions()
    {
        for (var i = 0; i < tileViewsInHand.Count; i++)
            tileViewsInHand[i].Move(TileViewMovementType.WithinHand, tileWorldPositionsProvider.GetWorldHandPosition(i), true);
    }

    private void OnNewGameStarted(IGame game)
    {
        tileWorldPositionsProvider.RecalculatePositionsForBoard(game.Board);
        Clear(activeGame);
        activeGame = game;
        SpawnTileViews(game);
        FormStartingTilesPlacement();
        mainGame.HandView?.SetSlotCount(game.Hand.MaxTilesCount);
    }

    private void OnGameStopped(IGame game) => Clear(game);

    private void SpawnTileViews(IGame game)
    {
        var layers = game.Board.Tiles;
        for (var z = 0; z < layers.Count; z++)
        {
            var layerMap = new Dictionary<Vector3, BaseTileView>();
            foreach (var pair in layers[z])
            {
                var tile = pair.Value;
                tile.StateChanged += onTileStateChanged;
                var view = tileViewProvider.Spawn(tile);
                if (view is null) continue;
                tileViews[tile.Position] = view;
                tileViewCountsPerTileType[tile.TileType] = tileViewCountsPerTileType.GetValueOrDefault(tile.TileType) + 1;
                view.BoardRotation = tileWorldPositionsProvider.TileRotation;
                var events = view.Events;
                events.PointerDown += onTilePointerDown;
                events.PointerUp += onTilePointerUp;
                events.Click += onTileClicked;
                events.MoveToHandAnimationCompleted += onMoveToHandCompleted;
                events.MoveToBoardAnimationCompleted += onMoveToBoardCompleted;
                events.MatchAnimationCompleted += onMatchCompleted;
                events.ShuffleAnimationCompleted += onShuffleCompleted;
                events.TeleportingAnimationCompleted += onTeleportingCompleted;
                // Heard for the view's whole time on the board: subscribing at each rearrange would make a list of
                // handlers every time one was still there.
                events.RearrangeAnimationCompleted += onTileRearrangedInHand;
                view.SetParent(mainGame.TilesParent);
                view.EnableCollider(true);
                layerMap[tileWorldPositionsProvider.GetWorldPosition(tile.Position)] = view;
            }

            mainGame.TileLayerController.AddLayer(layerMap);
        }

        game.HandleTileViewCountChanged(tileViewCountsPerTileType);
        game.Hand.TilesMatched += onTilesMatched;
    }

    private void FormStartingTilesPlacement()
    {
        SetInteractionsBlocked(true, activeGame);
        if (gameModel.IsTutorialActive)
        {
            SetTilesAndPlayAd(TutorialDealDelayMs);
            return;
        }

        var controller = mainGame.TileLayerController;
        controller.AnimationCompleted -= onDealAnimationCompleted;
        controller.AnimationCompleted += onDealAnimationCompleted;
        controller.PlayAnimation();
    }

    private void OnDealAnimationCompleted()
    {
        mainGame.TileLayerController.AnimationCompleted -= onDealAnimationCompleted;
        SetTilesAndPlayAd(0);
    }

    private void SetInteractionsBlocked(bool blocked, IGame? game)
    {
        game?.SetBlockForTilesAndPowerUps(blocked, TilesAnimationInProgress);
        blocks.NavigationButtonBlocks.AllNavigationButtonsBlock.SetBlocked(TilesAnimationInProgress, blocked);
    }

    private async void SetTilesAndPlayAd(int delayMs)
    {
        var game = activeGame;
        var token = lifetime.Token;
        try
        {
            SetBoardTileViewsPositions();
            if (delayMs > 0) await Wait.Seconds(delayMs / 1000.0, token);
            // A tutorial game (the first one, or "How to play" asked for again) is played without an advert.
            if (gameModel.IsTutorial) return;
            var adClosed = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            await using (token.Register(() => adClosed.TrySetCanceled(token)))
            {
                ads.ShowInterstitial(FlowAdPlacements?.GamePostDeal, () => adClosed.TrySetResult());
                await adClosed.Task;
            }
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            // The scene ended during the post-deal wait.
        }
        catch (Exception e)
        {
            Log.Exception(e, "The post-deal flow failed");
        }
        finally
        {
            // A newer deal holds the same reason on the shared gates; only the flow of the shown game gives it back.
            if (ReferenceEquals(game, activeGame)) SetInteractionsBlocked(false, game);
            try { PostDealAdFinished?.Invoke(); }
            catch (Exception e) { Log.Exception(e, "A post-deal listener failed"); }
        }
    }

    /// <summary>
    /// Fits the grid again with <paramref name="leaving"/> (tiles a tutorial puts in the hand at its start, added to
    /// the board only to be taken from it) out of the board's width, and puts the board's views there: the board that
    /// stays is centred across, and the height those tiles give it (they sit in the grid's lowest rows) keeps it clear
    /// of the tutorial's hint card above the hand bar.
    /// </summary>
    public void FitBoardWithout(IReadOnlyCollection<Tile> leaving)
    {
        if (activeGame is null) return;
        tileWorldPositionsProvider.RecalculatePositionsForBoard(activeGame.Board, leaving);
        SetBoardTileViewsPositions();
    }

    private void SetBoardTileViewsPositions()
    {
        foreach (var pair in tileViews)
        {
            var view = pair.Value;
            if (view.Tile is { IsOnBoard: true }) view.Transform.Position = tileWorldPositionsProvider.GetWorldPosition(pair.Key);
        }
    }

    private void OnTilePointerDown(Tile tile) => activeGame?.HandleTilePointerDown(tile);

    private void OnTilePointerUp(Tile tile) => activeGame?.HandleTilePointerUp(tile);

    private void OnTileClicked(Tile tile)
    {
        activeGame?.MoveToHand(tile, ignoreTilesAbove: false, clickedByPlayer: true, moveImmediate: false);
        hapticFeedback.Trigger(HapticTileTap);
    }

    private void OnTileStateChanged(Tile tile)
    {
        if (!tileViews.TryGetValue(tile.Position, out var view)) return;
        switch (tile.State)
        {
            case TileStates.OnBoard:
                MoveTileViewToBoardPosition(view, tile.Position);
                break;
            case TileStates.InHand:
                MoveTileViewToHandPosition(view);
                break;
            case TileStates.Matched:
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(tile), tile.State, "Unknown tile state.");
        }
    }

    private void MoveTileViewToHandPosition(BaseTileView view)
    {
        mainGame.HandView?.StopAnimation();
        view.EnableCollider(false);
        if (mainGame.HandView?.TilesParent is { } parent) view.SetParent(parent);
        if (!transitioningTileViews.Contains(view)) transitioningTileViews.Add(view);
        var icon = view.Tile!.TileIcon;
        var k = tileViewsInHand.Count;
        for (var i = tileViewsInHand.Count - 1; i >= 0; i--)
        {
            if (tileViewsInHand[i].Tile?.TileIcon != icon) continue;
            k = i + 1;
            break;
        }

        tileViewsInHand.Insert(k, view);
        view.Move(TileViewMovementType.ToHand, tileWorldPositionsProvider.GetWorldHandPosition(k), false);
        for (var i = k + 1; i < tileViewsInHand.Count; i++) RearrangeTileInHand(i);
    }

    private void MoveTileViewToBoardPosition(BaseTileView view, Vector3Int position)
    {
        mainGame.HandView?.StopAnimation();
        rearrangingTileViews.Remove(view);
        tileViewsInHand.Remove(view);
        if (!transitioningTileViews.Contains(view)) transitioningTileViews.Add(view);
        view.EnableCollider(true);
        view.Move(TileViewMovementType.ToBoard, tileWorldPositionsProvider.GetWorldPosition(position), false);
        SetHand();
    }

    private void SetHand()
    {
        for (var i = 0; i < tileViewsInHand.Count; i++) RearrangeTileInHand(i);
    }

    private void RearrangeTileInHand(int index)
    {
        mainGame.HandView?.StopAnimation();
        var view = tileViewsInHand[index];
        view.Move(TileViewMovementType.WithinHand, tileWorldPositionsProvider.GetWorldHandPosition(index), false);
        if (!rearrangingTileViews.Contains(view)) rearrangingTileViews.Add(view);
    }

    private void OnTileRearrangedInHand(BaseTileView view)
    {
        rearrangingTileViews.Remove(view);
        CheckStartHandPulse();
    }

    private void OnTilesMatched(Tile[] tiles)
    {
        var set = freeSets.Count > 0 ? freeSets.Pop() : new List<BaseTileView>(4);
        set.Clear();
        foreach (var tile in tiles)
        {
            if (tileViews.TryGetValue(tile.Position, out var view)) set.Add(view);
        }

        matchingTileSets.Add(set);
        // A tile put into the hand at once has already arrived: its set is complete now and would otherwise wait.
        if (set.Count > 0 && AllInHand(set) && set[0].Tile is { } first) CheckMatchingTiles(first);
    }

    private void OnTileMoveToHandAnimationCompleted(Tile tile)
    {
        activeGame?.HandleTileViewMovedToHand(tile);
        if (tileViews.TryGetValue(tile.Position, out var view)) transitioningTileViews.Remove(view);
        CheckMatchingTiles(tile);
        CheckStartHandPulse();
    }

    private void CheckMatchingTiles(Tile addedTile)
    {
        for (var s = matchingTileSets.Count - 1; s >= 0; s--)
        {
            var set = matchingTileSets[s];
            if (set.Count == 0 || set[0].Tile?.TileIcon != addedTile.TileIcon || !AllInHand(set)) continue;
            for (var j = 0; j < set.Count; j++) set[j].PlayMatchAnimation(j);
            matchingTileSets.RemoveAt(s);
            freeSets.Push(set);
            MatchAnimationStarted?.Invoke();
            hapticFeedback.Trigger(HapticTileMatch);
        }
    }

    private bool AllInHand(List<BaseTileView> set)
    {
        foreach (var view in set)
        {
            if (view.Tile is not { } t || !tileViews.TryGetValue(t.Position, out var current) || !current.IsViewInHand) return false;
        }

        return true;
    }

    /// <summary>How long a board cleared by its last match stays in sight before the views count as settled (the win is seen first).</summary>
    public const float ClearedBoardBeatSeconds = 0.6f;

    private void OnTileMatchAnimationCompleted(Tile tile)
    {
        if (tileViews.TryGetValue(tile.Position, out var view)) tileViewsInHand.Remove(view);
        RemoveTileView(tile);
        SetHand();
        if (activeGame is { } game && NoTileViewLeft()) HoldClearedBoard(game);
        else
        {
            activeGame?.HandleTileViewCountChanged(tileViewCountsPerTileType);
        }
        activeGame?.CompleteAnimationMatch(tile);
    }

    private Tween clearedBoardBeat;

    // The board shows no tile any more: the cleared board shows for a beat (the last match plays out) before the game
    // is won and the game-end interstitial may come, so the player sees the win first. A later match completion starts
    // the beat again. (A method of its own: the game it captures is captured only when the board is cleared.)
    private void HoldClearedBoard(IGame game)
    {
        clearedBoardBeat.Kill();
        clearedBoardBeat = Tweens.DelayedCall(ClearedBoardBeatSeconds, () =>
        {
            if (ReferenceEquals(activeGame, game)) game.HandleTileViewCountChanged(tileViewCountsPerTileType);
        });
    }

    private bool NoTileViewLeft()
    {
        foreach (var pair in tileViewCountsPerTileType)
        {
            if (pair.Value > 0) return false;
        }
        return true;
    }

    /// <summary>The cleared board's beat is running: the views have not settled yet.</summary>
    public bool IsHoldingClearedBoard => clearedBoardBeat.IsActive;

    private void RemoveTileView(Tile tile)
    {
        if (!tileViews.TryGetValue(tile.Position, out var view)) return;
        rearrangingTileViews.Remove(view);
        transitioningTileViews.Remove(view);
        tileViewsInHand.Remove(view);
        var type = tile.TileType;
        tileViews.Remove(tile.Position);
        tileViewProvider.Despawn(view);
        tileViewCountsPerTileType[type] = tileViewCountsPerTileType.GetValueOrDefault(type) - 1;
    }

    private void OnTileMoveToBoardAnimationCompleted(Tile tile)
    {
        if (tileViews.TryGetValue(tile.Position, out var view))
        {
            view.SetParent(mainGame.TilesParent);
            transitioningTileViews.Remove(view);
        }

        CheckStartHandPulse();
        activeGame?.CompleteAnimationMoveToBoard(tile);
    }

    private void OnTileShuffleAnimationCompleted(Tile tile) => activeGame?.CompleteAnimationShuffle(tile);

    private void OnTileTeleportingAnimationCompleted(Tile tile) => activeGame?.CompleteAnimationTeleporting();

    private void CheckStartHandPulse()
    {
        if (rearrangingTileViews.Count > 0 || transitioningTileViews.Count > 0 || activeGame is not { } game) return;
        var hand = mainGame.HandView;
        var n = game.Hand.Tiles.Count;
        var m = game.Hand.MaxTilesCount;
        if (m - 3 < n && n < m)
        {
            hand?.StartPulse();
            if (gameModel.IsTutorialActive) hand?.StartGlow();
            return;
        }

        hand?.StopGlow();
    }

    private void OnBoardRegenerated(IGame game)
    {
        ClearTileViews(static tile => tile.IsOnBoard);
        SpawnTileViews(game);
        SetBoardTileViewsPositions();
        foreach (var pair in tileViews)
        {
            if (pair.Value.Tile is { IsOnBoard: true })
                pair.Value.Move(TileViewMovementType.Shuffle, tileWorldPositionsProvider.GetWorldPosition(pair.Key), false);
        }
    }

    private void ClearTileViews(Func<Tile, bool>? filter = null)
    {
        mainGame.TileLayerController.ClearLayers();
        scratchTiles.Clear();
        foreach (var pair in tileViews)
        {
            if (pair.Value.Tile is { } tile && (filter is null || filter(tile))) scratchTiles.Add(tile);
        }

        foreach (var tile in scratchTiles) RemoveTileView(tile);
        scratchTiles.Clear();
        if (activeGame is { } game) game.Hand.TilesMatched -= onTilesMatched;
    }

    private void OnBoardTeleporting(IGame game)
    {
        teleportingTileViews.Clear();
        foreach (var pair in tileViews)
        {
            if (pair.Value.Tile is { TileType: TileType.Teleporting, IsOnBoard: true }) teleportingTileViews[pair.Key] = pair.Value;
        }

        foreach (var key in teleportingTileViews.Keys) tileViews.Remove(key);
        foreach (var pair in teleportingTileViews)
        {
            var view = pair.Value;
            var position = view.Tile!.Position;
            tileViews[position] = view;
            view.Move(TileViewMovementType.Teleport, tileWorldPositionsProvider.GetWorldPosition(position), false);
        }

        teleportingTileViews.Clear();
    }

    private void Clear(IGame? game)
    {
        ClearTileViews();
        foreach (var type in TileType.AllTypes) tileViewCountsPerTileType[type] = 0;
        tileViewsInHand.Clear();
        rearrangingTileViews.Clear();
        transitioningTileViews.Clear();
        foreach (var set in matchingTileSets) freeSets.Push(set);
        matchingTileSets.Clear();
        mainGame.HandView?.StopAnimation();
        if (game is null) return;
        var layers = game.Board.Tiles;
        for (var z = 0; z < layers.Count; z++)
        {
            foreach (var pair in layers[z]) pair.Value.StateChanged -= onTileStateChanged;
        }
    }
}
