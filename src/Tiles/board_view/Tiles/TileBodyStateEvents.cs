using Platform.Animation;

namespace Tiles;

/// <summary>Reports the tile body's state entries and exits to its body animator.</summary>
public sealed class TileBodyStateEvents : StateMachineBehaviour
{
    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
        animator.GetComponent<TileViewBodyAnimator>()?.OnStateEntered(stateInfo.ShortNameHash);

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
        animator.GetComponent<TileViewBodyAnimator>()?.OnStateExited(stateInfo.ShortNameHash);
}
