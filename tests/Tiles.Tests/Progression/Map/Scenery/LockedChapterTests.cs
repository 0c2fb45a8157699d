/*
 * Runs a progression map in a headless host and steps its time by hand to check the cover, the
 * chapter unlock and the fades. The constructor registers a scene that builds the map, loads it
 * and runs two frames, so the tests start from a populated map. xUnit creates a new instance of
 * the class for each test, which gives each one its own host, disposed afterwards. ThemeItemTests
 * needs no host: it hands segments and a template straight to MapScenery and reads where the theme
 * items land.
 */
using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.Scene;
using Platform.Testing;
using Tiles.ProgressionMap;
using Tiles.Tests.Core;
using Xunit;

namespace Tiles.Tests.Progression.Map;

/// <summary>The cover over locked chapters, the chapter unlock, the open and close fades, on a headless map.</summary>
public class LockedChapterTests : IDisposable
{
    private readonly TestHost host;
    /// <summary>
    /// Assigned inside the scene callback, so it is null until LoadScene has run that callback.
    /// </summary>
    private ProgressionMapView map = null!;

    public LockedChapterTests()
    {
        host = new TestHost();
        host.Resize(540, 960);
        var set = ChapterTestKit.ChapterSet([20, 20, 20, 20], [(1, 80)]);
        host.Scenes.Register("MapTest", _ =>
        {
            var cameraObject = new GameObject("MapCamera");
            cameraObject.Transform.Position = new Vector3(0, 0, -3000);
            var camera = cameraObject.AddComponent<Camera>();
            map = ProgressionMapView.Create(camera, () => set, new FakeRecords());
            // Themes and level counters go in before Populate, so the map is filled from a
            // complete model.
            foreach (var c in set.Chapters!) map.InitializeTheme(c, c!.LevelNumberStart, c.LevelNumberFinish);
            // Level 22 is current, but the unlocks of 21 and 22 have not been shown yet: the cover still lies over 21.
            map.Model.Level = 22;
            map.Model.UnlockedLevels = 2;
            map.Model.LastVisibleLevel = 80;
            map.Populate();
        });
        host.LoadScene("MapTest");
        host.Frames(2);
    }

    public void Dispose() => host.Dispose();

    private Theme ThemeAt(int start) => map.Model.Themes.First(t => t.StartLevel == start);

    /// <summary>
    /// Node heights climb with the level, which lets the tests use two neighbouring nodes as lower
    /// and upper bounds for the cover.
    /// </summary>
    private float NodeY(int level) => map.Nodes.GetLevelNodeModel(level)!.Position.Y;

    [Fact]
    public void Unlocking_a_chapter_start_lifts_the_cover_to_the_next_chapter_blocking_only_while_it_runs()
    {
        Assert.True(map.OpenTask.IsCompleted);
        Assert.InRange(map.LockedChapter.Position.Y, NodeY(20), NodeY(21));
        // Desaturation is 0 for an open chapter and 1 for a locked one. Chapter 21 still counts as
        // locked here although the current level is 22.
        Assert.Equal((0f, 1f, 1f), (map.DesaturationOf(ThemeAt(1)), map.DesaturationOf(ThemeAt(21)), map.DesaturationOf(ThemeAt(41))));

        // Not a chapter start: only the snap point follows.
        map.TryUnlockChapter(20);
        host.Frames(60);
        Assert.False(map.LockedChapter.IsBlockingPlayer);

        map.TryUnlockChapter(21);
        // The unlock waits before it blocks the player: not yet after 0.5 seconds, but by 0.7. The
        // completion task is read only after that, while the animation is running.
        host.Advance(TimeSpan.FromSeconds(0.5));
        Assert.False(map.LockedChapter.IsBlockingPlayer);
        host.Advance(TimeSpan.FromSeconds(0.2));
        Assert.True(map.LockedChapter.IsBlockingPlayer);
        var task = map.LockedChapter.ChapterUnlockAnimationCompletionTask;
        Assert.False(task.IsCompleted);
        host.Advance(TimeSpan.FromSeconds(LockedChapterView.UnlockClipSeconds + 0.05));
        Assert.True(task.IsCompleted);
        Assert.False(map.LockedChapter.IsBlockingPlayer);
        // The cover has moved up one chapter, from between 20 and 21 to between 40 and 41, and
        // only the chapter it left has regained its colour.
        Assert.InRange(map.LockedChapter.Position.Y, NodeY(40), NodeY(41));
        Assert.Equal((0f, 1f), (map.DesaturationOf(ThemeAt(21)), map.DesaturationOf(ThemeAt(41))));
    }

    [Fact]
    public void A_cover_switched_off_mid_animation_releases_its_waiters_and_the_block()
    {
        // Starting the animation directly skips the delay of TryUnlockChapter, so five frames are
        // enough to see the block.
        map.LockedChapter.PlayChapterUnlockAnimation(new Vector3(0, NodeY(41), 0));
        host.Frames(5);
        var task = map.LockedChapter.ChapterUnlockAnimationCompletionTask;
        Assert.True(map.LockedChapter.IsBlockingPlayer);
        // No frame runs between switching the object off and the checks, so the task must complete
        // and the block must lift within SetActive itself. Code awaiting the unlock would
        // otherwise hang on an animation that no longer advances.
        map.LockedChapter.GameObject.SetActive(false);
        Assert.True(task.IsCompleted);
        Assert.False(map.LockedChapter.IsBlockingPlayer);
    }

    [Fact]
    public void Open_and_close_fade_once_each_and_a_second_call_completes_at_once()
    {
        Assert.Equal(0f, map.Veil);
        var open = map.StartAnimationOpen();
        // The completed task of a repeated call says nothing about the running fade. Whoever needs
        // the end of the fade must keep the task of the first call, as the test does.
        Assert.True(map.StartAnimationOpen().IsCompleted);
        host.RunUntilComplete(open, TimeSpan.FromSeconds(1));
        var close = map.StartAnimationClose();
        Assert.True(map.StartAnimationClose().IsCompleted);
        host.RunUntilComplete(close, TimeSpan.FromSeconds(1));
        Assert.Equal(1f, map.Veil);
        // Closing makes opening possible again, and the veil returns from 1 to 0.
        host.RunUntilComplete(map.StartAnimationOpen(), TimeSpan.FromSeconds(1));
        Assert.Equal(0f, map.Veil);
    }
}

public class ThemeItemTests
{
    [Fact]
    public void A_band_shows_its_theme_items_in_turn_and_each_segment_the_same_ones_on_every_visit()
    {
        var settings = new ProgressionMapSettings();
        var band = new ThemeBackgroundModel(new Theme(1, 40, null), new Bounds2(new Vector2(0, 0), new Vector2(720, 4200)), new Vector2(720, 4200));
        // Three segments of height 1400 stacked from -2100 to 2100 fill the band's 4200. Each
        // one's trims are its centre plus and minus 700, so they meet without a gap.
        var segments = Enumerable.Range(0, 3).Select(i => new MapSegmentModel
        {
            Position = new Vector3(0, -1400 + i * 1400, 0),
            RandomSeed = i,
            TopTrimAmount = -1400 + i * 1400 + 700,
            BottomTrimAmount = -1400 + i * 1400 - 700,
            ThemeBackgroundModel = band,
        }).ToList();
        var template = new MapSegmentTemplate
        {
            Name = "t",
            ElementOffset = new Vector2(300, 300),
            Landmarks = [new MapSegmentElementTemplate("a", () => null!, 60f), new MapSegmentElementTemplate("b", () => null!, 60f)],
        };
        var scenery = new MapScenery(settings) { TemplateOf = _ => template, Segments = () => segments };
        // Two items alternate along the whole band, three spots to a segment: segment 0 takes 0,
        // 1, 0 and segment 1 goes on with 1, 0, 1. Asking for segment 1 again repeats that, so the
        // turn follows from the place in the band and not from the number of calls.
        Assert.Equal([0, 1, 0], scenery.ThemeItems(segments[0]).Select(e => e.Item));
        Assert.Equal([1, 0, 1], scenery.ThemeItems(segments[1]).Select(e => e.Item));
        Assert.Equal([1, 0, 1], scenery.ThemeItems(segments[1]).Select(e => e.Item));
        Assert.Equal([300f, -300f, 300f], scenery.ThemeItems(segments[0]).Select(e => e.Position.X));

        // A spot outside the trims stays empty; its item waits for the next spot.
        segments[0] = new MapSegmentModel { Position = segments[0].Position, TopTrimAmount = -1400 + 100, BottomTrimAmount = -1400 - 700, ThemeBackgroundModel = band };
        Assert.Equal([0, 1], scenery.ThemeItems(segments[0]).Select(e => e.Item));
        Assert.Equal([0, 1, 0], scenery.ThemeItems(segments[1]).Select(e => e.Item));
        var placed = scenery.Generate(segments[1]);
        Assert.Equal(3, placed.Count(e => e.Kind == SceneryKind.ThemeItem));
    }
}
