using Platform;
using Platform.Scene;

namespace Tiles;

/// <summary>
/// The splash's look, made before the project starts so that the window's first frame shows it: the engine starts
/// the project (container, application, SDK) after that frame (<c>EngineOptions.StartProjectAfterFirstFrame</c>).
/// The application then pushes the real splash over it as before; once that one has opened (or is gone) this one is
/// removed. It is a plain canvas without a screen: no input goes through it, and it takes part in no navigation.
/// </summary>
public static class StartupSplash
{
    /// <summary>Just below the front navigation's canvas, where the splash is pushed.</summary>
    public const int CanvasSortingOrder = TileGameFrontNavigation.CanvasSortingOrder - 1;

    private static GameObject? shown;

    static StartupSplash() => StaticState.Register(() => shown = null);

    /// <summary>The look while it shows; null before and after.</summary>
    public static GameObject? Shown => shown is { Exists: true } ? shown : null;

    /// <summary>Makes the splash's look on a canvas of its own (once).</summary>
    public static void Show()
    {
        if (Shown is not null) return;
        var canvas = Platform.UI.Ui.Canvas("StartupSplash", CanvasSortingOrder);
        var root = UiScreenTemplates.ScreenRoot("SplashScreen", canvas.Transform);
        SplashScreen.BuildLook(root.Transform);
        shown = canvas.GameObject;
    }

    /// <summary>Removes the look (nothing when it is not shown).</summary>
    public static void Remove()
    {
        var look = Shown;
        shown = null;
        if (look is not null) GameObject.Destroy(look);
    }
}
