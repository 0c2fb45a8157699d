using Platform.Audio;

namespace Tiles;

/// <summary>
/// The game's sound effects and music, synthesised in code: a soft click for a tap, a bell chime for a match, a
/// falling sweep for undo, a whoosh for shuffle, a sparkle for magic match, a swell for revive, a fanfare for a win
/// and a falling phrase for a loss; and four music layers over one four-bar loop (pad, bass, arpeggio, melody).
/// </summary>
public static class GameSoundLibrary
{
    /// <summary>The music's rate: half the device's, which the mixer resamples; it halves the work of building the layers.</summary>
    public const int MusicSampleRate = 22050;

    /// <summary>Beats a minute of the music.</summary>
    public const float Tempo = 100f;

    /// <summary>Beats of one loop (four bars of four).</summary>
    public const int LoopBeats = 16;

    public static float Beat => 60f / Tempo;

    public static float LoopSeconds => LoopBeats * Beat;

    public static AudioClip TileTap() => AudioSynth.Mix("tile_tap",
        AudioSynth.Noise("tap-noise", 0.035f, new Envelope(0.001f, 0.012f, 0.2f, 0.02f), 0.35f, smoothing: 0.55f, seed: 7),
        AudioSynth.Tone("tap-tone", 1320f, 0.06f, Waveform.Triangle, new Envelope(0.001f, 0.03f, 0.15f, 0.03f), 0.35f, endFrequency: 990f));

    public static AudioClip TilesMatch() => AudioSynth.Mix("tiles_match",
        AudioSynth.Tone("match-1", AudioSynth.Note(15), 0.5f, Waveform.Sine, Envelope.Pluck, 0.32f),
        Delayed("match-2", 0.06f, AudioSynth.Tone("m2", AudioSynth.Note(19), 0.46f, Waveform.Sine, Envelope.Pluck, 0.3f)),
        Delayed("match-3", 0.12f, AudioSynth.Tone("m3", AudioSynth.Note(22), 0.42f, Waveform.Sine, Envelope.Pluck, 0.3f)),
        Delayed("match-4", 0.12f, AudioSynth.Tone("m4", AudioSynth.Note(34), 0.3f, Waveform.Sine, Envelope.Pluck, 0.08f)));

    public static AudioClip Undo() => AudioSynth.Tone("undo", 880f, 0.24f, Waveform.Triangle, new Envelope(0.004f, 0.06f, 0.6f, 0.08f), 0.4f, endFrequency: 420f);

    public static AudioClip Shuffle() => AudioSynth.Mix("shuffle",
        AudioSynth.Noise("shuffle-noise", 0.42f, new Envelope(0.12f, 0.1f, 0.6f, 0.18f), 0.3f, smoothing: 0.8f, seed: 3),
        AudioSynth.Tone("shuffle-tone", 300f, 0.42f, Waveform.Sine, new Envelope(0.1f, 0.1f, 0.6f, 0.16f), 0.2f, endFrequency: 900f));

    public static AudioClip MagicMatch()
    {
        var notes = new[] { 27, 31, 34, 39, 43 };
        var samples = new float[(int)(0.7f * AudioSynth.DefaultSampleRate)];
        for (var i = 0; i < notes.Length; i++)
            AudioSynth.AddNote(samples, AudioSynth.DefaultSampleRate, i * 0.07f, AudioSynth.Note(notes[i]), 0.35f, Waveform.Sine, Envelope.Pluck, 0.28f);
        return new AudioClip("magic_match", samples);
    }

    public static AudioClip Revive() => AudioSynth.Mix("revive",
        AudioSynth.Chord("revive-chord", [AudioSynth.Note(3), AudioSynth.Note(7), AudioSynth.Note(10)], 0.8f, Waveform.Triangle,
            new Envelope(0.25f, 0.2f, 0.7f, 0.3f), 0.45f),
        AudioSynth.Tone("revive-rise", AudioSynth.Note(3), 0.8f, Waveform.Sine, new Envelope(0.3f, 0.1f, 0.6f, 0.3f), 0.2f, endFrequency: AudioSynth.Note(15)));

    public static AudioClip Win()
    {
        var notes = new[] { 3, 7, 10, 15 };
        var samples = new float[(int)(1.1f * AudioSynth.DefaultSampleRate)];
        for (var i = 0; i < notes.Length; i++)
        {
            var length = i == notes.Length - 1 ? 0.6f : 0.2f;
            AudioSynth.AddNote(samples, AudioSynth.DefaultSampleRate, i * 0.13f, AudioSynth.Note(notes[i]), length, Waveform.Triangle, Envelope.Default, 0.3f);
            AudioSynth.AddNote(samples, AudioSynth.DefaultSampleRate, i * 0.13f, AudioSynth.Note(notes[i] + 12), length, Waveform.Sine, Envelope.Pluck, 0.12f);
        }

        return new AudioClip("win", samples);
    }

    public static AudioClip Lose()
    {
        var notes = new[] { -2, -3, -4, -5 };
        var samples = new float[(int)(1.2f * AudioSynth.DefaultSampleRate)];
        for (var i = 0; i < notes.Length; i++)
        {
            var length = i == notes.Length - 1 ? 0.6f : 0.22f;
            AudioSynth.AddNote(samples, AudioSynth.DefaultSampleRate, i * 0.2f, AudioSynth.Note(notes[i]), length, Waveform.Triangle,
                new Envelope(0.01f, 0.08f, 0.6f, 0.1f), 0.32f);
        }

        return new AudioClip("lose", samples);
    }

    /// <summary>
    /// The four layers, each a list of clips of one loop's length (so layers that start together stay together):
    /// 0 a soft pad of the chords, 1 a bass, 2 a plucked arpeggio, 3 a bell melody in two variations.
    /// </summary>
    public static AudioClip[][] MusicLayers() => [[Pad()], [Bass()], [Arpeggio()], [Melody(0), Melody(1)]];

    // C, A minor, F, G: semitones from A4 of each chord's notes around middle C.
    private static readonly int[][] Chords = [[-9, -5, -2], [-12, -9, -5], [-16, -12, -9], [-14, -10, -7]];

    // A layer's notes over one loop; its clip makes the samples as they are played (a whole layer held as samples is 847 KB).
    private static NoteScore LoopScore() => new((int)MathF.Ceiling(LoopSeconds * MusicSampleRate), MusicSampleRate);

    private static AudioClip Pad()
    {
        var score = LoopScore();
        var bar = 4 * Beat;
        for (var c = 0; c < Chords.Length; c++)
        {
            foreach (var note in Chords[c])
            {
                score.AddNote(c * bar, AudioSynth.Note(note), bar, Waveform.Sine, new Envelope(0.35f, 0.3f, 0.8f, 0.4f), 0.075f);
                score.AddNote(c * bar, AudioSynth.Note(note - 12), bar, Waveform.Triangle, new Envelope(0.4f, 0.3f, 0.7f, 0.4f), 0.03f);
            }
        }

        return score.ToClip("music_pad");
    }

    private static AudioClip Bass()
    {
        var score = LoopScore();
        for (var beat = 0; beat < LoopBeats; beat += 2)
        {
            var root = Chords[beat / 4][0] - 12;
            score.AddNote(beat * Beat, AudioSynth.Note(root), Beat * 1.6f, Waveform.Triangle, new Envelope(0.01f, 0.25f, 0.5f, 0.2f), 0.2f);
        }

        return score.ToClip("music_bass");
    }

    private static AudioClip Arpeggio()
    {
        var score = LoopScore();
        var step = Beat / 2f;
        for (var i = 0; i < LoopBeats * 2; i++)
        {
            var chord = Chords[i / 8];
            var note = chord[i % 4 == 3 ? 1 : i % 4] + 12;
            score.AddNote(i * step, AudioSynth.Note(note), step * 1.5f, Waveform.Sine, Envelope.Pluck, 0.09f);
        }

        return score.ToClip("music_arpeggio");
    }

    private static AudioClip Melody(int variation)
    {
        int[][] phrases =
        [
            [3, -1, 7, -1, 5, 3, 0, -1, 3, -1, 0, -2, 0, -1, -1, -1],
            [7, 5, 3, -1, 3, 5, 7, -1, 8, 7, 5, -1, 2, -1, -1, -1],
        ];
        var phrase = phrases[variation % phrases.Length];
        var score = LoopScore();
        for (var beat = 0; beat < LoopBeats; beat++)
        {
            if (phrase[beat] < 0 && beat > 0) continue;
            var length = 1;
            while (beat + length < LoopBeats && phrase[beat + length] == -1) length++;
            var note = Math.Max(0, phrase[beat]) + 12;
            score.AddNote(beat * Beat, AudioSynth.Note(note), Math.Min(length, 2) * Beat, Waveform.Sine,
                new Envelope(0.005f, 0.2f, 0.35f, 0.25f), 0.11f);
        }

        return score.ToClip("music_melody_" + variation);
    }

    private static AudioClip Delayed(string name, float seconds, AudioClip clip) =>
        AudioSynth.Sequence(name, AudioSynth.Silence(name + "-gap", seconds, clip.SampleRate), clip);
}
