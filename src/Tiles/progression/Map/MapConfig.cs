/*
 * Holds the map settings read from remote config and puts a current experiment's values in front
 * of them. Readers go through the computed properties, which ask the experiment selector on each
 * read, so the answer can change while the stored fields stay the same. Validate mends the stored
 * values in place, replacing those it rejects with defaults.
 */
using System.Runtime.Serialization;

namespace Tiles;

/// <summary>
/// The map's remote section "map". While a client experiment variant is current, its settings decide the
/// reward-progress switch (always) and the flow after the first level (when it sets one).
/// </summary>
[DataContract]
public sealed class MapConfig : IValidatable
{
    public const int ThemesToDownloadAheadDefault = 2;

    [DataMember(Name = "themes_to_download_ahead", Order = 1)]
    public int ThemesToDownloadAhead { get; set; } = ThemesToDownloadAheadDefault;

    [DataMember(Name = "reward_flow", Order = 2)]
    public string? RewardFlow { get; set; } = MapGameRewardFlows.SagaMap;

    [DataMember(Name = "ftue_after_level_one_flow", Order = 3)]
    public string? afterFirstLevelFlow = MapGameAfterFirstLevelFlows.NewGame;

    [DataMember(Name = "enable_reward_progress_win_popup", Order = 4)]
    public bool shouldShowProgressToNextReward;

    public string? AfterFirstLevelFlow
    {
        // A null settings object and a null flow inside it both fall through to the stored field.
        // The setter writes only that field, so a current variant's flow still wins on the next
        // read.
        get => ClientExperimentVariantSelector.CurrentSettings?.FtueAfterLevelOneFlow ?? afterFirstLevelFlow;
        set => afterFirstLevelFlow = value;
    }

    /// <summary>
    /// The switch has no unset state here: a current variant with false turns the popup off even
    /// when the stored field is true.
    /// </summary>
    public bool ShouldShowProgressToNextReward =>
        ClientExperimentVariantSelector.CurrentSettings is { } settings ? settings.EnableRewardProgressWinPopup : shouldShowProgressToNextReward;

    public bool ShouldGiveRewardOnGameScreen => RewardFlow == MapGameRewardFlows.GameScreen;

    public bool ShouldGoToMapAfterFirstLevel => AfterFirstLevelFlow == MapGameAfterFirstLevelFlows.SagaMap;

    /// <summary>
    /// With dryRun the messages are left out, but the resets below still happen.
    /// </summary>
    public ValidationResult Validate(bool dryRun)
    {
        var messages = new List<string>();
        // Both ends are allowed: 1 and 100 stay, while 0 or 101 becomes 2.
        if (ThemesToDownloadAhead is < 1 or > 100)
        {
            if (!dryRun) messages.Add("'MapConfig.ThemesToDownloadAhead' does not belong to [1 - 100] range.");
            ThemesToDownloadAhead = ThemesToDownloadAheadDefault;
        }
        if (RewardFlow is not (MapGameRewardFlows.SagaMap or MapGameRewardFlows.GameScreen))
        {
            if (!dryRun) messages.Add("Invalid reward_flow " + RewardFlow);
            RewardFlow = MapGameRewardFlows.SagaMap;
        }
        var afterFirst = AfterFirstLevelFlow;
        if (afterFirst is not (MapGameAfterFirstLevelFlows.SagaMap or MapGameAfterFirstLevelFlows.NewGame))
        {
            if (!dryRun) messages.Add("Invalid ftue_after_level_one_flow " + afterFirst);
            afterFirstLevelFlow = MapGameAfterFirstLevelFlows.NewGame;
        }
        return SectionMessages.Finish(messages, dryRun);
    }
}
