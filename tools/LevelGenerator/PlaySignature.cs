using System.Globalization;
using System.Text;
using Tiles;
using Tiles.ChapterManagement;

namespace LevelGenerator;

/// <summary>
/// What makes two levels the same to a player. The shape of a level is where its tiles stand, wherever the stack
/// sits on the grid and turned over left-right or top-bottom. The play of a level for a layout of the difficulty
/// adjustment is everything its deal depends on: the level type, the tiles with their types in the order the deal
/// fills them (where the stack sits does not matter), the icon counts, the teleport order and schema, and the goals
/// schema. One seed deals the same board from two levels with the same play.
/// </summary>
public static class PlaySignature
{
    /// <summary>
    /// The cells of the level's tiles in half-cell units: odd layers lie half a cell off the even ones, so a tile
    /// at (x, y) on layer z stands at (2x + z mod 2, 2y + z mod 2).
    /// </summary>
    private static List<(int Z, int X, int Y, char Type)> Cells(Level level)
    {
        var cells = new List<(int, int, int, char)>();
        foreach (var layer in level.Layers)
        {
            foreach (var cell in layer.Cells)
            {
                if (!cell.HasAnyTile) continue;
                var odd = cell.Position.Z & 1;
                cells.Add((cell.Position.Z, 2 * cell.Position.X + odd, 2 * cell.Position.Y + odd, cell.TileType));
            }
        }

        return cells;
    }

    /// <summary>The even shift that brings the lowest half-cell coordinate to 0 or 1 (odd layers keep their half-cell).</summary>
    private static (int X, int Y) Shift(IEnumerable<(int Z, int X, int Y, char Type)> cells)
    {
        var list = cells.ToList();
        if (list.Count == 0) return (0, 0);
        return (2 * (int)Math.Floor(list.Min(c => c.X) / 2.0), 2 * (int)Math.Floor(list.Min(c => c.Y) / 2.0));
    }

    /// <summary>The level's shape: the same for every placement of the stack and for its mirror images.</summary>
    public static string Shape(Level level)
    {
        var cells = Cells(level);
        string? best = null;
        foreach (var (fx, fy) in new[] { (1, 1), (-1, 1), (1, -1), (-1, -1) })
        {
            var turned = cells.Select(c => (c.Z, X: fx * c.X, Y: fy * c.Y, c.Type)).ToList();
            var (sx, sy) = Shift(turned);
            var text = string.Join(";", turned.Select(c => (c.Z, X: c.X - sx, Y: c.Y - sy)).Order()
                .Select(c => string.Create(CultureInfo.InvariantCulture, $"{c.Z},{c.X},{c.Y}")));
            if (best is null || string.CompareOrdinal(text, best) < 0) best = text;
        }

        return best ?? string.Empty;
    }

    /// <summary>The play the level deals from the icon counts <paramref name="iconCounts"/> in chapter <paramref name="chapter"/>.</summary>
    public static string Play(Level level, IReadOnlyList<int> iconCounts, TileGameSpecificChapterConfig? chapter)
    {
        var cells = Cells(level);
        var (sx, sy) = Shift(cells);
        var sb = new StringBuilder();
        sb.Append(level.Type).Append('|');
        // The deal fills the tiles bottom layer first, each layer row by row: that order, shifted to the origin.
        foreach (var c in cells) sb.Append(CultureInfo.InvariantCulture, $"{c.Z},{c.X - sx},{c.Y - sy},{c.Type};");
        sb.Append('|').AppendJoin(",", iconCounts).Append('|');
        if (level.Type == LevelType.TeleportingTiles)
        {
            foreach (var p in level.CustomDataTeleportingTiles?.PositionsOrder ?? [])
            {
                var odd = p.Z & 1;
                sb.Append(CultureInfo.InvariantCulture, $"{p.Z},{2 * p.X + odd - sx},{2 * p.Y + odd - sy};");
            }

            var schema = level.TeleportingTilesSchema is { } own ? (own.TapCountToTeleport, own.Mode)
                : chapter?.TeleportingTilesSchemaConfig is { } c ? (c.TapCountToTeleport, c.Mode)
                : (TeleportingTilesSchemaConfig.Default.TapCountToTeleport, TeleportingTilesSchemaConfig.Default.Mode);
            sb.Append(CultureInfo.InvariantCulture, $"|{schema.Item1},{schema.Item2}");
        }

        if (level.Type == LevelType.Goals)
        {
            var goals = level.GoalsSchema is { } own ? (own.OverallMultiplier * 100, string.Join(",", own.GoalMultipliers.Select(m => m * 100)))
                : chapter?.GoalsSchemaConfig is { } c ? (c.OverallMultiplier, string.Join(",", c.GoalMultipliers ?? []))
                : (GoalsSchemaConfig.DefaultOverallMultiplier, "default");
            sb.Append(CultureInfo.InvariantCulture, $"|{goals.Item1},{goals.Item2}");
        }

        return sb.ToString();
    }

    /// <summary>True when a layer of the level holds no tile.</summary>
    public static bool HasEmptyLayer(Level level) => level.Layers.Any(l => !l.Cells.Any(c => c.HasAnyTile));
}
