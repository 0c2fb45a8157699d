namespace Platform.Audio;

/// <summary>A sound: mono PCM samples in [-1, 1] at a sample rate. The game makes its clips with <see cref="AudioSynth"/>.</summary>
public sealed class AudioClip
{
    /// <summary>The longest clip accepted (ten minutes at the default rate), so outside input cannot ask for unbounded memory.</summary>
    public const int MaxSamples = 44100 * 600;

    public AudioClip(string name, float[] samples, int sampleRate = AudioSynth.DefaultSampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate <= 0 || sampleRate > 192_000) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (samples.Length > MaxSamples) throw new ArgumentOutOfRangeException(nameof(samples), "The clip is too long.");
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; set; }

    public float[] Samples { get; }

    public int SampleRate { get; }

    public int SampleCount => Samples.Length;

    public int Channels => 1;

    /// <summary>Seconds.</summary>
    public float Length => Samples.Length / (float)SampleRate;

    /// <summary>The largest absolute sample (0 for silence).</summary>
    public float Peak
    {
        get
        {
            var peak = 0f;
            foreach (var s in Samples) peak = MathF.Max(peak, MathF.Abs(s));
            return peak;
        }
    }

    public override string ToString() => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{Name} ({Length:0.###} s)");
}
