namespace Platform.Audio;

/// <summary>
/// An attack-decay-sustain-release envelope in seconds over a sound of a given length: it rises to 1 over the
/// attack, falls to <see cref="Sustain"/> over the decay, holds, and falls to 0 over the release at the end.
/// </summary>
public readonly record struct Envelope(float Attack = 0.005f, float Decay = 0.05f, float Sustain = 0.7f, float Release = 0.05f)
{
    /// <summary>A short attack and release around a sustained 0.7.</summary>
    public static readonly Envelope Default = new(0.005f, 0.05f, 0.7f, 0.05f);
    public static readonly Envelope Pluck = new(0.002f, 0.12f, 0.25f, 0.08f);
    public static readonly Envelope Pad = new(0.08f, 0.1f, 0.8f, 0.2f);
    public static readonly Envelope Flat = new(0.002f, 0f, 1f, 0.002f);

    /// <summary>The gain at <paramref name="t"/> seconds into a sound of <paramref name="length"/> seconds.</summary>
    public float At(float t, float length)
    {
        if (t < 0f || t > length) return 0f;
        var release = MathF.Min(System.Math.Max(0f, Release), length);
        var releaseStart = length - release;
        float level;
        if (t < Attack) level = Attack <= 0f ? 1f : t / Attack;
        else if (t < Attack + Decay) level = 1f - (1f - Sustain) * ((t - Attack) / Decay);
        else level = Sustain;
        if (t > releaseStart && release > 0f) level *= (length - t) / release;
        return System.Math.Clamp(level, 0f, 1f);
    }
}
