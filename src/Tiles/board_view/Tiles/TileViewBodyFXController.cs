/*
 * Holds a tile body's icon and tint, and changes the tint either at once or through a tween that
 * reads and writes Color.
 */
using Platform;
using Platform.Animation;
using Platform.Rendering;
using Platform.Scene;

namespace Tiles;

/// <summary>The icon and tint a tile body is drawn with.</summary>
public sealed class TileViewBodyFXController : Component
{
    private readonly Func<Color> getColor;
    private readonly Action<Color> setColor;
    private Tween colorTweener;

    public TileViewBodyFXController()
    {
        getColor = () => Color;
        setColor = c => Color = c;
    }

    public Sprite? IconTexture { get; set; }

    public Color Color { get; set; } = Color.White;

    public float DefaultColorTweenLength { get; set; } = 1f;

    public Ease DefaultColorTweenEase { get; set; } = Ease.Linear;

    public void SetColor(Color colour, bool immediate, float tweenLength = 0f, Ease tweenEase = Ease.Unset)
    {
        // The running tween goes first even for an immediate change, or its next step would
        // overwrite the new colour.
        colorTweener.Kill();
        colorTweener = default;
        if (immediate)
        {
            Color = colour;
            return;
        }

        // A length of zero or less means the default length, so a change without a tween has to be
        // asked for with immediate.
        var length = tweenLength > 0 ? tweenLength : DefaultColorTweenLength;
        colorTweener = Tweens.To(getColor, setColor, colour, length).SetEase(tweenEase == Ease.Unset ? DefaultColorTweenEase : tweenEase);
    }

    protected override void OnDestroy() => colorTweener.Kill();
}
