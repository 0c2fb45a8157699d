using Platform.Scene;

namespace Platform.Audio;

/// <summary>
/// Plays a clip: volume, pitch, loop, mute, output group; play, pause, resume, stop and one-shots on top. The
/// engine's audio runtime moves the play position (by the frame time headless, by what the sound device took in a
/// window) and stops a clip that is not looping at its end.
/// </summary>
public sealed class AudioSource : Component
{
    private float volume = 1f;
    private float pitch = 1f;

    internal readonly List<Voice> oneShots = new();
    internal double position;
    internal bool justStarted;

    internal sealed class Voice
    {
        public required AudioClip Clip;
        public float Volume;
        public double Position;
        public bool JustStarted = true;
    }

    public AudioClip? Clip { get; set; }

    public float Volume
    {
        get => volume;
        set => volume = System.Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
    }

    public float Pitch
    {
        get => pitch;
        set => pitch = System.Math.Clamp(float.IsNaN(value) ? 1f : value, -3f, 3f);
    }

    public bool Loop { get; set; }

    public bool Mute { get; set; }

    public bool PlayOnAwake { get; set; }

    public AudioMixerGroup? OutputAudioMixerGroup { get; set; }

    /// <summary>True while the clip (or a one-shot) plays; false when stopped, paused or at its end.</summary>
    public bool IsPlaying => (Playing && !Paused) || oneShots.Count > 0;

    public bool IsPaused => Paused;

    internal bool Playing { get; private set; }

    internal bool Paused { get; private set; }

    /// <summary>Seconds into the clip.</summary>
    public float Time
    {
        get => Clip is { } c ? (float)(position / c.SampleRate) : 0f;
        set
        {
            if (Clip is { } c) position = System.Math.Clamp(value, 0f, c.Length) * c.SampleRate;
        }
    }

    /// <summary>The gain the clip is heard at: volume, mute and the output group's mixer levels.</summary>
    public float EffectiveGain => Mute ? 0f : Volume * (OutputAudioMixerGroup?.EffectiveGain ?? 1f);

    protected internal override void OnEnable()
    {
        Runtime?.Register(this);
        if (PlayOnAwake && !Playing && Clip is not null) Play();
    }

    protected internal override void OnDisable()
    {
        // A disabled source goes quiet, as a removed speaker would.
        Stop();
        oneShots.Clear();
        Runtime?.Unregister(this);
    }

    private AudioRuntime? Runtime => AudioRuntime.ForObject(GameObject);

    /// <summary>Plays the clip from the start (or resumes a paused one from where it stopped).</summary>
    public void Play()
    {
        if (Clip is null) return;
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"Can not play a disabled audio source ('{Name}').");
            return;
        }
        if (Paused)
        {
            Paused = false;
            return;
        }
        position = 0;
        Playing = true;
        justStarted = true;
        Runtime?.Record(this, Clip, Volume);
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever plays, at <paramref name="volumeScale"/> of the volume.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!IsActiveAndEnabled) return;
        oneShots.Add(new Voice { Clip = clip, Volume = System.Math.Clamp(volumeScale, 0f, 1f) });
        Runtime?.Record(this, clip, Volume * volumeScale);
    }

    public void Pause()
    {
        if (Playing) Paused = true;
    }

    public void UnPause() => Paused = false;

    public void Stop()
    {
        Playing = false;
        Paused = false;
        position = 0;
    }

    internal void Ended()
    {
        Playing = false;
        Paused = false;
        position = 0;
    }
}
