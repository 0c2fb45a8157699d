using Harborlin;
using Harborlin.Popups;
using Harborlin.UI;
using Platform;

namespace Tiles;

/// <summary>The game's entry to the start-up pop-up manager: optionally counts a game start, then shows what the rules allow.</summary>
public static class PopupManagerHelper
{
    public const string AppStartSource = "App_Start";
    public const string GameScreenSource = "Game_Screen";

    public static async Task ShowPopups(string sourceScreen, bool incrementGameStartCount)
    {
        if (incrementGameStartCount) PopupManager.Instance.IncrementGameStartCount();
        await PopupManager.Instance.ShowPopups(sourceScreen);
    }
}

/// <summary>The manager's queue as the game flows await it through the container.</summary>
public sealed class TileGamePopupManagerHelper : IPopupManagerHelper
{
    public Task ShowPopups(string sourceScreen, bool incrementGameStartCount) => PopupManagerHelper.ShowPopups(sourceScreen, incrementGameStartCount);
}

/// <summary>
/// Registers the start-up pop-ups once the app has started, in their order (privacy and terms, push permission,
/// rate-us, ad-tracking consent), then has the manager count the app start.
/// </summary>
public sealed class TileGameStartupPopups
{
    public void InitPopups(INavigation frontNavigation)
    {
        TileGameTerms.EnsureAdded();
        var manager = PopupManager.Instance;
        manager.RegisterPopup(new TileGamePPTCPopup(frontNavigation));
        manager.RegisterPopup(new TileGamePushNotificationsPopup(frontNavigation));
        manager.RegisterPopup(new TileGameRateUsPopup(frontNavigation));
        manager.RegisterPopup(new IDFAPopup());
        manager.IncrementAppStartCount();
    }
}

/// <summary>The privacy policy and terms consent, until any consent answer is stored.</summary>
public sealed class TileGamePPTCPopup(INavigation navigation) : Popup
{
    public const string PopupName = "Privacy_Policy";

    public override string Name => PopupName;

    public override bool ShouldShow(PopupsTriggerConfigHelper.TriggerCondition condition) =>
        !SDK.DataRegulations.HasGDPRConsentStatus && base.ShouldShow(condition);

    public override async Task Show(string source)
    {
        TileGameAnalytics.LogScreenShown(PopupName, null, null, source, null);
        var screen = navigation.Push<PPTCScreen>(animated: true);
        var accepted = await screen.CloseTask;
        TileGameAnalytics.LogScreenInteraction(PopupName, "screen_element", accepted ? "accept" : "decline", source);
    }
}

/// <summary>The push-notification permission, logged, then asked through the push service.</summary>
public sealed class TileGamePushNotificationsPopup(INavigation navigation) : PushNotificationsPopup
{
    public INavigation Navigation { get; } = navigation;

    public override async Task Show(string source)
    {
        TileGameAnalytics.LogPopupShown(Name, "native", source);
        await base.Show(source);
    }
}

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
        var accepted = await navigation.ShowPopup<SimplePopup>(new SimplePopupIntent
        {
            TitleKey = KeyTitle,
            MessageKey = KeyMessage,
            YesButtonTextKey = KeyYes,
            NoButtonTextKey = KeyNo,
            HasNoButton = true,
        }, forceNativePopup: true);
        TileGameAnalytics.LogPopupInteraction(PopupName, TypePreEmptive, accepted);
        if (!accepted) return;
        userSawRateUsPopup.Value = true;
        TileGameAnalytics.LogPopupShown(PopupName, TypeNative, source);
        NativeReviewRequest.RequestAndroidReview(Text(KeyTitle), Text(KeyMessage), Text(KeyYes), Text(KeyLater), Text(KeyNo), AndroidStoreUrl)
            .Forget("the rate dialog");
    }

    private static string Text(string key) => Platform.Localization.LocalizationManager.GetTranslation(key) ?? key;
}

/// <summary>
/// The bindings of the start-up pop-ups, the language selection and the app links: <see cref="InstallProject"/> in the
/// project container (needs <see cref="IInitCallHandlers"/>), <see cref="InstallScene"/> in each scene container (needs
/// the scene's <see cref="INavigation"/> and <see cref="AppEvents"/>).
/// </summary>
public static class StartupServicesInstaller
{
    public static void InstallProject(Platform.DI.Container c)
    {
        c.Bind<IPopupManagerHelper>().To<TileGamePopupManagerHelper>().AsSingle();
        c.Bind<TileGameStartupPopups>().To<TileGameStartupPopups>().AsSingle();
        c.Bind<LanguageSelector>().FromMethod(ctx => new LanguageSelector(ctx.Container.Resolve<IInitCallHandlers>())).AsSingle();
        c.Bind<TileGameStartupLanguage>().To<TileGameStartupLanguage>().AsSingle();
        c.Bind<LocalizationResourcesDisposer, Platform.DI.IInitializable, IDisposable>().To<LocalizationResourcesDisposer>().AsSingle().NonLazy();
    }

    public static void InstallScene(Platform.DI.Container c)
    {
        c.Bind<GestureLanguageSwitcher, Platform.DI.IInitializable, IDisposable>().To<GestureLanguageSwitcher>().AsSingle().NonLazy();
        c.Bind<TileGameDeeplinkManager, IDisposable>().To<TileGameDeeplinkManager>().AsSingle().NonLazy();
    }
}
