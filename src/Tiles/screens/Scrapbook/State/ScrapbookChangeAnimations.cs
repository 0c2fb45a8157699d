namespace Tiles;

/// <summary>
/// Plays on the scrapbook screen what changed since the player last saw a season: first the old state, then, after
/// the transition, the won segment turning Completed, a finished picture turning Clear, the backpack counter's hop and
/// the glare over a picture just completed. Main thread only; a failure ends the caller's showing sequence.
/// </summary>
public sealed class ScrapbookChangeAnimations
{
    private readonly IScrapbookChangeView view;

    public ScrapbookChangeAnimations(IScrapbookChangeView view) => this.view = view;

    /// <summary>
    /// Fills the picture list and plays the changes; gives the index of the picture whose completion changed, or -1.
    /// A season never shown before (or stored under another id) is shown at once in its present state.
    /// </summary>
    public async Task<int> InitializePictures(ScrapbookSeasonFacts season)
    {
        var data = ScrapbookScreenState.LoadPreviousScreenData(season, view.SetPictureModelsSprites);
        var newModels = view.GetPictureModels();

        if (ScrapbookScreenState.ShouldLockCurrentSegment(newModels, season))
        {
            ScrapbookScreenState.LockCurrentSegment(newModels, season);
            ScrapbookScreenState.LockCurrentSegment(data.PictureModels, season);
        }

        ScrapbookScreenState.SavePreviousScreenData(newModels, season.Id);

        if (data.ScrapbookId != season.Id || data.PictureModels is not { } oldModels)
        {
            // Saved above with Completed states; a finished picture is shown clear, as after a change.
            ScrapbookScreenState.ClearFinishedPictures(newModels);
            view.SetItems(newModels);
            view.UpdateCurrentSegmentStateAndPlayChallengeButton(newModels);
            view.FocusPicture(season.LastFocusedPictureIndex, false);
            view.SubscribeSegments();
            return -1;
        }

        var updated = ScrapbookScreenState.GetCompletnessDiffereceIndex(oldModels, newModels);
        ScrapbookScreenState.FixRelockedSegment(oldModels, newModels, season);
        ScrapbookScreenState.KeepCounterForPendingReward(oldModels, newModels, season);
        ScrapbookScreenState.FixBackpackForAlreadyGivenReward(updated, oldModels, newModels, season.HasCurrentRewards);

        view.UpdateCurrentSegmentStateAndPlayChallengeButton(oldModels);
        view.SetItems(oldModels);
        view.FocusPicture(season.LastFocusedPictureIndex, false);
        view.SubscribeSegments();

        await view.WaitForTransitionEnd();

        if (updated < 0 || updated >= newModels.Count)
        {
            ScrapbookScreenState.ClearFinishedPictures(newModels);
            view.RefreshItems(newModels);
        }
        else
        {
            for (var i = 0; i < updated; i++) ScrapbookScreenState.SetAll(newModels[i], DailyChallengeSegmentState.Clear);
            var changed = newModels[updated];
            changed.IsCompleted = false;
            view.RefreshItems(newModels);

            var segment = ScrapbookScreenState.FirstChangedSegment(oldModels[updated], changed);
            // No segment differs only in a degenerate season (a picture without segments): nothing to wait for.
            var wasDone = segment < 0 || ScrapbookScreenState.IsSegmentDone(oldModels[updated].Segments[segment].State);
            if (!wasDone) await view.WaitForSegmentCompleted(updated, segment);

            ScrapbookScreenState.SetAll(changed, DailyChallengeSegmentState.Clear);
            view.StopPicturesShining();
            view.RefreshItems(newModels);
            if (!wasDone) await view.WaitForSegmentClear(updated, segment);
        }

        view.UpdateCurrentSegmentStateAndPlayChallengeButton(newModels);
        return updated;
    }

    /// <summary>
    /// After the pending reward of a picture with segment rewards: the counter shows the new count and hops; when that
    /// finished the picture, the backpack's completed animation follows and counter and backpack go.
    /// </summary>
    public async Task TryUpdateSegmentRewardCounter(ScrapbookSeasonFacts season)
    {
        var j = season.GetPictureIndexForSegment(season.MaxWonSegmentIndex);
        if (j < 0 || j >= season.Pictures.Count || !season.Pictures[j].UsesSegmentRewards) return;
        var models = view.GetPictureModels();
        if (j >= models.Count) return;
        var model = models[j];
        var wasCompleted = model.IsCompleted;
        if (wasCompleted) ScrapbookScreenState.SetAll(model, DailyChallengeSegmentState.Clear);
        model.IsCompleted = false;
        model.ShouldShowCounter = true;
        view.SetModel(j, model);
        await view.TriggerBackpackCounterHop(j);
        if (!wasCompleted) return;
        await view.TriggerBackpackCompletedAnimation(j);
        model.ShouldShowCounter = false;
        model.IsCompleted = true;
        view.SetModel(j, model);
    }

    /// <summary>Plays the glare over the picture at <paramref name="index"/> (nothing below 0) and waits for its end.</summary>
    public async Task TryShowGlareForCompletePicture(int index)
    {
        if (index < 0) return;
        var models = view.GetPictureModels();
        if (index >= models.Count) return;
        var model = models[index];
        if (model.IsCompleted) ScrapbookScreenState.SetAll(model, DailyChallengeSegmentState.Clear);
        model.ShouldGlare = true;
        view.SetModel(index, model);
        await view.WaitForGlareEnd(index);
    }
}
