using System.Numerics;

namespace Tiles.ProgressionMap;

/// <summary>One piece of scenery: where it stands in the map, its size, clearance radius and colour variation.</summary>
public readonly record struct Scenery(SceneryKind Kind, Vector2 Position, float Scale, float Radius, float Variation, int Item = -1);
