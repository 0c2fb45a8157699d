/*
 * Runs an action over a sequence or array, with or without the item's index, and picks a random
 * element. The work is done at once, not deferred as in LINQ queries.
 */
using Platform;

namespace Tiles;

/// <summary>Iteration and random picks over sequences.</summary>
public static class EnumerableExtensions
{
    public static void ForEach<T>(this IEnumerable<T> enumerable, Action<T> action)
    {
        foreach (var item in enumerable) action(item);
    }

    public static void ForEach<T>(this IEnumerable<T> enumerable, Action<T, int> action)
    {
        var index = 0;
        foreach (var item in enumerable) action(item, index++);
    }

    /// <summary>
    /// Overload resolution prefers this one for arrays, which are then walked by index without an
    /// enumerator.
    /// </summary>
    public static void ForEach<T>(this T[] array, Action<T> action)
    {
        for (var i = 0; i < array.Length; i++) action(array[i]);
    }

    public static void ForEach<T>(this T[] array, Action<T, int> action)
    {
        for (var i = 0; i < array.Length; i++) action(array[i], i);
    }

    /// <summary>The element at a uniformly random position of the engine's shared generator; an empty sequence fails.</summary>
    public static T RandomElement<T>(this IEnumerable<T> enumerable)
    {
        // A list is used in place; another sequence is copied once, so counting and indexing don't
        // enumerate it twice.
        var items = enumerable as IReadOnlyList<T> ?? enumerable.ToList();
        if (items.Count == 0) throw new InvalidOperationException("The sequence has no elements to pick from.");
        return items[EngineRandom.Shared.Range(0, items.Count)];
    }
}
