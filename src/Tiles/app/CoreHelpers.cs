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

/// <summary>List helpers.</summary>
public static class ListExtensions
{
    private static GameRandom? random;

    static ListExtensions() => StaticState.Register(() => random = null);

    /// <summary>Shuffles in place: for i from 0 to n − 1 swaps items i and Next(n) of one process-wide generator.</summary>
    public static void Shuffle<T>(this IList<T> list)
    {
        var generator = random ??= new GameRandom(SystemRandomSource.Instance.Next(int.MaxValue));
        var n = list.Count;
        for (var i = 0; i < n; i++)
        {
            var j = generator.Next(n);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }
}
