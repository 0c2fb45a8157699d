using System.Globalization;
using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Scene;
using Platform.UI;

namespace Tiles;

/// <summary>One power-up of a reward: its icon in a slot with the count, and the badge it shows on arriving at its button.</summary>
public sealed class PowerUpRewardView : Component
{
    public const float MoveSeconds = 1.0f;
    public const float MoveDelaySeconds = 0.25f;
    public const float MoveStaggerSeconds = 0.03f;

    public string PowerUpType { get; set; } = PowerUpConstants.Undo;

    public Label? TextCount { get; set; }

    public GameObject? CounterBadge { get; set; }

    public Label? CounterBadgeLabel { get; set; }

    public RectTransform? SlotRectTransform { get; set; }

    /// <summary>What the icon's text and slot fade as one (hidden on the way to the button).</summary>
    public CanvasGroup? TextGroup { get; set; }

    public AnimationCurve MoveToSlotCurve { get; set; } = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);

    /// <summary>The badge's shown count (after arriving), for tests and the window probe.</summary>
    public int? ShownBadgeValue { get; private set; }

    public event Action? OnDestinationReached;

    public void SetCount(int count)
    {
        if (TextCount is not null) TextCount.Text = "×" + count.ToString(CultureInfo.InvariantCulture);
    }

    protected override void OnEnable()
    {
        SlotRectTransform?.GameObject.SetActive(true);
        CounterBadge?.SetActive(false);
    }

    protected override void OnDisable() => SlotRectTransform?.GameObject.SetActive(false);

    public void MoveToTopSlot(int index, float delay)
    {
        var t = Transform;
        t.LocalScale = Vector3.Zero;
        t.TweenScale(1f, UiMotion.PopIn).SetDelay(delay).SetEase(UiMotion.PopInEase).SetUpdate(true);
    }

    public void MoveToBottomSlot(int index, float delay) => FadeOut(delay);

    public void PlayUpdateRewardAnimation(int index, float delay) => MoveToTopSlot(index, delay);

    public void FadeOut(float delay)
    {
        Transform.TweenScale(0f, UiMotion.PopOut).SetDelay(delay).SetEase(UiMotion.PopOutEase).SetUpdate(true);
    }

    public void HideSelfInstantly() => Transform.LocalScale = Vector3.Zero;

    public void ShowCounterBadge(int count)
    {
        ShownBadgeValue = count;
        if (CounterBadge is null) return;
        CounterBadge.SetActive(true);
        if (CounterBadgeLabel is not null) CounterBadgeLabel.Text = count.ToString(CultureInfo.InvariantCulture);
        var badge = CounterBadge.Transform;
        badge.LocalScale = new Vector3(0.2f);
        badge.TweenScale(1f, UiMotion.PopIn).SetEase(UiMotion.PopInEase).SetUpdate(true);
    }

    /// <summary>Flies to <paramref name="target"/> (local to the container) and shows the final count there.</summary>
    public async Task MoveToPowerupSlot(Vector3 target, int finalBadgeValue, bool andWaitForBadge)
    {
        if (TextGroup is not null) TextGroup.Alpha = 0f;
        var t = Transform;
        var from = t.LocalPosition;
        var goal = new Vector3(target.X, target.Y, 0f);
        var delay = t.GetSiblingIndex() * MoveStaggerSeconds + MoveDelaySeconds;
        var k = 0f;
        await Tweens.To(() => k, v =>
        {
            k = v;
            t.LocalPosition = Vector3.Lerp(from, goal, v);
            t.LocalScale = new Vector3(1f - 0.35f * v);
        }, 1f, MoveSeconds).SetEase(MoveToSlotCurve).SetDelay(delay).SetUpdate(true).SetTarget(this).AsTask();
        if (!Exists) return;
        ShowCounterBadge(finalBadgeValue);
        OnDestinationReached?.Invoke();
        if (andWaitForBadge)
        {
            try
            {
                await Wait.RealDelay(TimeSpan.FromSeconds(UiMotion.PopIn), DestroyToken);
            }
            catch (OperationCanceledException)
            {
                // The screen went away; nothing is left to wait for.
            }
        }
    }

    protected override void OnDestroy() => Tweens.Kill(this);
}
