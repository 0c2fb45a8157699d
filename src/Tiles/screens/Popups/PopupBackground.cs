using Harborlin.TechArt;
using Platform;
using Platform.Animation;
using Platform.Scene;
using Platform.UI;

namespace Tiles;

/// <summary>
/// The dimmed background of a pop-up. Only the top one shows: a new one hides the one below and shows at once at full
/// dimming; the only one fades in and out with its pop-up's "Open" and "Close" states. Destroying the top one shows
/// the one below again.
/// </summary>
public sealed class PopupBackground : Component
{
    private static readonly List<PopupBackground> Living = [];

    static PopupBackground() => StaticState.Register(Living.Clear);

    public AnimatorEventEmitter? animatorEventEmitter;
    public float fadeInSeconds = 0.5f;
    public float fadeOutSeconds = 0.25f;
    public Ease fadeEase = Ease.OutQuad;
    public CanvasGroup? canvasGroup;
    private bool registered;

    /// <summary>The living backgrounds in creation order; the last one is on top.</summary>
    public static IReadOnlyList<PopupBackground> Backgrounds => Living;

    private static readonly int OpenHash = Animator.StringToHash("Open");
    private static readonly int CloseHash = Animator.StringToHash("Close");

    protected override void Awake()
    {
        canvasGroup ??= GetComponent<CanvasGroup>();
        if (Living.Count > 0) Living[^1].GameObject.SetActive(false);
        Living.Add(this);
        registered = true;
        if (canvasGroup is not null) canvasGroup.Alpha = Living.Count == 1 ? 0f : 1f;
        if (animatorEventEmitter is not null) animatorEventEmitter.OnStateEntered += OnStateEntered;
    }

    protected override void OnDestroy()
    {
        if (animatorEventEmitter is not null) animatorEventEmitter.OnStateEntered -= OnStateEntered;
        if (!registered) return;
        registered = false;
        var wasTop = Living.Count > 0 && ReferenceEquals(Living[^1], this);
        Living.Remove(this);
        if (wasTop && Living.Count > 0 && Living[^1].GameObject is { Exists: true } below) below.SetActive(true);
    }

    private void OnStateEntered(int stateNameHash)
    {
        if (Living.Count > 1 || canvasGroup is null) return;
        if (stateNameHash == OpenHash) Fade(1f, fadeInSeconds);
        else if (stateNameHash == CloseHash) Fade(0f, fadeOutSeconds);
    }

    private void Fade(float alpha, float seconds)
    {
        if (canvasGroup is not { } group) return;
        group.KillTweens();
        group.TweenFade(alpha, seconds).SetEase(fadeEase).SetUpdate(true);
    }
}
