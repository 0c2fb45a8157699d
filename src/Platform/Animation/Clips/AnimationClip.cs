namespace Platform.Animation;

/// <summary>
/// Key-framed tracks on named properties of objects under an animated root, played by an <see cref="Animator"/>
/// state or by a <see cref="LegacyAnimation"/> player. Clips are built in code and shared: the binding to a root's
/// objects is resolved once per root and kept.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<FloatTrack> floatTracks = new();
    private readonly List<ColorTrack> colorTracks = new();
    private readonly List<AnimationEvent> events = new();
    private float? length;

    public AnimationClip(string name) => Name = name;

    public string Name { get; set; }

    public ClipWrapMode WrapMode { get; set; } = ClipWrapMode.Once;

    public bool IsLooping => WrapMode is ClipWrapMode.Loop or ClipWrapMode.PingPong;

    /// <summary>Seconds; the last key's time unless set.</summary>
    public float Length
    {
        get => length ?? KeyLength();
        set => length = System.Math.Max(0f, value);
    }

    public IReadOnlyList<FloatTrack> FloatTracks => floatTracks;

    public IReadOnlyList<ColorTrack> ColorTracks => colorTracks;

    /// <summary>Events in time order.</summary>
    public IReadOnlyList<AnimationEvent> Events => events;

    /// <summary>Bumped by every change, so bindings made earlier are rebuilt.</summary>
    internal int Version { get; private set; }

    public AnimationClip Float(string path, string property, AnimationCurve curve)
    {
        floatTracks.Add(new FloatTrack(path, property, curve));
        Version++;
        return this;
    }

    public AnimationClip Float(string property, AnimationCurve curve) => Float("", property, curve);

    /// <summary>Animates the three axes of a vector property ("localScale", "localPosition") with one curve each.</summary>
    public AnimationClip Vector3(string path, string property, AnimationCurve x, AnimationCurve y, AnimationCurve z) =>
        Float(path, property + ".x", x).Float(path, property + ".y", y).Float(path, property + ".z", z);

    public AnimationClip Colour(string path, string property, params (float Time, Color Color)[] keys)
    {
        colorTracks.Add(new ColorTrack(path, property, keys.OrderBy(k => k.Time).ToArray()));
        Version++;
        return this;
    }

    public AnimationClip AddEvent(AnimationEvent e)
    {
        var at = events.FindLastIndex(x => x.Time <= e.Time);
        events.Insert(at + 1, e);
        Version++;
        return this;
    }

    public AnimationClip AddEvent(float time, string functionName) => AddEvent(new AnimationEvent { Time = time, FunctionName = functionName });

    public AnimationClip AddEvent(float time, Action<AnimationEvent> callback) => AddEvent(new AnimationEvent { Time = time, Callback = callback });

    /// <summary>Time within the clip for a play time (wrapping, ping-ponging or clamping).</summary>
    public float LocalTime(float time) => WrapTime(time, WrapMode);

    internal float WrapTime(float time, ClipWrapMode mode)
    {
        var len = Length;
        if (len <= 0f) return 0f;
        switch (mode)
        {
            case ClipWrapMode.Loop:
            {
                var t = time % len;
                return t < 0f ? t + len : t;
            }
            case ClipWrapMode.PingPong:
            {
                var cycle = (int)MathF.Floor(time / len);
                var t = time - cycle * len;
                return (cycle & 1) == 0 ? t : len - t;
            }
            default:
                return System.Math.Clamp(time, 0f, len);
        }
    }

    /// <summary>Puts the objects under <paramref name="root"/> in the pose of this clip at <paramref name="time"/> seconds.</summary>
    public void SampleAnimation(Scene.GameObject root, float time) => ClipBindingCache.For(root).Get(this).Sample(LocalTime(time));

    /// <summary>The pose at a normalised time (0 the start, 1 the end).</summary>
    public void SampleNormalized(Scene.GameObject root, float normalizedTime) =>
        ClipBindingCache.For(root).Get(this).Sample(System.Math.Clamp(normalizedTime, 0f, 1f) * Length);

    private float KeyLength()
    {
        var max = 0f;
        foreach (var t in floatTracks) max = System.Math.Max(max, t.Curve.EndTime);
        foreach (var t in colorTracks)
        {
            if (t.Keys.Count > 0) max = System.Math.Max(max, t.Keys[^1].Time);
        }
        foreach (var e in events) max = System.Math.Max(max, e.Time);
        return max;
    }
}
