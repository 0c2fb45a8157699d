using System.Globalization;
using Platform;

namespace Tiles;

/// <summary>Short text forms of grid positions.</summary>
public static class Vector3IntHelper
{
    /// <summary>"x,y,z" in decimal.</summary>
    public static string ToShortString(Vector3Int position) =>
        string.Create(CultureInfo.InvariantCulture, $"{position.X},{position.Y},{position.Z}");

    /// <summary>Reads "x,y,z"; any other text logs an error and gives (0, 0, 0).</summary>
    public static Vector3Int ToVector3IntFromShortString(string? text)
    {
        var parts = text?.Split(',') ?? [];
        if (parts.Length == 3
            && int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var x)
            && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var y)
            && int.TryParse(parts[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out var z))
            return new Vector3Int(x, y, z);
        Log.Error("Can't parse string " + text + " to a Vector3Int");
        return Vector3Int.Zero;
    }
}
