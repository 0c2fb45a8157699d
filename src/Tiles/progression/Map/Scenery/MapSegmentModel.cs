using System.Numerics;

namespace Tiles.ProgressionMap;

/// <summary>One segment of the map: its centre, seed and the y range decoration may use.</summary>
public sealed class MapSegmentModel
{
    public Vector3 Position { get; init; }

    public int RandomSeed { get; init; }

    public float TopTrimAmount { get; init; }

    public float BottomTrimAmount { get; init; }

    public ThemeBackgroundModel? ThemeBackgroundModel { get; init; }
}
