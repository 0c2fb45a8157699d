using System.Collections;
using Platform.Animation;
using Platform.Scene;

namespace Tiles;

/// <summary>Sets the trigger "Open" on its animator each time the object is enabled (after <see cref="delay"/> seconds when set).</summary>
public sealed class OpenPopupWhenEnabled : Component
{
    public static readonly int OpenParam = Animator.StringToHash("Open");
    public static readonly int CloseParam = Animator.StringToHash("Close");

    /// <summary>Seconds to wait before opening; 0 opens in the frame the object is enabled.</summary>
    public float delay;

    protected override void OnEnable()
    {
        if (delay > 0f) StartRoutine(OpenLater());
        else CallOpen();
    }

    private IEnumerator OpenLater()
    {
        yield return new WaitForSeconds(delay);
        CallOpen();
    }

    public void CallOpen() => GetComponentInChildren<Animator>(true)?.SetTrigger(OpenParam);

    public void CallClose() => GetComponentInChildren<Animator>(true)?.SetTrigger(CloseParam);
}
