using System.Globalization;
using Harborlin;
using Harborlin.UI;
using Platform;
using Platform.Scene;

namespace Tiles;

/// <summary>The game's scene names and where their files live.</summary>
public static class TileGameScenes
{
    public const string EmptyScene = "EmptyScene";
    public const string StartupScene = "StartupScene";
    public const string MetaScene = "MetaScene";
    public const string GameScene = "GameScene";
    public const string UISandboxScene = "UISandboxScene";
    public const string ScenesFolder = "Assets/TileGame/Scenes";
    public const string SceneFileExtension = ".unity";

    public static string GetScenePath(string sceneName) => ScenesFolder + "/" + sceneName + SceneFileExtension;
}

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
        var items = enumerable as IReadOnlyList<T> ?? enumerable.ToList();
        if (items.Count == 0) throw new InvalidOperationException("The sequence has no elements to pick from.");
        return items[EngineRandom.Shared.Range(0, items.Count)];
    }
}

public static class IntExtensions
{
    /// <summary>True when the lowest bit is 0 (negative values included).</summary>
    public static bool IsEven(this int value) => (value & 1) == 0;
}

/// <summary>Number texts.</summary>
public static class TextExtensions
{
    /// <summary>1st, 2nd, 3rd, 4th, 11th, 12th, 13th, 21st…; a negative number always takes "th".</summary>
    public static string GetOrdinal(int number)
    {
        var text = number.ToString(CultureInfo.InvariantCulture);
        if (number < 0) return text + "th";
        switch (number % 100)
        {
            case 11:
            case 12:
            case 13:
                return text + "th";
        }
        return (number % 10) switch
        {
            1 => text + "st",
            2 => text + "nd",
            3 => text + "rd",
            _ => text + "th",
        };
    }

    /// <summary>Whole number with "," between thousands: 1,234,567.</summary>
    public static string GetDelimiterFormattedNumber(long number) => string.Format(CultureInfo.InvariantCulture, "{0:n0}", number);
}

public static class EngineObjectExtensions
{
    /// <summary>"ok" for a live engine object, "dead" for one destroyed, "null" for no reference.</summary>
    public static string GetEngineObjectStatus(this object? engineObject) => engineObject switch
    {
        null => "null",
        Component component => component.Exists ? "ok" : "dead",
        GameObject gameObject => gameObject.Exists ? "ok" : "dead",
        _ => "ok",
    };
}

public static class SceneObjectExtensions
{
    public static T GetOrAddComponent<T>(this Component component) where T : Component, new() =>
        component.GameObject.GetOrAddComponent<T>();
}

public static class NavigationExtensions
{
    /// <summary>True when a screen of the stack is exactly of one of the types (a subclass does not count).</summary>
    public static bool IsAnyScreenOpen(this IEnumerable<UIScreenWithoutIntent> screenStack, params Type[] screenTypes)
    {
        foreach (var screen in screenStack)
            if (screen is not null && Array.IndexOf(screenTypes, screen.GetType()) >= 0) return true;
        return false;
    }
}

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

/// <summary>Levels played per day: the earlier days' counts (last 20) and today's.</summary>
public sealed class DailyStatistics
{
    public const string PreviousDaysKey = "previousDaysStatistics";
    public const string LastDayKey = "lastDayAppLaunched";
    public const string LastDayLevelsKey = "lastDayLevelsPlayed";
    private const int KeptDays = 20;

    private readonly List<int> previousDaysStatistics;
    private int currentLevelsPlayed;

    public DailyStatistics()
    {
        var stored = PlayerPrefsEx.GetObject<List<int>>(PreviousDaysKey, null) ?? new List<int>();
        previousDaysStatistics = stored.Skip(Math.Max(0, stored.Count - KeptDays)).ToList();
        var now = Clock.UtcNow;
        var lastDay = PlayerPrefsEx.GetDateTime(LastDayKey, now);
        var lastCount = Platform.Storage.PlayerPrefs.GetInt(LastDayLevelsKey, 0);
        if (lastDay.ToUniversalTime().Date == now.Date)
        {
            currentLevelsPlayed = lastCount;
            return;
        }
        previousDaysStatistics.Add(lastCount);
        PlayerPrefsEx.SetObject(PreviousDaysKey, previousDaysStatistics);
        currentLevelsPlayed = 0;
        PlayerPrefsEx.SetDateTime(LastDayKey, now);
        Platform.Storage.PlayerPrefs.SetInt(LastDayLevelsKey, 0);
    }

    public IReadOnlyList<int> PreviousDays => previousDaysStatistics;

    public int CurrentLevelsPlayed => currentLevelsPlayed;

    public void IncrementLevelCount()
    {
        currentLevelsPlayed++;
        Platform.Storage.PlayerPrefs.SetInt(LastDayLevelsKey, currentLevelsPlayed);
    }

    public double GetAverageLevelsPerDay() => previousDaysStatistics.Count == 0 ? 0 : previousDaysStatistics.Average();
}

/// <summary>Profiling marks that do nothing on this platform.</summary>
public static class Signpost
{
    public static int Put(uint code, uint arg1 = 0, uint arg2 = 0, uint arg3 = 0, uint arg4 = 0) => -1;

    public static int Start(uint code, uint arg1 = 0, uint arg2 = 0, uint arg3 = 0, uint arg4 = 0) => -1;

    public static int End(uint code, uint arg1 = 0, uint arg2 = 0, uint arg3 = 0, uint arg4 = 0) => -1;
}
