using System.Numerics;
using Harborlin.UI;
using Platform;
using Platform.Animation;
using Platform.Scene;
using Platform.UI;

namespace Tiles;

/// <summary>
/// The splash: the game's name over three stacked tiles on the warm background, with a pulsing loading caption. It
/// covers the start-up and closes (fading) when the first scene has shown its first screen. The back key does not
/// close it.
/// </summary>
public sealed class SplashScreen : UIScreen<EmptyIntent>
{
    public static readonly Template<SplashScreen> Template = new("SplashScreen", Build);

    private static GameObject Build(Transform? parent)
    {
        var root = UiScreenTemplates.ScreenRoot("SplashScreen", parent);
        var screen = root.AddComponent<SplashScreen>();
        screen.AndroidBackClosesScreen = false;
        ScreenAnimations.Attach(root, ScreenLook.Fade, 0.01f, UiMotion.Fade).UnscaledTime = true;
        // The pushed splash comes once the project knows the player's language.
        screen.caption = BuildLook(root.Transform).Localize(LoadingTerm, "Loading…");
        return root;
    }

    /// <summary>The loading caption's term.</summary>
    public const string LoadingTerm = "common/loading";

    /// <summary>
    /// The splash's look under <paramref name="root"/> (a stretched node); returns the loading caption, which is empty
    /// here: before the project starts the player's language is not known yet.
    /// </summary>
    internal static Label BuildLook(Transform root)
    {
        var background = Ui.Image("Background", root, UiPalette.Surface);
        background.Rect().Stretch();
        background.RaycastTarget = true;

        var tiles = Ui.Node("Tiles", root).Place(new Vector2(0.5f, 0.5f), new Vector2(0, 160), new Vector2(560, 420));
        var faces = new (float X, float Y, float Angle, Color Color)[]
        {
            (-150, -30, -9, UiPalette.ThemeOfChapter(0).Main),
            (150, -30, 9, UiPalette.ThemeOfChapter(2).Main),
            (0, 40, 0, UiPalette.Accent),
        };
        foreach (var (x, y, angle, color) in faces)
        {
            var tile = UiKit.Panel(tiles, "Tile", UiPalette.SurfaceRaised, UiShapes.RadiusLarge);
            tile.RaycastTarget = false;
            var tileRect = tile.Transform.Parent!.GetComponent<RectTransform>()!;
            tileRect.Place(new Vector2(0.5f, 0.5f), new Vector2(x, y), new Vector2(230, 270));
            tileRect.LocalEulerAngles = new Vector3(0, 0, angle);
            var face = UiIcons.Create(tile.Transform, UiIcon.Star, color, 150);
            face.RaycastTarget = false;
        }

        UiKit.Text(root, "Title", "Tiles", UiType.Title with { Size = 150f }).Rect()
            .Place(new Vector2(0.5f, 0.5f), new Vector2(0, -200), new Vector2(900, 200));
        var caption = UiKit.Text(root, "Loading", "", UiType.Caption);
        caption.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0, 220), new Vector2(800, 80));
        Pulse(caption, 0);
        return caption;
    }

    /// <summary>The loading caption's pulse at <paramref name="unscaledTime"/> seconds.</summary>
    internal static void Pulse(Label caption, double unscaledTime)
    {
        var phase = (float)(unscaledTime % 1.6) / 1.6f;
        caption.Color = UiPalette.TextMuted.WithAlpha(0.45f + 0.55f * MathF.Abs(MathF.Cos(phase * MathF.PI)));
    }

    private Label? caption;

    protected override void Update()
    {
        if (caption is not null) Pulse(caption, Time.UnscaledTime);
    }

    /// <summary>Opens over the start-up splash, which goes once this one covers it.</summary>
    public override async Task StartOpenAnimation()
    {
        try { await base.StartOpenAnimation(); }
        finally { StartupSplash.Remove(); }
    }

    protected override void OnDestroy()
    {
        StartupSplash.Remove();
        base.OnDestroy();
    }
}
