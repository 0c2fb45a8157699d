namespace Tiles;

/// <summary>
/// What the change animations ask of the scrapbook screen: its picture list, its cells' animations and the screen
/// steps around them. Waits on a cell or segment that does not exist complete at once.
/// </summary>
public interface IScrapbookChangeView
{
    /// <summary>Rebuilds the list's cells from <paramref name="models"/>.</summary>
    void SetItems(IReadOnlyList<DailyChallengePictureModel> models);

    /// <summary>Rebinds the existing cells; their segments animate to their new states.</summary>
    void RefreshItems(IReadOnlyList<DailyChallengePictureModel> models);

    /// <summary>Applies one model to the cell at <paramref name="index"/>.</summary>
    void SetModel(int index, DailyChallengePictureModel model);

    void UpdateCurrentSegmentStateAndPlayChallengeButton(IReadOnlyList<DailyChallengePictureModel> models);

    void FocusPicture(int index, bool animated);

    void SubscribeSegments();

    void StopPicturesShining();

    /// <summary>Ends when the scene or screen transition has finished.</summary>
    Task WaitForTransitionEnd();

    Task WaitForSegmentCompleted(int picture, int segment);

    Task WaitForSegmentClear(int picture, int segment);

    Task TriggerBackpackCounterHop(int picture);

    Task TriggerBackpackCompletedAnimation(int picture);

    Task WaitForGlareEnd(int picture);

    /// <summary>The season's picture models as they stand now (with sprites).</summary>
    List<DailyChallengePictureModel> GetPictureModels();

    /// <summary>Gives rebuilt models their pictures' sprites.</summary>
    void SetPictureModelsSprites(IReadOnlyList<DailyChallengePictureModel> models);
}
