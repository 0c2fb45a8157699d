using System.Numerics;
using Harborlin.UI;
using Platform.Animation;
using Platform.Localization;
using Platform.Scene;
using Platform.UI;

namespace Tiles;

/// <summary>The overlay of the first-time tutorial: a hint card at the top; the board stays tappable below it.</summary>
public sealed class MainTutorialScreen : UIScreen<EmptyIntent>
{
    public const string Address = "Screen_MainGameTutorial";

    public static readonly Template<MainTutorialScreen> Template = new(Address, Build);

    /// <summary>Where a tutorial's hint card's foot stands: above the hand bar (whose centre is the world's -550).</summary>
    public const float HintCardFoot = -400f;

    /// <summary>
    /// Puts a hint card just above the hand bar. The bar lives in the world, centred on the view, whose units are the
    /// canvas's: the card keeps to the canvas's centre too, so it clears the bar at every window shape (from the
    /// bottom edge it would slide into the bar in tall windows).
    /// </summary>
    public static void PlaceHintCard(RectTransform card, float height)
    {
        card.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0f), new Vector2(0f, HintCardFoot), new Vector2(1000f, height));
        card.GameObject.GetOrAddComponent<HintCardPlacement>();
    }

    private static GameObject Build(Transform? parent)
    {
        TutorialTerms.EnsureAdded();
        var root = UiScreenTemplates.ScreenRoot(Address, parent);
        var screen = root.AddComponent<MainTutorialScreen>();
        screen.Transparent = true;
        screen.AndroidBackClosesScreen = false;
        ScreenAnimations.Attach(root, ScreenLook.Fade, UiMotion.Fade, UiMotion.Fade).UnscaledTime = true;
        var card = UiKit.Panel(root.Transform, "HintCard", UiPalette.SurfaceRaised, UiShapes.RadiusLarge);
        card.RaycastTarget = false;
        // Between the first level's small board and the hand bar, so both stay in full view.
        PlaceHintCard(card.Transform.Parent!.GetComponent<RectTransform>()!, 150f);
        var text = UiKit.Text(card.Transform, "Hint", string.Empty, UiType.Body);
        text.Rect().Stretch(36, 14, 36, 14);
        text.RaycastTarget = false;
        text.AutoSize = true;
        text.FontSizeMin = UiType.Caption.Size;
        text.FontSizeMax = UiType.Body.Size;
        text.GameObject.AddComponent<LocalizedLabel>().Term = TutorialTerms.FirstTimeHint;
        return root;
    }
}
