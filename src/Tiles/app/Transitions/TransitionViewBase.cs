using Platform;
using Platform.Animation;
using Platform.Scene;

namespace Tiles;

/// <summary>
/// What the cloud and the photo covers share: the animator contract (trigger "Show", bool "Stop On Idle", layer-0
/// states "Idle" = covered and "Off" = free), the number <see cref="Factor"/> the clips animate and the pieces are laid
/// out from every frame, a tap blocker while a cover runs, and the two waits. The waits look at the animator every
/// 100 ms; they also count a pass through their state between two looks, and they are bounded: a view that cannot
/// animate (no animator, or not active) completes them at once, and a cover stuck elsewhere ends them after
/// <see cref="MaxWaitSeconds"/> with a warning, so no scene switch hangs on a view.
/// </summary>
public abstract class TransitionViewBase : Component, ITransitionsView, IAnimatedPropertyTarget
{
    public const string ShowTrigger = "Show";
    public const string StopOnIdleBool = "Stop On Idle";
    public const string IdleStateName = "Idle";
    public const string OffStateName = "Off";
    public const string CoverStateName = "Cover";
    public const string UncoverStateName = "Uncover";
    public const string FactorProperty = "factor";

    /// <summary>How long a wait looks for its state before it gives up.</summary>
    public const double MaxWaitSeconds = 6;

    public static readonly TimeSpan PollInterval = TimeSpan.FromMilliseconds(100);

    protected readonly int animatorStateIdle = Animator.StringToHash(IdleStateName);
    protected readonly int animatorStateOff = Animator.StringToHash(OffStateName);
    protected readonly int animatorTriggerShow = Animator.StringToHash(ShowTrigger);
    protected readonly int animatorBoolStopOnIdle = Animator.StringToHash(StopOnIdleBool);
    private readonly int animatorStateCover = Animator.StringToHash(CoverStateName);
    private readonly int animatorStateUncover = Animator.StringToHash(UncoverStateName);
    private int idleEntries;
    private int offEntries;

    /// <summary>The cover amount: 0 the screen is free, 1 fully covered. Only the clips set it.</summary>
    public float Factor { get; set; }

    public Animator? Animator { get; set; }

    /// <summary>The pieces and a tap blocker under them: shown only while a cover runs, so nothing under it is pressed.</summary>
    public GameObject? Content { get; set; }

    /// <summary>True from <see cref="Show"/> until the cover has gone.</summary>
    public bool IsShowing => Animator is { } a && (a.IsTriggerSet(animatorTriggerShow) || CurrentState(a) != animatorStateOff);

    public Action<float>? BindAnimatedFloat(string property) => property == FactorProperty ? v => Factor = v : null;

    public virtual void Show()
    {
        if (Animator is not { } animator) return;
        // A cover already on its way in or held needs no second start (a left-over trigger would cover twice).
        var state = CurrentState(animator);
        if (state == animatorStateCover || state == animatorStateIdle) return;
        OnShowStarting();
        animator.SetTrigger(animatorTriggerShow);
        Content?.SetActive(true);
    }

    public void StopOnIdle(bool stopOnIdle) => Animator?.SetBool(animatorBoolStopOnIdle, stopOnIdle);

    public Task WaitForMidPoint() => WaitFor(animatorStateIdle, () => idleEntries);

    public Task WaitForEndPoint() => WaitFor(animatorStateOff, () => offEntries);

    /// <summary>Lays the pieces out from <see cref="Factor"/>.</summary>
    public abstract void LayOut();

    /// <summary>Runs just before the cover starts (the photos draw their places again).</summary>
    protected virtual void OnShowStarting()
    {
    }

    /// <summary>Counts entries into the covered and the free state, also those left again within one step.</summary>
    internal void OnStateEntered(int stateHash)
    {
        if (stateHash == animatorStateIdle) idleEntries++;
        if (stateHash == animatorStateOff) offEntries++;
    }

    protected override void LateUpdate()
    {
        if (Animator is { } animator)
        {
            var showing = IsShowing;
            if (Content is { } content && content.ActiveSelf != showing) content.SetActive(showing);
        }

        if (Content is not { ActiveSelf: false }) LayOut();
    }

    /// <summary>The animator contract both views play: Off → Cover → Idle (held while "Stop On Idle") → Uncover → Off.</summary>
    public static AnimatorController BuildController(string name, float coverSeconds, float uncoverSeconds, AnimationCurve? coverCurve = null, AnimationCurve? uncoverCurve = null)
    {
        var c = new AnimatorController(name);
        c.AddTrigger(ShowTrigger).AddBool(StopOnIdleBool);
        var layer = c.BaseLayer;
        var off = layer.AddState(OffStateName, 1f, loop: true, clip: new AnimationClip("TransitionOff").Float(FactorProperty, AnimationCurve.Constant(0f, 1f, 0f)));
        var cover = layer.AddState(CoverStateName, coverSeconds,
            clip: new AnimationClip("TransitionCover").Float(FactorProperty, coverCurve ?? AnimationCurve.EaseInOut(0f, 0f, coverSeconds, 1f)));
        var idle = layer.AddState(IdleStateName, 1f, loop: true, clip: new AnimationClip("TransitionIdle").Float(FactorProperty, AnimationCurve.Constant(0f, 1f, 1f)));
        var uncover = layer.AddState(UncoverStateName, uncoverSeconds,
            clip: new AnimationClip("TransitionUncover").Float(FactorProperty, uncoverCurve ?? AnimationCurve.EaseInOut(0f, 1f, uncoverSeconds, 0f)));
        layer.DefaultState = off;
        off.AddBehaviour<TransitionStateCounter>();
        idle.AddBehaviour<TransitionStateCounter>();
        off.AddTransition(cover).OnTrigger(ShowTrigger);
        uncover.AddTransition(cover).OnTrigger(ShowTrigger);
        cover.AddTransition(idle).AfterExitTime();
        idle.AddTransition(uncover).WhenBool(StopOnIdleBool, false);
        uncover.AddTransition(off).AfterExitTime();
        return c;
    }

    private static int CurrentState(Animator animator) => animator.GetCurrentAnimatorStateInfo(0).ShortNameHash;

    private async Task WaitFor(int stateHash, Func<int> entries)
    {
        if (Animator is not { } animator || !Exists || !GameObject.ActiveInHierarchy || !animator.Enabled || animator.Controller is null) return;
        var seen = entries();
        var limit = Time.RealtimeSinceStartupAsDouble + MaxWaitSeconds;
        var token = DestroyToken;
        while (true)
        {
            try
            {
                await Wait.RealDelay(PollInterval, token);
            }
            catch (OperationCanceledException)
            {
                return;
            }

            if (!Exists || !animator.Exists || !GameObject.ActiveInHierarchy) return;
            if (CurrentState(animator) == stateHash || entries() != seen) return;
            if (Time.RealtimeSinceStartupAsDouble >= limit)
            {
                Log.Warning($"{GetType().Name}: the transition did not reach its state {stateHash} within {MaxWaitSeconds:0} s; the wait ends.");
                return;
            }
        }
    }
}
