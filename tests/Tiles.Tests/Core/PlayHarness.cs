using Platform;

namespace Tiles.Tests.Core;

/// <summary>Stopwatches on a manual clock: time moves only by <see cref="Advance"/>.</summary>
internal sealed class FakeStopwatches : IStopwatchesContainer
{
    private readonly Dictionary<string, double?> startedAt = new();

    public double Now { get; private set; }

    public void Advance(double seconds) => Now += seconds;

    public void AddStopwatch(StopwatchSetting setting) => startedAt.TryAdd(setting.Id, null);

    public void StartStopwatch(string id) => startedAt[id] ??= Now;

    public void ResetStopwatch(string id) => startedAt[id] = null;

    public void RestartStopwatch(string id) => startedAt[id] = Now;

    public float GetTime(string id) => startedAt.TryGetValue(id, out var start) && start is { } s ? (float)(Now - s) : 0f;

    public int GetTimeSeconds(string id) => (int)Math.Round((double)GetTime(id), MidpointRounding.ToEven);

    public int GetTimeMilliseconds(string id) => (int)Math.Round((double)(GetTime(id) * 1000f), MidpointRounding.ToEven);
}

internal sealed class FixedSeed(int seed) : ISeedProvider
{
    public int GetSeed() => seed;
}

internal sealed class NoDifficultyAdjustment : IDifficultyAdjustment
{
    public int TileIconsCountDefault { get; private set; }

    public int TileIconsCountAdjusted { get; private set; }

    public void AdjustDifficulty(LevelLayout levelLayout, NewGameParams gameParams) =>
        TileIconsCountDefault = TileIconsCountAdjusted = levelLayout.TileIcons.Count;
}

/// <summary>Raises the start and stop of plays for the level-type rule switching.</summary>
internal sealed class FakeGameProcess : IGameProcess
{
    public event Action<IGame>? GameStarted;

    public event Action<IGame>? GameStopped;

    public void Start(IGame game) => GameStarted?.Invoke(game);

    public void Stop(IGame game) => GameStopped?.Invoke(game);
}

/// <summary>
/// Stands in for the board presenter: it keeps one "view" per tile, counts the views per tile type, refuses input to
/// a tile with a tile above or a block reason (as a tile view does), and reports every animation back to the play
/// when the queued animations are settled, holding "tiles_animation_in_progress" while any runs.
/// </summary>
internal sealed class ScriptedPresenter
{
    public const string AnimationReason = "tiles_animation_in_progress";

    private readonly Queue<Action> animations = new();
    private readonly Blocks blocks;
    private readonly Dictionary<char, int> viewCounts = TileType.AllTypes.ToDictionary(t => t, _ => 0);
    private bool animating;

    public ScriptedPresenter(IGame game, GameEvents gameEvents, Blocks blocks)
    {
        Game = game;
        this.blocks = blocks;
        game.Hand.TilesMatched += OnTilesMatched;
        gameEvents.BoardRegenerated += OnBoardRegenerated;
        gameEvents.BoardTeleporting += _ => Enqueue(() => Game.CompleteAnimationTeleporting());
        foreach (var tile in game.Board) viewCounts[tile.TileType]++;
        game.HandleTileViewCountChanged(viewCounts);
    }

    public IGame Game { get; }

    public IReadOnlyDictionary<char, int> ViewCounts => viewCounts;

    public List<string> Reports { get; } = new();

    public bool IsAnimating => animating;

    /// <summary>Presses, releases and clicks the tile at <paramref name="position"/>; false when its view refuses input.</summary>
    public bool Tap(Vector3Int position, bool settle = true)
    {
        var tile = Game.Board[position];
        if (tile is null || tile.HasTilesAbove || tile.IsInteractionBlocked) return false;
        Game.HandleTilePointerDown(tile);
        Game.HandleTilePointerUp(tile);
        var before = tile.State;
        Game.MoveToHand(tile, ignoreTilesAbove: false, clickedByPlayer: true, moveImmediate: false);
        if (tile.State != before) Enqueue(() => Game.HandleTileViewMovedToHand(tile), first: true);
        if (settle) Settle();
        return tile.State != before;
    }

    /// <summary>Undo as the power-up does it: the last hand tile goes back to the board.</summary>
    public Tile? Undo()
    {
        var tile = Game.Hand.RemoveLastTile();
        if (tile is null) return null;
        Game.Board.AddTile(tile);
        Enqueue(() => Game.CompleteAnimationMoveToBoard(tile));
        return tile;
    }

    /// <summary>Runs every queued animation to its end, in order (animations started meanwhile run too).</summary>
    public void Settle()
    {
        while (animations.Count > 0) animations.Dequeue()();
        SetAnimating(false);
    }

    private void Enqueue(Action completion, bool first = false)
    {
        if (first && animations.Count > 0)
        {
            var rest = animations.ToArray();
            animations.Clear();
            animations.Enqueue(completion);
            foreach (var a in rest) animations.Enqueue(a);
        }
        else
        {
            animations.Enqueue(completion);
        }

        SetAnimating(true);
    }

    private void SetAnimating(bool value)
    {
        if (animating == value) return;
        animating = value;
        Game.SetBlockForTilesAndPowerUps(value, AnimationReason);
        blocks.NavigationButtonBlocks.AllNavigationButtonsBlock.SetBlocked(AnimationReason, value);
    }

    private void OnTilesMatched(Tile[] tiles)
    {
        for (var i = 0; i < tiles.Length; i++)
        {
            var tile = tiles[i];
            Enqueue(() =>
            {
                Game.CompleteAnimationMatch(tile);
                viewCounts[tile.TileType]--;
                Game.HandleTileViewCountChanged(viewCounts);
            });
        }
    }

    private void OnBoardRegenerated(IGame game)
    {
        foreach (var type in TileType.AllTypes) viewCounts[type] = 0;
        foreach (var tile in game.Board) viewCounts[tile.TileType]++;
        foreach (var tile in game.Hand.Tiles) viewCounts[tile.TileType]++;
        foreach (var tile in game.Board.ToList()) Enqueue(() => Game.CompleteAnimationShuffle(tile));
        Enqueue(() => Game.HandleTileViewCountChanged(viewCounts));
    }
}

/// <summary>
/// One scene's worth of the core: the four level types, the factories from level to play, the shared blocks and
/// events, and what the game process does when a play finishes (block with "game_is_finished", record the result).
/// </summary>
internal sealed class PlayHarness
{
    public const string ReasonGameIsFinished = "game_is_finished";

    /// <param name="blockWhenFinished">False where a real game process runs over the harness: the process's own handler blocks.</param>
    public PlayHarness(int seed = 1, IDifficultyAdjustment? difficultyAdjustment = null, bool blockWhenFinished = true)
    {
        Model = new GameModel(Stopwatches);
        Mechanics = new TeleportingTilesMechanics(Model);
        Configs = LevelTypeConfigs.All(Events, Model, Mechanics);
        Generator = new BoardGeneratorRandom();
        var boardFactory = new BoardFactory(new BoardFactoryWithBoardGenerator(
            () => new Board(LevelTestKit.Geometry), Generator, new FixedSeed(seed), new TileSizeCalculator(new FakeTileGameConfig())));
        Factory = new GameFactory(new GameFactoryFromLevel(
            Configs,
            new LevelLayoutFactoryWithDiffAdjustment(new LevelLayoutFactory(), difficultyAdjustment ?? new NoDifficultyAdjustment()),
            boardFactory,
            new HandFactory(Stopwatches),
            new GameModeStatesFactory(new GameModeStatesFactoryFromLevel(
                new GoalsFactory(new GoalsFactoryFromLevel(Model, new GoalsSchemaFactoryFromData(), [], new GameRandom(seed))),
                new TeleportingTilesFactory(new TeleportingTilesFactoryFromLevel(Model, new TeleportingTilesSchemaFactoryFromData(), [])))),
            new GameFactoryFromBoardAndHand(Stopwatches, Blocks, Events)));
        Rules = new LevelTypeGameRules(Configs, Process);
        if (blockWhenFinished) Events.GameFinished += OnGameFinished;
        Events.GameFinishedCompletely += Results.Add;
    }

    public LevelTypeConfig[] Configs { get; }

    public GameModel Model { get; }

    public TeleportingTilesMechanics Mechanics { get; }

    public BoardGeneratorRandom Generator { get; }

    public GameFactory Factory { get; }

    public LevelTypeGameRules Rules { get; }

    public FakeStopwatches Stopwatches { get; } = new();

    public Blocks Blocks { get; } = new();

    public GameEvents Events { get; } = new();

    public FakeGameProcess Process { get; } = new();

    public List<GameCompletionResult> Results { get; } = new();

    public IGame? Game { get; private set; }

    public ScriptedPresenter? Presenter { get; private set; }

    /// <summary>A built-in sample level read with the real level-type tables and goals schema factory.</summary>
    public Level Sample(string levelType) => new LevelJsonConverter(new LevelConverter(
        LevelFactory.CreateDefault(LevelTestKit.Geometry), new CellsConverterLegacy(), new CellsConverter(),
        new GoalsSchemaFactoryFromData(), new TeleportingTilesSchemaFactoryFromData(), Configs)).Deserialize(new BuiltInLevelConfigs().GetLevelConfig(levelType)!)!;

    public ScriptedPresenter Start(Level level, int levelNumber = 1)
    {
        if (Game is not null) Process.Stop(Game);
        Blocks.TileInputBlocks.AllTilesBlock.Clear();
        Model.Data = new GameModelData { Level = level, LevelNumber = levelNumber };
        Game = Factory.Create(level, new NewGameParams(levelNumber));
        Model.Game = Game;
        Stopwatches.RestartStopwatch(StopwatchIds.Game);
        Presenter = new ScriptedPresenter(Game, Events, Blocks);
        Process.Start(Game);
        return Presenter;
    }

    /// <summary>The revive flow: revive, up to three undo steps, one shuffle, then complete.</summary>
    public void Revive(IGame? play = null, ScriptedPresenter? view = null)
    {
        var game = play ?? Game!;
        var presenter = view ?? Presenter!;
        game.ReviveGame();
        for (var i = 0; i < 3 && game.Hand.Tiles.Count > 0; i++)
        {
            presenter.Undo();
            Stopwatches.Advance(0.15);
        }

        BoardShuffle.Shuffle(game.Board, Generator);
        presenter.Settle();
        game.CompleteRevive();
    }

    private void OnGameFinished(bool finished)
    {
        Blocks.NavigationButtonBlocks.GetNavigationButtonBlock(NavigationButtonType.Settings)!.SetBlocked(ReasonGameIsFinished, finished);
        Blocks.TileInputBlocks.AllTilesBlock.SetBlocked(ReasonGameIsFinished, finished);
        Blocks.PowerUpBlocks.SetPowerUpsBlocked(finished, ReasonGameIsFinished);
    }
}

/// <summary>Plays a board by simple rules: finish a group when possible, else start the icon with most free tiles.</summary>
internal static class GreedyPlayer
{
    public static Tile? NextTap(IGame game)
    {
        var free = game.Board.IterateFromTopToBottom(t => !t.HasTilesAbove).ToList();
        if (free.Count == 0) return null;
        var inHand = game.Hand.Tiles.GroupBy(t => t.TileType == TileType.Match4 ? -1 : t.TileIcon).ToDictionary(g => g.Key, g => g.Count());
        int Key(Tile t) => t.TileType == TileType.Match4 ? -1 : t.TileIcon;
        var freeCounts = free.GroupBy(Key).ToDictionary(g => g.Key, g => g.Count());
        return free
            .OrderByDescending(t => inHand.GetValueOrDefault(Key(t)))
            .ThenByDescending(t => freeCounts[Key(t)])
            .ThenBy(t => t.Position.Z)
            .First();
    }

    /// <summary>Taps until the play finishes or no tap is possible; the number of taps made.</summary>
    public static int PlayOut(PlayHarness harness, int maxTaps = 1000)
    {
        var taps = 0;
        while (taps < maxTaps && !harness.Game!.IsFinished && NextTap(harness.Game) is { } tile)
        {
            if (!harness.Presenter!.Tap(tile.Position)) break;
            taps++;
        }

        return taps;
    }
}
