namespace Tiles;

/// <summary>Names the map flows log and hand on.</summary>
public static class MapGameNames
{
    public const string MapScreenName = "Map";
}
