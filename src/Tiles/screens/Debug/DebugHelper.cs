using System.Globalization;
using Harborlin.UI.DebugElements;
using Platform;
using DebugLabel = Harborlin.UI.DebugElements.Label;

namespace Tiles;

/// <summary>The operations behind several controls of the debug screen.</summary>
public sealed class DebugHelper(IRecords records, Inventory inventory, IGameModel gameModel, ITileGameChapterLevelManager? chapters,
    IReadOnlyList<BasePowerUpUnlocker> unlockers, TileGameCategorySetManager? categorySets = null)
{
    public int ChapterSetId => chapters?.ChaptersConfigId ?? -1;

    /// <summary>
    /// Counts the levels up to <paramref name="text"/> as won (clamped to the chapter set; never lowers the maximum),
    /// marks their rewards and unlocks as shown and unlocks the power-ups of the next level.
    /// </summary>
    public void UnlockLevel(string text)
    {
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || records.MaxLevelNumberWon >= n) return;
        var count = (int)Math.Min(chapters?.ChaptersConfig?.LevelsCount ?? n, int.MaxValue);
        n = Math.Clamp(n, 1, Math.Max(1, count));
        if (records.MaxLevelNumberWon >= n) return;
        var from = records.MaxMapLevelUnlocked;
        records.AddRecord(n, true);
        records.MaxLevelNumberRewarded = n;
        records.LastLevelUnlockShown = n;
        categorySets?.SetDebugPassedLevels(from, n);
        foreach (var unlocker in unlockers)
        {
            try { unlocker.UnlockBasedOnLevel(n + 1); }
            catch (InvalidOperationException e) { Log.Warning("Could not unlock a power-up: " + e.Message); }
        }
    }

    /// <summary>Sets a power-up count from the text (a negative value counts as 0); other text is logged.</summary>
    public void OnEndEditInputFieldPowerUp(string id, string text)
    {
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value))
        {
            Log.Error("It's not possible to parse " + text + " to int.");
            return;
        }
        UpdatePowerUpCount(id, value);
    }

    public void UpdatePowerUpCount(string id, int value)
    {
        value = Math.Max(0, value);
        var current = inventory.GetItemCount(id);
        if (value == current) return;
        if (value < current) inventory.Remove(id, current - value);
        else inventory.Add(id, value - current);
    }

    public const string UnlockedKeyPrefix = "powerUpUnlocked_";

    public void UnlockAllPowerUps()
    {
        foreach (var id in PowerUpConstants.PowerUps) new PlayerPrefsValueBool(UnlockedKeyPrefix + id, false, true).Value = true;
    }

    /// <summary>Only logs: a test of the crash reporting that never takes the game down.</summary>
    public void ThrowTestException()
    {
        try
        {
            throw new InvalidOperationException("Test exception from the debug screen");
        }
        catch (InvalidOperationException e)
        {
            Log.Exception(e, "Test exception");
        }
    }

    public int PowerUpCount(string id) => inventory.GetItemCount(id);

    public int MaxLevelNumberWon => records.MaxLevelNumberWon;

    /// <summary>The tile icons of the current board with their counts and the name of each icon's picture.</summary>
    public List<IElementModel> GetTileIconsBreakdown(IReadOnlyList<(int Id, int Count)> icons, Func<int, string?>? iconName = null)
    {
        var list = new List<IElementModel> { Empty(), new DebugLabel { LabelTextFormat = "Tile icons:" } };
        foreach (var (id, count) in icons)
        {
            list.Add(new DebugLabel
            {
                LabelTextFormat = "{0}",
                TextToCopy = string.Format(CultureInfo.InvariantCulture, "id: {0}, count {1}, {2}\n", id, count, (iconName ?? GetIconNameForTileIcon)(id)),
            });
        }
        return list;
    }

    public IGameModel GameModel => gameModel;

    /// <summary>The daily challenge the segment controls work on (none: they do nothing).</summary>
    public DailyChallengeModel? DailyChallenge { get; set; }

    /// <summary>The segments won in the current season (the current scrapbook refreshed first), 0 without one.</summary>
    public int GetPassedDcSegmentsNumber()
    {
        if (DailyChallenge is not { } dc) return 0;
        dc.UpdateCurrentScrapbook();
        return dc.CurrentScrapbook?.CurrentSegmentIndex ?? 0;
    }

    /// <summary>
    /// Counts the first n segments of the current season as won (clamped to its segments), dated the start of the
    /// previous day so today's allowance stays; the scrapbook screen then shows them without a change animation.
    /// Other text is ignored.
    /// </summary>
    public void SetDcSegmentsWon(string text)
    {
        if (DailyChallenge is not { } dc) return;
        dc.UpdateCurrentScrapbook();
        if (dc.CurrentScrapbook is not { } scrapbook) return;
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) return;
        n = Math.Clamp(n, 0, scrapbook.Length);
        scrapbook.ProgressStateData.Drop();
        scrapbook.ProgressStateData.OverrideCompletionDates(Enumerable.Repeat(Tiles.DailyChallenge.PreviousDayStartTime, n));
        dc.UpdateCurrentScrapbook();
        if (dc.CurrentScrapbook is not { } refreshed) return;
        refreshed.LastFocusedPictureIndex = refreshed.CurrentPictureIndex;
        ScrapbookScreenState.SavePreviousScreenData(refreshed.GetPictureModels(), refreshed.Id);
    }

    /// <summary>The tile icons on the current board with their counts, by icon id.</summary>
    public static List<(int Id, int Count)> BoardIcons(IGameModel model)
    {
        if (model.Game is not { } game) return new List<(int, int)>();
        if (game.Board.InitialTileIcons is { Count: > 0 } initial) return initial.Select(i => (i.Id, i.Count)).ToList();
        return game.Board.IterateFromTopToBottom(_ => true).GroupBy(t => t.TileIcon).OrderBy(g => g.Key).Select(g => (g.Key, g.Count())).ToList();
    }

    /// <summary>The name of the icon's picture in the game type's icon set, or "null" without one.</summary>
    public string GetIconNameForTileIcon(int tileIcon) => gameModel.TypeHelper?.TileIconProvider?.GetIcon(tileIcon)?.Name ?? "null";

    internal static DebugLabel Empty() => new() { LabelTextFormat = string.Empty, TextToCopy = string.Empty };
}
