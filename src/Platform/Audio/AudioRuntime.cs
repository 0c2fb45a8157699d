using Platform.Runtime;
using Platform.Scene;

namespace Platform.Audio;

/// <summary>
/// The audio side of one engine: the live sources, the play positions and the mix. With a sound device the mix of
/// every playing source goes to it at the end of each frame and the positions follow what the device took; without
/// one (headless, or a machine with no device, which logs one warning) positions follow the frame time and nothing
/// is heard. Every start is recorded in <see cref="Played"/>.
/// </summary>
public sealed class AudioRuntime
{
    private const int RecordLimit = 512;

    private readonly List<AudioSource> sources = new();
    // Made whole at once, so recording a start never grows it.
    private readonly List<PlayRecord> played = new(RecordLimit);
    private float[] scratch = new float[4096];
    private IAudioOutput? output;

    private AudioRuntime(Engine engine)
    {
        Engine = engine;
        engine.AddSystem(FramePhase.Animation, "audio positions", _ => AdvanceByFrame());
        engine.AddSystem(FramePhase.EndOfFrame, "audio output", _ => Pump());
        engine.Quitting += CloseOutput;
        engine.Stopping += CloseOutput;
    }

    public Engine Engine { get; }

    /// <summary>True while a sound device takes the mix.</summary>
    public bool HasOutput => output is not null;

    /// <summary>The starts recorded so far (the latest 512).</summary>
    public IReadOnlyList<PlayRecord> Played => played;

    /// <summary>Raised when the platform reports a change of the audio configuration (true: another output device).</summary>
    public event Action<bool>? ConfigurationChanged;

    public static AudioRuntime For(Engine engine) => PerEngine<AudioRuntime>.Get(engine, static e => new AudioRuntime(e));

    /// <summary>Installs the runtime with a sound device; a device that cannot open leaves the game silent with one warning.</summary>
    public static AudioRuntime Install(Engine engine, IAudioOutput? device)
    {
        var runtime = For(engine);
        if (device is null || runtime.output is not null) return runtime;
        bool opened;
        try { opened = device.Open(); }
        catch (Exception e)
        {
            Log.Exception(e, "Opening the sound device failed");
            opened = false;
        }
        if (opened) runtime.output = device;
        else Log.Warning("No sound device is available: the game runs without sound.");
        return runtime;
    }

    public static AudioRuntime? Current => Engine.Current is { } e ? For(e) : null;

    internal static AudioRuntime? ForObject(GameObject? go) => PerEngine<AudioRuntime>.ForObject(go, static e => new AudioRuntime(e));

    /// <summary>The platform reports a changed audio configuration (another device, another rate).</summary>
    public void RaiseConfigurationChanged(bool deviceWasChanged)
    {
        try { ConfigurationChanged?.Invoke(deviceWasChanged); }
        catch (Exception e) { Log.Exception(e, "An audio configuration handler failed"); }
    }

    public void ClearRecord() => played.Clear();

    internal void Register(AudioSource source)
    {
        if (!sources.Contains(source)) sources.Add(source);
    }

    internal void Unregister(AudioSource source) => sources.Remove(source);

    internal void Record(AudioSource source, AudioClip clip, float volume)
    {
        if (played.Count >= RecordLimit) played.RemoveAt(0);
        played.Add(new PlayRecord(Engine.Time.UnscaledTimeAsDouble, source.Name, clip.Name, volume, source.EffectiveGain));
    }

    /// <summary>
    /// Mixes every playing source into <paramref name="stereo"/> (interleaved left, right) at <paramref name="sampleRate"/>
    /// and moves their positions by what was mixed. Used by the device pump; tests call it to hear a frame.
    /// </summary>
    public void Mix(Span<float> stereo, int sampleRate)
    {
        stereo.Clear();
        var frames = stereo.Length / 2;
        foreach (var s in sources)
        {
            if (!s.Exists) continue;
            var gain = s.EffectiveGain;
            var step = System.Math.Abs(s.Pitch);
            if (s.Playing && !s.Paused && s.Clip is { } clip)
            {
                var position = s.position;
                var ended = MixVoice(stereo, frames, sampleRate, clip, gain, step, s.Loop, ref position);
                s.position = position;
                s.justStarted = false;
                if (ended) s.Ended();
            }
            for (var i = s.oneShots.Count - 1; i >= 0; i--)
            {
                var v = s.oneShots[i];
                var position = v.Position;
                var ended = MixVoice(stereo, frames, sampleRate, v.Clip, gain * v.Volume, step, false, ref position);
                v.Position = position;
                v.JustStarted = false;
                if (ended) s.oneShots.RemoveAt(i);
            }
        }
        for (var i = 0; i < stereo.Length; i++) stereo[i] = System.Math.Clamp(stereo[i], -1f, 1f);
    }

    /// <summary>Adds one voice; returns true when a clip that does not loop reached its end.</summary>
    private static bool MixVoice(Span<float> stereo, int frames, int outRate, AudioClip clip, float gain, float pitch, bool loop, ref double position)
    {
        var n = clip.SampleCount;
        if (n == 0) return !loop;
        var step = pitch * clip.SampleRate / outRate;
        // The clip's samples from blockStart on (all of them, or the block made of a clip that makes them as it plays).
        ReadOnlySpan<float> block = default;
        var blockStart = 0;
        for (var f = 0; f < frames; f++)
        {
            if (position >= n)
            {
                if (!loop) return true;
                position %= n;
            }
            if (gain > 0f)
            {
                var i = (int)position;
                var frac = (float)(position - i);
                if ((uint)(i - blockStart) >= (uint)block.Length) block = clip.Block(i, out blockStart);
                var a = block[i - blockStart];
                float b;
                if (i + 1 - blockStart < block.Length) b = block[i + 1 - blockStart];
                else
                {
                    b = i + 1 < n ? clip.SampleAt(i + 1) : loop ? clip.SampleAt(0) : 0f;
                    // Reading past the block may have made another in its place.
                    block = default;
                }
                var value = (a + (b - a) * frac) * gain;
                stereo[2 * f] += value;
                stereo[2 * f + 1] += value;
            }
            position += step;
        }
        if (position >= n && !loop) return true;
        return false;
    }

    /// <summary>Without a device, positions follow the frame's real time (clips end on time, silently).</summary>
    private void AdvanceByFrame()
    {
        if (output is not null) return;
        var dt = Engine.Time.UnscaledDeltaTime;
        foreach (var s in sources)
        {
            if (!s.Exists) continue;
            var pitch = System.Math.Abs(s.Pitch);
            if (s.Playing && !s.Paused && s.Clip is { } clip)
            {
                if (s.justStarted) s.justStarted = false; // a clip started this frame starts counting next frame
                else
                {
                    s.position += dt * pitch * clip.SampleRate;
                    if (s.position >= clip.SampleCount)
                    {
                        if (s.Loop && clip.SampleCount > 0) s.position %= clip.SampleCount;
                        else s.Ended();
                    }
                }
            }
            for (var i = s.oneShots.Count - 1; i >= 0; i--)
            {
                var v = s.oneShots[i];
                if (v.JustStarted)
                {
                    v.JustStarted = false;
                    continue;
                }
                v.Position += dt * pitch * v.Clip.SampleRate;
                if (v.Position >= v.Clip.SampleCount) s.oneShots.RemoveAt(i);
            }
        }
    }

    private void Pump()
    {
        var device = output;
        if (device is null) return;
        try
        {
            var frames = device.FramesWanted();
            if (frames <= 0) return;
            var needed = frames * 2;
            if (scratch.Length < needed) scratch = new float[needed];
            var span = scratch.AsSpan(0, needed);
            Mix(span, device.SampleRate);
            device.Submit(span);
        }
        catch (Exception e)
        {
            Log.Exception(e, "The sound device failed; the game goes on without sound");
            CloseOutput();
        }
    }

    private void CloseOutput()
    {
        var device = output;
        output = null;
        try { device?.Close(); }
        catch (Exception e) { Log.Exception(e, "Closing the sound device failed"); }
    }
}
