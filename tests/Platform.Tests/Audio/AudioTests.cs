/*
 * Checks the audio runtime from mixer gain to device output, using synthesised clips whose length
 * and loudness are known beforehand, so that expected values can be worked out by hand. Tests that
 * need an engine create a TestHost first and then make their game objects. Sound is then moved on
 * in one of two ways: by calling Mix on the runtime with a buffer, or by stepping the host with
 * Frames. Tests about hardware install a FakeDevice before playing anything, and read its counters
 * and collected samples afterwards.
 */
using Platform.Audio;
using Platform.Scene;
using Platform.Testing;
using Xunit;

namespace Platform.Tests;

public class AudioTests
{
    /// <summary>
    /// An output whose Open result is chosen by the test, so that both a working and a missing
    /// device can be played through. Calls are counted instead of flagged, which lets a test tell
    /// one Close from two. Submitted samples pile up over all frames and are never cleared.
    /// </summary>
    private sealed class FakeDevice(bool available) : IAudioOutput
    {
        public readonly List<float> Received = new();
        public int Opened;
        public int Closed;

        public int SampleRate => 22050;

        public bool Open()
        {
            Opened++;
            return available;
        }

        /// <summary>
        /// A constant demand, so each submission can be predicted: 512 stereo frames are 1024
        /// floats, or about 23 ms at 22050 Hz.
        /// </summary>
        public int FramesWanted() => 512;

        public void Submit(ReadOnlySpan<float> interleavedStereo) => Received.AddRange(interleavedStereo.ToArray());

        public void Close() => Closed++;
    }

    /// <summary>
    /// Takes the absolute value first, so a negative swing counts as much as a positive one; an
    /// empty span gives 0.
    /// </summary>
    private static float Peak(ReadOnlySpan<float> samples)
    {
        var peak = 0f;
        foreach (var s in samples) peak = MathF.Max(peak, MathF.Abs(s));
        return peak;
    }

    [Fact]
    public void MasterParameterAtMinus80SilencesASourceAndClearingRestoresIt()
    {
        using var host = new TestHost();
        var mixer = AudioMixer.CreateStandard();
        var source = new GameObject("sfx").AddComponent<AudioSource>();
        source.Clip = AudioSynth.Tone("beep", 880f, 1f, envelope: Envelope.Flat, volume: 0.5f);
        source.OutputAudioMixerGroup = mixer.FindGroup("SoundEffects");
        source.Play();
        var runtime = AudioRuntime.For(host.Engine);
        // 2048 floats are 1024 stereo frames, about 23 ms at 44100 Hz. The three mixes below use
        // some 70 ms of the one-second tone, so the source cannot run out during the test.
        var buffer = new float[2048];

        runtime.Mix(buffer, 44100);
        Assert.InRange(Peak(buffer), 0.4f, 0.51f);

        Assert.True(mixer.SetFloat("MasterVolume", -80f));
        Assert.True(mixer.GetFloat("MasterVolume", out var db));
        Assert.Equal(-80f, db);
        // Compared exactly: the plain formula 10^(-80/20) would leave 0.0001, so -80 dB has to act
        // as true silence.
        Assert.Equal(0f, source.EffectiveGain);
        runtime.Mix(buffer, 44100);
        Assert.Equal(0f, Peak(buffer));
        Assert.True(source.IsPlaying); // silenced, not stopped

        // Set while the master still silences everything, so that after the clear only the group's
        // own -6 dB remains: a gain of about 0.501 on a tone of volume 0.5 gives the peak near
        // 0.25 expected below.
        Assert.True(mixer.SetFloat("SoundEffectsVolume", -6f));
        Assert.True(mixer.ClearFloat("MasterVolume"));
        Assert.True(mixer.GetFloat("MasterVolume", out db));
        Assert.Equal(0f, db);
        Assert.False(mixer.IsOverridden("MasterVolume"));
        Assert.Equal(AudioMixer.DecibelsToGain(-6f), source.EffectiveGain, 4);
        runtime.Mix(buffer, 44100);
        Assert.InRange(Peak(buffer), 0.2f, 0.26f);

        // Unknown names are reported by a false result from all three calls, not by an exception.
        Assert.False(mixer.SetFloat("NoSuchParameter", 0f));
        Assert.False(mixer.GetFloat("NoSuchParameter", out _));
        Assert.False(mixer.ClearFloat("NoSuchParameter"));
    }

    /// <summary>
    /// Gain is 10^(dB/20): -6.0206 dB halves the signal and 6.0206 dB doubles it, so gains above 1
    /// are not clamped. Values under -80 dB stay at zero.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-80f, 0f)]
    [InlineData(-200f, 0f)]
    [InlineData(6.0206f, 2f)]
    public void DecibelsConvertToGain(float db, float gain) => Assert.Equal(gain, AudioMixer.DecibelsToGain(db), 3);

    [Fact]
    public void HeadlessPlaybackEndsOnTimeLoopsPausesAndIsRecorded()
    {
        using var host = new TestHost();
        var go = new GameObject("player");
        var source = go.AddComponent<AudioSource>();
        source.Clip = AudioSynth.Tone("half", 440f, 0.5f);
        source.Play();
        // The range asserted for Time means frames of about 1/60 s: 20 of them reach 0.33 s of the
        // 0.5 s clip.
        host.Frames(20);
        Assert.True(source.IsPlaying);
        Assert.InRange(source.Time, 0.3f, 0.34f);
        source.Pause();
        // A whole second passes, twice the clip's length, so a pause that let time run would
        // finish the clip. About 0.17 s is left afterwards, which the 12 frames after UnPause
        // cover.
        host.Frames(60);
        Assert.False(source.IsPlaying);
        Assert.True(source.IsPaused);
        source.UnPause();
        host.Frames(12);
        Assert.False(source.IsPlaying);

        var looping = go.AddComponent<AudioSource>();
        looping.Clip = source.Clip;
        looping.Loop = true;
        looping.Play();
        looping.PlayOneShot(AudioSynth.Noise("tick", 0.1f), 0.5f);
        // 90 frames are about 1.5 s: several turns of the loop, and well past the end of the 0.1 s
        // one-shot, which must then have left the list.
        host.Frames(90);
        Assert.True(looping.IsPlaying);
        Assert.Empty(looping.oneShots);

        // One entry per start: neither UnPause nor a new turn of the loop adds another "half".
        var played = AudioRuntime.For(host.Engine).Played;
        Assert.Equal(new[] { "half", "half", "tick" }, played.Select(p => p.Clip));
        Assert.Equal(0.5f, played[2].Volume);
        Assert.All(played, p => Assert.Equal("player", p.Source));
    }

    [Fact]
    public void SynthesisedClipsHaveTheirPitchShapeAndSeed()
    {
        // 441 Hz at 44100 samples per second is exactly 100 samples per period, so one second
        // holds about 441 rising zero crossings; the range allows for the clip's two ends.
        var tone = AudioSynth.Tone("a", 441f, 1f, envelope: Envelope.Flat, volume: 0.8f);
        Assert.Equal(44100, tone.SampleCount);
        var crossings = 0;
        for (var i = 1; i < tone.SampleCount; i++)
        {
            if (tone.Samples[i - 1] < 0f && tone.Samples[i] >= 0f) crossings++;
        }
        Assert.InRange(crossings, 439, 442);
        Assert.InRange(tone.Peak, 0.75f, 0.8f);
        Assert.Equal(0f, tone.Samples[^1], 2);

        var chord = AudioSynth.Chord("c", [261.63f, 329.63f, 392f], 0.5f, Waveform.Triangle, volume: 0.6f);
        Assert.InRange(chord.Peak, 0.2f, 0.6f);
        var a = AudioSynth.Noise("n", 0.2f, seed: 3);
        var b = AudioSynth.Noise("n", 0.2f, seed: 3);
        var c = AudioSynth.Noise("n", 0.2f, seed: 4);
        Assert.Equal(a.Samples, b.Samples);
        Assert.NotEqual(a.Samples, c.Samples);
        // Lengths add up without overlap: 1 + 0.25 + 0.5 = 1.75 s.
        var seq = AudioSynth.Sequence("s", tone, AudioSynth.Silence("gap", 0.25f), chord);
        Assert.Equal(1.75f, seq.Length, 3);
        Assert.Equal(0f, AudioSynth.Tone("none", 440f, 0f).Length);
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioSynth.Tone("huge", 440f, 100_000f));

        // Attack 0.1 s, decay 0.1 s, sustain level 0.5, release 0.2 s, on a note of 1 s. At 0.05 s
        // the attack is half done, giving 0.5; the release begins at 0.8 s, so at 0.9 s half of
        // the sustain level is left, 0.25.
        var env = new Envelope(0.1f, 0.1f, 0.5f, 0.2f);
        Assert.Equal(0.5f, env.At(0.05f, 1f), 3);
        Assert.Equal(1f, env.At(0.1f, 1f), 3);
        Assert.Equal(0.5f, env.At(0.5f, 1f), 3);
        Assert.Equal(0.25f, env.At(0.9f, 1f), 3);
    }

    [Fact]
    public void AMachineWithoutASoundDeviceRunsSilentWithOneWarning()
    {
        using var host = new TestHost();
        var device = new FakeDevice(available: false);
        AudioRuntime.Install(host.Engine, device);
        var source = new GameObject("sfx").AddComponent<AudioSource>();
        source.Clip = AudioSynth.Tone("beep", 440f, 0.2f);
        source.Play();
        // About half a second for a 0.2 s clip: playback must end on time even though no device
        // consumes samples, and the repeated frames must not repeat the warning.
        host.Frames(30);
        Assert.False(source.IsPlaying);
        Assert.Single(host.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("No sound device", StringComparison.Ordinal));
        Assert.Empty(host.Log.Errors);
        Assert.False(AudioRuntime.For(host.Engine).HasOutput);
    }

    [Fact]
    public void ADeviceReceivesTheMixAndTheAudioConfigurationEventReachesListeners()
    {
        using var host = new TestHost();
        var device = new FakeDevice(available: true);
        var runtime = AudioRuntime.Install(host.Engine, device);
        var source = new GameObject("sfx").AddComponent<AudioSource>();
        source.Clip = AudioSynth.Tone("beep", 440f, 0.05f, envelope: Envelope.Flat);
        source.Play();
        host.Frames(1);
        Assert.Equal(1024, device.Received.Count);
        Assert.True(Peak(device.Received.ToArray()) > 0.3f);
        host.Frames(3); // 4 × 512 frames at 22050 Hz pass 0.05 s
        Assert.False(source.IsPlaying);

        var changes = new List<bool>();
        AudioSettings.OnAudioConfigurationChanged += changes.Add;
        runtime.RaiseConfigurationChanged(true);
        Assert.Equal(new[] { true }, changes);
        host.Quit();
        Assert.Equal(1, device.Closed);
    }

    [Fact]
    public void TheDeviceClosesOnceWhenTheEngineStopsWithOrWithoutQuitting()
    {
        // Disposed by hand instead of with using, because the count is read after disposal. Quit
        // followed by Dispose must not close the device twice, and Dispose alone must still close
        // it.
        var quitting = new TestHost();
        var first = new FakeDevice(available: true);
        AudioRuntime.Install(quitting.Engine, first);
        quitting.Quit();
        quitting.Dispose();
        Assert.Equal(1, first.Closed);

        var stopping = new TestHost();
        var second = new FakeDevice(available: true);
        AudioRuntime.Install(stopping.Engine, second);
        stopping.Frames(1);
        stopping.Dispose();
        Assert.Equal(1, second.Closed);
    }
}
