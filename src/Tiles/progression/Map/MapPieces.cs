using System.Globalization;
using Platform;
using Platform.Scene;

namespace Tiles.ProgressionMap;

/// <summary>
/// A pool of map pieces: inactive copies wait on a stack under the pool's parent. Returning an item twice is logged
/// and ignored, so a double hand-back never lets two spawns share one piece.
/// </summary>
public class Pool<TItem> where TItem : Component
{
    private readonly Func<Transform, TItem> create;
    private readonly Action<TItem>? reset;
    private readonly Stack<TItem> inactive = new();
    private readonly HashSet<TItem> waiting = new(ReferenceEqualityComparer.Instance);

    public Pool(Func<Transform, TItem> create, Transform parent, Action<TItem>? reset = null)
    {
        this.create = create;
        this.reset = reset;
        Parent = parent;
    }

    public Transform Parent { get; }

    /// <summary>Items made so far (spawned and waiting).</summary>
    public int Created { get; private set; }

    public int Inactive => inactive.Count;

    public int Active => Created - inactive.Count;

    public TItem Spawn()
    {
        TItem item;
        if (inactive.Count > 0)
        {
            item = inactive.Pop();
            waiting.Remove(item);
            item.GameObject.SetActive(true);
        }
        else
        {
            item = create(Parent);
            Created++;
        }
        Reinitialize(item);
        return item;
    }

    public void Despawn(TItem item)
    {
        if (!waiting.Add(item))
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Tried to return an item to pool {0} twice", GetType().Name));
            return;
        }
        Reset(item);
        item.GameObject.SetActive(false);
        if (!ReferenceEquals(item.Transform.Parent, Parent)) item.Transform.SetParent(Parent, false);
        inactive.Push(item);
    }

    protected virtual void Reinitialize(TItem item) { }

    protected virtual void Reset(TItem item) => reset?.Invoke(item);
}

/// <summary>Colour stops along 0..1, kept sorted; evaluates linearly between its neighbours.</summary>
public sealed class ColorRamp
{
    private readonly List<ColorStop> stops = [];

    public IReadOnlyList<ColorStop> Stops => stops;

    public void AddPoint(Color color, float offset)
    {
        stops.Add(new ColorStop(color, offset));
        // Stable: stops at one offset keep the order they were added in.
        for (var i = stops.Count - 1; i > 0 && stops[i - 1].Offset > stops[i].Offset; i--) (stops[i - 1], stops[i]) = (stops[i], stops[i - 1]);
    }

    public void Clear() => stops.Clear();

    public Color Evaluate(float offset)
    {
        if (stops.Count == 0) return Color.Clear;
        var lower = stops[0];
        foreach (var s in stops)
            if (s.Offset <= offset) lower = s;
        var upper = stops[^1];
        for (var i = 0; i < stops.Count; i++)
        {
            if (stops[i].Offset >= offset)
            {
                upper = stops[i];
                break;
            }
        }
        var span = upper.Offset - lower.Offset;
        var f = span == 0f ? 0f : Math.Clamp((offset - lower.Offset) / span, 0f, 1f);
        var a = lower.Color;
        var b = upper.Color;
        return new Color(a.R + (b.R - a.R) * f, a.G + (b.G - a.G) * f, a.B + (b.B - a.B) * f, a.A + (b.A - a.A) * f);
    }
}

public readonly record struct ColorStop(Color Color, float Offset);
