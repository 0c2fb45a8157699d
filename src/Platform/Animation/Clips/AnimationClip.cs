namespace Platform.Animation;

/// <summary>How a clip plays past its length.</summary>
public enum ClipWrapMode
{
    /// <summary>Plays once and stops (a legacy player rewinds it; the pose stays at the end).</summary>
    Once,
    Loop,
    PingPong,

    /// <summary>Plays once and holds the end pose, still counting as playing.</summary>
    ClampForever,
}

/// <summary>A keyed float on one property of an object under the animated root.</summary>
/// <param name="Path">Child path from the root ("" for the root itself, "Panel/Icon" for a grandchild).</param>
/// <param name="Property">The animated property (see <see cref="AnimationBindings"/>).</param>
public sealed record FloatTrack(string Path, string Property, AnimationCurve Curve);

/// <summary>A keyed colour (linear between keys, times in seconds) on one property of an object under the root.</summary>
public sealed record ColorTrack(string Path, string Property, IReadOnlyList<(float Time, Color Color)> Keys)
{
    public Color Evaluate(float time)
    {
        var keys = Keys;
        if (keys.Count == 0) return Color.White;
        if (time <= keys[0].Time) return keys[0].Color;
        for (var i = 1; i < keys.Count; i++)
        {
            if (time > keys[i].Time) continue;
            var a = keys[i - 1];
            var b = keys[i];
            var span = b.Time - a.Time;
            return span <= 0f ? b.Color : Color.LerpUnclamped(a.Color, b.Color, (time - a.Time) / span);
        }
        return keys[^1].Color;
    }
}

/// <summary>
/// A key-frame event of a clip: at <see cref="Time"/> seconds it calls the method named <see cref="FunctionName"/>
/// on every component of the animated root that has one (taking nothing, or one string, float, int or the event),
/// or the <see cref="Callback"/> when one is given.
/// </summary>
public sealed class AnimationEvent
{
    public float Time { get; init; }
    public string FunctionName { get; init; } = "";
    public string StringParameter { get; init; } = "";
    public float FloatParameter { get; init; }
    public int IntParameter { get; init; }
    public Action<AnimationEvent>? Callback { get; init; }
}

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
