/*
 * Holds the sizes, counts and timings that shape the map; these defaults apply when
 * ProgressionMapView.Create is given no settings.
 */
using System.Numerics;

namespace Tiles.ProgressionMap;

/// <summary>The map's scene values.</summary>
public sealed class ProgressionMapSettings
{
    public float levelsPerSegment = 10f;
    public bool useHalfOffset = true;
    public Vector2 segmentSize = new(720f, 1400f);
    public float blendingAreaSize = 600f;
    public float expandMarginTop = 400f;
    public float expandMarginBottom = 400f;
    public float levelUnlockingAnimationDelay = 0.3f;
    public MapPath mainPath = MapPath.DefaultSwing(new Vector2(440f, 1400f), 0.55f);
}
