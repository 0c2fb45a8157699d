/*
 * Selects the formula AudioSynth applies to a phase; unlisted values sound as Sine.
 */
namespace Platform.Audio;

public enum Waveform
{
    Sine,
    Square,
    Triangle,
    Saw,
}
