/*
 * Turns a button's pointer and interactability events into clip playback. The base class runs Bind
 * from Awake and again from Start; the handlers attach once and OnDestroy detaches them.
 * SetupInitialState samples end poses instead of playing clips.
 */
namespace Harborlin.UI;

/// <summary>Presses and releases a <see cref="HarborlinButton"/> with clips: it sinks while held and springs back.</summary>
public sealed class ButtonAnimation : BaseControlAnimation
{
    private HarborlinButton? button;

    protected override void Bind()
    {
        // Without this return, the second call from Start would add each listener twice.
        if (button is not null) return;
        button = GetComponent<HarborlinButton>();
        if (button is null) return;
        button.onPointerDown.AddListener(OnPointerDown);
        button.onPointerUp.AddListener(OnPointerUp);
        button.onFingerMoveOutWhilePressed.AddListener(OnFingerMoveOut);
        button.onSetInteractable.AddListener(OnSetInteractable);
        button.onClearState.AddListener(SetupInitialState);
    }

    protected override void OnDestroy()
    {
        if (button is null) return;
        button.onPointerDown.RemoveListener(OnPointerDown);
        button.onPointerUp.RemoveListener(OnPointerUp);
        button.onFingerMoveOutWhilePressed.RemoveListener(OnFingerMoveOut);
        button.onSetInteractable.RemoveListener(OnSetInteractable);
        button.onClearState.RemoveListener(SetupInitialState);
    }

    private void OnPointerDown()
    {
        if (button!.IsInteractable()) Play(activeStateAnimation);
    }

    private void OnPointerUp()
    {
        // The button resets the flag only after this event, so releasing off it does not replay
        // the clip the slide already played.
        if (button!.IsInteractable() && !button.FingerMovedOutWhilePressed) Play(normalStateAnimation);
    }

    private void OnFingerMoveOut(bool movedOut)
    {
        if (button!.Interactable) Play(movedOut ? normalStateAnimation : activeStateAnimation);
    }

    private void OnSetInteractable(bool _)
    {
        // Also while this component is not live yet (the button reports as it wakes): the first frame sets the pose.
        if (!IsActiveAndEnabled) return;
        // Interactability is read after the wait, so the latest state picks the clip.
        StartRoutine(PlayStateClipAfter(activeStateAnimation?.Length ?? 0f, () => button!.IsInteractable()));
    }

    public override void SetupInitialState()
    {
        // Sampled first, so the enabled or disabled pose wins where both clips set the same
        // property; without a button, enabled is used.
        SampleEnd(normalStateAnimation);
        SampleEnd(button?.IsInteractable() == false ? disabledAnimation : enabledAnimation);
    }
}
