using Platform.Scene;

namespace Platform.Animation;

/// <summary>
/// The legacy clip player: clips added under names, played by name (one at a time, without blending), stopped,
/// sampled. The animation phase steps a live player each frame; a clip that plays once samples its end pose and
/// stops.
/// </summary>
public sealed class LegacyAnimation : Component, IAnimationStepped
{
    private readonly List<AnimationState> states = new();

    /// <summary>The default clip, played by <see cref="Play()"/> and, with <see cref="PlayAutomatically"/>, when enabled.</summary>
    public AnimationClip? Clip { get; set; }

    public bool PlayAutomatically { get; set; }

    public bool UnscaledTime { get; set; }

    public int ClipCount => states.Count;

    public IReadOnlyList<AnimationState> States => states;

    /// <summary>True while any clip plays.</summary>
    public bool IsPlaying => states.Any(s => s.Enabled);

    public AnimationState? this[string name] => states.FirstOrDefault(s => s.Name == name);

    int IAnimationStepped.StepOrder => 1;

    void IAnimationStepped.AnimationStep(float deltaTime, float unscaledDeltaTime) => Step(UnscaledTime ? unscaledDeltaTime : deltaTime);

    protected internal override void OnEnable()
    {
        AnimationRuntime.ForObject(GameObject)?.Register(this);
        if (PlayAutomatically && Clip is not null) Play();
    }

    protected internal override void OnDisable() => AnimationRuntime.ForObject(GameObject)?.Unregister(this);

    public void AddClip(AnimationClip clip, string name)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var existing = states.FindIndex(s => s.Name == name);
        var state = new AnimationState(name, clip);
        if (existing >= 0) states[existing] = state;
        else states.Add(state);
    }

    public void RemoveClip(string name) => states.RemoveAll(s => s.Name == name);

    public AnimationClip? GetClip(string name) => this[name]?.Clip;

    public bool IsPlayingClip(string name) => this[name] is { Enabled: true };

    /// <summary>Plays the default clip (added under its own name when missing).</summary>
    public bool Play()
    {
        if (Clip is null) return false;
        if (this[Clip.Name] is null) AddClip(Clip, Clip.Name);
        return Play(Clip.Name);
    }

    /// <summary>
    /// Plays the clip held under <paramref name="name"/> and stops the others; a clip already playing goes on
    /// without rewinding. False when there is no such clip.
    /// </summary>
    public bool Play(string name)
    {
        var state = this[name];
        if (state is null)
        {
            Log.Warning($"The animation state '{name}' could not be played on '{Name}': no clip under that name.");
            return false;
        }
        foreach (var s in states)
        {
            if (ReferenceEquals(s, state)) continue;
            Rewind(s);
        }
        if (!state.Enabled)
        {
            state.Enabled = true;
            state.Weight = 1f;
            state.firstStep = true;
            Sample(state, state.Time, state.Time, fireEvents: false);
        }
        return true;
    }

    public void Stop()
    {
        foreach (var s in states) Rewind(s);
    }

    public void Stop(string name)
    {
        if (this[name] is { } s) Rewind(s);
    }

    public void Rewind()
    {
        foreach (var s in states) s.Time = 0f;
    }

    /// <summary>Applies the pose of every playing clip at its current time now.</summary>
    public void Sample()
    {
        foreach (var s in states)
        {
            if (s.Enabled) Sample(s, s.Time, s.Time, fireEvents: false);
        }
    }

    /// <summary>Applies the pose of the named clip at a normalised time (0 start, 1 end) without playing it.</summary>
    public void SampleNormalized(string name, float normalizedTime)
    {
        if (this[name] is { } s) s.Clip.SampleNormalized(GameObject, normalizedTime);
    }

    /// <summary>Steps the playing clips by <paramref name="deltaTime"/> seconds.</summary>
    public void Step(float deltaTime)
    {
        if (!Exists) return;
        for (var i = 0; i < states.Count; i++)
        {
            var s = states[i];
            if (!s.Enabled) continue;
            var from = s.Time;
            s.Time += deltaTime * s.Speed;
            var ends = s.WrapMode == ClipWrapMode.Once && s.Time >= s.Length;
            Sample(s, from, ends ? s.Length : s.Time, fireEvents: true);
            if (ends && s.Enabled) Rewind(s);
        }
    }

    private void Sample(AnimationState s, float from, float to, bool fireEvents)
    {
        var clip = s.Clip;
        var local = clip.WrapTime(to, s.WrapMode);
        ClipBindingCache.For(GameObject).Get(clip).Sample(local);
        if (fireEvents)
        {
            ClipEvents.FireSpan(clip, s.WrapMode is ClipWrapMode.Loop or ClipWrapMode.PingPong, GameObject, from, to, s.firstStep);
            s.firstStep = false;
        }
    }

    private static void Rewind(AnimationState s)
    {
        s.Enabled = false;
        s.Time = 0f;
        s.Weight = 0f;
    }
}
