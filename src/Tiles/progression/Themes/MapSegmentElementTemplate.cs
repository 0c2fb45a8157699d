using System.Numerics;
using Platform.Rendering;

namespace Tiles.ProgressionMap;

/// <summary>A scenery element of a map segment: a painted sprite, its clearance radius and its spot offset.</summary>
public sealed class MapSegmentElementTemplate
{
    public const float RadiusMin = 1f;
    public const float RadiusMax = 1024f;
    private readonly Lazy<Sprite> sprite;

    public MapSegmentElementTemplate(string name, Func<Sprite> paint, float radius, Vector3 offset = default)
    {
        Name = name;
        sprite = new Lazy<Sprite>(paint);
        Radius = Math.Clamp(radius, RadiusMin, RadiusMax);
        Offset = offset;
    }

    public string Name { get; }

    /// <summary>Painted on first use.</summary>
    public Sprite Sprite => sprite.Value;

    public float Radius { get; }

    public Vector3 Offset { get; }
}
