/*
 * Resolves a clip's tracks to setters on the objects under one root, then replays them at a given
 * time. The constructor does the path and property lookups, and Sample only evaluates curves and
 * calls setters. ClipBindingCache keeps the instance and builds another when the clip's version
 * differs from the one recorded here.
 */
using Platform.Scene;

namespace Platform.Animation;

/// <summary>A clip's tracks bound to the objects under one root.</summary>
internal sealed class BoundClip
{
    private readonly (AnimationCurve Curve, Action<float> Set)[] floats;
    private readonly (ColorTrack Track, Action<Color> Set)[] colours;

    internal BoundClip(AnimationClip clip, GameObject root)
    {
        Clip = clip;
        Version = clip.Version;
        var f = new List<(AnimationCurve, Action<float>)>();
        foreach (var track in clip.FloatTracks)
        {
            var go = Resolve(root, track.Path);
            var set = go is null ? null : AnimationBindings.BindFloat(go, track.Property);
            // A track without an object or setter is dropped with a warning and the rest still
            // play. It is not retried on later samples, so a child created afterwards stays
            // unanimated until the clip is rebound.
            if (set is null) Warn(clip, root, track.Path, track.Property);
            else f.Add((track.Curve, set));
        }
        var c = new List<(ColorTrack, Action<Color>)>();
        foreach (var track in clip.ColorTracks)
        {
            var go = Resolve(root, track.Path);
            var set = go is null ? null : AnimationBindings.BindColor(go, track.Property);
            if (set is null) Warn(clip, root, track.Path, track.Property);
            else c.Add((track, set));
        }
        floats = f.ToArray();
        colours = c.ToArray();
    }

    internal AnimationClip Clip { get; }

    internal int Version { get; }

    /// <summary>
    /// Expects time already wrapped or clamped to the clip. Setters run in track order, so of two
    /// tracks on the same property the later one wins.
    /// </summary>
    internal void Sample(float localTime)
    {
        foreach (var (curve, set) in floats) set(curve.Evaluate(localTime));
        foreach (var (track, set) in colours) set(track.Evaluate(localTime));
    }

    private static GameObject? Resolve(GameObject root, string path) =>
        string.IsNullOrEmpty(path) ? root : root.Transform.Find(path)?.GameObject;

    private static void Warn(AnimationClip clip, GameObject root, string path, string property) =>
        Log.Warning($"Clip '{clip.Name}' on '{root.Name}': nothing to animate at '{path}' for '{property}'.");
}
