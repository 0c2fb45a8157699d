using Platform;
using Platform.Audio;
using Platform.Runtime;
using Platform.Scene;
using Platform.Storage;

namespace Harborlin.Sound;

/// <summary>
/// The single sound-effect manager of the app: plays effects on pooled audio sources, applies fades and the
/// per-group priority rules, and keeps the player's two switches (sound effects, music) in preferences and in the
/// mixer's volume parameters. Events and fades are stepped once a frame from pooled records, so playing an effect
/// after warm-up allocates nothing.
/// </summary>
public class SoundManager : SingletonComponent<SoundManager>
{
    public const string SoundEnabledPrefsKey = "HRL_SoundManager_SoundEnabled";
    public const string MusicEnabledPrefsKey = "HRL_SoundManager_MusicEnabled";

    private readonly List<AudioSource> audioSourcePool = new();
    private readonly Dictionary<string, List<AudioEvent>> audioEvents = new(StringComparer.Ordinal);
    private readonly List<AudioEvent> running = new();
    private readonly Stack<AudioEvent> spareEvents = new();
    private readonly Stack<List<AudioEvent>> spareLists = new();
    private readonly List<AudioEvent> fading = new();
    private float muteOnInterruptDuration = 0.15f;
    private bool soundEnabled = true;
    private bool musicEnabled = true;
    private AudioRuntime? runtime;

    /// <summary>The mixer whose exposed parameters the switches set; may be absent.</summary>
    public AudioMixer? AudioMixer { get; set; }

    /// <summary>The name of the mixer's exposed volume parameter of the effects.</summary>
    public string SoundEffectsVolume { get; set; } = "SoundEffectsVolume";

    /// <summary>The name of the mixer's exposed volume parameter of the music.</summary>
    public string MusicVolume { get; set; } = "MusicVolume";

    /// <summary>The group an effect plays through when its own group is of another mixer and has no namesake here.</summary>
    public AudioMixerGroup? FallbackAudioGroup { get; set; }

    /// <summary>Seconds of the fade when an effect is muted or unmuted by another of its group (0 to 1).</summary>
    public float MuteOnInterruptDuration
    {
        get => muteOnInterruptDuration;
        set => muteOnInterruptDuration = Math.Clamp(value, 0f, 1f);
    }

    public bool SoundEnabled
    {
        get => soundEnabled;
        set
        {
            soundEnabled = value;
            SaveSoundSettings();
            SetAudioMixerVolume();
        }
    }

    public bool MusicEnabled
    {
        get => musicEnabled;
        set
        {
            musicEnabled = value;
            SaveMusicSettings();
            SetAudioMixerVolume();
        }
    }

    /// <summary>The pooled sources (grows on demand, never shrinks).</summary>
    public IReadOnlyList<AudioSource> AudioSourcePool => audioSourcePool;

    /// <summary>The events of a group in the order they started (empty when the group has none).</summary>
    public IReadOnlyList<AudioEvent> GetGroupEvents(string groupId) =>
        audioEvents.TryGetValue(groupId, out var list) ? list : Array.Empty<AudioEvent>();

    public void PlaySoundEffect(SoundEffect effect, SoundEffectPlayer.Data data)
    {
        if (AudioMixer is null && !soundEnabled) return;
        var source = GetAudioSource();
        source.Loop = data.Loop;
        var group = effect.GroupId;
        if (string.IsNullOrEmpty(group) && data.Loop) group = effect.Name;
        var e = spareEvents.Count > 0 ? spareEvents.Pop() : new AudioEvent();
        e.Set(group, effect, source, data.FadeInDuration, data.FadeOutDuration);
        Play(e);
    }

    public void PauseSoundEffect(SoundEffect effect)
    {
        if (FindEvent(effect) is { } e) e.AudioSource.Pause();
    }

    public void StopSoundEffect(SoundEffect effect)
    {
        if (FindEvent(effect) is { } e) Stop(e);
    }

    protected override void Awake()
    {
        base.Awake();
        soundEnabled = PlayerPrefsEx.GetBool(SoundEnabledPrefsKey, true);
        SaveSoundSettings();
        SetAudioMixerVolume();
        musicEnabled = PlayerPrefsEx.GetBool(MusicEnabledPrefsKey, true);
        SaveMusicSettings();
        SetAudioMixerVolume();
    }

    protected override void Start()
    {
        base.Start();
        SetAudioMixerVolume();
        runtime = AudioRuntime.Current;
        if (runtime is not null) runtime.ConfigurationChanged += OnAudioConfigurationChanged;
    }

    protected override void OnDestroy()
    {
        if (runtime is not null) runtime.ConfigurationChanged -= OnAudioConfigurationChanged;
        base.OnDestroy();
    }

    protected override void Update()
    {
        base.Update();
        var dt = Platform.Time.UnscaledDeltaTime;
        for (var i = fading.Count - 1; i >= 0; i--)
        {
            var e = fading[i];
            if (e.StepFade(dt)) fading.RemoveAt(i);
        }

        for (var i = running.Count - 1; i >= 0; i--)
        {
            var e = running[i];
            if (e.AudioSource.IsPlaying) continue;
            running.RemoveAt(i);
            Finish(e);
        }
    }

    private void OnAudioConfigurationChanged(bool deviceWasChanged) => SetAudioMixerVolume();

    private AudioSource GetAudioSource()
    {
        foreach (var source in audioSourcePool)
        {
            if (!source.IsPlaying) return source;
        }

        return CreateAudioSource();
    }

    private AudioSource CreateAudioSource()
    {
        var go = new GameObject("AudioSource", Transform);
        var source = go.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        audioSourcePool.Add(source);
        return source;
    }

    private void Play(AudioEvent e)
    {
        var source = e.AudioSource;
        var effect = e.SoundEffect;
        source.Clip = effect.AudioClip;
        source.Pitch = 1f + EngineRandom.Shared.Range(-effect.PitchVariation, effect.PitchVariation);
        source.OutputAudioMixerGroup = OutputGroup(effect.MixerGroup);
        if (string.IsNullOrEmpty(e.GroupId))
        {
            StartClip(e);
            // An ungrouped effect is not tracked, unless its fade-in must be stepped.
            if (e.IsFading) running.Add(e);
            else Release(e);
            return;
        }

        if (audioEvents.TryGetValue(e.GroupId, out var list) && list.Count > 0)
        {
            var top = GetHighestPriorityAudioEvent(e.GroupId)!;
            if (effect.PriorityInGroup < top.SoundEffect.PriorityInGroup)
            {
                Release(e);
                return;
            }

            switch (effect.BehaviourOnPriorityCollision)
            {
                case SoundEffect.Behaviour.DoNotPlay:
                    Release(e);
                    return;
                case SoundEffect.Behaviour.Interrupt:
                    Mute(top);
                    break;
            }
        }
        else if (list is null)
        {
            list = spareLists.Count > 0 ? spareLists.Pop() : new List<AudioEvent>(8);
            audioEvents[e.GroupId] = list;
        }

        list.Add(e);
        StartClip(e);
        running.Add(e);
    }

    private AudioMixerGroup? OutputGroup(AudioMixerGroup? group)
    {
        if (AudioMixer is not { } mixer || group is null || ReferenceEquals(group.Mixer, mixer)) return group;
        return mixer.FindGroup(group.Name) ?? FallbackAudioGroup;
    }

    private void StartClip(AudioEvent e)
    {
        var source = e.AudioSource;
        if (e.FadeInDuration <= 0f)
        {
            source.Volume = 1f;
            source.Play();
            return;
        }

        source.Volume = 0f;
        source.Play();
        FadeTo(e, 1f, e.FadeInDuration, stopAtEnd: false);
    }

    /// <summary>The event's source stopped: out of its group, unmuted, and the group's new top unmuted.</summary>
    private void Finish(AudioEvent e)
    {
        CancelFade(e);
        if (audioEvents.TryGetValue(e.GroupId, out var list))
        {
            list.Remove(e);
            if (list.Count == 0)
            {
                audioEvents.Remove(e.GroupId);
                spareLists.Push(list);
            }
        }

        if (e.IsMuted) e.IsMuted = false;
        if (GetHighestPriorityAudioEvent(e.GroupId) is { } top) Unmute(top);
        Release(e);
    }

    private void Release(AudioEvent e)
    {
        e.Clear();
        spareEvents.Push(e);
    }

    private void Mute(AudioEvent e)
    {
        e.IsMuted = true;
        FadeTo(e, 0f, muteOnInterruptDuration, stopAtEnd: false);
    }

    private void Unmute(AudioEvent e)
    {
        e.IsMuted = false;
        FadeTo(e, 1f, muteOnInterruptDuration, stopAtEnd: false);
    }

    private void Stop(AudioEvent e)
    {
        if (e.FadeOutDuration <= 0f)
        {
            CancelFade(e);
            e.AudioSource.Stop();
            return;
        }

        FadeTo(e, 0f, e.FadeOutDuration, stopAtEnd: true);
    }

    private void FadeTo(AudioEvent e, float target, float duration, bool stopAtEnd)
    {
        if (!e.IsFading) fading.Add(e);
        e.BeginFade(target, duration, stopAtEnd);
        if (duration <= 0f && e.StepFade(0f)) fading.Remove(e);
    }

    private void CancelFade(AudioEvent e)
    {
        if (!e.IsFading) return;
        e.IsFading = false;
        fading.Remove(e);
    }

    /// <summary>
    /// The event with the greatest priority above 0, the latest-added among equals; when none is above 0, the
    /// first-added event; none for an absent or empty group.
    /// </summary>
    public AudioEvent? GetHighestPriorityAudioEvent(string groupId)
    {
        if (!audioEvents.TryGetValue(groupId, out var list) || list.Count == 0) return null;
        AudioEvent? best = null;
        var bestPriority = 0;
        for (var i = list.Count - 1; i >= 0; i--)
        {
            var priority = list[i].SoundEffect.PriorityInGroup;
            if (priority > bestPriority)
            {
                bestPriority = priority;
                best = list[i];
            }
        }

        return best ?? list[0];
    }

    private AudioEvent? FindEvent(SoundEffect effect)
    {
        var group = string.IsNullOrEmpty(effect.GroupId) ? effect.Name : effect.GroupId;
        if (!audioEvents.TryGetValue(group, out var list)) return null;
        foreach (var e in list)
        {
            if (e.SoundEffect.Name == effect.Name) return e;
        }

        return null;
    }

    private void SetAudioMixerVolume()
    {
        if (AudioMixer is not { } mixer) return;
        mixer.SetFloat(SoundEffectsVolume, soundEnabled ? 0f : AudioMixer.SilenceDb);
        mixer.SetFloat(MusicVolume, musicEnabled ? 0f : AudioMixer.SilenceDb);
    }

    private void SaveSoundSettings()
    {
        PlayerPrefsEx.SetBool(SoundEnabledPrefsKey, soundEnabled);
        PlayerPrefs.Save();
    }

    private void SaveMusicSettings()
    {
        PlayerPrefsEx.SetBool(MusicEnabledPrefsKey, musicEnabled);
        PlayerPrefs.Save();
    }

    /// <summary>One playing effect of a group (pooled by the manager; its fade is stepped each frame).</summary>
    public sealed class AudioEvent
    {
        private float fadeFrom;
        private float fadeTo;
        private float fadeDuration;
        private float fadeElapsed;
        private bool stopAtEnd;

        public string GroupId { get; private set; } = string.Empty;

        public SoundEffect SoundEffect { get; private set; } = null!;

        public AudioSource AudioSource { get; private set; } = null!;

        public float FadeInDuration { get; private set; }

        public float FadeOutDuration { get; private set; }

        public bool IsMuted { get; set; }

        internal bool IsFading { get; set; }

        internal void Set(string groupId, SoundEffect effect, AudioSource source, float fadeIn, float fadeOut)
        {
            GroupId = groupId;
            SoundEffect = effect;
            AudioSource = source;
            FadeInDuration = fadeIn;
            FadeOutDuration = fadeOut;
            IsMuted = false;
        }

        internal void Clear()
        {
            IsFading = false;
            IsMuted = false;
            SoundEffect = null!;
            AudioSource = null!;
            GroupId = string.Empty;
        }

        /// <summary>Starts a linear fade of the source's volume from where it stands.</summary>
        internal void BeginFade(float target, float duration, bool stop)
        {
            fadeFrom = AudioSource.Volume;
            fadeTo = target;
            fadeDuration = Math.Max(0f, duration);
            fadeElapsed = 0f;
            stopAtEnd = stop;
            IsFading = true;
        }

        /// <summary>Moves the fade by <paramref name="dt"/>; true when it ended.</summary>
        internal bool StepFade(float dt)
        {
            if (!IsFading || AudioSource is null) return true;
            fadeElapsed += dt;
            var k = fadeDuration <= 0f ? 1f : Math.Clamp(fadeElapsed / fadeDuration, 0f, 1f);
            AudioSource.Volume = fadeFrom + (fadeTo - fadeFrom) * k;
            if (k < 1f) return false;
            IsFading = false;
            if (stopAtEnd) AudioSource.Stop();
            return true;
        }
    }
}
