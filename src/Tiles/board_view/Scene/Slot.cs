/*
 * Shows one hand-bar slot as a picture and a glow, and animates both through a state machine whose
 * controller is shared by the slots. HandViewUI.Create fills in the renderers, default sprites and
 * animator, and later swaps cap sprites in and out as the row changes length. The glow methods set
 * a bool that keeps the glow looping until it is cleared, while StartAnimation fires a one-shot
 * trigger that pops the picture.
 */
using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Rendering;
using Platform.Scene;

namespace Tiles;

/// <summary>One slot of the hand bar: its picture, its glow, and an animator with the bool "IsGlowing" and the trigger "On".</summary>
public sealed class Slot : Component
{
    public static readonly int IsGlowingHash = Animator.StringToHash("IsGlowing");
    public static readonly int OnHash = Animator.StringToHash("On");

    private static readonly object Gate = new();
    private static AnimatorController? controller;

    /// <summary>
    /// The reset takes the same lock as the Controller getter, so the next read after it builds a
    /// new controller.
    /// </summary>
    static Slot() => StaticState.Register(() =>
    {
        lock (Gate) controller = null;
    });

    public SpriteRenderer? Graphic { get; set; }

    public SpriteRenderer? GlowGraphic { get; set; }

    public Animator? Animator { get; set; }

    public Sprite? DefaultSprite { get; set; }

    public Sprite? DefaultGlowSprite { get; set; }

    public bool IsGlowing => Animator?.GetBool(IsGlowingHash) ?? false;

    public static AnimatorController Controller
    {
        get
        {
            lock (Gate) return controller ??= BuildController();
        }
    }

    /// <summary>Override pictures (the caps at the row's ends); none shows the slot's own.</summary>
    public void SetSprites(Sprite? sprite, Sprite? glowSprite)
    {
        // Null falls back to the default, so defaults must be assigned before the first call;
        // HandViewUI passes nulls to take old caps off.
        if (Graphic is { } g) g.Sprite = sprite ?? DefaultSprite;
        if (GlowGraphic is { } glow) glow.Sprite = glowSprite ?? DefaultGlowSprite;
    }

    public void SetSpriteRotation(Vector3 eulerRotation)
    {
        if (Graphic is { } g) g.Transform.LocalEulerAngles = eulerRotation;
        if (GlowGraphic is { } glow) glow.Transform.LocalEulerAngles = eulerRotation;
    }

    public void StartGlow() => Animator?.SetBool(IsGlowingHash, true);

    public void StopGlow() => Animator?.SetBool(IsGlowingHash, false);

    public void StartAnimation(SlotAnimations slotAnimation)
    {
        // HandViewUI calls this on its whole list, so slots beyond the active count are skipped
        // here.
        if (!GameObject.ActiveSelf || slotAnimation != SlotAnimations.On) return;
        Animator?.SetTrigger(OnHash);
    }

    private static AnimatorController BuildController()
    {
        var c = new AnimatorController("Slot");
        c.AddBool("IsGlowing");
        c.AddTrigger("On");
        var layer = c.BaseLayer;
        // Clips find their targets by child name, so "Glow" and "Piece" must match the objects
        // HandViewUI.Create makes.
        var idle = layer.AddState("Idle", 1f, loop: true, clip: new AnimationClip("SlotIdle").Float("Glow", "active", AnimationCurve.Constant(0f, 1f, 0f)));
        layer.DefaultState = idle;
        var glowClip = new AnimationClip("SlotGlow").Float("Glow", "active", AnimationCurve.Constant(0f, 0.8f, 1f));
        var pulse = AnimationCurve.Polyline((0f, 1f), (0.4f, 1.06f), (0.8f, 1f));
        glowClip.Float("Glow", "localScale.x", pulse).Float("Glow", "localScale.y", pulse);
        var glowing = layer.AddState("Glowing", 0.8f, loop: true, clip: glowClip);
        // Grows from 0.6 past full size to 1.08 at 0.18 s, then settles at 1 just as the 0.3 s
        // state ends.
        var popCurve = AnimationCurve.Polyline((0f, 0.6f), (0.18f, 1.08f), (0.3f, 1f));
        var pop = layer.AddState("On", 0.3f, clip: new AnimationClip("SlotOn").Float("Piece", "localScale.x", popCurve).Float("Piece", "localScale.y", popCurve));
        // The pop can interrupt glowing; it exits to idle, which returns to glowing if IsGlowing
        // is still true.
        layer.AddAnyStateTransition(pop).OnTrigger("On");
        pop.AddTransition(idle).AfterExitTime();
        idle.AddTransition(glowing).WhenBool("IsGlowing", true);
        glowing.AddTransition(idle).WhenBool("IsGlowing", false);
        return c;
    }
}
