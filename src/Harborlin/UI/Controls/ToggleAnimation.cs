namespace Harborlin.UI;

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
