namespace Platform.Animation;

/// <summary>One clip held by a <see cref="LegacyAnimation"/> player under a name, with its play state.</summary>
public sealed class AnimationState
{
    internal AnimationState(string name, AnimationClip clip)
    {
        Name = name;
        Clip = clip;
        WrapMode = clip.WrapMode;
    }

    public string Name { get; }

    public AnimationClip Clip { get; }

    /// <summary>True while the state plays.</summary>
    public bool Enabled { get; set; }

    /// <summary>Seconds played.</summary>
    public float Time { get; set; }

    public float Length => Clip.Length;

    public float NormalizedTime
    {
        get => Length > 0f ? Time / Length : 0f;
        set => Time = value * Length;
    }

    public float Speed { get; set; } = 1f;

    /// <summary>Blend weight; this player shows the last enabled state fully, so it reads 1 while playing.</summary>
    public float Weight { get; set; }

    public ClipWrapMode WrapMode { get; set; }

    internal bool firstStep;
}
