using Platform.Animation;
using Platform.Scene;

namespace Tiles;

/// <summary>A tutorial's pointing arrow: hidden when it wakes; its animator opens and closes it.</summary>
public class TutorialArrow : Component
{
    public const string TriggerOpen = "Open";
    public const string TriggerClose = "Close";

    public Animator? animator;

    /// <summary>The pointer's visible object.</summary>
    public GameObject? content;

    protected override void Awake() => content?.SetActive(false);

    public void Open() => animator?.SetTrigger(TriggerOpen);

    public void Close() => animator?.SetTrigger(TriggerClose);
}
