namespace Platform.Animation;

public sealed class SizeOverLifetimeModule
{
    public bool Enabled { get; set; }

    /// <summary>A multiplier of the start size over the life (0 at birth, 1 at death).</summary>
    public AnimationCurve Size { get; set; } = AnimationCurve.Linear(0f, 1f, 1f, 1f);
}
