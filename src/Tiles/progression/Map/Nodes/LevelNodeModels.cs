using System.Numerics;
using Platform;

namespace Tiles.ProgressionMap;

/// <summary>
/// The node models of the map: made once per populate from the chapter set, the records and the model's levels,
/// then re-applied as the player progresses.
/// </summary>
public sealed class LevelNodeModels
{
    private readonly ProgressionMapModel model;
    private readonly ProgressionMapHelper helper;
    private readonly Func<TileGameChaptersConfig?> chapters;
    private readonly IRecords records;
    private readonly Func<bool> polaroidsJournalEnabled;
    private readonly List<LevelNodeModel> ordered = [];
    private readonly Dictionary<int, LevelNodeModel> byLevel = [];

    public LevelNodeModels(ProgressionMapModel model, ProgressionMapHelper helper, Func<TileGameChaptersConfig?> chapters, IRecords records, Func<bool>? polaroidsJournalEnabled = null)
    {
        this.model = model;
        this.helper = helper;
        this.chapters = chapters;
        this.records = records;
        this.polaroidsJournalEnabled = polaroidsJournalEnabled ?? (static () => false);
    }

    public int MinLevel { get; private set; }

    /// <summary>In level order.</summary>
    public IReadOnlyList<LevelNodeModel> LevelNodes => ordered;

    /// <summary>Extra locked levels past the last level when the top end of the map is shown.</summary>
    public const int GhostLevels = 3;

    public void CreateLevelNodes(int minLevel, int segmentCount, int firstVisibleSegmentIndex, int lastVisibleSegmentIndex, bool createGhostNodes)
    {
        ordered.Clear();
        byLevel.Clear();
        MinLevel = minLevel;
        var most = createGhostNodes ? model.MaxLevel + GhostLevels : model.MaxLevel;
        if (most <= 0) return;
        var segmentHeight = helper.Settings.segmentSize.Y;
        var set = chapters();
        var levelCount = set?.LevelsCount ?? 0;
        var previousOffset = 0f;
        for (var level = minLevel; ; level++)
        {
            var s = helper.GetGlobalSegmentIndex(level);
            var p = helper.GetLevelLocalPosition(level);
            var o = helper.GetNormalisedOffset(level);
            var node = new LevelNodeModel(level)
            {
                Position = new Vector3(p.X, p.Y + ((segmentCount + 1) / 2f - (segmentCount + firstVisibleSegmentIndex - s)) * segmentHeight, p.Z),
                OffsetFromCenter = -p,
                Offset = o,
                IsStartOfChapter = model.IsStartOfChapter(level),
                IsEndOfChapter = model.IsEndOfChapter(level),
            };
            if (ordered.Count > 0)
            {
                // Back along the path to the previous node; one more segment when this node wrapped into the next.
                node.OffsetDelta = previousOffset - o - (o < previousOffset ? 1f : 0f);
            }
            previousOffset = o;
            node.State = StateOf(level);
            node.HasReward = level > records.MaxLevelNumberRewarded &&
                ((level >= model.ReachedLevel && model.LevelsWithRewards.ContainsKey(level)) ||
                 (level == levelCount && model.HasPendingRewards));
            node.HasPhoto = node.IsEndOfChapter && !polaroidsJournalEnabled() && records.LastLevelChapterCompleteShown >= level;
            if (level <= model.MaxLevel && set is not null)
            {
                node.Chapter = set.GetChapter(level);
                node.ChapterLevelConfig = set.GetChapterLevelConfig(level);
            }
            ordered.Add(node);
            byLevel[level] = node;
            if (!createGhostNodes && s > lastVisibleSegmentIndex) break;
            if (createGhostNodes && level >= model.MaxLevel + GhostLevels) break;
            if (ordered.Count >= most) break;
        }
    }

    private LevelNodeStates StateOf(int level)
    {
        if (level > model.ReachedLevel || level > model.MaxLevel + 1) return LevelNodeStates.Locked;
        return level < model.Level ? LevelNodeStates.Default : level == model.Level ? LevelNodeStates.Current : LevelNodeStates.Locked;
    }

    /// <summary>Re-applies the states after progress; only real changes raise events.</summary>
    public void SetLevelNodesStates()
    {
        foreach (var node in ordered)
        {
            var a = node.Level;
            var state = a > model.ReachedLevel ? LevelNodeStates.Locked
                : a < model.Level ? LevelNodeStates.Default
                : a == model.Level ? LevelNodeStates.Current : LevelNodeStates.Locked;
            node.SetState(state, false);
        }
    }

    /// <summary>When rewards are given on the game screen, nodes up to the last rewarded level lose their chests.</summary>
    public void SetLevelNodesChests(bool rewardsOnGameScreen)
    {
        if (!rewardsOnGameScreen) return;
        foreach (var node in ordered)
            if (node.Level <= records.MaxLevelNumberRewarded) node.HasReward = false;
    }

    /// <summary>Clickable: up to one past the last level of the set (ghost nodes above are not).</summary>
    public bool IsClickable(int level) => level <= model.MaxLevel + 1;

    public LevelNodeModel? GetLevelNodeModel(int level)
    {
        if (byLevel.TryGetValue(level, out var node)) return node;
        Log.Warning(string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "Tried to get level {0}, but there is no level node model with this level.", level));
        return null;
    }

    public bool TryGet(int level, out LevelNodeModel node) => byLevel.TryGetValue(level, out node!);

    public void Clear()
    {
        ordered.Clear();
        byLevel.Clear();
    }
}
