using Platform.Scene;

namespace Platform.UI;

/// <summary>Sorting layers in drawing order; objects on a later layer draw above those on an earlier one.</summary>
public static class SortingLayers
{
    public const string Default = "Default";

    private static readonly object Gate = new();
    private static List<string> layers = [Default];

    static SortingLayers() => StaticState.Register(() =>
    {
        lock (Gate) layers = [Default];
        Interlocked.Increment(ref version);
    });

    private static int version;

    /// <summary>Moves whenever the layer order may have changed, so a renderer can keep its layer's position until then.</summary>
    internal static int Version => Volatile.Read(ref version);

    /// <summary>Defines the layer order (names are added after the existing ones when new).</summary>
    public static void Define(params string[] names)
    {
        lock (Gate)
        {
            foreach (var n in names)
            {
                if (!layers.Contains(n)) layers.Add(n);
            }
            Interlocked.Increment(ref version);
            HitChanges.Mark(Runtime.Engine.Current);
        }
    }

    /// <summary>The position of a layer in drawing order; unknown names count as the default layer.</summary>
    public static int ValueOf(string? name)
    {
        if (string.IsNullOrEmpty(name) || name == Default) return layers.IndexOf(Default);
        lock (Gate)
        {
            var i = layers.IndexOf(name);
            return i >= 0 ? i : layers.IndexOf(Default);
        }
    }
}
