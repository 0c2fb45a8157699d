namespace Tiles;

/// <summary>Which group of the hand matches after a tile was added.</summary>
public interface ITileMatcher
{
    /// <summary>The group to match, in hand order, or none. <paramref name="tilesInHand"/> already holds <paramref name="addedTile"/>.</summary>
    Tile[]? GetTilesToMatch(IReadOnlyList<Tile> tilesInHand, Tile addedTile);
}

/// <summary>When a play is won.</summary>
public interface IVictoryCondition
{
    /// <summary>The model says the play is won (the views may still be settling).</summary>
    bool IsGameWon(IGame game);

    /// <summary>Won for good, given the number of tile views still shown per tile type character.</summary>
    bool IsGameWonCompletely(IGame game, IReadOnlyDictionary<char, int> tileViewsCountPerTileType);
}

/// <summary>Whether a move blocks further input ("game_mode_specific").</summary>
public interface ILevelTypeInputBlocker
{
    /// <summary>
    /// Asked after <paramref name="newTile"/> has left <paramref name="board"/> and before it enters
    /// <paramref name="hand"/>.
    /// </summary>
    bool ShouldBlockInputAfterMove(IHand hand, Tile newTile, IBoard board);
}

/// <summary>Extra rules a level type runs while one of its games is played.</summary>
public interface ILevelTypeGameRuleSet
{
    void RegisterRuleSet(IGame game);

    void UnregisterRuleSet();
}

/// <summary>The rule objects of one level type.</summary>
public sealed class LevelTypeConfig : ILevelTypeConfig
{
    public LevelTypeConfig(
        string levelType,
        ITileMatcher[] tileMatchers,
        IVictoryCondition[] victoryConditions,
        ILevelTypeInputBlocker inputBlocker,
        ILevelTypeGameRuleSet levelTypeGameRuleSet,
        ILevelCustomDataConverter levelCustomDataConverter)
    {
        LevelType = levelType;
        TileMatchers = tileMatchers;
        VictoryConditions = victoryConditions;
        InputBlocker = inputBlocker;
        LevelTypeGameRuleSet = levelTypeGameRuleSet;
        LevelCustomDataConverter = levelCustomDataConverter;
    }

    public string LevelType { get; }

    public IReadOnlyList<ITileMatcher> TileMatchers { get; }

    public IReadOnlyList<IVictoryCondition> VictoryConditions { get; }

    public ILevelTypeInputBlocker InputBlocker { get; }

    public ILevelTypeGameRuleSet LevelTypeGameRuleSet { get; }

    public ILevelCustomDataConverter LevelCustomDataConverter { get; }
}

/// <summary>Three tiles of one icon ('t' and 'j' alike) match.</summary>
public sealed class TileMatcherClassicTiles : ITileMatcher
{
    public const int MatchCount = 3;

    public Tile[]? GetTilesToMatch(IReadOnlyList<Tile> tilesInHand, Tile addedTile)
    {
        if (!TileType.IsNormalTile(addedTile.TileType)) return null;
        return TileGroups.Collect(tilesInHand, MatchCount, addedTile.TileIcon, null);
    }
}

/// <summary>Four match-four ('g') tiles match.</summary>
public sealed class TileMatcherMatch4 : ITileMatcher
{
    public const int MatchCount = 4;

    public Tile[]? GetTilesToMatch(IReadOnlyList<Tile> tilesInHand, Tile addedTile)
    {
        if (addedTile.TileType != TileType.Match4) return null;
        return TileGroups.Collect(tilesInHand, MatchCount, addedTile.TileIcon, addedTile.TileType);
    }
}

internal static class TileGroups
{
    /// <summary>
    /// The tiles with <paramref name="icon"/> (and <paramref name="tileType"/> when given), in hand order, when there
    /// are exactly <paramref name="size"/>; else none. Allocates only for a group.
    /// </summary>
    public static Tile[]? Collect(IReadOnlyList<Tile> tiles, int size, int icon, char? tileType)
    {
        var count = 0;
        for (var i = 0; i < tiles.Count; i++)
        {
            if (Belongs(tiles[i], icon, tileType)) count++;
        }

        if (count != size) return null;
        var group = new Tile[size];
        var n = 0;
        for (var i = 0; i < tiles.Count; i++)
        {
            if (Belongs(tiles[i], icon, tileType)) group[n++] = tiles[i];
        }

        return group;
    }

    private static bool Belongs(Tile tile, int icon, char? tileType) =>
        tile.TileIcon == icon && (tileType is not { } type || tile.TileType == type);

    public static int CountOnBoard(IBoard board, char tileType)
    {
        var count = 0;
        var layers = board.Tiles;
        for (var z = 0; z < layers.Count; z++)
        {
            foreach (var pair in layers[z])
            {
                if (pair.Value.TileType == tileType) count++;
            }
        }

        return count;
    }
}

/// <summary>Won when the board is empty; won for good when no tile view is left.</summary>
public sealed class VictoryConditionAllTilesMatched : IVictoryCondition
{
    public bool IsGameWon(IGame game) => game.Board.TilesCount == 0;

    public bool IsGameWonCompletely(IGame game, IReadOnlyDictionary<char, int> tileViewsCountPerTileType) =>
        game.Board.IsEmpty && Sum(tileViewsCountPerTileType) == 0;

    private static int Sum(IReadOnlyDictionary<char, int> counts)
    {
        var sum = 0;
        if (counts is Dictionary<char, int> dictionary)
        {
            foreach (var count in dictionary.Values) sum += count;
        }
        else
        {
            foreach (var pair in counts) sum += pair.Value;
        }

        return sum;
    }
}

/// <summary>Won when no match-four tile is left on the board; for good when no match-four view is left.</summary>
public sealed class VictoryConditionMatch4Matched : IVictoryCondition
{
    public bool IsGameWon(IGame game) => TileGroups.CountOnBoard(game.Board, TileType.Match4) == 0;

    public bool IsGameWonCompletely(IGame game, IReadOnlyDictionary<char, int> tileViewsCountPerTileType) =>
        tileViewsCountPerTileType.TryGetValue(TileType.Match4, out var count) && count == 0;
}

/// <summary>Never blocks.</summary>
public sealed class ClassicLevelTypeInputBlocker : ILevelTypeInputBlocker
{
    public bool ShouldBlockInputAfterMove(IHand hand, Tile newTile, IBoard board) => false;
}

/// <summary>
/// Blocks all input when the last match-four tile is about to complete its group of four: the new tile is a 'g',
/// three 'g' tiles wait in the hand and no 'g' tile is left on the board. With more than four 'g' tiles in a level
/// the later groups still play out, since the block lasts until the game ends.
/// </summary>
public sealed class Match4LevelTypeInputBlocker : ILevelTypeInputBlocker
{
    public bool ShouldBlockInputAfterMove(IHand hand, Tile newTile, IBoard board)
    {
        if (newTile.TileType != TileType.Match4) return false;
        var inHand = 0;
        var tiles = hand.Tiles;
        for (var i = 0; i < tiles.Count; i++)
        {
            if (tiles[i].TileType == TileType.Match4) inHand++;
        }

        return inHand == TileMatcherMatch4.MatchCount - 1 && TileGroups.CountOnBoard(board, TileType.Match4) == 0;
    }
}

/// <summary>A rule set that does nothing.</summary>
public sealed class LevelTypeGameRuleSetEmpty : ILevelTypeGameRuleSet
{
    public void RegisterRuleSet(IGame game)
    {
    }

    public void UnregisterRuleSet()
    {
    }
}

/// <summary>Base of the rule sets that follow the game's events while one game runs.</summary>
public abstract class LevelTypeGameRuleSetBase : ILevelTypeGameRuleSet
{
    protected LevelTypeGameRuleSetBase(GameEvents gameEvents) => GameEvents = gameEvents;

    /// <summary>The running game; none while unregistered.</summary>
    protected IGame? Game { get; private set; }

    protected GameEvents GameEvents { get; }

    public virtual void RegisterRuleSet(IGame game)
    {
        Game = game;
        SubscribeToGameEvents();
    }

    public virtual void UnregisterRuleSet()
    {
        UnsubscribeFromGameEvents();
        Game = null;
    }

    protected abstract void SubscribeToGameEvents();

    protected abstract void UnsubscribeFromGameEvents();
}

/// <summary>The rule set of each level type, switched with the games of the scene.</summary>
public sealed class LevelTypeGameRules : IDisposable
{
    private readonly Dictionary<string, ILevelTypeGameRuleSet> ruleSets = new(StringComparer.Ordinal);
    private readonly IGameProcess gameProcess;
    private ILevelTypeGameRuleSet? currentRuleSet;

    public LevelTypeGameRules(IEnumerable<LevelTypeConfig> levelTypeConfigs, IGameProcess gameProcess)
    {
        foreach (var config in levelTypeConfigs) ruleSets[config.LevelType] = config.LevelTypeGameRuleSet;
        this.gameProcess = gameProcess;
        gameProcess.GameStarted += OnGameStarted;
        gameProcess.GameStopped += OnGameStopped;
    }

    public void Dispose()
    {
        gameProcess.GameStarted -= OnGameStarted;
        gameProcess.GameStopped -= OnGameStopped;
    }

    private void OnGameStarted(IGame game)
    {
        if (!ruleSets.TryGetValue(game.LevelType, out var ruleSet)) return;
        currentRuleSet = ruleSet;
        ruleSet.RegisterRuleSet(game);
    }

    private void OnGameStopped(IGame game)
    {
        currentRuleSet?.UnregisterRuleSet();
        currentRuleSet = null;
    }
}
