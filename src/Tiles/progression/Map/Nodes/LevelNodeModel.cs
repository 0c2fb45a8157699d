/*
 * Holds what one map level shows and tells listeners when it changes. The setters with an event
 * store the new value first and raise it only on a real change, so LevelNodeModels can re-apply
 * states without noise. Placement and chapter data are plain properties it fills while creating
 * nodes. LevelNode listens for state and progress, and must unsubscribe before it goes back to the
 * pool.
 */
using System.Numerics;
using Tiles.ChapterManagement;

namespace Tiles.ProgressionMap;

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
            // A step within the tolerance is not stored, so tiny steps add up against the last
            // stored value until one passes.
            if (Approximately(lineProgress01, value)) return;
            lineProgress01 = value;
            OnProgress01Changed?.Invoke(value);
        }
    }

    /// <summary>True only while handlers of one state change run (see <see cref="SetState"/>).</summary>
    public bool AttractAttention { get; private set; }

    public Vector3 Position { get; set; }

    /// <summary>
    /// The negated local position of the level within its segment; LevelNode negates it back to
    /// draw its line.
    /// </summary>
    public Vector3 OffsetFromCenter { get; set; }

    public float Offset { get; set; }

    /// <summary>
    /// Signed distance back to the previous node, in segments: offsets 0.2 then 0.5 give -0.3, and
    /// 0.9 then 0.1 wrap into the next segment and give -0.2. It stays 0 on the first node made.
    /// </summary>
    public float OffsetDelta { get; set; }

    public bool IsStartOfChapter { get; set; }

    public bool IsEndOfChapter { get; set; }

    public TileGameChapterConfig? Chapter { get; set; }

    public ChapterLevelConfig? ChapterLevelConfig { get; set; }

    /// <summary>A hard level drawn with its vine marks (never on a chapter's last node).</summary>
    public bool HasHardLook => ChapterLevelConfig?.IsHardVisualsLevel == true && !IsEndOfChapter;

    public void SetState(LevelNodeStates value, bool attractAttention)
    {
        // Set before State so handlers can read it; the finally clears it even if one throws.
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

    /// <summary>
    /// The tolerance scales with the larger value, about 1e-6 at 1. The tiny floor is needed at
    /// zero, where the strict comparison would otherwise call 0 and 0 different.
    /// </summary>
    internal static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);
}
