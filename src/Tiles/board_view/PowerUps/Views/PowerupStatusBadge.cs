using System.Globalization;
using System.Numerics;
using Platform.Animation;
using Platform.Scene;
using Platform.UI;

namespace Tiles;

/// <summary>The badge on a power-up button: a count, a lock, an ad state or nothing.</summary>
public sealed class PowerupStatusBadge : Component
{
    public const string TriggerDoIntro = "DoIntro";
    public const string BoolIsIntroWithEffect = "IsIntroWithEffect";
    private static readonly int DoIntroHash = Animator.StringToHash(TriggerDoIntro);
    private static readonly int IsIntroWithEffectHash = Animator.StringToHash(BoolIsIntroWithEffect);

    /// <summary>The count label.</summary>
    public Label? CounterText { get; set; }

    /// <summary>The little count on the padlock: what the player owns of a power-up still locked (a gift, say).</summary>
    public GameObject? LockedCounter { get; set; }

    public Label? LockedCounterText { get; set; }

    /// <summary>The counter's animator, when the template has one.</summary>
    public Animator? CounterAnimator { get; set; }

    /// <summary>The object the counter's intro scales (the counter's disc).</summary>
    public Transform? CounterRoot { get; set; }

    public PowerupStatusBadgeState UiState { get; set; } = new();

    public PowerupStatusBadgeStates State => UiState.CurrentKey;

    protected override void Awake() => SetState(PowerupStatusBadgeStates.Empty, false);

    public void SetState(PowerupStatusBadgeStates state, bool attractAttention)
    {
        UiState.SetState(state);
        if (state != PowerupStatusBadgeStates.Counter) return;
        CounterAnimator?.SetBool(IsIntroWithEffectHash, attractAttention);
        CounterAnimator?.SetTrigger(DoIntroHash);
        if (CounterRoot is { } root)
        {
            // The intro: a power-up just received pops in large; a plain count change gives a small nudge.
            root.KillTweens();
            root.LocalScale = new Vector3(attractAttention ? 0.2f : 0.85f);
            root.TweenScale(1f, attractAttention ? UiMotion.PopIn : UiMotion.Release).SetEase(Ease.OutBack);
        }
    }

    public void SetCounterNumber(int value)
    {
        var text = value.ToString(CultureInfo.InvariantCulture);
        if (CounterText is not null) CounterText.Text = text;
        if (LockedCounterText is not null) LockedCounterText.Text = text;
        LockedCounter?.SetActive(value > 0);
    }
}
