namespace Platform;

/// <summary>The engine's shared seedable generator (like an engine's global Random).</summary>
public static class EngineRandom
{
    private static SeededRandom shared = new();

    static EngineRandom() => StaticState.Register(() => shared = new SeededRandom());

    public static IRandom Shared => shared;

    public static void InitState(int seed) => shared.Reseed(seed);
}
