using Platform;
using Platform.Animation;

namespace Tiles;

public static class AnimatorExtensions
{
    /// <summary>How often <see cref="WaitForState"/> looks at the animator.</summary>
    public static readonly TimeSpan PollInterval = TimeSpan.FromMilliseconds(100);

    /// <summary>
    /// Completes once layer <paramref name="layerIndex"/> of the animator is in the state with short-name hash
    /// <paramref name="stateHash"/>: the first look comes after 100 ms, then every 100 ms. When the animator no longer
    /// exists the wait ends with a warning, so no flow waits for ever on a destroyed view.
    /// </summary>
    public static async Task WaitForState(this Animator animator, int stateHash, int layerIndex)
    {
        while (true)
        {
            if (animator.Exists)
            {
                try
                {
                    await Wait.RealDelay(PollInterval, animator.DestroyToken);
                }
                catch (OperationCanceledException)
                {
                    // The animator was destroyed during the wait: reported below.
                }
            }
            if (!animator.Exists)
            {
                Log.Warning($"WaitForState: the animator went away before reaching state {stateHash}; the wait ends.");
                return;
            }
            if (animator.GetCurrentAnimatorStateInfo(layerIndex).ShortNameHash == stateHash) return;
        }
    }
}
