namespace Platform.Animation;

/// <summary>
/// Code told when an animator enters and leaves a state (attached to states or to a whole layer of a controller).
/// Each animator has its own instances; the calls come on the main thread during the animation step.
/// </summary>
public abstract class StateMachineBehaviour
{
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }

    public virtual void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }

    public virtual void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
}
