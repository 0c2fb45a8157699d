/*
 * Checks that a pool which has created its pieces can take them all back and hand them out again
 * without allocating memory. Pieces are spawned, despawned and spawned again while Bytes measures
 * the current thread's allocations, and the pool's counters confirm that no extra piece was made.
 */
using Platform.Scene;
using Platform.Testing;
using Tiles.ProgressionMap;
using Xunit;

namespace Tiles.Tests.Progression.Map.Scenery;

/// <summary>The map's piece pools: pieces handed back and taken again while the map scrolls.</summary>
public sealed class PoolTests : IDisposable
{
    private readonly TestHost host = new();

    public void Dispose() => host.Dispose();

    private sealed class Piece : Component;

    private static Pool<Piece> NewPool() => new(p => new GameObject("piece", p).AddComponent<Piece>(), new GameObject("pool").Transform);

    /// <summary>
    /// The delegate is created before this method is entered, so its own allocation is not counted.
    /// </summary>
    private static long Bytes(Action action)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        action();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    private static void Round(Pool<Piece> pool, List<Piece> into, int count)
    {
        for (var i = 0; i < count; i++) into.Add(pool.Spawn());
        foreach (var p in into) pool.Despawn(p);
        into.Clear();
    }

    [Theory]
    [InlineData(1)]
    [InlineData(9)]
    [InlineData(40)]
    [InlineData(300)]
    public void Once_its_pieces_are_made_handing_them_all_back_and_taking_them_again_allocates_nothing(int count)
    {
        // Sized up front, because growing the list inside a measured action would count as an
        // allocation.
        var taken = new List<Piece>(count);
        // Runs the same calls on a separate pool first, so one-time runtime costs fall outside the
        // measurement while the measured pool has still never taken a piece back.
        Round(NewPool(), taken, count);
        var pool = NewPool();
        for (var i = 0; i < count; i++) taken.Add(pool.Spawn());
        Assert.Equal(count, pool.Created);

        // The first time all of them wait at once is what a scroll reaching a new stretch of the map does.
        Assert.Equal(0, Bytes(() =>
        {
            foreach (var p in taken) pool.Despawn(p);
        }));
        Assert.Equal(count, pool.Inactive);
        taken.Clear();
        Assert.Equal(0, Bytes(() =>
        {
            for (var i = 0; i < count; i++) taken.Add(pool.Spawn());
            foreach (var p in taken) pool.Despawn(p);
        }));
        Assert.Equal(count, pool.Created);
        Assert.Equal(count, pool.Inactive);
        Assert.All(taken, p => Assert.False(p.GameObject.ActiveSelf));
        // Guards against one piece being handed out twice, which the counters alone would not
        // reveal.
        Assert.Equal(count, taken.Distinct().Count());
    }
}
