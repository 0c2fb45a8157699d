using Platform.Scene;
using Platform.UI;

namespace Harborlin;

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
