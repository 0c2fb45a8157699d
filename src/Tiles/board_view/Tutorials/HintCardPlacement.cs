using System.Numerics;
using Platform;
using Platform.Scene;
using Platform.UI;

namespace Tiles;

/// <summary>
/// Keeps a tutorial's hint card where it reads beside what the tutorial shows: just above the hand bar (which follows
/// the screen's foot in windows taller than the game's content, <see cref="HandBarPlacement"/>). A board pointer over a
/// low tile reaches down from above instead of lying over the card there (<see cref="AnyFootPlaceOver"/>); only a
/// pointer that still lies over it (one on a button) sends the card under the top bar.
/// </summary>
public sealed class HintCardPlacement : Component
{
    private static readonly List<HintCardPlacement> Living = new();

    static HintCardPlacement() => StaticState.Register(Living.Clear);

    /// <summary>How far the card's foot stands above the hand bar's centre, in canvas units.</summary>
    public const float FootAboveBar = MainTutorialScreen.HintCardFoot - HandBarPlacement.PhoneBarY;

    /// <summary>Where the card's top stands below the canvas's top when it makes room for the pointer.</summary>
    public const float TopWhenPointed = 230f;

    private RectTransform? card;
    private bool atTop;
    private Rect footPlace;
    private bool placed;

    /// <summary>The card stands under the top bar, clear of a pointer.</summary>
    public bool IsAtTop => atTop;

    /// <summary>True when a shown hint card's place above the hand bar overlaps the screen rectangle (screen pixels).</summary>
    public static bool AnyFootPlaceOver(Rect screenRect)
    {
        foreach (var placement in Living)
            if (placement.placed && placement.Exists && placement.GameObject.ActiveInHierarchy && placement.footPlace.Overlaps(screenRect)) return true;
        return false;
    }

    protected override void Awake()
    {
        card = Transform as RectTransform;
        Living.Add(this);
    }

    protected override void OnDestroy()
    {
        Living.Remove(this);
        base.OnDestroy();
    }

    protected override void LateUpdate()
    {
        if (card?.Parent is not RectTransform canvas) return;
        var half = canvas.Rect.Height * 0.5f;
        var height = card.SizeDelta.Y;
        var foot = MathF.Min(MainTutorialScreen.HintCardFoot, -half + GameScreen.PowerUpRowCentre + HandBarPlacement.DefaultGapAboveRow + FootAboveBar);
        // Test the card at its place above the bar: a pointer's hand there sends it to the top.
        card.AnchoredPosition = new Vector2(0f, foot);
        footPlace = card.WorldRect;
        placed = true;
        atTop = TutorialPointer.AnyVisibleOver(card.WorldRect);
        if (atTop) card.AnchoredPosition = new Vector2(0f, half - TopWhenPointed - height);
    }
}
