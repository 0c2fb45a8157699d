using Platform;
using Platform.DI;
using Platform.Localization;
using Platform.UI;

namespace Tiles;

/// <summary>
/// The announcement of the daily challenge (unlocked, or a new scrapbook started): a text and the daily-challenge
/// button. The current season's bundle may give its own template (the map scene's screen stack asks it first); the
/// game's own wears the live season's colours when its art has them. Closes true when the player left through the button.
/// </summary>
public sealed class NewDailyChallengeMessageScreen : AddressableUiScreen<NewDailyChallengeMessageIntent>
{
    public LocalizedLabel? descriptionLocalize;
    public DailyChallengeButtonInstantiator? dailyChallengeButtonInstantiator;

    private DailyChallengeModel? model;
    private IDailyChallengeAssetProvider? assets;

    /// <summary>The scrapbook page and photo of the header that the season's colours paint (set by the template).</summary>
    public Image? ThemePage { get; set; }

    public Image? ThemePhoto { get; set; }

    /// <summary>The name of the season's own template this screen was built from; none for the game's own.</summary>
    public string? SeasonTemplate { get; set; }

    [Inject]
    public void Inject(DailyChallengeModel dailyChallengeModel, IDailyChallengeAssetProvider assetProvider)
    {
        model = dailyChallengeModel;
        assets = assetProvider;
    }

    public override void OnScreenLoading()
    {
        base.OnScreenLoading();
        if (descriptionLocalize is not null) descriptionLocalize.Term = Intent?.DescriptionKey ?? DailyChallengePopups.UnlockedDescriptionKey;
        // The game's own template wears the season's colours; a season's own template has its look already.
        DcPopupLook.Apply(assets?.GetDailyChallengeAsset((model?.CurrentScrapbook ?? model?.GetClosestScrapbook(Clock.Provider.GetUtcNow()))?.AssetBundleId)?.DcPopupThemeLook,
            ThemePage, ThemePhoto);
    }

    public override void OnScreenLoaded()
    {
        base.OnScreenLoaded();
        dailyChallengeButtonInstantiator?.InstantiateButton(CloseToDc);
        TileGameAnalytics.LogScreenShown(Intent?.ScreenName ?? DailyChallengePopups.ScreenUnlocked, null, null);
    }

    public override void OnClose()
    {
        base.OnClose();
        TileGameAnalytics.LogUserInteractedWithDailyChallengePopup(Intent?.ScreenName ?? DailyChallengePopups.ScreenUnlocked, closeTaskResult);
    }

    /// <summary>The daily-challenge button: closes with true.</summary>
    public void CloseToDc()
    {
        closeTaskResult = true;
        Close();
    }
}
