/*
 * Turns a level number into a segment index and a point within that segment, both taken from one
 * running distance measured in segments.
 */
using System.Numerics;

namespace Tiles.ProgressionMap;

/// <summary>Places levels on the repeating segment path.</summary>
public sealed class ProgressionMapHelper(ProgressionMapSettings settings)
{
    public ProgressionMapSettings Settings { get; } = settings;

    public float GetHalfOffset() =>
        Settings.useHalfOffset ? 0.5f / MathF.Round(Settings.levelsPerSegment, MidpointRounding.ToEven) : 0f;

    /// <summary>
    /// With the default settings level 1 gives 0.05 and level 11 gives 1.05: the same offset, one
    /// segment later.
    /// </summary>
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
