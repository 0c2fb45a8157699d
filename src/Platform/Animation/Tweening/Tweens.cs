using System.Numerics;

namespace Platform.Animation;

/// <summary>
/// Creates tweens on the current <see cref="TweenEngine"/>: one installed for the flow with <see cref="Use"/>, else the
/// running engine's (stepped in its animation phase), else a process-wide one that nothing steps.
/// </summary>
public static class Tweens
{
    private static readonly AsyncLocal<TweenEngine?> Current = new();
    private static TweenEngine fallback = new();

    static Tweens() => StaticState.Register(() => fallback = new TweenEngine());

    public static TweenEngine Engine => Current.Value ?? AnimationRuntime.Current?.Tweens ?? fallback;

    /// <summary>Makes <paramref name="engine"/> the tween engine of the calling flow.</summary>
    public static void Use(TweenEngine? engine) => Current.Value = engine;

    public static Tween To(Func<float> getter, Action<float> setter, float end, float duration)
    {
        var t = New(TweenValueKind.Float, duration);
        t.getFloat = getter;
        t.setFloat = setter;
        t.end = new Vector4(end, 0, 0, 0);
        return new Tween(t);
    }

    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration)
    {
        var t = New(TweenValueKind.Vector2, duration);
        t.getVector2 = getter;
        t.setVector2 = setter;
        t.end = new Vector4(end, 0, 0);
        return new Tween(t);
    }

    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration)
    {
        var t = New(TweenValueKind.Vector3, duration);
        t.getVector3 = getter;
        t.setVector3 = setter;
        t.end = new Vector4(end, 0);
        return new Tween(t);
    }

    public static Tween To(Func<Color> getter, Action<Color> setter, Color end, float duration)
    {
        var t = New(TweenValueKind.Color, duration);
        t.getColor = getter;
        t.setColor = setter;
        t.end = Tweener.FromColor(end);
        return new Tween(t);
    }

    /// <summary>A float from <paramref name="from"/> to <paramref name="to"/> handed to <paramref name="setter"/> at every step.</summary>
    public static Tween Value(float from, float to, float duration, Action<float> setter)
    {
        var t = New(TweenValueKind.Float, duration);
        t.setFloat = setter;
        t.getFloat = static () => 0f;
        t.hasExplicitStart = true;
        t.start = new Vector4(from, 0, 0, 0);
        t.end = new Vector4(to, 0, 0, 0);
        return new Tween(t);
    }

    public static Sequence Sequence() => new(Engine.RentSequence());

    /// <summary>Calls <paramref name="callback"/> after <paramref name="seconds"/> of tween time.</summary>
    public static Tween DelayedCall(float seconds, Action callback) =>
        Sequence().AppendInterval(seconds).AppendCallback(callback);

    public static int Kill(object targetOrId, bool complete = false) => Engine.Kill(targetOrId, complete);

    public static int KillAll(bool complete = false) => Engine.KillAll(complete);

    public static int Complete(object targetOrId) => Engine.Complete(targetOrId);

    public static bool IsTweening(object targetOrId) => Engine.IsTweening(targetOrId);

    internal static Tweener New(TweenValueKind kind, float duration, object? target = null, TweenProperty property = TweenProperty.Custom)
    {
        var t = Engine.RentTweener();
        t.kind = kind;
        t.duration = System.Math.Max(0f, duration);
        t.target = target;
        t.property = property;
        return t;
    }
}
