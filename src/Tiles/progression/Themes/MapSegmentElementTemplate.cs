using System.Numerics;
using Platform.Rendering;

namespace Tiles.ProgressionMap;

/// <summary>
/// A scenery element of a map segment: a piece of the map's painted scenery (<see cref="Look"/>), drawn in its chapter's
/// colours, or a picture of a theme's own (<see cref="Sprite"/>); its clearance radius and its spot offset.
/// </summary>
public sealed class MapSegmentElementTemplate
{
    public const float RadiusMin = 1f;
    public const float RadiusMax = 1024f;
    private readonly Lazy<Sprite>? sprite;

    /// <summary>An element drawn from a picture (painted or loaded on first use).</summary>
    public MapSegmentElementTemplate(string name, Func<Sprite> paint, float radius, Vector3 offset = default)
    {
        Name = name;
        sprite = new Lazy<Sprite>(paint);
        Look = SceneryKind.Picture;
        Radius = Math.Clamp(radius, RadiusMin, RadiusMax);
        Offset = offset;
    }

    /// <summary>An element of the map's painted scenery.</summary>
    public MapSegmentElementTemplate(string name, SceneryKind look, float radius, Vector3 offset = default)
    {
        Name = name;
        Look = look;
        Radius = Math.Clamp(radius, RadiusMin, RadiusMax);
        Offset = offset;
    }

    public string Name { get; }

    /// <summary>How the element is drawn: one of the painted pieces, or <see cref="SceneryKind.Picture"/>.</summary>
    public SceneryKind Look { get; }

    /// <summary>The picture of a <see cref="SceneryKind.Picture"/> element, made on first use; none for a painted piece.</summary>
    public Sprite? Sprite => sprite?.Value;

    public float Radius { get; }

    public Vector3 Offset { get; }

    public override string ToString() => Name;
}
