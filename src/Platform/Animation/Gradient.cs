namespace Platform.Animation;

/// <summary>A colour gradient over [0, 1]. A new gradient runs from white to white.</summary>
public sealed class Gradient
{
    private GradientColorKey[] keys;

    public Gradient()
    {
        keys = [new GradientColorKey(Color.White, 0f), new GradientColorKey(Color.White, 1f)];
    }

    public Gradient(params GradientColorKey[] keys)
    {
        this.keys = Sorted(keys);
    }

    public GradientMode Mode { get; set; } = GradientMode.Blend;

    /// <summary>The keys in time order.</summary>
    public IReadOnlyList<GradientColorKey> ColorKeys => keys;

    public void SetKeys(params GradientColorKey[] value) => keys = Sorted(value);

    /// <summary>A two-key gradient from <paramref name="from"/> at 0 to <paramref name="to"/> at 1.</summary>
    public static Gradient Of(Color from, Color to) => new(new GradientColorKey(from, 0f), new GradientColorKey(to, 1f));

    public Color Evaluate(float time)
    {
        var k = keys;
        if (k.Length == 0) return Color.White;
        if (time <= k[0].Time) return k[0].Color;
        if (time >= k[^1].Time) return k[^1].Color;
        for (var i = 1; i < k.Length; i++)
        {
            if (time > k[i].Time) continue;
            var a = k[i - 1];
            var b = k[i];
            if (Mode == GradientMode.Fixed) return time < b.Time ? a.Color : b.Color;
            var span = b.Time - a.Time;
            return span <= 0f ? b.Color : Color.LerpUnclamped(a.Color, b.Color, (time - a.Time) / span);
        }
        return k[^1].Color;
    }

    private static GradientColorKey[] Sorted(GradientColorKey[] keys)
    {
        var copy = keys.Select(k => k with { Time = System.Math.Clamp(k.Time, 0f, 1f) }).ToArray();
        // A stable sort keeps keys of equal time in their given order.
        return copy.Select((k, i) => (k, i)).OrderBy(p => p.k.Time).ThenBy(p => p.i).Select(p => p.k).ToArray();
    }
}
