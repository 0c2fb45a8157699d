/*
 * Runs one layer of music for an owner that calls Play, Stop and the fades, while Update does the
 * ongoing work. Play starts a clip chosen by NextClipIndex, and Update calls Play again once the
 * audio source has gone quiet. FadeIn and FadeOut set up a volume change that Update steps in
 * unscaled time. Playing and fading are independent, so a layer can run its clips unheard at
 * volume 0.
 */
using Platform;
using Platform.Audio;
using Platform.Scene;

namespace Tiles;

/// <summary>
/// One music layer: plays its clips one after another in a random order (each once per cycle) and fades its volume
/// in and out linearly. A layer without clips stays silent.
/// </summary>
public sealed class TrackPlayer : Component
{
    private readonly List<int> availableIndexes = new();
    private AudioSource? audioSource;
    private bool isPlaying;
    private bool isFullVolume;
    private bool fading;
    private float fadeFrom;
    private float fadeTo;
    private float fadeDuration;
    private float fadeElapsed;

    public AudioClip[] AudioClips { get; set; } = [];

    public AudioSource AudioSource => audioSource ??= GetOrAddComponent<AudioSource>();

    public bool IsPlaying => isPlaying;

    /// <summary>The layer is faded in or fading in.</summary>
    public bool IsFullVolume => isFullVolume;

    public float Volume => AudioSource.Volume;

    public void Play()
    {
        // Set before the clip check, so that a layer started without clips begins in Update once
        // AudioClips is filled.
        isPlaying = true;
        if (AudioClips.Length == 0) return;
        var source = AudioSource;
        source.Clip = AudioClips[NextClipIndex()];
        source.Time = 0f;
        source.Play();
    }

    public void Stop()
    {
        fading = false;
        isPlaying = false;
        isFullVolume = false;
        AudioSource.Volume = 0f;
        AudioSource.Stop();
    }

    public void FadeIn(float duration)
    {
        // The flag holds the fade's target, not the volume reached, so a repeated call does not
        // restart a running fade.
        if (isFullVolume) return;
        isFullVolume = true;
        BeginFade(1f, duration);
    }

    public void FadeOut(float duration)
    {
        if (!isFullVolume) return;
        isFullVolume = false;
        BeginFade(0f, duration);
    }

    protected override void OnEnable()
    {
        AudioSource.Volume = 0f;
        AudioSource.Loop = false;
    }

    protected override void Update()
    {
        if (fading)
        {
            fadeElapsed += Time.UnscaledDeltaTime;
            var k = fadeDuration <= 0f ? 1f : System.Math.Clamp(fadeElapsed / fadeDuration, 0f, 1f);
            AudioSource.Volume = fadeFrom + (fadeTo - fadeFrom) * k;
            if (k >= 1f) fading = false;
        }

        // The clip ended: the next one follows within a frame.
        if (isPlaying && AudioClips.Length > 0 && !AudioSource.IsPlaying) Play();
    }

    private void BeginFade(float target, float duration)
    {
        // Starting from the current volume lets a fade reverse halfway without a jump.
        fadeFrom = AudioSource.Volume;
        fadeTo = target;
        fadeDuration = duration;
        fadeElapsed = 0f;
        fading = true;
        // Without a duration the target volume is set within this call.
        if (duration <= 0f) Update();
    }

    /// <summary>
    /// Draws from the indexes left in this cycle and refills an empty list: with three clips, the
    /// fourth draw opens a new cycle.
    /// </summary>
    private int NextClipIndex()
    {
        if (availableIndexes.Count == 0)
        {
            for (var i = 0; i < AudioClips.Length; i++) availableIndexes.Add(i);
        }

        var at = EngineRandom.Shared.Next(availableIndexes.Count);
        var index = availableIndexes[at];
        availableIndexes.RemoveAt(at);
        return index;
    }
}
