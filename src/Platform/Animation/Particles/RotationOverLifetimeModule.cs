namespace Platform.Animation;

public sealed class RotationOverLifetimeModule
{
    public bool Enabled { get; set; }

    /// <summary>Degrees a second about z.</summary>
    public MinMax AngularVelocity { get; set; } = 45f;
}
