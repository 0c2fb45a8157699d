/*
 * Holds the tunable durations, delays, eases and distances of tile moves, with defaults that can
 * be overwritten through the setters. Only the shuffle strength is computed, from a fresh random
 * number on each read.
 */
using System.Numerics;
using Platform.Animation;

namespace Tiles;

/// <summary>The timings and eases of the tile moves; the values are scene content.</summary>
public sealed class TileAnimationsSettings
{
    public Ease MoveEaseType { get; set; } = Ease.OutCubic;
    public float MoveDuration { get; set; } = 0.26f;
    public float MoveDelay { get; set; }
    public Ease ScaleEaseType { get; set; } = Ease.OutCubic;
    public Ease UndoEaseType { get; set; } = Ease.OutCubic;
    public float UndoDuration { get; set; } = 0.3f;
    public float UndoDelay { get; set; }
    public Ease MagicMoveEaseType { get; set; } = Ease.InOutCubic;
    public float MagicMoveDuration { get; set; } = 0.45f;
    public float MagicMoveDelay { get; set; }
    public Ease ShuffleInEaseType { get; set; } = Ease.OutCubic;
    public float ShuffleInDuration { get; set; } = 0.25f;
    public float ShuffleInDelay { get; set; }
    public Ease ShuffleOutEaseType { get; set; } = Ease.InOutCubic;
    public float ShuffleOutDuration { get; set; } = 0.4f;
    public float ShuffleOutDelay { get; set; }
    /// <summary>
    /// The same default point as TileViewSettings.BoardCenterPoint, but held separately: moving the
    /// board's centre does not move this origin.
    /// </summary>
    public Vector3 ShuffleOrigin { get; set; } = new(0f, 110f, 0f);
    public Vector3 ShuffleDistance { get; set; } = new(140f, 140f, 0f);
    public Vector3 ShuffleMinDistance { get; set; } = new(20f, 20f, 0f);

    /// <summary>In [0, 1].</summary>
    public float ShuffleRandomMultiplier { get; set; } = 0.3f;

    /// <summary>Seconds between the match starts of the tiles of one set.</summary>
    public float MatchAnimationInterval { get; set; } = 0.08f;

    /// <summary>
    /// Maps a random number from [0, 1) to 1 ± the multiplier: at 0.3 the result lies between 0.7
    /// and 1.3, at 0 it is 1. Two reads differ, so keep the value if one move needs it twice.
    /// </summary>
    public float GetRandomShuffleStrength => 1f + ((float)Random.Shared.NextDouble() * 2f - 1f) * ShuffleRandomMultiplier;
}
