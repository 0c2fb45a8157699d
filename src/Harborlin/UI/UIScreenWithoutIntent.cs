using Platform;
using Platform.Animation;
using Platform.Scene;
using AnalyticsEvent = Harborlin.Analytics.Event;

namespace Harborlin.UI;

/// <summary>
/// The base of every screen: the component on the root of a screen template. A navigation creates the screen, links
/// it (<see cref="Parent"/>, <see cref="Navigation"/>), plays its open animation and, when it pops it, runs
/// <see cref="OnClose"/> and the close animation, completes <see cref="CloseTask"/> with <see cref="closeTaskResult"/>
/// and destroys it. Flows await the close task to learn that the screen is gone and what the player chose.
/// </summary>
public abstract class UIScreenWithoutIntent : Component
{
    /// <summary>How often the open and close animations look at the animator.</summary>
    public static readonly TimeSpan AnimationPollInterval = TimeSpan.FromMilliseconds(100);

    public static readonly int AnimatorTriggerOpen = Animator.StringToHash("Open");
    public static readonly int AnimatorTriggerClose = Animator.StringToHash("Close");
    public static readonly int AnimatorStateIdle = Animator.StringToHash("Idle");
    public static readonly int AnimatorStateClose = Animator.StringToHash("Close");
    public static readonly int AnimatorStateOff = Animator.StringToHash("Off");

    private readonly TaskCompletionSource<bool> closeTaskSource = new();

    /// <summary>The screen kept by the open animation; read by the close animation and by screens that drive more triggers.</summary>
    protected Animator? animator;

    /// <summary>What the close task will carry; a screen sets it (true for an acceptance, a claim, a yes) before it closes.</summary>
    protected bool closeTaskResult;

    /// <summary>The screen does not cover the whole display, so the screens under it stay visible.</summary>
    public bool Transparent { get; set; }

    /// <summary>Pressing back button on android devices will call Close().</summary>
    public bool AndroidBackClosesScreen { get; set; } = true;

    /// <summary>True while another screen has been pushed over this one.</summary>
    public bool IsSuspended { get; private set; }

    /// <summary>The screen that holds this one: the navigation that pushed it or the tab bar that created it.</summary>
    public UIScreenWithoutIntent? Parent { get; set; }

    /// <summary>The stack this screen belongs to; set by whoever creates the screen before any hook runs.</summary>
    public INavigation? Navigation { get; set; }

    /// <summary>Completes with <see cref="closeTaskResult"/> when the navigation has popped the screen, before it is destroyed.</summary>
    public Task<bool> CloseTask => closeTaskSource.Task;

    /// <summary>Completes the close task with the current <see cref="closeTaskResult"/> (once; later calls do nothing).</summary>
    public void CompleteCloseTask() => closeTaskSource.TrySetResult(closeTaskResult);

    /// <summary>Runs when the screen has been taken off its stack, before its close animation.</summary>
    public virtual void OnClose() { }

    /// <summary>Runs when the screen is on top again.</summary>
    public virtual void OnResume() => IsSuspended = false;

    /// <summary>Runs just before another screen is pushed over this one.</summary>
    public virtual void OnSuspend() => IsSuspended = true;

    /// <summary>
    /// Sets the trigger "Open" on the root's animator and waits until layer 0 is in "Idle" or "Close" (read at once,
    /// then every 100 ms). Without an animator it finishes at once.
    /// </summary>
    public virtual Task StartOpenAnimation()
    {
        animator = GetComponent<Animator>();
        if (animator is null) return Task.CompletedTask;
        animator.SetTrigger(AnimatorTriggerOpen);
        return WaitForLayer0(animator, AnimatorStateIdle, AnimatorStateClose);
    }

    /// <summary>
    /// Sets the trigger "Close" on the animator kept by the open animation and waits until layer 0 is in "Off".
    /// A screen opened without its animation (and that kept no animator itself) closes at once.
    /// </summary>
    public virtual Task StartCloseAnimation()
    {
        if (animator is null) return Task.CompletedTask;
        animator.SetTrigger(AnimatorTriggerClose);
        return WaitForLayer0(animator, AnimatorStateOff, AnimatorStateOff);
    }

    /// <summary>Opens without animation: keeps no animator.</summary>
    public virtual Task SkipOpenAnimation() => Task.CompletedTask;

    /// <summary>Not called by the framework; a screen's own animation may call it.</summary>
    public virtual void CloseAnimationComplete() { }

    /// <summary>Asks the navigation to pop with animation, without waiting for it.</summary>
    public virtual void Close()
    {
        if (Navigation is null)
        {
            Log.Error($"Screen '{GetType().Name}' has no navigation to close it.");
            return;
        }
        Navigation.Pop(true).Forget("closing " + GetType().Name);
    }

    /// <summary>The back key on the top screen: closes it when <see cref="AndroidBackClosesScreen"/> is set.</summary>
    public virtual void OnAndroidBackPressed()
    {
        if (AndroidBackClosesScreen) Close();
    }

    /// <summary>The analytics event the navigation logs when it pushes the screen; none by default.</summary>
    public virtual AnalyticsEvent? ScreenShownEvent() => null;

    /// <summary>A screen destroyed without a pop (its scene ended) still completes its close task, so no flow waits for ever.</summary>
    protected override void OnDestroy() => CompleteCloseTask();

    /// <summary>
    /// Polls layer 0 of the animator: finishes when its state is one of the two, when the animator or this screen is
    /// destroyed, or when the animator is not running (an inactive animator never moves on).
    /// </summary>
    private async Task WaitForLayer0(Animator watched, int state, int orState)
    {
        var token = DestroyToken;
        while (true)
        {
            if (!watched.Exists || !watched.IsActiveAndEnabled || token.IsCancellationRequested) return;
            var current = watched.GetCurrentAnimatorStateInfo(0).ShortNameHash;
            if (current == state || current == orState) return;
            try
            {
                await Wait.RealDelay(AnimationPollInterval, token);
            }
            catch (OperationCanceledException)
            {
                return;
            }
        }
    }
}
