namespace Platform.Audio;

/// <summary>
/// Notes written into a buffer of a fixed length, as <see cref="AudioSynth.AddNote"/> writes them, kept as the notes
/// themselves: <see cref="ToClip"/> gives a clip that makes its samples a short block at a time as they are played
/// (a few kilobytes instead of the whole buffer), and every sample it plays is the one the whole buffer holds.
/// </summary>
public sealed class NoteScore
{
    /// <summary>Samples made at once for a clip of the score.</summary>
    public const int BlockLength = 1024;

    private readonly List<Note> notes = new();
    private Checkpoints? checkpoints;

    public NoteScore(int sampleCount, int sampleRate = AudioSynth.DefaultSampleRate)
    {
        if (sampleRate <= 0 || sampleRate > 192_000) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (sampleCount < 0 || sampleCount > AudioClip.MaxSamples) throw new ArgumentOutOfRangeException(nameof(sampleCount), "The clip is too long.");
        SampleCount = sampleCount;
        SampleRate = sampleRate;
    }

    public int SampleCount { get; }

    public int SampleRate { get; }

    /// <summary>Adds one note, as <see cref="AudioSynth.AddNote"/> would into the buffer (the part beyond its end is cut).</summary>
    public void AddNote(float startSeconds, float frequency, float seconds, Waveform wave, Envelope envelope, float volume)
    {
        if (!AudioSynth.NoteSpan(SampleCount, SampleRate, startSeconds, seconds, out var start, out var count)) return;
        notes.Add(new Note(startSeconds, frequency, seconds, wave, envelope, volume, start, count, AudioSynth.NoteStep(frequency, SampleRate)));
        checkpoints = null;
    }

    /// <summary>The whole buffer: every note added into a fresh one with <see cref="AudioSynth.AddNote"/>, in order.</summary>
    public float[] Render()
    {
        var samples = new float[SampleCount];
        foreach (var n in notes) AudioSynth.AddNote(samples, SampleRate, n.StartSeconds, n.Frequency, n.Seconds, n.Wave, n.Envelope, n.Volume);
        return samples;
    }

    /// <summary>A clip of the score that makes its samples as they are played.</summary>
    public AudioClip ToClip(string name) => new(name, this);

    /// <summary>
    /// Writes samples [<paramref name="from"/>, from + block length) into <paramref name="block"/>: the same sums, in
    /// the same order, as the whole buffer. A note that began before the block resumes at the phase it had there.
    /// </summary>
    internal void RenderBlock(int from, Span<float> block)
    {
        var marks = checkpoints ??= new Checkpoints(this);
        block.Clear();
        var to = from + block.Length;
        var index = from / BlockLength;
        var mark = marks.First[index];
        for (var k = 0; k < notes.Count; k++)
        {
            var n = notes[k];
            var end = n.Start + n.Count;
            if (end <= from || n.Start >= to) continue;
            int i;
            double phase;
            if (n.Start >= from)
            {
                i = 0;
                phase = 0.0;
            }
            else
            {
                // The marks of a block are the notes sounding across its start, in the order of the notes.
                while (marks.Note[mark] != k) mark++;
                i = from - n.Start;
                phase = marks.Phase[mark];
            }
            var last = System.Math.Min(end, to) - n.Start;
            for (; i < last; i++)
            {
                phase = AudioSynth.NextPhase(phase, n.Step);
                block[n.Start + i - from] += AudioSynth.NoteValue(n.Wave, phase, n.Volume, n.Envelope, i, SampleRate, n.Seconds);
            }
        }
    }

    private readonly record struct Note(float StartSeconds, float Frequency, float Seconds, Waveform Wave, Envelope Envelope, float Volume,
        int Start, int Count, float Step);

    /// <summary>
    /// For each block, the phase of every note sounding across its start, found by stepping each note's phase as the
    /// whole buffer does (only the phase, without the wave or its envelope): a block is made on its own from these.
    /// </summary>
    private sealed class Checkpoints
    {
        public readonly int[] First;
        public readonly int[] Note;
        public readonly double[] Phase;

        public Checkpoints(NoteScore score)
        {
            var blocks = (score.SampleCount + BlockLength - 1) / BlockLength;
            var perBlock = new List<(int Note, double Phase)>[blocks];
            for (var b = 0; b < blocks; b++) perBlock[b] = new List<(int, double)>();
            for (var k = 0; k < score.notes.Count; k++)
            {
                var n = score.notes[k];
                var phase = 0.0;
                var next = (n.Start / BlockLength + 1) * BlockLength;
                for (var i = 0; i < n.Count; i++)
                {
                    // The phase after i steps is where sample i of the note starts from.
                    if (n.Start + i == next)
                    {
                        perBlock[next / BlockLength].Add((k, phase));
                        next += BlockLength;
                    }
                    phase = AudioSynth.NextPhase(phase, n.Step);
                }
            }
            First = new int[blocks + 1];
            var total = 0;
            for (var b = 0; b < blocks; b++)
            {
                First[b] = total;
                total += perBlock[b].Count;
            }
            First[blocks] = total;
            Note = new int[total];
            Phase = new double[total];
            var at = 0;
            foreach (var list in perBlock)
            {
                foreach (var (note, phase) in list)
                {
                    Note[at] = note;
                    Phase[at] = phase;
                    at++;
                }
            }
        }
    }
}
