namespace Platform.Audio;

/// <summary>
/// A sound: mono PCM samples in [-1, 1] at a sample rate. The game makes its clips with <see cref="AudioSynth"/>: a
/// clip holds its samples whole, or (music, from a <see cref="NoteScore"/>) makes them a short block at a time as
/// they are played.
/// </summary>
public sealed class AudioClip
{
    /// <summary>The longest clip accepted (ten minutes at the default rate), so outside input cannot ask for unbounded memory.</summary>
    public const int MaxSamples = 44100 * 600;

    // Blocks of a score's clip kept made: enough for a few voices at different places of the clip.
    private const int KeptBlocks = 4;

    private readonly float[]? samples;
    private readonly NoteScore? score;
    private readonly float[][]? blocks;
    private readonly int[]? blockStarts;
    private int nextBlock;
    private float firstSample;
    private bool hasFirstSample;

    public AudioClip(string name, float[] samples, int sampleRate = AudioSynth.DefaultSampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate <= 0 || sampleRate > 192_000) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (samples.Length > MaxSamples) throw new ArgumentOutOfRangeException(nameof(samples), "The clip is too long.");
        Name = name;
        this.samples = samples;
        SampleRate = sampleRate;
        SampleCount = samples.Length;
    }

    internal AudioClip(string name, NoteScore score)
    {
        Name = name;
        this.score = score;
        SampleRate = score.SampleRate;
        SampleCount = score.SampleCount;
        blocks = new float[KeptBlocks][];
        blockStarts = new int[KeptBlocks];
        Array.Fill(blockStarts, -1);
    }

    public string Name { get; set; }

    /// <summary>The samples; for a clip made as it plays, a whole buffer made afresh at each call.</summary>
    public float[] Samples => samples ?? score!.Render();

    public int SampleRate { get; }

    public int SampleCount { get; }

    public int Channels => 1;

    /// <summary>Seconds.</summary>
    public float Length => SampleCount / (float)SampleRate;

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

    /// <summary>
    /// Samples from <paramref name="start"/> on that hold sample <paramref name="index"/> (0 ≤ index &lt; count): the
    /// whole buffer, or the made block of a score's clip. The span stays good until the clip's next block is made.
    /// </summary>
    internal ReadOnlySpan<float> Block(int index, out int start)
    {
        if (samples is not null)
        {
            start = 0;
            return samples;
        }
        var from = index / NoteScore.BlockLength * NoteScore.BlockLength;
        start = from;
        var length = System.Math.Min(NoteScore.BlockLength, SampleCount - from);
        for (var b = 0; b < KeptBlocks; b++)
        {
            if (blockStarts![b] == from) return blocks![b].AsSpan(0, length);
        }
        var slot = nextBlock;
        nextBlock = (nextBlock + 1) % KeptBlocks;
        var block = blocks![slot] ??= new float[NoteScore.BlockLength];
        blockStarts![slot] = -1;
        score!.RenderBlock(from, block.AsSpan(0, length));
        blockStarts[slot] = from;
        return block.AsSpan(0, length);
    }

    /// <summary>Sample <paramref name="index"/> (0 ≤ index &lt; count); may make a block (see <see cref="Block"/>).</summary>
    internal float SampleAt(int index)
    {
        if (samples is not null) return samples[index];
        if (index == 0)
        {
            // A looping voice reads the first sample at every turn; it is kept apart from the blocks.
            if (!hasFirstSample)
            {
                firstSample = Block(0, out _)[0];
                hasFirstSample = true;
            }
            return firstSample;
        }
        var block = Block(index, out var start);
        return block[index - start];
    }

    public override string ToString() => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{Name} ({Length:0.###} s)");
}
