using Platform;

namespace Tiles;

/// <summary>
/// Rewrites a freshly dealt board so the first-time tutorial can show a match in three taps: three tiles of the
/// rarest kind A are added for the hand, icons are swapped so the hand shows A, B and C, and three uncovered tiles
/// (one B, two C) are chosen to be tapped. Counts stay whole multiples of three. Every draw comes from one generator
/// seeded with the tutorial seed, so one board and seed always give one tutorial. The search for a swap partner is
/// bounded (the board's bounded random draw, then a scan); without a partner the board is refused and put back as
/// it was dealt.
/// </summary>
public sealed class TutorialBoardConfigurator
{
    public const string NotEnoughIconsMessage = "Can't prepare board for tutorial: Not enough tile icons in the level!";
    public const string NotEnoughSelectableMessage = "Can't prepare board for tutorial: Not enough selectable tiles!";
    public const string NoSwapPartnerMessage = "Can't prepare board for tutorial: No selectable tile of another kind to swap with!";

    private readonly List<(Tile First, Tile Second)> swaps = new();
    private IRandom rand = new GameRandom(1);

    /// <summary>Prepares <paramref name="board"/> in place; none (and the board unchanged) when it cannot take the tutorial.</summary>
    public TutorialBoardInfo? PrepareBoardForTutorial(IBoard board, int seed)
    {
        if (!IsBoardValidForTutorial(board)) return null;
        rand = new GameRandom(seed);
        swaps.Clear();

        var icons = board.InitialTileIcons;
        var kindA = icons[0];
        foreach (var icon in icons)
        {
            if (icon.Count < kindA.Count) kindA = icon;
        }

        kindA.Count += 3;
        var hand = new List<Tile>(3);
        for (var i = 0; i < 3; i++)
        {
            var tile = new Tile(GetFreePositionOnBoard(board), kindA.Id, TileType.ClassicTile, board.TileSize);
            hand.Add(tile);
            board.AddTile(tile);
        }

        var others = icons.Where(i => !ReferenceEquals(i, kindA)).Select(i => (Icon: i, Key: FreeDraw())).OrderBy(p => p.Key).ToList();
        int[] highligtableTypes = [others[0].Icon.Id, others[1].Icon.Id];
        List<Tile>? highlighted = null;
        var handOffBoard = false;
        if (SwapSecondAndThirdTilesWithBoard(hand, board, highligtableTypes))
        {
            foreach (var tile in hand) board.RemoveTile(tile);
            handOffBoard = true;
            highlighted = GetHighlightableTiles(board, highligtableTypes);
            foreach (var tile in hand) board.AddTile(tile);
            handOffBoard = false;
        }

        if (highlighted is not null) return new TutorialBoardInfo(hand, highlighted);

        // No partner: everything goes back as dealt.
        Log.Error(NoSwapPartnerMessage);
        for (var i = swaps.Count - 1; i >= 0; i--) SwapTiles(swaps[i].First, swaps[i].Second);
        if (!handOffBoard)
        {
            foreach (var tile in hand) board.RemoveTile(tile);
        }

        kindA.Count -= 3;
        return null;
    }

    /// <summary>At least three icon kinds and three selectable tiles; each refusal logs its error.</summary>
    public static bool IsBoardValidForTutorial(IBoard board)
    {
        if (board.InitialTileIcons.Count < 3)
        {
            Log.Error(NotEnoughIconsMessage);
            return false;
        }

        var selectable = 0;
        foreach (var tile in board)
        {
            if (tile.IsSelectable && ++selectable == 3) return true;
        }

        Log.Error(NotEnoughSelectableMessage);
        return false;
    }

    /// <summary>The first empty cell from the top layer down, column by column, row by row; above the top when all are taken.</summary>
    public static Vector3Int GetFreePositionOnBoard(IBoard board)
    {
        for (var z = board.LayerCount - 1; z >= 0; z--)
        {
            var columns = z % 2 == 0 ? 8 : 7;
            var rows = z % 2 == 0 ? 10 : 9;
            for (var x = 0; x < columns; x++)
            {
                for (var y = 0; y < rows; y++)
                {
                    var position = new Vector3Int(x, y, z);
                    if (board[position] is null) return position;
                }
            }
        }

        return new Vector3Int(0, 0, board.LayerCount);
    }

    /// <summary>Exchanges the two tiles' icons, nothing else.</summary>
    public static void SwapTiles(Tile firstTile, Tile secondTile) => (firstTile.TileIcon, secondTile.TileIcon) = (secondTile.TileIcon, firstTile.TileIcon);

    private int FreeDraw() => rand.Next(int.MaxValue);

    /// <summary>The second and third hand tiles take kinds B and C from a board tile each (which then shows A).</summary>
    private bool SwapSecondAndThirdTilesWithBoard(List<Tile> tilesBuffer, IBoard board, int[] highligtableTypes)
    {
        for (var i = 0; i < 2; i++)
        {
            var kind = highligtableTypes[i];
            var partner = board.GetRandomTile(rand, t => t.TileIcon == kind);
            if (partner is null) return false;
            Swap(tilesBuffer[i + 1], partner);
        }

        return true;
    }

    /// <summary>One uncovered B and two uncovered C tiles, swapping covered ones into view where the board has too few; none without a partner.</summary>
    private List<Tile>? GetHighlightableTiles(IBoard board, int[] highligtableTypes)
    {
        var kindB = highligtableTypes[0];
        var kindC = highligtableTypes[1];
        var byIcon = new Dictionary<int, List<Tile>> { [kindB] = new(), [kindC] = new() };
        foreach (var tile in board)
        {
            if (byIcon.TryGetValue(tile.TileIcon, out var list)) list.Add(tile);
        }

        var chosen = new List<Tile>(3);
        var listB = byIcon[kindB];
        var uncoveredB = listB.Where(t => !t.HasTilesAbove).ToList();
        if (uncoveredB.Count > 0) chosen.Add(uncoveredB[rand.Next(uncoveredB.Count)]);
        else if (!SwapHighlightableTile(board, listB, highligtableTypes, chosen)) return null;

        var listC = byIcon[kindC];
        var uncoveredC = listC.Where(t => !t.HasTilesAbove).ToList();
        if (uncoveredC.Count >= 2)
        {
            chosen.AddRange(uncoveredC.Select(t => (Tile: t, Key: FreeDraw())).OrderBy(p => p.Key).Take(2).Select(p => p.Tile));
            return chosen;
        }

        if (uncoveredC.Count == 1)
        {
            chosen.Add(uncoveredC[0]);
            listC.Remove(uncoveredC[0]);
        }

        while (chosen.Count < 3)
        {
            if (!SwapHighlightableTile(board, listC, highligtableTypes, chosen)) return null;
        }

        return chosen;
    }

    /// <summary>A tile of the wanted kind trades icons with a selectable tile of a third kind, which is then chosen.</summary>
    private bool SwapHighlightableTile(IBoard board, List<Tile> current, int[] highligtableTypes, List<Tile> highlightableTiles)
    {
        if (current.Count == 0) return false;
        var tile = current[rand.Next(current.Count)];
        var other = SwapWithRandomOtherTile(board, tile,
            q => q.IsSelectable && q.TileIcon != highligtableTypes[0] && q.TileIcon != highligtableTypes[1] && !highlightableTiles.Contains(q));
        if (other is null) return false;
        highlightableTiles.Add(other);
        current.Remove(tile);
        return true;
    }

    private Tile? SwapWithRandomOtherTile(IBoard board, Tile tile, Func<Tile, bool> filter)
    {
        var other = board.GetRandomTile(rand, filter);
        if (other is not null) Swap(tile, other);
        return other;
    }

    private void Swap(Tile first, Tile second)
    {
        SwapTiles(first, second);
        swaps.Add((first, second));
    }
}
