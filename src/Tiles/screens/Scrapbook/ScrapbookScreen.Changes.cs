/*
 * Gives the change animations their access to the screen: the picture list, the cells' and
 * segments' animations, the transition and the season's models. The entry points collect the
 * season's facts, pass them to a ScrapbookChangeAnimations made for that one call, and return its
 * task, which the showing sequence awaits. Where a cell, a segment, a season or the transition is
 * absent, the methods give a finished task, an empty list or do nothing, so a waiting animation
 * goes on instead of hanging.
 */
namespace Tiles;

// The scrapbook screen as the change animations see it: its list, its cells' animations and the transition.
public sealed partial class ScrapbookScreen
{
    /// <summary>
    /// Null until both a model and a displayed season exist; InitializePictures then answers -1,
    /// which the showing sequence reads as no picture having changed.
    /// </summary>
    private ScrapbookSeasonFacts? Facts() =>
        DisplayedScrapbook is { } shown && model is not null ? ScrapbookSeasonFacts.From(shown, IsCurrentScrapbookDisplayed, model.HasCurrentRewardsFor(shown)) : null;

    /// <summary>Fills the list from the stored last state and plays what changed; gives the index of the picture whose completion changed, or -1.</summary>
    public Task<int> InitializePictures() => Facts() is { } facts ? new ScrapbookChangeAnimations(this).InitializePictures(facts) : Task.FromResult(-1);

    /// <summary>Hands out the displayed season's pending rewards with the list's pictures (their flights and backpacks).</summary>
    public Task GiveCurrentRewards() =>
        model?.GiveCurrentRewards(pictureListView.Cells.Cast<IDailyChallengePictureView>().ToList()) ?? Task.CompletedTask;

    public Task TryUpdateSegmentRewardCounter() => Facts() is { } facts ? new ScrapbookChangeAnimations(this).TryUpdateSegmentRewardCounter(facts) : Task.CompletedTask;

    public Task TryShowGlareForCompletePicture(int index) => new ScrapbookChangeAnimations(this).TryShowGlareForCompletePicture(index);

    public static void SavePreviousScreenData(IReadOnlyList<DailyChallengePictureModel> models, int scrapbookId) =>
        ScrapbookScreenState.SavePreviousScreenData(models, scrapbookId);

    public void SetItems(IReadOnlyList<DailyChallengePictureModel> models) => pictureListView.SetItems(models);

    public void RefreshItems(IReadOnlyList<DailyChallengePictureModel> models) => pictureListView.RefreshItems(models);

    public void SetModel(int index, DailyChallengePictureModel model)
    {
        // The unsigned comparison checks both ends at once: -1 becomes 4294967295, which is above
        // any cell count, so the call is ignored.
        if ((uint)index < (uint)pictureListView.Cells.Count) pictureListView.Cells[index].SetModel(index, model);
    }

    public Task WaitForTransitionEnd() => transitions?.WaitForEndPoint() ?? Task.CompletedTask;

    public Task WaitForSegmentCompleted(int picture, int segment) => Segment(picture, segment)?.WaitForCompletedAnimatorState() ?? Task.CompletedTask;

    public Task WaitForSegmentClear(int picture, int segment) => Segment(picture, segment)?.WaitForClearAnimatorState() ?? Task.CompletedTask;

    public Task TriggerBackpackCounterHop(int picture) => Cell(picture)?.TriggerBackpackCounterHop() ?? Task.CompletedTask;

    public Task TriggerBackpackCompletedAnimation(int picture) => Cell(picture)?.TriggerBackpackCompletedAnimation() ?? Task.CompletedTask;

    public Task WaitForGlareEnd(int picture) => Cell(picture)?.WaitForGlareEnd() ?? Task.CompletedTask;

    public List<DailyChallengePictureModel> GetPictureModels() => DisplayedScrapbook?.GetPictureModels() ?? new List<DailyChallengePictureModel>();

    public void SetPictureModelsSprites(IReadOnlyList<DailyChallengePictureModel> models) => DisplayedScrapbook?.SetPictureModelsSprites(models);

    /// <summary>
    /// Gives null for an index outside the list, which lets the animation methods above fall back
    /// to a finished task.
    /// </summary>
    private DailyChallengePicture? Cell(int picture) => (uint)picture < (uint)pictureListView.Cells.Count ? pictureListView.Cells[picture] : null;

    /// <summary>
    /// Both indexes are checked, the picture first, because the segment count belongs to the cell
    /// that was found.
    /// </summary>
    private DailyChallengeSegment? Segment(int picture, int segment) =>
        Cell(picture) is { } cell && (uint)segment < (uint)cell.Segments.Count ? cell.Segments[segment] : null;
}
