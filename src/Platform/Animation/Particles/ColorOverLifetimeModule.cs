/*
 * Holds the gradient that multiplies a particle's start colour by age.
 */
namespace Platform.Animation;

public sealed class ColorOverLifetimeModule
{
    public bool Enabled { get; set; }

    public Gradient Color { get; set; } = new();
}
