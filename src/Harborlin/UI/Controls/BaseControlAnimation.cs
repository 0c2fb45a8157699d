using System.Collections;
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
