namespace Platform.Animation;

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
