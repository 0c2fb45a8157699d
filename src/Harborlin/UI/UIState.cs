using Platform;
using Platform.Animation;
using Platform.Scene;

/// <summary>
/// Switches a view between keyed looks. Object mode (no animation component): the objects of the new key's look become
/// active and every other look's objects inactive (an object in several looks stays on when it belongs to the new one;
/// an object in no look is never touched), before <see cref="SetState"/> returns. Animation mode plays the old look's
/// out clip and the new look's in clip instead. A key equal to the current one is ignored; an unknown key changes
/// nothing but becomes the current key.
/// </summary>
public class UIState<T> : Internal.UIStateBaseClassForCustomPropertyDrawer
{
    private static readonly EqualityComparer<T> Keys = EqualityComparer<T>.Default;

    private T currentKey = default!;
    private Internal.UIStateState? currentState;
    private Internal.UIStateState? previousState;
    private LegacyAnimation? animationComponent;
    private AnimationProcess animationProcess = new();
    private bool isInitialized;

    /// <summary>The keys, in the template's order.</summary>
    public List<T> keys = new();

    /// <summary>The look of each key, at the same index as its key.</summary>
    public List<Internal.UIStateState> values = new();

    /// <summary>The key last asked for, found or not.</summary>
    public T CurrentKey => currentKey;

    public Internal.UIStateState? CurrentState => currentState;

    /// <summary>Adds a key with its look (for views built in code).</summary>
    public UIState<T> Add(T key, params GameObject?[] objects) => Add(key, new Internal.UIStateState { Objects = objects });

    public UIState<T> Add(T key, Internal.UIStateState look)
    {
        keys.Add(key);
        values.Add(look);
        return this;
    }

    /// <summary>
    /// Switches to the look of <paramref name="key"/>. With <paramref name="animation"/> the clips play on it and
    /// <paramref name="callback"/> runs when they are over; without, the switch is done before this returns.
    /// </summary>
    public void SetState(T key, LegacyAnimation? animation = null, Action? callback = null)
    {
        if (isInitialized && Keys.Equals(currentKey, key)) return;
        isInitialized = true;
        var index = keys.FindIndex(k => Keys.Equals(k, key));
        if (index >= 0 && index < values.Count)
        {
            animationComponent = animation;
            SwitchTo(values[index], callback).Forget("switching a UI state");
        }
        currentKey = key;
    }

    private async Task SwitchTo(Internal.UIStateState state, Action? callback)
    {
        previousState = currentState;
        currentState = state;
        if (animationComponent is null)
        {
            var seen = new HashSet<GameObject>(ReferenceEqualityComparer.Instance);
            foreach (var look in values)
            {
                foreach (var o in look.Objects)
                {
                    if (o is null || !seen.Add(o) || !o.Exists) continue;
                    o.SetActive(Array.IndexOf(state.Objects, o) >= 0);
                }
            }
            callback?.Invoke();
            return;
        }

        animationProcess.IsActive = false;
        var process = new AnimationProcess { IsActive = true };
        animationProcess = process;
        if (previousState?.OutAnimation is { } outClip) await PlayClip(outClip);
        if (process.IsActive && currentState?.InAnimation is { } inClip) await PlayClip(inClip);
        callback?.Invoke();
    }

    /// <summary>Plays a clip on the animation component and waits its length rounded up to whole seconds, plus 10 ms.</summary>
    private async Task PlayClip(AnimationClip clip)
    {
        var player = animationComponent;
        if (player is null) return;
        if (player.GetClip(clip.Name) is null) player.AddClip(clip, clip.Name);
        player.Play(clip.Name);
        await Wait.RealDelay(TimeSpan.FromMilliseconds(ClipWaitMilliseconds(clip.Length)), player.Exists ? player.DestroyToken : default);
    }

    /// <summary>ceil(length) × 1000 + 10; an infinite or non-positive length waits 10 ms.</summary>
    public static double ClipWaitMilliseconds(float lengthSeconds) =>
        float.IsFinite(lengthSeconds) && lengthSeconds > 0f ? Math.Ceiling(lengthSeconds) * 1000.0 + 10.0 : 10.0;

    /// <summary>The token of one switch: active while it is the latest.</summary>
    public class AnimationProcess
    {
        public bool IsActive { get; set; }
    }
}
