using System.Numerics;

namespace Tiles.ProgressionMap;

/// <summary>Turns screen points into points of the map plane for the camera's current focus.</summary>
public interface IMapProjection
{
    /// <summary>The screen's size in pixels.</summary>
    Vector2 ScreenSize { get; }

    /// <summary>The map point under the screen point (pixels, y down) when the camera origin sits at <paramref name="focus"/>.</summary>
    Vector3 Project(Vector2 screenPoint, Vector3 focus);
}
