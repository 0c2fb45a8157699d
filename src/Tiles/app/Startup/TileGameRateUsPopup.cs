/*
 * Asks for a rating in two steps, with a stored flag that ends the asking. ShouldShow reads the
 * flag, and Show puts a yes/no question first and sets the flag only after a yes. The platform's
 * review request then starts with texts already translated here.
 */
using Harborlin;
using Harborlin.Popups;
using Harborlin.UI;
using Platform;

namespace Tiles;

/// <summary>
/// The rate-us request: a question first; only on yes it is remembered ("user_saw_rate_us_popup") and the platform's
/// rate dialog opens with the store page.
/// </summary>
public sealed class TileGameRateUsPopup : Popup
{
    public const string PopupName = "Rate_Us";
    public const string PrefsKeyUserSawRateUsPopup = "user_saw_rate_us_popup";
    public const string KeyTitle = "PopupRateUsTitle";
    public const string KeyMessage = "PopupRateUsMessage";
    public const string KeyYes = "PopupRateUsYes";
    public const string KeyNo = "PopupRateUsNo";
    public const string KeyLater = "PopupRateUsLater";

    /// <summary>The app's store page (a setting of the build).</summary>
    public const string AndroidStoreUrl = "https://play.google.com/store/apps/details?id=com.harborlin.tiles";

    private const string TypePreEmptive = "pre_emptive";
    private const string TypeNative = "native";

    private readonly INavigation navigation;
    private readonly PlayerPrefsValueBool userSawRateUsPopup = new(PrefsKeyUserSawRateUsPopup, false, forceSave: false);

    public TileGameRateUsPopup(INavigation navigation) => this.navigation = navigation;

    public override string Name => PopupName;

    public override bool ShouldShow(PopupsTriggerConfigHelper.TriggerCondition condition) =>
        !userSawRateUsPopup.Value && base.ShouldShow(condition);

    public override async Task Show(string source)
    {
        TileGameAnalytics.LogPopupShown(PopupName, TypePreEmptive, source);
        // The question takes translation keys, while the review request below takes finished
        // texts, hence Text there.
        var accepted = await navigation.ShowPopup<SimplePopup>(new SimplePopupIntent
        {
            TitleKey = KeyTitle,
            MessageKey = KeyMessage,
            YesButtonTextKey = KeyYes,
            NoButtonTextKey = KeyNo,
            HasNoButton = true,
        }, forceNativePopup: true);
        TileGameAnalytics.LogPopupInteraction(PopupName, TypePreEmptive, accepted);
        // A no leaves the flag unset, so the question can come again when the base rules allow it.
        if (!accepted) return;
        // Set before the request starts, so the dialog's outcome has no effect on later ShouldShow
        // calls.
        userSawRateUsPopup.Value = true;
        TileGameAnalytics.LogPopupShown(PopupName, TypeNative, source);
        // Not awaited: Show completes without waiting for the dialog.
        NativeReviewRequest.RequestAndroidReview(Text(KeyTitle), Text(KeyMessage), Text(KeyYes), Text(KeyLater), Text(KeyNo), AndroidStoreUrl)
            .Forget("the rate dialog");
    }

    /// <summary>
    /// A null translation falls back to the key itself.
    /// </summary>
    private static string Text(string key) => Platform.Localization.LocalizationManager.GetTranslation(key) ?? key;
}
