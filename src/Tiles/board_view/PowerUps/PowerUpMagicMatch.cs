/*
 * Groups the tiles of the hand and the board by icon, then looks for a group that fits a row of
 * MatchConfigurations and moves the chosen tiles to the hand. UseInternal fills the scratch
 * collections through Add, tries the rows and empties the scratch state before it returns. The
 * moved tiles stay in tilesMatching after the call, until OnTileAnimationCompletedMatch takes them
 * out or the game stops.
 */
namespace Tiles;

/// <summary>
/// Magic match: completes one match of three for the player, preferring icons already in the hand and covered tiles
/// over tiles the player could take by a tap.
/// </summary>
public sealed class PowerUpMagicMatch : BasePowerUp
{
    /// <summary>Rows of (in hand at least, selectable, covered visible, covered hidden), tried in order.</summary>
    public static readonly int[][] MatchConfigurations =
    [
        [2, 0, 1, 0], [2, 0, 0, 1], [1, 1, 1, 0], [1, 1, 0, 1], [1, 0, 2, 0], [1, 0, 1, 1], [1, 0, 0, 2], [1, 2, 0, 0],
        [0, 2, 1, 0], [0, 2, 0, 1], [0, 1, 2, 0], [0, 1, 1, 1], [0, 1, 0, 2], [0, 0, 3, 0], [0, 0, 2, 1], [0, 0, 1, 2],
        [0, 0, 0, 3], [0, 3, 0, 0], [2, 1, 0, 0],
    ];

    private readonly Dictionary<int, MagicMatchGroup> tileGroups = new();
    /// <summary>
    /// Icons in the order they were first met; like the keys of tileGroups, they stay from one use
    /// to the next.
    /// </summary>
    private readonly List<int> groupOrder = new();
    private readonly List<MagicMatchGroup> tileGroupsOrderedByLayer = new();
    private readonly List<Tile> tilesToMove = new();
    private readonly List<Tile> tilesMatching = new();

    public PowerUpMagicMatch(PowerUpServices services)
        : base(services) =>
        services.GameProcess.GameStopped += _ => tilesMatching.Clear();

    public override string Type => PowerUpConstants.MagicMatch;

    /// <summary>Tiles moved by a magic match whose match animation has not completed yet.</summary>
    public IReadOnlyList<Tile> TilesMatching => tilesMatching;

    protected override string KeyWasUsed => "was_used_magic_match";

    protected override string EventFirstTime => "First_MagicMatch";

    protected override string HapticFeedbackPlacement => HapticFeedbackPlacements.MagicMatch;

    protected override bool UseInternal()
    {
        var game = Services.GameModel.Game;
        if (!CanUse() || game is null || game.Board.IsEmpty) return false;
        try
        {
            foreach (var tile in game.Hand.Tiles) Add(tile);
            var layers = game.Board.Tiles;
            for (var layer = layers.Count - 1; layer >= 0; layer--)
            {
                foreach (var pair in layers[layer]) Add(pair.Value);
            }

            foreach (var icon in groupOrder)
            {
                // A group kept from an earlier use can be empty now, so it is left out.
                if (tileGroups[icon].HasTiles) tileGroupsOrderedByLayer.Add(tileGroups[icon]);
            }

            // Descending: the icon with the highest top layer comes first.
            tileGroupsOrderedByLayer.Sort(static (a, b) => b.GetMaxLayer().CompareTo(a.GetMaxLayer()));
            // Rows are the outer loop, so an earlier row beats a higher layer: an icon fitting [2,
            // 0, 1, 0] wins over one lying higher that fits only [2, 1, 0, 0], the last row.
            foreach (var row in MatchConfigurations)
            {
                foreach (var group in tileGroupsOrderedByLayer)
                {
                    if (!group.TryMatch(row, tilesToMove)) continue;
                    foreach (var tile in tilesToMove)
                    {
                        // Rows may pick covered tiles, so the tiles above must not stop the move.
                        game.MoveToHand(tile, ignoreTilesAbove: true, clickedByPlayer: false, moveImmediate: false);
                        tilesMatching.Add(tile);
                    }

                    return true;
                }
            }

            return false;
        }
        finally
        {
            // Runs on success too, after the moves; the groups are emptied but kept for reuse.
            foreach (var group in tileGroups.Values) group.Clear();
            tilesToMove.Clear();
            tileGroupsOrderedByLayer.Clear();
        }
    }

    protected override void OnTileAnimationCompletedMatch(Tile tile)
    {
        tilesMatching.Remove(tile);
        if (tilesMatching.Count == 0) InvokeOnCompleted();
    }

    private void Add(Tile tile)
    {
        // In the hand a normal tile counts, on the board just a ClassicTile; a tile in another
        // state is skipped.
        var eligible = tile.State == TileStates.InHand ? TileType.IsNormalTile(tile.TileType)
            : tile.State == TileStates.OnBoard && tile.TileType == TileType.ClassicTile;
        if (!eligible) return;
        if (!tileGroups.TryGetValue(tile.TileIcon, out var group))
        {
            group = new MagicMatchGroup();
            tileGroups.Add(tile.TileIcon, group);
            groupOrder.Add(tile.TileIcon);
        }

        group.AddTile(tile);
    }
}
