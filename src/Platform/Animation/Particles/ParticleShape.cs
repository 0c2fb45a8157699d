namespace Platform.Animation;

public enum ParticleShape
{
    Point,
    Circle,
    Sphere,

    /// <summary>A cone opening upwards (+y) by <see cref="ShapeModule.Angle"/> from a disc of <see cref="ShapeModule.Radius"/>.</summary>
    Cone,
    Box,
}
