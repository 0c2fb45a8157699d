using System.Globalization;
using System.Numerics;
using Harborlin;
using Harborlin.UI;
using Platform;
using Platform.Animation;
using Platform.Scene;
using Platform.UI;

namespace Tiles;

/// <summary>What the badge of a power-up button shows.</summary>
public enum PowerupStatusBadgeStates
{
    Empty = 0,
    Plus = 1,
    Counter = 2,
    Locked = 3,
    AdLoading = 4,
    AdNoNetwork = 5,
    AdReady = 6,
    RedPip = 7,
}

public sealed class PowerupStatusBadgeState : UIState<PowerupStatusBadgeStates>
{
}

/// <summary>The badge on a power-up button: a count, a lock, an ad state or nothing.</summary>
public sealed class PowerupStatusBadge : Component
{
    public const string TriggerDoIntro = "DoIntro";
    public const string BoolIsIntroWithEffect = "IsIntroWithEffect";
    private static readonly int DoIntroHash = Animator.StringToHash(TriggerDoIntro);
    private static readonly int IsIntroWithEffectHash = Animator.StringToHash(BoolIsIntroWithEffect);

    /// <summary>The count label.</summary>
    public Label? CounterText { get; set; }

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
        if (CounterText is not null) CounterText.Text = value.ToString(CultureInfo.InvariantCulture);
    }
}

public enum AdVisualsUIStates
{
    Disabled = 0,
    Enabled = 1,
}

public sealed class AdVisualsUIState : UIState<AdVisualsUIStates>
{
}

/// <summary>The ad mark on a button, shown when the button's ad placement is configured.</summary>
public sealed class AdVisuals : Component
{
    public AdVisualsUIState UiState { get; set; } = new();

    protected override void Awake() => SetState(AdVisualsUIStates.Disabled);

    public void SetState(AdVisualsUIStates state) => UiState.SetState(state);
}

public static class AdVisualsHelper
{
    /// <summary>True when the ads configuration's placements are present and hold the key.</summary>
    public static bool GetIsAdVisuals(string placementAdKey) =>
        (SDK.Ads as Harborlin.Ads.AdManager)?.Config?.Placements is { Count: > 0 } placements && placements.ContainsKey(placementAdKey);
}

/// <summary>
/// A button that can be pressed only while a rewarded video is ready: it checks when it is shown and, while no
/// video is ready, once a frame until one is. Once pressable it stays so.
/// </summary>
public class AdRewardButton : Component
{
    private Button? button;
    private bool polling;

    public Button? Button => button ??= GetComponent<Button>();

    /// <summary>The rewarded videos asked; the game's ad manager when none is given.</summary>
    public IRewardedVideoAds? Ads { get; set; }

    /// <summary>It polls for a video now.</summary>
    public bool IsPolling => polling;

    public virtual bool IsInteractable => (Ads ?? TileGameAdManager.Instance)?.HasCachedRewardedVideo ?? false;

    // Checked each time the button is shown, so a button hidden while it waited is pressable again once a video is ready.
    protected override void OnEnable()
    {
        var interactable = IsInteractable;
        if (Button is { } b) b.Interactable = interactable;
        polling = !interactable;
    }

    protected override void Update()
    {
        if (!polling || !IsInteractable) return;
        if (Button is { } b) b.Interactable = true;
        polling = false;
    }

    protected override void OnDisable() => polling = false;
}

/// <summary>The hard-level decoration of a button.</summary>
public sealed class ButtonVisuals : Component
{
    public GameObject? HardLevelVisuals { get; set; }

    public void SetHardLevelVisuals(bool isHardLevelVisuals) => HardLevelVisuals?.SetActive(isHardLevelVisuals);
}

/// <summary>The intent base of the result screens.</summary>
public class BaseResultIntent
{
    public GameCompletionResult CompletionResult { get; set; }

    /// <summary>The level type of the finished game.</summary>
    public string? LevelType { get; set; }
}
