/*
 * Scales a button's own transform on pointer events, each new tween replacing the running one.
 */
using System.Numerics;
using Platform.Animation;
using Platform.Scene;
using Platform.UI;

namespace Tiles;

/// <summary>The press clip of a button: it shrinks while held and springs back when released.</summary>
public sealed class UiPressClip : Component, IPointerDownHandler, IPointerUpHandler
{
    public void OnPointerDown(PointerEventData eventData)
    {
        // Without a Selectable on the object, the shrink still plays.
        if (GetComponent<Selectable>() is { } s && !s.IsInteractable()) return;
        Transform.KillTweens();
        Transform.TweenScale(UiMotion.PressScale, UiMotion.Press).SetEase(Ease.OutQuad).SetUpdate(true);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        // No interactable check here, so a button switched off while held still grows back.
        Transform.KillTweens();
        Transform.TweenScale(1f, UiMotion.Release).SetEase(Ease.OutBack).SetUpdate(true);
    }

    /// <summary>
    /// Restores full size at once, covering a disable mid-press.
    /// </summary>
    protected override void OnDisable() => Transform.LocalScale = Vector3.One;
}
