/*
 * Holds NoteScore, which makes its samples in blocks, to bit-for-bit agreement with a plain
 * renderer that writes every note into one full-length array. WholeBuffer is that reference, Score
 * builds the same notes as a NoteScore, and SameBits compares the two. The first test reads each
 * entry of Scores whole, forward, backward and at random positions. The second plays both forms
 * through the mixer with several voices and compares what is heard. Since equality is exact, a
 * change to the arithmetic or its order on either side can fail these tests even when it is
 * inaudible.
 */
using Platform.Audio;
using Platform.Scene;
using Platform.Testing;
using Xunit;

namespace Platform.Tests;

public class NoteScoreTests
{
    /// <summary>
    /// Public because the public Scores method has it in its return type. Start and Seconds are in
    /// seconds, Frequency in hertz.
    /// </summary>
    public readonly record struct N(float Start, float Frequency, float Seconds, Waveform Wave, float Volume);

    /// <summary>
    /// Taken from NoteScore, so the cases on block edges follow along if the block length changes.
    /// </summary>
    private const int Block = NoteScore.BlockLength;

    // Scores that put notes across, on and beside the block edges, past the buffer's end, over each other and at
    // each rate; the sample counts are not whole blocks.
    public static TheoryData<string, int, int, N[]> Scores() => new()
    {
        { "no notes", 22050, 3 * Block + 5, [] },
        { "one note over many blocks", 22050, 9 * Block + 17, [new(0.01f, 261.6f, 0.35f, Waveform.Sine, 0.3f)] },
        { "notes starting and ending on block edges", 44100, 6 * Block + 1,
            [new(Block / 44100f, 440f, Block / 44100f, Waveform.Square, 0.2f), new(2 * Block / 44100f, 330f, 2 * Block / 44100f, Waveform.Saw, 0.2f)] },
        { "a note cut by the buffer's end and one longer than it", 22050, 4 * Block + 300,
            [new(0.15f, 98f, 1f, Waveform.Triangle, 0.4f), new(0f, 523.3f, 10f, Waveform.Sine, 0.1f)] },
        { "overlapping chords of every wave", 22050, 12 * Block + 999,
            [
                new(0f, 220f, 0.3f, Waveform.Sine, 0.1f), new(0f, 277.2f, 0.3f, Waveform.Triangle, 0.1f), new(0f, 329.6f, 0.3f, Waveform.Saw, 0.1f),
                new(0.2f, 246.9f, 0.3f, Waveform.Square, 0.1f), new(0.21f, 311.1f, 0.05f, Waveform.Sine, 0.1f), new(0.5f, 3000f, 0.2f, Waveform.Sine, 0.05f),
            ] },
        { "notes that write nothing", 22050, 2 * Block,
            [new(5f, 440f, 0.1f, Waveform.Sine, 0.5f), new(0.01f, 440f, 0f, Waveform.Sine, 0.5f), new(0.01f, 300f, 0.02f, Waveform.Sine, 0.5f)] },
    };

    // How notes were written into a whole buffer before scores kept them: the reference for every sample.
    private static float[] WholeBuffer(int rate, int count, N[] notes)
    {
        var samples = new float[count];
        foreach (var n in notes)
        {
            // Written as negated comparisons so that NaN is skipped too, along with zero or
            // negative lengths and negative starts.
            if (!(n.Seconds > 0f) || !(n.Start >= 0f)) continue;
            var start = (long)(n.Start * rate);
            if (start >= samples.Length) continue;
            // The start is cut down to a whole sample and the length rounded up, then limited to
            // what remains of the buffer. A 10 s note at 22050 Hz asks for 220500 samples and gets
            // only those up to the end.
            var length = (int)Math.Min(samples.Length - start, (long)MathF.Ceiling(n.Seconds * rate));
            var phase = 0.0;
            // A float division, though the phase it is added to is a double. Widening it would
            // change the phase and so the low bits of the samples.
            var step = n.Frequency / rate;
            var envelope = Envelope.Pluck;
            for (var i = 0; i < length; i++)
            {
                // The phase moves before the sample is taken, so a note's first sample lies one
                // step into the wave, not at phase 0. Removing the whole part keeps it within one
                // period.
                phase += step;
                phase -= Math.Floor(phase);
                var p = (float)phase;
                var wave = n.Wave switch
                {
                    Waveform.Square => p < 0.5f ? 1f : -1f,
                    Waveform.Triangle => 4f * MathF.Abs(p - 0.5f) - 1f,
                    Waveform.Saw => 2f * p - 1f,
                    _ => MathF.Sin(p * MathF.Tau),
                };
                // Notes are added in array order, which matters because float sums depend on their
                // order. The envelope gets the note's full Seconds, not the clipped length, so a
                // note cut by the buffer's end does not fade early.
                samples[start + i] += wave * n.Volume * envelope.At(i / (float)rate, n.Seconds);
            }
        }
        return samples;
    }

    /// <summary>
    /// Adds the notes in the same order and with the same Pluck envelope as WholeBuffer; both are
    /// needed for identical bits. Each call gives a fresh score, so one way of reading cannot
    /// profit from blocks made by another.
    /// </summary>
    private static NoteScore Score(int rate, int count, N[] notes)
    {
        var score = new NoteScore(count, rate);
        foreach (var n in notes) score.AddNote(n.Start, n.Frequency, n.Seconds, n.Wave, Envelope.Pluck, n.Volume);
        return score;
    }

    /// <summary>
    /// Compares bit patterns because == would let 0 and -0 pass as equal. Lengths are checked
    /// first, as the loop indexes both arrays by the expected length.
    /// </summary>
    private static void SameBits(float[] expected, float[] actual, string what)
    {
        Assert.Equal(expected.Length, actual.Length);
        for (var i = 0; i < expected.Length; i++)
        {
            if (BitConverter.SingleToInt32Bits(expected[i]) != BitConverter.SingleToInt32Bits(actual[i]))
                Assert.Fail($"{what}: sample {i} is {actual[i]:R}, the whole buffer has {expected[i]:R}");
        }
    }

    [Theory]
    [MemberData(nameof(Scores))]
    public void A_score_clip_gives_every_sample_of_the_whole_buffer_in_any_order_of_reading(string what, int rate, int count, N[] notes)
    {
        var expected = WholeBuffer(rate, count, notes);
        SameBits(expected, Score(rate, count, notes).Render(), what + ", rendered whole");

        var clip = Score(rate, count, notes).ToClip(what);
        Assert.Equal(count, clip.SampleCount);
        Assert.Equal(rate, clip.SampleRate);
        var forward = new float[count];
        for (var i = 0; i < count; i++) forward[i] = clip.SampleAt(i);
        SameBits(expected, forward, what + ", read forward");

        // Backward and by jumps: every block is made on its own, without the blocks before it; sample 0 in between
        // (a looping voice reads it at each turn) does not disturb the others.
        var jumped = Score(rate, count, notes).ToClip(what);
        var backward = new float[count];
        for (var i = count - 1; i >= 0; i--)
        {
            backward[i] = jumped.SampleAt(i);
            if (i % 700 == 0) Assert.Equal(BitConverter.SingleToInt32Bits(expected[0]), BitConverter.SingleToInt32Bits(jumped.SampleAt(0)));
        }
        SameBits(expected, backward, what + ", read backward");
        // The fixed seed repeats the same jumps on each run, so a failure can be reproduced.
        var random = new Random(5);
        for (var k = 0; k < 2000 && count > 0; k++)
        {
            var i = random.Next(count);
            // Block returns the samples around i and gives in start the clip position of its first
            // one, so sample i sits at i - start.
            var block = jumped.Block(i, out var start);
            Assert.InRange(i - start, 0, block.Length - 1);
            if (BitConverter.SingleToInt32Bits(expected[i]) != BitConverter.SingleToInt32Bits(block[i - start]))
                Assert.Fail($"{what}: sample {i} read by jumps differs");
        }
        // Asked for after the single reads, so the full array must be right on a clip that has
        // already served samples one by one.
        Assert.Equal(expected, clip.Samples);
    }

    [Fact]
    public void The_mixer_plays_a_score_clip_exactly_as_the_same_clip_held_whole_through_loops_pitches_and_voices_at_once()
    {
        const int rate = 22050;
        const int count = 5 * Block + 123;
        N[] notes =
        [
            new(0f, 196f, 0.2f, Waveform.Triangle, 0.3f), new(0.1f, 392f, 0.15f, Waveform.Sine, 0.2f),
            new(0.18f, 587.3f, 0.2f, Waveform.Saw, 0.1f), new(0.2f, 98f, 0.5f, Waveform.Square, 0.05f),
        ];
        // Plays one clip in a host of its own, with the same steps each time, so the clip's form
        // is the only thing that differs between two calls. Looping at pitch 1.37 and a second
        // voice at 0.61 keep two read positions moving apart in the same clip.
        float[] Heard(AudioClip clip)
        {
            using var host = new TestHost();
            var looping = new GameObject("music").AddComponent<AudioSource>();
            looping.Clip = clip;
            looping.Loop = true;
            looping.Pitch = 1.37f;
            looping.Play();
            var other = new GameObject("other").AddComponent<AudioSource>();
            other.Clip = clip;
            other.Pitch = 0.61f;
            other.Play();
            var runtime = AudioRuntime.For(host.Engine);
            var heard = new List<float>();
            // 700 stereo frames per mix; 40 mixes make 28000 frames, about 0.63 s at 44100 Hz.
            var buffer = new float[2 * 700];
            for (var frame = 0; frame < 40; frame++)
            {
                runtime.Mix(buffer, 44100);
                // AddRange copies the values, which is needed because the next Mix reuses the
                // buffer.
                heard.AddRange(buffer);
                // A one-shot of the same clip from time to time: a third place read in the clip at once.
                if (frame % 9 == 4) looping.PlayOneShot(clip, 0.5f);
                // Moves the second voice to 0.05 s partway through, so a seek is compared as well
                // as steady reading.
                if (frame == 20) other.Time = 0.05f;
            }
            return heard.ToArray();
        }

        var whole = Heard(new AudioClip("whole", WholeBuffer(rate, count, notes), rate));
        var scored = Heard(Score(rate, count, notes).ToClip("scored"));
        // Two silent results would also match bit for bit, so the reference must first be shown to
        // contain audible sound.
        Assert.Contains(whole, s => MathF.Abs(s) > 0.05f);
        SameBits(whole, scored, "mixed");
    }
}
