using System.Numerics;
using Platform;
using Tiles.ChapterManagement;

namespace Tiles.ProgressionMap;

/// <summary>How a level node looks: not reached yet, the level played next, or won.</summary>
public enum LevelNodeStates
{
    Locked = 0,
    Current = 1,
    Default = 2,
}

/// <summary>The frame of a node: an ordinary one, or a chapter's last node with its photo.</summary>
public enum LevelNodeType
{
    Default = 0,
    LastInChapter = 2,
}

/// <summary>One chapter on the map: its level range and chapter config.</summary>
public sealed class Theme
{
    public Theme(int startLevel, int endLevel, TileGameChapterConfig? chapter)
    {
        StartLevel = startLevel;
        EndLevel = endLevel;
        Chapter = chapter;
    }

    public int StartLevel { get; }

    public int EndLevel { get; }

    public TileGameChapterConfig? Chapter { get; }

    /// <summary>The chapter's theme name ("" when it has none).</summary>
    public string Name => Chapter?.Name ?? "";
}

/// <summary>One level on the map. The view follows it through the four change events.</summary>
public sealed class LevelNodeModel
{
    private LevelNodeStates state;
    private bool hasReward;
    private bool hasPhoto;
    private float lineProgress01;

    public LevelNodeModel(int level) => Level = level;

    public int Level { get; }

    public event Action<LevelNodeStates>? StateChanged;

    public event Action<bool>? HasRewardChanged;

    public event Action<bool>? HasPhotoChanged;

    public event Action<float>? OnProgress01Changed;

    public LevelNodeStates State
    {
        get => state;
        set
        {
            if (state == value) return;
            state = value;
            StateChanged?.Invoke(value);
        }
    }

    public bool HasReward
    {
        get => hasReward;
        set
        {
            if (hasReward == value) return;
            hasReward = value;
            HasRewardChanged?.Invoke(value);
        }
    }

    public bool HasPhoto
    {
        get => hasPhoto;
        set
        {
            if (hasPhoto == value) return;
            hasPhoto = value;
            HasPhotoChanged?.Invoke(value);
        }
    }

    /// <summary>Fill of the path line from the previous node, 0..1.</summary>
    public float LineProgress01
    {
        get => lineProgress01;
        set
        {
            if (Approximately(lineProgress01, value)) return;
            lineProgress01 = value;
            OnProgress01Changed?.Invoke(value);
        }
    }

    /// <summary>True only while handlers of one state change run (see <see cref="SetState"/>).</summary>
    public bool AttractAttention { get; private set; }

    public Vector3 Position { get; set; }

    public Vector3 OffsetFromCenter { get; set; }

    public float Offset { get; set; }

    public float OffsetDelta { get; set; }

    public bool IsStartOfChapter { get; set; }

    public bool IsEndOfChapter { get; set; }

    public TileGameChapterConfig? Chapter { get; set; }

    public ChapterLevelConfig? ChapterLevelConfig { get; set; }

    /// <summary>A hard level drawn with its vine marks (never on a chapter's last node).</summary>
    public bool HasHardLook => ChapterLevelConfig?.IsHardVisualsLevel == true && !IsEndOfChapter;

    public void SetState(LevelNodeStates value, bool attractAttention)
    {
        AttractAttention = attractAttention;
        try
        {
            State = value;
        }
        finally
        {
            AttractAttention = false;
        }
    }

    internal static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);
}

/// <summary>A background band: one per visible chapter.</summary>
public sealed class ThemeBackgroundModel
{
    public ThemeBackgroundModel(Theme theme, Bounds2 bounds, Vector2 mapSize)
    {
        Theme = theme;
        Bounds = bounds;
        MapSize = mapSize;
    }

    public Theme Theme { get; }

    public Vector2 MapSize { get; }

    public Bounds2 Bounds { get; }

    public Vector2 Position => Bounds.Center;

    public Vector2 SizeDelta => Bounds.Size;

    public float MarginTop { get; set; }

    public float MarginBottom { get; set; }

    /// <summary>Which of the theme's landmarks were not used yet; shared by every segment on the band.</summary>
    public List<int> AvailableIndexes { get; } = [];
}

/// <summary>One segment of the map: its centre, seed and the y range decoration may use.</summary>
public sealed class MapSegmentModel
{
    public Vector3 Position { get; init; }

    public int RandomSeed { get; init; }

    public float TopTrimAmount { get; init; }

    public float BottomTrimAmount { get; init; }

    public ThemeBackgroundModel? ThemeBackgroundModel { get; init; }
}

/// <summary>An axis-aligned box in the map plane.</summary>
public readonly record struct Bounds2(Vector2 Center, Vector2 Size)
{
    public float Top => Center.Y + Size.Y / 2f;

    public float Bottom => Center.Y - Size.Y / 2f;

    public float Left => Center.X - Size.X / 2f;

    public float Right => Center.X + Size.X / 2f;

    public bool Contains(Vector2 p) => p.X >= Left && p.X <= Right && p.Y >= Bottom && p.Y <= Top;
}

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

/// <summary>The map's scene values.</summary>
public sealed class ProgressionMapSettings
{
    public float levelsPerSegment = 10f;
    public bool useHalfOffset = true;
    public Vector2 segmentSize = new(720f, 1400f);
    public float blendingAreaSize = 600f;
    public float expandMarginTop = 400f;
    public float expandMarginBottom = 400f;
    public float levelUnlockingAnimationDelay = 0.3f;
    public MapPath mainPath = MapPath.DefaultSwing(new Vector2(440f, 1400f), 0.55f);
}

/// <summary>Places levels on the repeating segment path.</summary>
public sealed class ProgressionMapHelper(ProgressionMapSettings settings)
{
    public ProgressionMapSettings Settings { get; } = settings;

    public float GetHalfOffset() =>
        Settings.useHalfOffset ? 0.5f / MathF.Round(Settings.levelsPerSegment, MidpointRounding.ToEven) : 0f;

    private float Sum(int level) => GetHalfOffset() + (level - 1) / Settings.levelsPerSegment;

    public int GetGlobalSegmentIndex(int level) => Math.Max(0, (int)MathF.Floor(Sum(level)));

    public float GetNormalisedOffset(int level)
    {
        var s = Sum(level);
        return Math.Clamp(s - MathF.Floor(s), 0f, 1f);
    }

    public Vector3 GetLevelLocalPosition(int level)
    {
        var p = Settings.mainPath.GetPointAtNormalised(GetNormalisedOffset(level));
        return new Vector3(p, 0f);
    }
}

/// <summary>A path baked into evenly spaced points, from the segment's bottom to its top.</summary>
public sealed class MapPath
{
    private readonly Vector2[] points;
    private readonly float[] lengths;

    public MapPath(IReadOnlyList<Vector2> bakedPoints)
    {
        if (bakedPoints.Count < 2) throw new ArgumentException("A path needs two points or more.", nameof(bakedPoints));
        points = [.. bakedPoints];
        lengths = new float[points.Length];
        for (var i = 1; i < points.Length; i++) lengths[i] = lengths[i - 1] + Vector2.Distance(points[i - 1], points[i]);
        if (Length <= 0f) throw new ArgumentException("A path must not have zero length.", nameof(bakedPoints));
    }

    public IReadOnlyList<Vector2> Points => points;

    public float Length => lengths[^1];

    /// <summary>Bakes cubic curves through the control points (position, in handle, out handle).</summary>
    public static MapPath FromControlPoints(IReadOnlyList<(Vector2 Position, Vector2 In, Vector2 Out)> controls, int stepsPerCurve = 32)
    {
        var baked = new List<Vector2> { controls[0].Position };
        for (var c = 0; c + 1 < controls.Count; c++)
        {
            var p0 = controls[c].Position;
            var p1 = controls[c].Out;
            var p2 = controls[c + 1].In;
            var p3 = controls[c + 1].Position;
            for (var s = 1; s <= stepsPerCurve; s++)
            {
                var t = s / (float)stepsPerCurve;
                var u = 1f - t;
                baked.Add(u * u * u * p0 + 3f * u * u * t * p1 + 3f * u * t * t * p2 + t * t * t * p3);
            }
        }
        return new MapPath(baked);
    }

    /// <summary>One swing across a rectangle: bottom left, right middle, top left.</summary>
    public static MapPath DefaultSwing(Vector2 rectSize, float curvature)
    {
        var w = rectSize.X;
        var h = rectSize.Y;
        var c = Math.Clamp(curvature, 0f, 1f);
        return FromControlPoints(
        [
            (new(-w / 2, -h / 2), new(-w / 2, -h / 2), new(-w / 2, -h / 2 + h * c)),
            (new(w / 2, 0), new(w / 2, -h * c), new(w / 2, h * c)),
            (new(-w / 2, h / 2), new(-w / 2, h / 2 - h * c), new(-w / 2, h / 2)),
        ]);
    }

    public Vector2 GetPointAtNormalised(float t) => GetPointAtDistance(Math.Clamp(t, 0f, 1f) * Length);

    public Vector2 GetPointAtDistance(float d)
    {
        if (d <= 0f) return points[0];
        if (d >= Length) return points[^1];
        var lo = 0;
        var hi = lengths.Length - 1;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) / 2;
            if (lengths[mid] <= d) lo = mid; else hi = mid;
        }
        var seg = lengths[hi] - lengths[lo];
        var f = seg <= 0f ? 0f : (d - lengths[lo]) / seg;
        return Vector2.Lerp(points[lo], points[hi], f);
    }

    /// <summary>Writes the baked points from offset <paramref name="from"/> to <paramref name="to"/> (normalised; to below 0 continues from the previous segment, shifted down by one segment height).</summary>
    public void GetPoints(float from, float to, float segmentHeight, List<Vector2> into, int steps = 24)
    {
        into.Clear();
        for (var i = 0; i <= steps; i++)
        {
            var t = from + (to - from) * i / steps;
            var shift = 0f;
            while (t < 0f) { t += 1f; shift -= segmentHeight; }
            var p = GetPointAtNormalised(t);
            into.Add(new Vector2(p.X, p.Y + shift));
        }
    }
}
