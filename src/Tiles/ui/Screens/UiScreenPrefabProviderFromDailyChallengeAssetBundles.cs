using Harborlin.UI;
using Platform.Scene;

namespace Tiles;

/// <summary>
/// The current season's own templates from its downloaded main bundle: only the daily challenge's announcement
/// (<see cref="NewDailyChallengeMessageScreen"/>) comes from there. None when the screen is another, when no season is
/// current (asked once more of the model), or when the season's bundle is not there or has no such template; the
/// chain then takes the game's own template, painted in the season's colours.
/// </summary>
public sealed class UiScreenPrefabProviderFromDailyChallengeAssetBundles(DailyChallengeModel model, IDailyChallengeAssetProvider assets) : IUIScreenPrefabProvider
{
    public static readonly IReadOnlyList<Type> AllowedScreens = [typeof(NewDailyChallengeMessageScreen)];

    public Template? GetPrefabFor<TScreen>() where TScreen : UIScreenWithoutIntent
    {
        if (!AllowedScreens.Contains(typeof(TScreen))) return null;
        if (model.CurrentScrapbook is null && model.UpdateCurrentScrapbook() != DailyChallengeStatus.HasCurrentScrapbook) return null;
        return assets.GetDailyChallengeAsset(model.CurrentScrapbook?.AssetBundleId)?.DcPopupTheme;
    }
}
