using System.Globalization;
using Platform;

namespace Tiles;

/// <summary>
/// Reads and writes the order of teleporting positions: the custom data maps "x,y,z" to the position's index.
/// An index that is not an integer is logged and its entry dropped; a position listed twice keeps its first place.
/// </summary>
public sealed class LevelCustomDataConverterTeleportingTiles : ILevelCustomDataConverter
{
    public void FillFromDictionary(Dictionary<string, string?> dictionary, Level level)
    {
        var entries = new List<(int Index, string Key)>();
        foreach (var (key, value) in dictionary)
        {
            if (int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var index))
            {
                entries.Add((index, key));
                continue;
            }

            Log.Error("Teleporting tiles order index " + value + " of position " + key + " is not an integer. The position is left out.");
        }

        var order = new List<Vector3Int>();
        var seen = new HashSet<Vector3Int>();
        foreach (var (_, key) in entries.OrderBy(e => e.Index))
        {
            var position = Vector3IntHelper.ToVector3IntFromShortString(key);
            if (seen.Add(position))
            {
                order.Add(position);
                continue;
            }

            Log.Error(string.Create(CultureInfo.InvariantCulture, $"Teleporting tiles order lists position {position} more than once. Only its first place is kept."));
        }

        level.CustomDataTeleportingTiles = new LevelCustomDataTeleportingTiles(order);
    }

    public Dictionary<string, string?>? ToDictionary(Level level)
    {
        var data = level.CustomDataTeleportingTiles ?? throw new InvalidOperationException("Invalid teleporting tiles custom data");
        var dictionary = new Dictionary<string, string?>(StringComparer.Ordinal);
        for (var i = 0; i < data.PositionsOrder.Count; i++)
            dictionary[Vector3IntHelper.ToShortString(data.PositionsOrder[i])] = i.ToString(CultureInfo.InvariantCulture);
        return dictionary;
    }
}
