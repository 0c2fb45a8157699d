using System.Numerics;
using Platform.Rendering;

namespace Platform.Animation;

/// <summary>One live particle as a system reports it (positions in the system's simulation space).</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;

    /// <summary>Degrees about x, y and z.</summary>
    public Vector3 Rotation3D;

    /// <summary>Degrees a second about z.</summary>
    public float AngularVelocity;

    public Vector3 StartSize3D;
    public Color StartColor;
    public float RemainingLifetime;
    public float StartLifetime;
    public uint RandomSeed;

    /// <summary>The size now (start size times the size-over-lifetime curve).</summary>
    public Vector3 CurrentSize3D;

    /// <summary>The colour now (start colour times the colour-over-lifetime gradient), in bytes.</summary>
    public Color32 CurrentColor;

    public readonly float StartSize => StartSize3D.X;

    public readonly float Rotation => Rotation3D.Z;

    public readonly Vector3 GetCurrentSize3D() => CurrentSize3D;

    public readonly Color32 GetCurrentColor() => CurrentColor;

    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float NormalizedAge => StartLifetime <= 0f ? 1f : 1f - RemainingLifetime / StartLifetime;
}
