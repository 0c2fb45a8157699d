namespace Platform.Audio;

/// <summary>Makes the game's sounds in code: tones (with glides), chords, noise bursts, shaped by envelopes; sequences and mixes of clips.</summary>
public static class AudioSynth
{
    public const int DefaultSampleRate = 44100;

    /// <summary>A tone of <paramref name="frequency"/> Hz (gliding to <paramref name="endFrequency"/> when given).</summary>
    public static AudioClip Tone(string name, float frequency, float seconds, Waveform wave = Waveform.Sine, Envelope? envelope = null,
        float volume = 0.5f, float? endFrequency = null, int sampleRate = DefaultSampleRate)
    {
        var samples = new float[SampleCount(seconds, sampleRate)];
        AddTone(samples, sampleRate, frequency, endFrequency ?? frequency, wave, envelope ?? Envelope.Default, volume);
        return new AudioClip(name, samples, sampleRate);
    }

    /// <summary>Several tones at once, each at <paramref name="volume"/> divided by their number.</summary>
    public static AudioClip Chord(string name, float[] frequencies, float seconds, Waveform wave = Waveform.Sine, Envelope? envelope = null,
        float volume = 0.5f, int sampleRate = DefaultSampleRate)
    {
        var samples = new float[SampleCount(seconds, sampleRate)];
        if (frequencies.Length == 0) return new AudioClip(name, samples, sampleRate);
        var each = volume / frequencies.Length;
        foreach (var f in frequencies) AddTone(samples, sampleRate, f, f, wave, envelope ?? Envelope.Default, each);
        return new AudioClip(name, samples, sampleRate);
    }

    /// <summary>A burst of seeded white noise, softened by a one-pole low-pass (<paramref name="smoothing"/> 0 none, towards 1 duller).</summary>
    public static AudioClip Noise(string name, float seconds, Envelope? envelope = null, float volume = 0.4f, float smoothing = 0f,
        int seed = 1, int sampleRate = DefaultSampleRate)
    {
        var samples = new float[SampleCount(seconds, sampleRate)];
        var env = envelope ?? new Envelope(0.001f, 0.03f, 0.4f, 0.05f);
        var state = (uint)seed | 1u;
        var k = System.Math.Clamp(smoothing, 0f, 0.999f);
        var last = 0f;
        var length = samples.Length / (float)sampleRate;
        for (var i = 0; i < samples.Length; i++)
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            var white = (state >> 8) * (2f / 16777216f) - 1f;
            last = last * k + white * (1f - k);
            samples[i] = last * volume * env.At(i / (float)sampleRate, length);
        }
        return new AudioClip(name, samples, sampleRate);
    }

    /// <summary>Clips one after another (all at the first clip's rate; others are resampled).</summary>
    public static AudioClip Sequence(string name, params AudioClip[] clips)
    {
        var rate = clips.Length > 0 ? clips[0].SampleRate : DefaultSampleRate;
        var parts = clips.Select(c => Resample(c, rate)).ToArray();
        var total = parts.Sum(p => (long)p.Length);
        if (total > AudioClip.MaxSamples) throw new ArgumentException("The sequence is too long.", nameof(clips));
        var samples = new float[total];
        var at = 0;
        foreach (var p in parts)
        {
            p.CopyTo(samples, at);
            at += p.Length;
        }
        return new AudioClip(name, samples, rate);
    }

    /// <summary>Clips played together, summed and clamped to [-1, 1].</summary>
    public static AudioClip Mix(string name, params AudioClip[] clips)
    {
        var rate = clips.Length > 0 ? clips[0].SampleRate : DefaultSampleRate;
        var parts = clips.Select(c => Resample(c, rate)).ToArray();
        var samples = new float[parts.Length == 0 ? 0 : parts.Max(p => p.Length)];
        foreach (var p in parts)
        {
            for (var i = 0; i < p.Length; i++) samples[i] += p[i];
        }
        for (var i = 0; i < samples.Length; i++) samples[i] = System.Math.Clamp(samples[i], -1f, 1f);
        return new AudioClip(name, samples, rate);
    }

    /// <summary>
    /// Adds one note into <paramref name="samples"/> (a buffer at <paramref name="sampleRate"/>) from
    /// <paramref name="startSeconds"/> for <paramref name="seconds"/>, shaped by <paramref name="envelope"/>; the part
    /// beyond the buffer's end is cut. Music is written this way, many notes into one buffer.
    /// </summary>
    public static void AddNote(float[] samples, int sampleRate, float startSeconds, float frequency, float seconds, Waveform wave,
        Envelope envelope, float volume)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (!NoteSpan(samples.Length, sampleRate, startSeconds, seconds, out var start, out var count)) return;
        var phase = 0.0;
        var step = NoteStep(frequency, sampleRate);
        for (var i = 0; i < count; i++)
        {
            phase = NextPhase(phase, step);
            samples[start + i] += NoteValue(wave, phase, volume, envelope, i, sampleRate, seconds);
        }
    }

    /// <summary>
    /// Where a note of <see cref="AddNote"/> lies in a buffer of <paramref name="bufferLength"/> samples: its first
    /// sample and how many it writes; false when it writes none.
    /// </summary>
    internal static bool NoteSpan(int bufferLength, int sampleRate, float startSeconds, float seconds, out int start, out int count)
    {
        if (sampleRate <= 0 || sampleRate > 192_000) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        start = 0;
        count = 0;
        if (!(seconds > 0f) || !(startSeconds >= 0f)) return false;
        var first = (long)(startSeconds * sampleRate);
        if (first >= bufferLength) return false;
        start = (int)first;
        count = (int)System.Math.Min(bufferLength - first, (long)MathF.Ceiling(seconds * sampleRate));
        return count > 0;
    }

    // A note's phase advances by this much a sample (a float, as the phase's steps have always been made).
    internal static float NoteStep(float frequency, int sampleRate) => frequency / sampleRate;

    internal static double NextPhase(double phase, float step)
    {
        phase += step;
        return phase - System.Math.Floor(phase);
    }

    /// <summary>The note's <paramref name="i"/>-th sample at <paramref name="phase"/> (the phase after i + 1 steps).</summary>
    internal static float NoteValue(Waveform wave, double phase, float volume, Envelope envelope, int i, int sampleRate, float seconds) =>
        Wave(wave, (float)phase) * volume * envelope.At(i / (float)sampleRate, seconds);

    /// <summary>A clip of silence.</summary>
    public static AudioClip Silence(string name, float seconds, int sampleRate = DefaultSampleRate) =>
        new(name, new float[SampleCount(seconds, sampleRate)], sampleRate);

    /// <summary>The frequency of a note by its semitone distance from A4 (440 Hz).</summary>
    public static float Note(int semitonesFromA4) => 440f * MathF.Pow(2f, semitonesFromA4 / 12f);

    private static void AddTone(float[] samples, int rate, float f0, float f1, Waveform wave, Envelope env, float volume)
    {
        var length = samples.Length / (float)rate;
        var phase = 0.0;
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (float)rate;
            var f = samples.Length <= 1 ? f0 : f0 + (f1 - f0) * (i / (float)(samples.Length - 1));
            phase += f / rate;
            phase -= System.Math.Floor(phase);
            samples[i] += Wave(wave, (float)phase) * volume * env.At(t, length);
        }
    }

    private static float Wave(Waveform wave, float p) => wave switch
    {
        Waveform.Square => p < 0.5f ? 1f : -1f,
        Waveform.Triangle => 4f * MathF.Abs(p - 0.5f) - 1f,
        Waveform.Saw => 2f * p - 1f,
        _ => MathF.Sin(p * MathF.Tau),
    };

    private static float[] Resample(AudioClip clip, int rate)
    {
        if (clip.SampleRate == rate) return clip.Samples;
        var n = (int)((long)clip.SampleCount * rate / clip.SampleRate);
        var result = new float[n];
        for (var i = 0; i < n; i++)
        {
            var src = i * (double)clip.SampleRate / rate;
            var a = (int)src;
            var frac = (float)(src - a);
            var s0 = clip.Samples[System.Math.Min(a, clip.SampleCount - 1)];
            var s1 = clip.Samples[System.Math.Min(a + 1, clip.SampleCount - 1)];
            result[i] = s0 + (s1 - s0) * frac;
        }
        return result;
    }

    private static int SampleCount(float seconds, int rate)
    {
        if (rate <= 0 || rate > 192_000) throw new ArgumentOutOfRangeException(nameof(rate));
        if (float.IsNaN(seconds) || seconds <= 0f) return 0;
        var n = (long)MathF.Ceiling(seconds * rate);
        if (n > AudioClip.MaxSamples) throw new ArgumentOutOfRangeException(nameof(seconds), "The clip is too long.");
        return (int)n;
    }
}
