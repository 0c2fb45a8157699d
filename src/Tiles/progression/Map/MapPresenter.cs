/*
 * Fills the progression map's model from game data and relays the view's events outward. The
 * constructor builds the view and subscribes to four events, which Dispose detaches again. Show
 * clears the map, copies rewards, themes and level numbers in, populates, then waits for the
 * opening; Hide only closes, so the data stays as it was until the next Show. A chapter config
 * load does no work itself: it raises a flag that Show reads and resets.
 */
using System.Globalization;
using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.Scene;
using Platform.UI;
using Tiles.ProgressionMap;

namespace Tiles;

/// <summary>
/// Turns the player's records into what the map shows: fills the map from the chapter set, the records and the
/// pending rewards on every opening, opens and closes it, and passes on taps of playable levels while the navigation
/// buttons are free. It owns the map view of the meta scene, under the scene's camera.
/// </summary>
public sealed class MapPresenter : IDisposable
{
    /// <summary>The camera block the scene's map-camera gate holds on the map's own camera.</summary>
    public const string SceneCameraBlockReason = "scene_map_camera_block";

    private readonly ITileGameChapterLevelManager chapters;
    private readonly IRecords records;
    private readonly RewardsModel rewardsModel;
    private readonly IThemeAssetsProvider themes;
    private readonly Blocks blocks;
    private readonly ITileGameConfig config;
    private bool isMapShown;
    /// <summary>
    /// Raised by OnChaptersConfigLoaded and lowered in Show, where it forces a destroying clear if
    /// the map was hidden.
    /// </summary>
    private bool isChapterConfigUpdated;

    public MapPresenter(Camera camera, ITileGameChapterLevelManager chapters, IRecords records, RewardsModel rewardsModel,
        IThemeAssetsProvider themes, Blocks blocks, ITileGameConfig config)
    {
        this.chapters = chapters;
        this.records = records;
        this.rewardsModel = rewardsModel;
        this.themes = themes;
        this.blocks = blocks;
        this.config = config;
        // Added only when missing, so a camera that already has a raycaster does not get a second
        // one.
        if (camera.GetComponent<WorldRaycaster>() is null) camera.GameObject.AddComponent<WorldRaycaster>();
        // The config goes in as a delegate, so the map reads the set that is current at each call,
        // which may still be null here.
        Map = ProgressionMapView.Create(camera, () => chapters.ChaptersConfig, records);
        Map.ThemeAssets = ProgressionMapView.CachedThemeAssets(t => t.Chapter is { } c ? themes.GetThemeForChapter(c) : null);
        chapters.ChaptersConfigLoaded += OnChaptersConfigLoaded;
        Map.LevelClicked += OnMapLevelClicked;
        Map.CurrentThemeChanged += OnThemeChanged;
        blocks.MapCameraBlock.BlockedStatusUpdated += OnCameraBlock;
        // The event reports later changes only, so a block already in force is applied by hand
        // once.
        OnCameraBlock(blocks.MapCameraBlock.IsBlocked);
    }

    public ProgressionMapView Map { get; }

    public ProgressionMapModel Model => Map.Model;

    public bool IsMapShown => isMapShown;

    public float LevelUnlockingAnimationDelay => Map.Settings.levelUnlockingAnimationDelay;

    /// <summary>A playable level was tapped while the navigation buttons were free.</summary>
    public event Action<int>? LevelClicked;

    /// <summary>
    /// Logs a warning and returns null when the level has no node model.
    /// </summary>
    public LevelNodeModel? GetLevelNodeModel(int level) => Map.Nodes.GetLevelNodeModel(level);

    public LevelNode? GetLevelNodeView(int level) => Map.GetLevelNodeView(level);

    /// <summary>
    /// Detaches the handlers so that the longer-held services stop calling this presenter; the map
    /// view itself is not destroyed here.
    /// </summary>
    public void Dispose()
    {
        chapters.ChaptersConfigLoaded -= OnChaptersConfigLoaded;
        Map.LevelClicked -= OnMapLevelClicked;
        Map.CurrentThemeChanged -= OnThemeChanged;
        blocks.MapCameraBlock.BlockedStatusUpdated -= OnCameraBlock;
    }

    /// <summary>Fills the map from the records and opens it; completes once it is in view and faded in.</summary>
    public async Task Show()
    {
        // The theme check is skipped when the first condition already holds, because || stops at
        // the first true.
        var destroyExisting = (!isMapShown && isChapterConfigUpdated) || themes.CheckNewThemesLoaded();
        Map.Clear(destroyExisting);
        isChapterConfigUpdated = false;
        if (chapters.ChaptersConfig is { } set)
        {
            Model.LevelsWithRewards.Clear();
            foreach (var r in rewardsModel.LevelsWithRewards)
            {
                // One level can carry several rewards, so they are grouped in a list under its
                // number.
                if (!Model.LevelsWithRewards.TryGetValue(r.LevelNumber, out var list)) Model.LevelsWithRewards[r.LevelNumber] = list = [];
                list.Add(r);
            }
            var start = 1;
            var end = 0;
            foreach (var chapter in set.Chapters ?? [])
            {
                // A skipped null chapter uses up no level numbers.
                if (chapter is null) continue;
                // Chapters store only a count, so ranges are laid end to end from level 1: counts
                // of 20 and 30 give 1..20 and 21..50, and end finishes at 50.
                end = start + chapter.LevelsCount - 1;
                if (string.IsNullOrEmpty(chapter.Config?.Theme))
                    Log.Info(string.Create(CultureInfo.InvariantCulture, $"Theme name for chapter {chapter.Id} {chapter.Name} is empty. The default theme will be used."));
                Map.InitializeTheme(chapter, start, end);
                start = end + 1;
            }
            // Capped before the cast, so a larger count cannot wrap to a negative int.
            var total = (int)Math.Min(set.LevelsCount, int.MaxValue);
            var won = records.MaxLevelNumberWon;
            var unlockShown = records.LastLevelUnlockShown;
            if (config.EnablePlayEveryLevel)
            {
                Model.Level = total;
                Model.UnlockedLevels = 0;
            }
            else
            {
                // With 50 levels, 10 won and the unlock shown up to 8, Level is 11, UnlockedLevels
                // is 11 - 8 = 3 and MaxLevelWonAndUnlockShown is 8. After all 50 are won Level
                // becomes 51, while the clamp holds the unlock count's first term at 50.
                Model.Level = won + 1;
                Model.UnlockedLevels = Math.Clamp(won + 1, 0, total) - unlockShown;
            }
            Model.MaxLevelWonAndUnlockShown = Math.Min(won, unlockShown);
            // LevelNodeModels uses this to put a chest on the set's last level even without its
            // own reward entry.
            Model.HasPendingRewards = rewardsModel.PendingRewards.Count > 0;
            Model.FirstVisibleLevel = 0;
            Model.LastVisibleLevel = end;
            // Must come after the model is filled, since the map window and the node states are
            // worked out from these levels.
            Map.Populate(config.EnablePlayEveryLevel);
        }
        isMapShown = true;
        // Without a chapter set nothing is built, and nothing comes into view to wait for.
        if (Map.IsPopulated) await Map.OpenTask;
        await Map.StartAnimationOpen();
    }

    public async Task Hide()
    {
        // Dropped before the closing animation, so a Show during the close already counts as
        // opening from hidden.
        isMapShown = false;
        await Map.StartAnimationClose();
    }

    private void OnChaptersConfigLoaded() => isChapterConfigUpdated = true;

    private void OnCameraBlock(bool blocked)
    {
        // Block and unblock must pass the same reason, as it identifies this presenter's hold on
        // the camera.
        if (blocked) Map.CameraController.Block(SceneCameraBlockReason);
        else Map.CameraController.Unblock(SceneCameraBlockReason);
    }

    private void OnMapLevelClicked(int level)
    {
        if (blocks.NavigationButtonBlocks.AllNavigationButtonsBlock.IsBlocked) return;
        LevelClicked?.Invoke(level);
    }

    private void OnThemeChanged(Theme theme)
    {
        var set = chapters.ChaptersConfig;
        var themeIndex = set?.GetChapterIndexForLevel(theme.StartLevel) ?? -1;
        var currentIndex = set?.GetChapterIndexForLevel(Model.Level) ?? -1;
        // When the current level lies in no chapter, such as one past the last, the last chapter's
        // Id stands in.
        if (currentIndex < 0 && set?.Chapters is { Count: > 0 } all && all[^1] is { } last) currentIndex = last.Id;
        if (themeIndex == -1 || currentIndex == -1)
        {
            Log.Error("It's not possible to handle map's theme change."
                + string.Create(CultureInfo.InvariantCulture, $" ThemeChapter = {themeIndex} for theme that starts at level {theme.StartLevel}.")
                + string.Create(CultureInfo.InvariantCulture, $" CurrentChapter = {currentIndex} for level {Model.Level}"));
            return;
        }
        // Logs only when the theme belongs to another chapter: current 2 and theme 4 pass true,
        // current 4 and theme 2 pass false.
        if (themeIndex != currentIndex) TileGameAnalytics.LogMapInteraction(currentIndex < themeIndex);
    }
}
