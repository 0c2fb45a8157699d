using Platform.Scene;
using Platform.UI;

namespace Harborlin.Ads
{
    /// <summary>Decides whether an interstitial may be shown at a placement.</summary>
    public interface IInterstitialController
    {
        bool ShouldShowForPlacement(string placementId);
    }

    /// <summary>Whether banners are on, and where they go.</summary>
    public interface IBannerController
    {
        bool BannerEnabled { get; }
        BannerPosition BannerPosition { get; set; }
    }

    /// <summary>Catches touches while a full-screen ad is up.</summary>
    public interface IAdBlocker
    {
        void Enable();
        void Disable();
    }

    /// <summary>Answers the placement rules.</summary>
    public sealed class DefaultInterstitialController(AdsConfigManager adsConfigManager) : IInterstitialController
    {
        public bool ShouldShowForPlacement(string placementId) => adsConfigManager.CheckIfInterstitialAvailableForPlacement(placementId);
    }

    /// <summary>
    /// Banners are on without a remote configuration, else as it says. A remote configuration always decides the
    /// position (0 when it leaves the member out, which the providers place at the bottom); without one the last
    /// position the game asked for is used.
    /// </summary>
    public sealed class DefaultBannerController(AdsConfigManager adsConfigManager) : IBannerController
    {
        private BannerPosition bannerPosition = BannerPosition.Bottom;

        public bool BannerEnabled => adsConfigManager.Config is not { } config || config.EnableBanners;

        public BannerPosition BannerPosition
        {
            get => adsConfigManager.Config is { } config ? config.BannerPosition : bannerPosition;
            set => bannerPosition = value;
        }
    }

    /// <summary>Switches the scene's touch blocker; without one in the scene nothing happens.</summary>
    public sealed class DefaultAdBlocker : IAdBlocker
    {
        public void Enable()
        {
            try { Harborlin.AdBlocker.Instance?.EnableAdBlocker(); }
            catch (Exception) { /* a missing or broken blocker is not an error */ }
        }

        public void Disable()
        {
            try { Harborlin.AdBlocker.Instance?.DisableAdBlocker(); }
            catch (Exception) { /* a missing or broken blocker is not an error */ }
        }
    }
}

namespace Harborlin
{
    /// <summary>
    /// The touch blocker: a full-screen button that catches every touch while a full-screen ad is up (a tap on it
    /// is logged as "Ad_Blocker_Click"). <see cref="CreatePersistent"/> builds one on a canvas just below the ads.
    /// </summary>
    public class AdBlocker : SingletonComponent<AdBlocker>
    {
        /// <summary>The sorting order of the blocker's canvas: above the game's canvases, below the ads drawn over them.</summary>
        public const int CanvasSortingOrder = 32000;

        /// <summary>The full-screen button (inactive while no ad is up).</summary>
        public Button? button;

        public virtual void EnableAdBlocker() => button?.GameObject.SetActive(true);

        public virtual void DisableAdBlocker() => button?.GameObject.SetActive(false);

        public virtual void OnButtonClick() => (SDK.Analytics as Analytics.Analytics)?.LogEvent(Analytics.AnalyticEvents.AdBlockerClick);

        /// <summary>A persistent blocker object with its own canvas and an invisible full-screen button, switched off.</summary>
        public static AdBlocker CreatePersistent()
        {
            var canvas = Ui.Canvas("AdBlocker", CanvasSortingOrder);
            GameObject.DontDestroyOnLoad(canvas.GameObject);
            var image = Ui.Image("Button", canvas.Transform, new Platform.Color(0f, 0f, 0f, 0f));
            image.Rect().Stretch();
            image.GameObject.AddComponent<ScreenFill>();
            var blocker = canvas.GameObject.AddComponent<AdBlocker>();
            var button = image.GameObject.AddComponent<Button>();
            button.TargetGraphic = image;
            button.Transition = Transition.None;
            button.OnClick.AddListener(blocker.OnButtonClick);
            blocker.button = button;
            image.GameObject.SetActive(false);
            return blocker;
        }
    }
}
