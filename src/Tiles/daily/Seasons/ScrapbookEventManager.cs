using Harborlin.AssetBundles;
using Harborlin.ProgressionEvents;

namespace Tiles;

/// <summary>
/// The scrapbook seasons from the events file; one instance lives for the whole process. Offline it knows the
/// built-in seasons of <see cref="BuiltInSeasonsUrl"/>.
/// </summary>
public sealed class ScrapbookEventManager : ProgressionEventManager<ScrapbookEventConfig, ScrapbookEventLevelConfig, ScrapbookEvent>,
    Platform.DI.IInitializable, IScrapbookEventsUpdates
{
    public const string BuiltInSeasonsUrl = "resources://DailyChallenge/scrapbook_seasons";

    public ScrapbookEventManager()
    {
        BuiltInEventsUrl = BuiltInSeasonsUrl;
        WriteBuiltInFilesLater = true;
    }

    public ScrapbookEventManager(IAssetBundleManager assetBundleManager) : base(assetBundleManager)
    {
        BuiltInEventsUrl = BuiltInSeasonsUrl;
        WriteBuiltInFilesLater = true;
    }

    public override void EvenBecameActive(int eventId) => TileGameAnalytics.LogDailyChallengeStarted(eventId);

    public override void EventBecameInactive(int eventId) => TileGameAnalytics.LogDailyChallengeEnded(eventId);

    /// <summary>Called once by the container at start.</summary>
    public void Initialize() => Init();
}
