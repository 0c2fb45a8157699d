/*
 * Shows a signed difference and plays clips around it: an off clip once at the start, an open clip
 * with each non-zero value and a close clip on HideValue. HarborlinValueLabel drives it, calling
 * ShowValue when an animated count starts and HideValue when the count ends, if hasCloseAnimation
 * is set. Prepare finds the components and may run many times.
 */
using System.Globalization;
using Platform;
using Platform.Animation;
using Platform.Scene;
using Platform.UI;

namespace Harborlin.UI;

/// <summary>Shows a difference beside a value label: "+25" in the positive colour, "-25" in the negative one.</summary>
public sealed class HarborlinValueNotificationLabel : Component
{
    public Label? label;
    public AnimationClip? offAnimation;
    public AnimationClip? openAnimation;
    public AnimationClip? closeAnimation;
    public Color positiveColour = Color.White;
    public Color negativeColour = Color.White;
    public bool hasCloseAnimation;
    private LegacyAnimation? animationComponent;
    private bool offPlayed;

    protected override void Awake() => Prepare();

    protected override void Start() => Prepare();

    private void Prepare()
    {
        // Overwritten on every Prepare, so the assigned close clip decides it, whatever was set
        // before.
        hasCloseAnimation = closeAnimation is not null;
        label ??= GetComponent<Label>();
        if (animationComponent is null && GetComponent<LegacyAnimation>() is { } player)
        {
            animationComponent = player;
            player.PlayAutomatically = false;
        }
        // The flag is set only once a player exists, so a later Prepare can still play the off
        // clip.
        if (!offPlayed && offAnimation is not null && animationComponent is not null)
        {
            offPlayed = true;
            PlayAnimation(offAnimation);
        }
    }

    public void ShowValue(long value)
    {
        // Zero leaves the earlier text, colour and clip untouched.
        if (value == 0) return;
        Prepare();
        if (label is not null)
        {
            var c = CultureInfo.InvariantCulture;
            label.Color = value < 0 ? negativeColour : positiveColour;
            // Negative numbers bring their own sign, so only positive ones get one added: 25 gives
            // "+25", -25 gives "-25".
            label.Text = value < 0 ? value.ToString(c) : "+" + value.ToString(c);
        }
        if (openAnimation is not null) PlayAnimation(openAnimation);
    }

    public void HideValue()
    {
        if (closeAnimation is not null) PlayAnimation(closeAnimation);
    }

    public void PlayAnimation(AnimationClip clip)
    {
        if (animationComponent is null) return;
        if (animationComponent.IsPlaying) animationComponent.Stop();
        // Clips are registered under their names on first use; a different clip with a name
        // already registered would not be added.
        if (animationComponent[clip.Name] is null) animationComponent.AddClip(clip, clip.Name);
        animationComponent.Play(clip.Name);
    }
}
