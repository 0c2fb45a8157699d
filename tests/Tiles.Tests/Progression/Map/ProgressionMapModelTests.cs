/*
 * Pins down how level numbers turn into segments, positions and node states on the progression
 * map. The first class checks the helper's arithmetic, the model's chapter list and the change
 * events. The second gets a model filled with themes from Build, has LevelNodeModels create nodes
 * through CreateAll, and reads the nodes back by level. Test and nodes share that model and the
 * fake records, so a test changes those first and then asks for states or chests to be worked out
 * again.
 */
using System.Numerics;
using Tiles.ProgressionMap;
using Tiles.Tests.Core;
using Xunit;

namespace Tiles.Tests.Progression.Map;

public class ProgressionMapModelTests
{
    /// <summary>
    /// With ten levels per segment and the half step, level 1 gives (1 - 1 + 0.5) / 10 = 0.05, and
    /// level 11 is back at 0.05 in segment 1. Below level 1 the offset wraps but the segment stays
    /// at 0: level -5 without the half step gives -0.6, which wraps to 0.4. The 2.5 row expects
    /// 0.25 rather than 0.5 / 2.5 = 0.2, so the plain formula does not carry over to a fractional
    /// segment size.
    /// </summary>
    [Theory]
    [InlineData(10f, true, 1, 0, 0.05f)]
    [InlineData(10f, true, 10, 0, 0.95f)]
    [InlineData(10f, true, 11, 1, 0.05f)]
    [InlineData(10f, false, 10, 0, 0.9f)]
    [InlineData(10f, false, 11, 1, 0f)]
    [InlineData(10f, true, 0, 0, 0.95f)]
    [InlineData(10f, false, -5, 0, 0.4f)]
    [InlineData(2.5f, true, 1, 0, 0.25f)]
    public void Levels_climb_each_segment_and_wrap_into_the_next(float perSegment, bool half, int level, int segment, float offset)
    {
        var helper = new ProgressionMapHelper(new ProgressionMapSettings { levelsPerSegment = perSegment, useHalfOffset = half });
        Assert.Equal(segment, helper.GetGlobalSegmentIndex(level));
        Assert.Equal(offset, helper.GetNormalisedOffset(level), 4);
    }

    [Fact]
    public void Level_positions_follow_the_path_from_its_bottom_to_its_top()
    {
        var settings = new ProgressionMapSettings { levelsPerSegment = 10f, useHalfOffset = true };
        var helper = new ProgressionMapHelper(settings);
        var first = helper.GetLevelLocalPosition(1);
        var last = helper.GetLevelLocalPosition(10);
        Assert.True(first.Y < 0 && last.Y > 0, $"{first} {last}");
        // Levels 1 and 11 share the offset 0.05, and a local position does not include the
        // segment, so the two must coincide.
        Assert.True(Vector3.Distance(helper.GetLevelLocalPosition(1), helper.GetLevelLocalPosition(11)) < 0.01f);
        var path = settings.mainPath;
        // Normalised positions outside 0 to 1 are held at the path's end points instead of running
        // past them.
        Assert.Equal(path.Points[0], path.GetPointAtNormalised(-1f));
        Assert.Equal(path.Points[^1], path.GetPointAtNormalised(2f));
    }

    [Fact]
    public void Chapters_are_kept_sorted_once_each_and_answer_their_ends()
    {
        var model = new ProgressionMapModel();
        Assert.True(model.AddTheme(new Theme(21, 40, null)));
        Assert.True(model.AddTheme(new Theme(1, 20, null)));
        // The start level identifies a theme: a second one starting at 21 is refused whatever its
        // end, which is why MaxLevel below is 40 and not 99.
        Assert.False(model.AddTheme(new Theme(21, 99, null)));
        Assert.Equal([1, 21], model.Themes.Select(t => t.StartLevel));
        Assert.Equal(40, model.MaxLevel);

        model.Level = 5;
        Assert.Equal(21, model.GetFirstLevelOfNextChapter(5));
        Assert.Equal(20, model.GetLastLevelOfCurrentChapter());
        model.Level = 30;
        // Level 30 lies in the last chapter, so there is no next start to return and -1 stands for
        // that.
        Assert.Equal(-1, model.GetFirstLevelOfNextChapter(30));
        Assert.Equal(40, model.GetLastLevelOfCurrentChapter());
        Assert.True(model.IsEndOfChapter(20) && model.IsStartOfChapter(21) && !model.IsEndOfChapter(21));

        model.HasPendingRewards = true;
        model.Clear();
        Assert.Empty(model.Themes);
        Assert.Equal(0, model.MaxLevel);
        // Clear empties the themes, and MaxLevel with them, but the pending rewards flag must
        // survive it.
        Assert.True(model.HasPendingRewards);
    }

    [Fact]
    public void Change_events_fire_only_for_real_changes()
    {
        var node = new LevelNodeModel(3);
        var progress = new List<float>();
        var states = new List<(LevelNodeStates, bool)>();
        node.OnProgress01Changed += progress.Add;
        // The handler reads AttractAttention during the event, because the flag is true only then:
        // the recorded pair holds true, while the same property is false once SetState has
        // returned.
        node.StateChanged += s => states.Add((s, node.AttractAttention));
        node.LineProgress01 = 0.5f;
        node.LineProgress01 = 0.5f;
        // Adds nothing to the recorded states, so a new node has to count as Locked from the
        // start.
        node.SetState(LevelNodeStates.Locked, true);
        node.SetState(LevelNodeStates.Current, true);
        Assert.Equal([0.5f], progress);
        Assert.Equal([(LevelNodeStates.Current, true)], states);
        Assert.False(node.AttractAttention);

        var model = new ProgressionMapModel();
        var moves = 0;
        model.FocusPositionChanged += _ => moves++;
        // A move of a millionth of a unit counts as no change, so only the move to 10 is expected
        // to raise the event.
        model.FocusPosition = new Vector3(0, 1e-6f, 0);
        model.FocusPosition = new Vector3(0, 10f, 0);
        Assert.Equal(1, moves);
    }
}

public class LevelNodeModelsTests
{
    /// <summary>
    /// Sets the level counters and themes but creates no nodes. The returned model is the same
    /// object the nodes read, which lets a test adjust rewards or records before it calls
    /// CreateAll.
    /// </summary>
    private static (ProgressionMapModel Model, LevelNodeModels Nodes, FakeRecords Records) Build(int[] chapterSizes, int level, int unlocked = 0)
    {
        var set = ChapterTestKit.ChapterSet(chapterSizes, [(1, chapterSizes.Sum())]);
        var model = new ProgressionMapModel { Level = level, UnlockedLevels = unlocked };
        foreach (var c in set.Chapters!) model.AddTheme(new Theme(c!.LevelNumberStart, c.LevelNumberFinish, c));
        var records = new FakeRecords();
        var nodes = new LevelNodeModels(model, new ProgressionMapHelper(new ProgressionMapSettings()), () => set, records);
        return (model, nodes, records);
    }

    private static void CreateAll(ProgressionMapModel model, LevelNodeModels nodes, bool ghosts)
    {
        var helper = new ProgressionMapHelper(new ProgressionMapSettings());
        // The three extra levels make the segment range long enough for ghost nodes. With 1200
        // levels, level 1203 falls in segment 120, so segments 0 to 120 are requested.
        var last = helper.GetGlobalSegmentIndex(model.MaxLevel + 3);
        nodes.CreateLevelNodes(1, last + 1, 0, last, ghosts);
    }

    [Fact]
    public void Ghost_nodes_reach_three_past_the_last_level_and_only_the_first_is_playable()
    {
        var (model, nodes, _) = Build([600, 600], 10);
        CreateAll(model, nodes, ghosts: true);
        // Two chapters of 600 end at level 1200, so the ghosts are 1201 to 1203. They belong to no
        // chapter, and asking for 1204 gives null instead of throwing.
        Assert.Equal(1203, nodes.LevelNodes[^1].Level);
        Assert.True(nodes.IsClickable(1201));
        Assert.False(nodes.IsClickable(1202));
        Assert.Null(nodes.GetLevelNodeModel(1204));
        Assert.Null(nodes.LevelNodes[^1].Chapter);
    }

    /// <summary>
    /// States follow Level minus UnlockedLevels, the progress already shown to the player. At level
    /// 5 with two unlocks waiting, levels up to 3 are won while 4 and 5 are both still Locked, so
    /// no node is Current yet.
    /// </summary>
    [Theory]
    [InlineData(0, 4, LevelNodeStates.Default)]
    [InlineData(0, 5, LevelNodeStates.Current)]
    [InlineData(0, 6, LevelNodeStates.Locked)]
    [InlineData(2, 3, LevelNodeStates.Default)]
    [InlineData(2, 4, LevelNodeStates.Locked)]
    [InlineData(2, 5, LevelNodeStates.Locked)]
    public void Nodes_are_won_current_or_locked_with_unlocks_still_to_show(int unlocked, int level, LevelNodeStates expected)
    {
        var (model, nodes, _) = Build([20, 20], 5, unlocked);
        CreateAll(model, nodes, ghosts: false);
        Assert.Equal(expected, nodes.GetLevelNodeModel(level)!.State);

        // Once the unlocks count as shown, the states are worked out again from level 6 alone:
        // lower levels become Default and 6 becomes Current.
        model.UnlockedLevels = 0;
        model.Level = 6;
        nodes.SetLevelNodesStates();
        Assert.Equal(level < 6 ? LevelNodeStates.Default : LevelNodeStates.Current, nodes.GetLevelNodeModel(level)!.State);
    }

    [Fact]
    public void Chests_stand_on_rewarded_levels_ahead_and_the_last_level_while_rewards_wait()
    {
        var (model, nodes, records) = Build([20, 20], 10);
        model.LevelsWithRewards[5] = [new LevelWithRewards { LevelNumber = 5 }];
        model.LevelsWithRewards[15] = [new LevelWithRewards { LevelNumber = 15 }];
        model.HasPendingRewards = true;
        records.MaxLevelNumberRewarded = 2;
        CreateAll(model, nodes, ghosts: false);
        // Level 5 has a reward entry above the rewarded maximum of 2, yet gets no chest because
        // the player, at level 10, is already past it. Level 40 has no entry and gets one as the
        // last level while rewards are pending.
        Assert.False(nodes.GetLevelNodeModel(5)!.HasReward);
        Assert.True(nodes.GetLevelNodeModel(15)!.HasReward);
        Assert.True(nodes.GetLevelNodeModel(40)!.HasReward);
        Assert.False(nodes.GetLevelNodeModel(39)!.HasReward);

        // Level 15 is now rewarded. Its chest stays while rewards are not on the game screen and
        // goes when they are; the chest on the last level depends on neither.
        records.MaxLevelNumberRewarded = 15;
        nodes.SetLevelNodesChests(rewardsOnGameScreen: false);
        Assert.True(nodes.GetLevelNodeModel(15)!.HasReward);
        nodes.SetLevelNodesChests(rewardsOnGameScreen: true);
        Assert.False(nodes.GetLevelNodeModel(15)!.HasReward);
        Assert.True(nodes.GetLevelNodeModel(40)!.HasReward);
    }

    [Fact]
    public void Lines_run_back_to_the_previous_node_across_segment_ends_and_positions_climb()
    {
        var (model, nodes, records) = Build([20, 20], 10);
        records.LastLevelChapterCompleteShown = 20;
        CreateAll(model, nodes, ghosts: false);
        Assert.Equal(0f, nodes.LevelNodes[0].OffsetDelta);
        // One level is a tenth of a segment. Across a segment end the offset drops from 0.95 to
        // 0.05, and the delta must still come out as -0.1 and not 0.9.
        Assert.All(nodes.LevelNodes.Skip(1), n => Assert.Equal(-0.1f, n.OffsetDelta, 4));
        // Pairs each node with the one ten levels on, a whole segment higher, so the climb holds
        // across segments and not just inside one.
        Assert.True(nodes.LevelNodes.Zip(nodes.LevelNodes.Skip(10)).All(p => p.Second.Position.Y - p.First.Position.Y > 1000f));
        // Both 20 and 40 end a chapter, but only 20 is covered by the last chapter completion
        // shown, so only it has a photo.
        Assert.True(nodes.GetLevelNodeModel(20)!.HasPhoto && nodes.GetLevelNodeModel(20)!.IsEndOfChapter);
        Assert.False(nodes.GetLevelNodeModel(40)!.HasPhoto);
    }

    [Fact]
    public void The_window_starts_one_level_below_the_first_visible_segment()
    {
        var model = new ProgressionMapModel { Level = 55, FirstVisibleLevel = 40, LastVisibleLevel = 70 };
        model.AddTheme(new Theme(1, 150, null));
        var helper = new ProgressionMapHelper(new ProgressionMapSettings());
        var w = MapWindow.Compute(model, helper);
        Assert.Equal((3, 6), (w.FirstVisibleSegment, w.LastVisibleSegment));
        // Level 40 lies in segment 3, whose first level is 31; one below that gives 30.
        Assert.Equal(30, w.MinLevel);
        Assert.False(w.SeeFirstLevel || w.SeeMaxLevel);

        model.FirstVisibleLevel = 0;
        model.LastVisibleLevel = 150;
        w = MapWindow.Compute(model, helper);
        // Here one below the first level would be 0, so MinLevel is held at 1, and visible level 0
        // still maps to segment 0.
        Assert.Equal((1, 0, 14), (w.MinLevel, w.FirstVisibleSegment, w.LastVisibleSegment));
        Assert.True(w.SeeFirstLevel);
    }
}
