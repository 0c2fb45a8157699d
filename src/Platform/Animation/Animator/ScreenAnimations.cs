/*
 * Builds the four-state controller that opens and closes a UI screen, and attaches it to a root
 * object. Create makes the states and their transitions around four clips from Clips, which
 * animate the root's alpha and, for some looks, its scale or one position axis. Attach reads the
 * rest position from the root first and hands it to Create, so the slide curves end where the
 * screen was placed.
 */
using System.Numerics;
using Platform.Scene;
using Platform.UI;

namespace Platform.Animation;

/// <summary>
/// Standard screen animators honouring the screen contract: trigger "Open" leads through state "Open" to "Idle",
/// trigger "Close" through "Close" to "Off" (layer 0). The default state is "Idle", so a screen shown without its
/// open animation is simply visible; "Off" holds the closed pose. Slides move the anchored position from an offset
/// back to the rest position given (a full-screen screen rests at 0, 0).
/// </summary>
public static class ScreenAnimations
{
    public const string OpenTrigger = "Open";
    public const string CloseTrigger = "Close";
    public const string IdleState = "Idle";
    public const string OpenState = "Open";
    public const string CloseState = "Close";
    public const string OffState = "Off";

    public static AnimatorController Create(ScreenLook look, float openSeconds = 0.25f, float closeSeconds = 0.2f, Vector2 rest = default, float slideDistance = 400f)
    {
        var c = new AnimatorController("Screen" + look);
        c.AddTrigger(OpenTrigger).AddTrigger(CloseTrigger);
        var layer = c.BaseLayer;
        var (open, idle, close, off) = Clips(look, openSeconds, closeSeconds, rest, slideDistance);
        var idleState = layer.AddState(IdleState, clip: idle);
        // Idle and Off have no timed way out, so they loop on constant curves and keep writing
        // their pose until a trigger moves them on.
        idleState.Loop = true;
        var openState = layer.AddState(OpenState, clip: open);
        var closeState = layer.AddState(CloseState, clip: close);
        var offState = layer.AddState(OffState, clip: off);
        offState.Loop = true;
        // Idle was added first and would be the default anyway; setting it keeps that true if the
        // states are reordered.
        layer.DefaultState = idleState;

        // Close is included so a closing screen can be reopened midway, and Idle so that Open
        // replays the animation. Transitions are tried in order: in Close this one comes before
        // the exit to Off, so a pending Open wins at the end of the clip.
        foreach (var from in new[] { idleState, closeState, offState }) from.AddTransition(openState).OnTrigger(OpenTrigger);
        openState.AddTransition(idleState).AfterExitTime(1f);
        foreach (var from in new[] { idleState, openState }) from.AddTransition(closeState).OnTrigger(CloseTrigger);
        closeState.AddTransition(offState).AfterExitTime(1f);
        return c;
    }

    /// <summary>
    /// Gives <paramref name="root"/> an animator with the standard controller (and the canvas group a fade needs);
    /// returns the animator.
    /// </summary>
    public static Animator Attach(GameObject root, ScreenLook look = ScreenLook.Fade, float openSeconds = 0.25f, float closeSeconds = 0.2f)
    {
        // The alpha binding prefers a canvas group and keeps the component it found, so the group
        // has to exist before a clip is first sampled on this root.
        root.GetOrAddComponent<CanvasGroup>();
        // The rest position is read once, here. Place the screen before attaching: with a slide
        // look, Idle writes this value back on its axis and overrides a later move.
        var rest = root.Transform is RectTransform rt ? rt.AnchoredPosition : Vector2.Zero;
        var animator = root.GetOrAddComponent<Animator>();
        animator.Controller = Create(look, openSeconds, closeSeconds, rest);
        return animator;
    }

    private static (AnimationClip Open, AnimationClip Idle, AnimationClip Close, AnimationClip Off) Clips(
        ScreenLook look, float openSeconds, float closeSeconds, Vector2 rest, float distance)
    {
        // At least 0.01 seconds keeps the start and end keys at different times, even when the
        // caller passes zero or a negative duration.
        openSeconds = System.Math.Max(0.01f, openSeconds);
        closeSeconds = System.Math.Max(0.01f, closeSeconds);
        // These alpha curves serve each look; Fade has no case in the switch below because it
        // needs nothing more.
        var open = new AnimationClip("ScreenOpen").Float("alpha", Smooth(openSeconds, 0f, 1f));
        var idle = new AnimationClip("ScreenIdle") { Length = 1f }.Float("alpha", AnimationCurve.Constant(0f, 1f, 1f));
        var close = new AnimationClip("ScreenClose").Float("alpha", Smooth(closeSeconds, 1f, 0f));
        var off = new AnimationClip("ScreenOff") { Length = 1f }.Float("alpha", AnimationCurve.Constant(0f, 1f, 0f));

        switch (look)
        {
            case ScreenLook.ScalePop:
            {
                // With 0.25 seconds the scale goes from 0.7 at 0 to 1.06 at 0.175, then settles at
                // 1 at 0.25.
                var pop = AnimationCurve.Polyline((0f, 0.7f), (openSeconds * 0.7f, 1.06f), (openSeconds, 1f));
                var shrink = Smooth(closeSeconds, 1f, 0.8f);
                Scale(open, pop);
                Scale(idle, AnimationCurve.Constant(0f, 1f, 1f));
                Scale(close, shrink);
                Scale(off, AnimationCurve.Constant(0f, 1f, 0.8f));
                break;
            }
            case ScreenLook.SlideUp:
            case ScreenLook.SlideLeft:
            {
                var axis = look == ScreenLook.SlideUp ? "anchoredPosition.y" : "anchoredPosition.x";
                var at = look == ScreenLook.SlideUp ? rest.Y : rest.X;
                // From a rest of 0 and a distance of 400, SlideUp starts at y = -400 and SlideLeft
                // at x = 400; both finish at 0. Close runs the same path backwards.
                var away = look == ScreenLook.SlideUp ? at - distance : at + distance;
                open.Float(axis, Smooth(openSeconds, away, at));
                idle.Float(axis, AnimationCurve.Constant(0f, 1f, at));
                close.Float(axis, Smooth(closeSeconds, at, away));
                off.Float(axis, AnimationCurve.Constant(0f, 1f, away));
                break;
            }
        }
        return (open, idle, close, off);
    }

    /// <summary>
    /// The empty path binds to the animated root itself; one curve on three axes keeps the scale
    /// uniform.
    /// </summary>
    private static void Scale(AnimationClip clip, AnimationCurve curve) => clip.Vector3("", "localScale", curve, curve, curve);

    private static AnimationCurve Smooth(float seconds, float from, float to) => AnimationCurve.EaseInOut(0f, from, seconds, to);
}
