using Platform.Animation;
using Platform.Scene;

namespace Harborlin.TechArt;

/// <summary>
/// Beside an animator: gathers the reports of every <see cref="AnimatorStateBehaviour"/> of that animator while it is
/// enabled and raises them as its own two events, so views subscribe in one place. Behaviours are looked up at each
/// enabling; reports while disabled are not raised.
/// </summary>
public class AnimatorEventEmitter : Component
{
    private AnimatorStateBehaviour[] stateBehaviours = [];
    private Animator? animator;

    /// <summary>The watched animator; the one on the same object when none is set.</summary>
    public Animator? Animator
    {
        get => animator;
        set => animator = value;
    }

    public event Action<int>? OnStateEntered;

    public event Action<int>? OnStateExited;

    public void NotifyStateEntered(int shortNameHash) => OnStateEntered?.Invoke(shortNameHash);

    public void NotifyStateExited(int shortNameHash) => OnStateExited?.Invoke(shortNameHash);

    protected override void OnEnable()
    {
        animator ??= GetComponent<Animator>();
        stateBehaviours = animator?.GetBehaviours<AnimatorStateBehaviour>() ?? [];
        foreach (var b in stateBehaviours)
        {
            b.OnStateEntered += NotifyStateEntered;
            b.OnStateExited += NotifyStateExited;
        }
    }

    protected override void OnDisable()
    {
        foreach (var b in stateBehaviours)
        {
            b.OnStateEntered -= NotifyStateEntered;
            b.OnStateExited -= NotifyStateExited;
        }
    }
}
