using Platform;
using Platform.Animation;
using Platform.Rendering;
using Platform.Scene;

namespace Tiles;

/// <summary>
/// The game scene's root: the parent of the board's tile views, the deal's layer controller, the current hand bar
/// and the background; plays the scene's open and close.
/// </summary>
public sealed class MainGame : Component
{
    public static readonly int OpenHash = Animator.StringToHash("Open");
    public static readonly int CloseHash = Animator.StringToHash("Close");
    public static readonly int IdleHash = Animator.StringToHash("Idle");
    public static readonly int OffHash = Animator.StringToHash("Off");

    /// <summary>How long the open and close wait for their end state before they give up, in polls of 100 ms.</summary>
    public const int MaxStatePolls = 50;

    private bool isOpen;

    public Animator? Animator { get; set; }

    public Transform TilesParent { get; set; } = null!;

    public TileLayerController TileLayerController { get; set; } = null!;

    public GameBackgroundView? GameBackgroundView { get; set; }

    public HandViewUI? HandView { get; private set; }

    /// <summary>Whether the current level has the hard-level look (vines); asked when the scene opens.</summary>
    public Func<bool>? IsHardLevel { get; set; }

    /// <summary>The hard-level vines: revealed when the scene has opened on a hard level, hidden otherwise and when it closes.</summary>
    public VinesAnimator? Vines { get; set; }

    public bool IsOpen => isOpen;

    public void SetBackGroundSprite(Sprite? sprite) => GameBackgroundView?.SetSprite(sprite);

    public void SetHandView(HandViewUI? handView) => HandView = handView;

    public async Task StartAnimationOpen()
    {
        if (Animator is not { } animator || isOpen) return;
        isOpen = true;
        animator.SetTrigger(OpenHash);
        await WaitForState(animator, IdleHash);
        GameBackgroundView?.DoIntroScale();
        ShowVines();
    }

    /// <summary>Reveals the vines on a hard level and hides them on any other.</summary>
    public void ShowVines()
    {
        if (Vines is not { } vines) return;
        if (IsHardLevel?.Invoke() ?? false) vines.DoReveal();
        else vines.Hide();
    }

    public async Task StartAnimationClose()
    {
        if (Animator is not { } animator || !isOpen) return;
        isOpen = false;
        animator.SetTrigger(CloseHash);
        await WaitForState(animator, OffHash);
        GameBackgroundView?.ResetScale();
        Vines?.Hide();
    }

    // Polls every 100 ms; ends when the object is destroyed or after the bound.
    private async Task WaitForState(Animator animator, int stateHash)
    {
        var token = DestroyToken;
        for (var poll = 0; poll < MaxStatePolls; poll++)
        {
            if (!Exists || !animator.Exists) return;
            if (animator.GetCurrentAnimatorStateInfo(0).ShortNameHash == stateHash) return;
            try { await Wait.Seconds(0.1, token); }
            catch (OperationCanceledException) { return; }
        }

        Log.Warning($"The game scene did not reach its state {stateHash} in {MaxStatePolls / 10} s.");
    }
}
