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
    private int reserved;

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
            Reserve();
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

    // Room for every item made to wait at once, taken when an item is made: handing items back, however many at a
    // time, then never grows the stack or the set in the middle of play.
    private void Reserve()
    {
        if (Created <= reserved) return;
        reserved = Math.Max(8, Created * 2);
        inactive.EnsureCapacity(reserved);
        waiting.EnsureCapacity(reserved);
    }

    protected virtual void Reinitialize(TItem item) { }

    protected virtual void Reset(TItem item) => reset?.Invoke(item);
}
