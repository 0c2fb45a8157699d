using Platform.Animation;
using Platform.Scene;
using Platform.UI;

namespace Tiles;

/// <summary>
/// The chest bar: a horizontal fill set at once or animated. Progress goes through a remap (0 to 0.065, 1 to 1 by
/// default), so an empty bar still shows a sliver; tweens overshoot a little and settle, and a new one replaces the
/// running one.
/// </summary>
public sealed class BackpackProgressBarAnimator : Component
{
    /// <summary>How long a tween of the bar takes.</summary>
    public const float TweenSeconds = 0.55f;

    private System.Numerics.Vector2 valuesRemap = new(0.065f, 1f);

    public Image? Fill { get; set; }

    /// <summary>Where 0 and 1 land on the bar; both kept inside [0, 1].</summary>
    public System.Numerics.Vector2 ValuesRemap
    {
        get => valuesRemap;
        set => valuesRemap = new(Math.Clamp(value.X, 0f, 1f), Math.Clamp(value.Y, 0f, 1f));
    }

    public float Value => Fill?.FillAmount ?? 0f;

    public float Remap(float progress) => valuesRemap.X + Math.Clamp(float.IsFinite(progress) ? progress : 0f, 0f, 1f) * (valuesRemap.Y - valuesRemap.X);

    /// <summary>The bar at the remapped progress at once (a running tween ends).</summary>
    public void SetTo(float progress)
    {
        Tweens.Kill(this);
        if (Fill is not null) Fill.FillAmount = Remap(progress);
    }

    public Task AnimateWithRemapTo(float progress) => CreateSliderTweenTo(Remap(progress));

    /// <summary>Tweens to the value itself, without the remap.</summary>
    public Task AnimateTo(float value) => CreateSliderTweenTo(float.IsFinite(value) ? value : 0f);

    private Task CreateSliderTweenTo(float target)
    {
        if (Fill is not { } fill) return Task.CompletedTask;
        Tweens.Kill(this);
        return Tweens.To(() => fill.FillAmount, v => fill.FillAmount = v, target, TweenSeconds).SetEase(Ease.OutBack).SetUpdate(true).SetTarget(this).AsTask();
    }
}
