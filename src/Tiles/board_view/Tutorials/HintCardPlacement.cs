using System.Numerics;
using Platform;
using Platform.Scene;
using Platform.UI;

namespace Tiles;

/// <summary>
/// Keeps a tutorial's hint card where it reads beside what the tutorial shows: just above the hand bar (which follows
/// the screen's foot in windows taller than the game's content, <see cref="HandBarPlacement"/>), and, while a
/// tutorial pointer's hand would lie over the card there (it points at a low tile), under the top bar instead.
/// </summary>
public sealed class HintCardPlacement : Component
{
    /// <summary>How far the card's foot stands above the hand bar's centre, in canvas units.</summary>
    public const float FootAboveBar = MainTutorialScreen.HintCardFoot - HandBarPlacement.PhoneBarY;

    /// <summary>Where the card's top stands below the canvas's top when it makes room for the pointer.</summary>
    public const float TopWhenPointed = 230f;

    private RectTransform? card;
    private bool atTop;

    /// <summary>The card stands under the top bar, clear of a pointer.</summary>
    public bool IsAtTop => atTop;

    protected override void Awake() => card = Transform as RectTransform;

    protected override void LateUpdate()
    {
        if (card?.Parent is not RectTransform canvas) return;
        var half = canvas.Rect.Height * 0.5f;
        var height = card.SizeDelta.Y;
        var foot = MathF.Min(MainTutorialScreen.HintCardFoot, -half + GameScreen.PowerUpRowCentre + HandBarPlacement.DefaultGapAboveRow + FootAboveBar);
        // Test the card at its place above the bar: a pointer's hand there sends it to the top.
        card.AnchoredPosition = new Vector2(0f, foot);
        atTop = TutorialPointer.AnyVisibleOver(card.WorldRect);
        if (atTop) card.AnchoredPosition = new Vector2(0f, half - TopWhenPointed - height);
    }
}
