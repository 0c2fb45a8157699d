using Platform;

namespace Tiles;

/// <summary>List helpers.</summary>
public static class ListExtensions
{
    private static GameRandom? random;

    static ListExtensions() => StaticState.Register(() => random = null);

    /// <summary>Shuffles in place: for i from 0 to n − 1 swaps items i and Next(n) of one process-wide generator.</summary>
    public static void Shuffle<T>(this IList<T> list)
    {
        var generator = random ??= new GameRandom(SystemRandomSource.Instance.Next(int.MaxValue));
        var n = list.Count;
        for (var i = 0; i < n; i++)
        {
            var j = generator.Next(n);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }
}
