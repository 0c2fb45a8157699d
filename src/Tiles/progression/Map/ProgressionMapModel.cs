using System.Numerics;

namespace Tiles.ProgressionMap;

/// <summary>The data behind the map: the chapters, the current level, the node window and the camera focus.</summary>
public sealed class ProgressionMapModel
{
    private Vector3 focusPosition;

    public int MinLevel { get; set; }

    public int MaxLevel { get; set; }

    public int Level { get; set; }

    public int MaxLevelWonAndUnlockShown { get; set; }

    public int FirstVisibleLevel { get; set; }

    public int LastVisibleLevel { get; set; }

    /// <summary>Levels up to <see cref="Level"/> that still wait for their unlock animation.</summary>
    public int UnlockedLevels { get; set; }

    public bool HasPendingRewards { get; set; }

    /// <summary>Sorted by start level.</summary>
    public List<Theme> Themes { get; } = [];

    public Dictionary<int, List<LevelWithRewards>> LevelsWithRewards { get; } = [];

    public Bounds2 Bounds { get; set; }

    public event Action<Vector3>? FocusPositionChanged;

    public Vector3 FocusPosition
    {
        get => focusPosition;
        set
        {
            if (Vector3.DistanceSquared(focusPosition, value) < 1e-10f) return;
            focusPosition = value;
            FocusPositionChanged?.Invoke(value);
        }
    }

    /// <summary>The highest level drawn as reached.</summary>
    public int ReachedLevel => Level - UnlockedLevels;

    public void Clear()
    {
        MinLevel = MaxLevel = Level = FirstVisibleLevel = LastVisibleLevel = UnlockedLevels = 0;
        Themes.Clear();
        LevelsWithRewards.Clear();
    }

    /// <summary>Adds a chapter unless one starts at the same level; keeps the list sorted and raises the last level.</summary>
    public bool AddTheme(Theme theme)
    {
        foreach (var t in Themes)
            if (t.StartLevel == theme.StartLevel) return false;
        Themes.Add(theme);
        Themes.Sort(static (a, b) => a.StartLevel.CompareTo(b.StartLevel));
        MaxLevel = Math.Max(MaxLevel, theme.EndLevel);
        return true;
    }

    public int GetFirstLevelOfNextChapter(int level)
    {
        foreach (var t in Themes)
            if (t.StartLevel > level) return t.StartLevel;
        return -1;
    }

    public int GetLastLevelOfCurrentChapter()
    {
        var next = GetFirstLevelOfNextChapter(Level);
        return next < 0 ? MaxLevel : next - 1;
    }

    /// <summary>The chapter that holds the level, or null.</summary>
    public Theme? GetTheme(int level)
    {
        Theme? found = null;
        foreach (var t in Themes)
            if (t.StartLevel <= level) found = t;
        return found;
    }

    public bool IsStartOfChapter(int level)
    {
        foreach (var t in Themes)
            if (t.StartLevel == level) return true;
        return false;
    }

    public bool IsEndOfChapter(int level)
    {
        foreach (var t in Themes)
            if (t.EndLevel == level) return true;
        return false;
    }
}
