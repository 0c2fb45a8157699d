using Platform.Animation;

namespace Tiles;

/// <summary>Tells the transition view on the animator's object each time its state is entered.</summary>
public sealed class TransitionStateCounter : StateMachineBehaviour
{
    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
        animator.GetComponent<TransitionViewBase>()?.OnStateEntered(stateInfo.ShortNameHash);
}
