using System.Collections;
using Platform;
using Platform.Animation;
using Platform.Scene;

namespace Harborlin.UI;

/// <summary>
/// Plays legacy clips beside a control: pressed (or on), released (or off), enabled and disabled. Clips are added to
/// the clip player of the object under their own names and always played by name.
/// </summary>
public abstract class BaseControlAnimation : Component
{
    /// <summary>Pressed button, toggle on.</summary>
    public AnimationClip? activeStateAnimation;

    /// <summary>Released button, toggle off.</summary>
    public AnimationClip? normalStateAnimation;

    public AnimationClip? disabledAnimation;

    public AnimationClip? enabledAnimation;

    protected LegacyAnimation? animationComponent;

    protected bool initialized;

    protected override void Awake()
    {
        PrepareClips();
        Bind();
    }

    protected override void Start()
    {
        Bind();
        PrepareClips();
        SetupInitialState();
        initialized = true;
    }

    /// <summary>Finds the control on the object and listens to it (once; a control added later is found at start).</summary>
    protected abstract void Bind();

    protected override void OnEnable()
    {
        if (initialized) SetupInitialState();
    }

    /// <summary>Adds each set clip to the player under its own name unless the player already has one of that name.</summary>
    protected void PrepareClips()
    {
        animationComponent ??= GetComponent<LegacyAnimation>();
        if (animationComponent is null) return;
        foreach (var clip in (ReadOnlySpan<AnimationClip?>)[activeStateAnimation, normalStateAnimation, disabledAnimation, enabledAnimation])
        {
            if (clip is not null && animationComponent[clip.Name] is null) animationComponent.AddClip(clip, clip.Name);
        }
    }

    /// <summary>Shows the control's resting pose for its current state.</summary>
    public abstract void SetupInitialState();

    /// <summary>Plays a clip by its name (a missing clip is an error of the template, logged by the player).</summary>
    protected void Play(AnimationClip? clip)
    {
        if (clip is null || animationComponent is null) return;
        PrepareClips();
        animationComponent.Play(clip.Name);
    }

    /// <summary>Applies a clip's pose at a normalised time without playing it.</summary>
    protected void SampleAnimation(string clipName, float normalizedTime)
    {
        if (animationComponent is null) return;
        PrepareClips();
        animationComponent.SampleNormalized(clipName, normalizedTime);
    }

    protected void SampleEnd(AnimationClip? clip)
    {
        if (clip is not null) SampleAnimation(clip.Name, 1f);
    }

    protected IEnumerator PlayStateClipAfter(float seconds, Func<bool> interactable)
    {
        yield return new WaitForSeconds(seconds);
        Play(interactable() ? enabledAnimation : disabledAnimation);
    }
}

/// <summary>Presses and releases a <see cref="HarborlinButton"/> with clips: it sinks while held and springs back.</summary>
public sealed class ButtonAnimation : BaseControlAnimation
{
    private HarborlinButton? button;

    protected override void Bind()
    {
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
        StartRoutine(PlayStateClipAfter(activeStateAnimation?.Length ?? 0f, () => button!.IsInteractable()));
    }

    public override void SetupInitialState()
    {
        SampleEnd(normalStateAnimation);
        SampleEnd(button?.IsInteractable() == false ? disabledAnimation : enabledAnimation);
    }
}

/// <summary>Switches a <see cref="HarborlinToggle"/> on and off with clips.</summary>
public sealed class ToggleAnimation : BaseControlAnimation
{
    private HarborlinToggle? toggle;

    protected override void Bind()
    {
        toggle ??= GetComponent<HarborlinToggle>();
        if (toggle is null) return;
        // Removed first, so neither listener is ever registered twice.
        toggle.OnValueChanged.RemoveListener(OnValueChanged);
        toggle.OnValueChanged.AddListener(OnValueChanged);
        toggle.onSetInteractable.RemoveListener(OnSetInteractable);
        toggle.onSetInteractable.AddListener(OnSetInteractable);
    }

    protected override void OnDestroy()
    {
        if (toggle is null) return;
        toggle.OnValueChanged.RemoveListener(OnValueChanged);
        toggle.onSetInteractable.RemoveListener(OnSetInteractable);
    }

    private void OnValueChanged(bool on) => Play(on ? activeStateAnimation : normalStateAnimation);

    private void OnSetInteractable(bool _)
    {
        // A switched-off toggle cannot run the wait (it would only log that); it shows its state when enabled again.
        if (!IsActiveAndEnabled) return;
        var current = toggle!.IsOn ? activeStateAnimation : normalStateAnimation;
        StartRoutine(PlayStateClipAfter((current?.Length ?? 0f) + 0.1f, () => toggle.IsInteractable()));
    }

    public override void SetupInitialState()
    {
        SampleEnd(toggle?.IsOn == true ? activeStateAnimation : normalStateAnimation);
        SampleEnd(toggle?.IsInteractable() == false ? disabledAnimation : enabledAnimation);
    }
}
