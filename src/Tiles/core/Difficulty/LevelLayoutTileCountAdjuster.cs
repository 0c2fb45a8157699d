using System.Globalization;
using Platform;

namespace Tiles;

/// <summary>
/// Changes the number of icon kinds of a layout while keeping its tiles: the icon counts always add up to what they
/// added up to before, and every icon keeps at least one tile.
/// </summary>
public sealed class LevelLayoutTileCountAdjuster
{
    private const int TilesInMatch = 3;

    /// <summary>Removes icons from the end and hands their tiles, three at a time, round the remaining icons.</summary>
    public void DecreaseTileIconsCountTo(LevelLayout levelLayout, int tileIconsCount)
    {
        var icons = levelLayout.TileIcons;
        tileIconsCount = Math.Max(1, tileIconsCount);
        if (icons.Count <= tileIconsCount) return;

        var removed = icons.GetRange(tileIconsCount, icons.Count - tileIconsCount);
        icons.RemoveRange(tileIconsCount, icons.Count - tileIconsCount);
        var kept = icons.OrderBy(i => i.Count).ToList(); // a stable sort: equal counts keep their order
        icons.Clear();
        icons.AddRange(kept);

        var cursor = 0;
        foreach (var icon in removed)
        {
            while (icon.Count > 0)
            {
                // Whole threes; a rest of one or two tiles moves as it is, so no tile is made or lost.
                var moved = Math.Min(TilesInMatch, icon.Count);
                icons[cursor].Count += moved;
                icon.Count -= moved;
                cursor = (cursor + 1) % icons.Count;
            }
        }
    }

    /// <summary>
    /// Shares the tiles out again, three at a time, over more icon kinds. Too few tiles for the requested kinds clamp
    /// the count to the number of threes; a clamp that would leave fewer kinds than now keeps the layout as it is.
    /// </summary>
    public void IncreaseTileIconsCountTo(LevelLayout levelLayout, int newTileIconsCount)
    {
        var icons = levelLayout.TileIcons;
        var current = icons.Count;
        long total = 0;
        foreach (var icon in icons) total += icon.Count;
        var triples = total / TilesInMatch;
        var perIcon = newTileIconsCount == 0 ? 0 : total / newTileIconsCount;
        if (perIcon <= TilesInMatch - 1)
        {
            Log.Warning(
                string.Format(CultureInfo.InvariantCulture, "Can't increase tileIcons from {0} to {1} ", current, newTileIconsCount)
                + string.Format(CultureInfo.InvariantCulture, "because numOfTiles({0})/newTilesIconCount({1}) is less than {2}", total, newTileIconsCount, TilesInMatch)
                + string.Format(CultureInfo.InvariantCulture, "clamping to {0}", triples));
            newTileIconsCount = (int)Math.Min(triples, int.MaxValue);
        }

        if (newTileIconsCount <= current) return;

        foreach (var icon in icons) icon.Count = 0;
        while (icons.Count < newTileIconsCount) icons.Add(new TileIcon(icons.Count, 0));

        var index = 0;
        for (long t = 0; t < triples; t++)
        {
            icons[index].Count += TilesInMatch;
            index = (index + 1) % icons.Count;
        }

        // The one or two tiles beyond the last three stay with the next icon in turn.
        icons[index].Count += (int)(total - triples * TilesInMatch);
    }
}
