using Platform.Animation;

namespace Harborlin.TechArt;

/// <summary>Put on animator states (or whole layers): reports entering and leaving them with the state's short-name hash.</summary>
public class AnimatorStateBehaviour : StateMachineBehaviour
{
    public event Action<int>? OnStateEntered;

    public event Action<int>? OnStateExited;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
        OnStateEntered?.Invoke(stateInfo.ShortNameHash);

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
        OnStateExited?.Invoke(stateInfo.ShortNameHash);
}
