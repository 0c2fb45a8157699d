namespace Tiles;

/// <summary>Picks values by their share of the total weight, with its own seeded generator.</summary>
public sealed class WeightedRandom<T>
{
    private readonly Random random;
    private readonly List<WeightedValue<T>> values = new();

    public WeightedRandom(int seed) => random = new Random(seed);

    public void AddWeightedValue(double weight, T value) => values.Add(new WeightedValue<T>(weight, value));

    /// <summary>The first entry whose share exceeds the draw, less the shares passed; the default when none does.</summary>
    public T? GetRandomValue() => Pick(random.NextDouble());

    /// <summary>The pick for a given draw in [0, 1).</summary>
    public T? Pick(double draw)
    {
        var total = 0d;
        foreach (var entry in values) total += entry.Weight;
        foreach (var entry in values)
        {
            var share = entry.Weight / total;
            if (share > draw) return entry.Value;
            draw -= share;
        }
        return default;
    }

    public readonly record struct WeightedValue<TValue>(double Weight, TValue Value);
}
