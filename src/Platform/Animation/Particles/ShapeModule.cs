using System.Numerics;

namespace Platform.Animation;

public sealed class ShapeModule
{
    public bool Enabled { get; set; } = true;

    public ParticleShape Shape { get; set; } = ParticleShape.Cone;

    public float Radius { get; set; } = 1f;

    /// <summary>Half the opening of a cone, in degrees.</summary>
    public float Angle { get; set; } = 25f;

    public Vector3 BoxSize { get; set; } = Vector3.One;

    /// <summary>Emits from the edge of a circle or sphere only.</summary>
    public bool FromEdge { get; set; }
}
