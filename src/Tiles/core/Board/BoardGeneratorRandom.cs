using System.Globalization;
using Platform;

namespace Tiles;

/// <summary>
/// Assigns icons to the positions of a layout by drawing from a buffer of icon counts: one draw per position that
/// takes a normal icon ('t', 'j'), in layout order; 'g' positions take icon -1 and no draw.
/// </summary>
public sealed class BoardGeneratorRandom : IBoardGenerator
{
    public const int DefaultTileIcon = -1;
    private const string ErrorPrefix = "There is an error generating level instance. ";

    private readonly List<TileIcon> tileIconsBuffer = new();
    private int seed;
    private GameRandom random = new(0);

    /// <summary>The seed of the current generator.</summary>
    public int Seed => seed;

    public void SetSeed(int seed)
    {
        this.seed = seed;
        random = new GameRandom(seed);
    }

    public void SetBoardTiles(IBoard board, LevelLayout layout)
    {
        tileIconsBuffer.Clear();
        foreach (var icon in layout.TileIcons)
        {
            if (icon.Id != DefaultTileIcon) tileIconsBuffer.Add(new TileIcon(icon.Id, icon.Count));
        }

        foreach (var (position, tileType) in layout.TilePositions)
        {
            var id = DefaultTileIcon;
            if (TileType.IsNormalTile(tileType))
            {
                if (tileIconsBuffer.Count == 0)
                {
                    // More icon positions than icon tiles: nothing is left to draw from.
                    Log.Error(ErrorPrefix + string.Format(
                        CultureInfo.InvariantCulture,
                        "No tile icons are left for the tile at {0}: the layout has more icon positions than icon tiles.",
                        position));
                    return;
                }

                var k = random.Next(tileIconsBuffer.Count);
                var entry = tileIconsBuffer[k];
                if (entry.Count <= 0)
                {
                    Log.Error(ErrorPrefix + string.Format(
                        CultureInfo.InvariantCulture, "Tile icon {0} has count of {1}. Count must be positive!", entry.Id, entry.Count));
                    tileIconsBuffer.Clear();
                    return;
                }

                entry.Count--;
                if (entry.Count == 0) tileIconsBuffer.RemoveAt(k);
                id = entry.Id;
            }

            board.AddTile(new Tile(position, id, tileType, board.TileSize));
        }

        board.Seed = seed;
        board.MarkAsRegenerated();

        if (tileIconsBuffer.Count > 0)
        {
            Log.Error(ErrorPrefix + string.Format(
                CultureInfo.InvariantCulture, "There are still {0} tile icons left and no positions to fill.", tileIconsBuffer.Count));
            tileIconsBuffer.Clear();
        }
    }
}
