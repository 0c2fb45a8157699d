using Platform;
using Platform.Animation;
using Platform.Rendering;
using Platform.Scene;

namespace Tiles;

/// <summary>
/// The game scene's root: the parent of the board's tile views, the deal's layer controller, the current hand bar
/// and the background; plays the scene's open and close, in which the veil (a sheet in the board's own colour in
/// front of the whole board) clears and covers the board again.
/// </summary>
public sealed class MainGame : Component
{
    public static readonly int OpenHash = Animator.StringToHash("Open");
    public static readonly int CloseHash = Animator.StringToHash("Close");
    public static readonly int IdleHash = Animator.StringToHash("Idle");
    public static readonly int OffHash = Animator.StringToHash("Off");

    /// <summary>The name of the veil under the root, which the open and close clips animate.</summary>
    public const string VeilName = "Veil";

    /// <summary>The veil's sorting order: in front of every renderer of the board, the hand and the vines.</summary>
    public const int VeilSortingOrder = 10000;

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

    /// <summary>The sheet the open clears and the close lays over the board; hidden while the scene is open.</summary>
    public SpriteRenderer? Veil { get; set; }

    /// <summary>
    /// Adds the veil under <paramref name="root"/> in <paramref name="color"/> (hidden) and gives the root an
    /// animator with the scene's open and close: trigger "Open" through "Open" (the veil fades out) to "Idle" (no
    /// veil), trigger "Close" through "Close" (the veil fades in) to "Off" (the board covered).
    /// </summary>
    public void BuildOpenAndClose(Color color, float openSeconds, float closeSeconds)
    {
        var veil = new GameObject(VeilName, Transform);
        // In front of the hand's tiles (they stand 500 units towards the camera), far larger than any window shows.
        veil.Transform.LocalPosition = new System.Numerics.Vector3(0f, 0f, -1000f);
        veil.Transform.LocalScale = new System.Numerics.Vector3(20000f, 20000f, 1f);
        var sheet = veil.AddComponent<SpriteRenderer>();
        sheet.Sprite = Sprite.Create(Texture.White, pixelsPerUnit: Texture.White.Width);
        sheet.Color = color with { A = 0f };
        sheet.SortingOrder = VeilSortingOrder;
        veil.SetActive(false);
        Veil = sheet;
        Animator = GameObject.GetOrAddComponent<Animator>();
        Animator.Controller = BuildController(openSeconds, closeSeconds);
    }

    /// <summary>The open and close of the game scene root, played on the veil (<see cref="VeilName"/>).</summary>
    public static AnimatorController BuildController(float openSeconds, float closeSeconds)
    {
        openSeconds = Math.Max(0.01f, openSeconds);
        closeSeconds = Math.Max(0.01f, closeSeconds);
        AnimationClip Clip(string name, float length, AnimationCurve alpha, bool shown) => new AnimationClip(name) { Length = length }
            .Float(VeilName, "active", AnimationCurve.Constant(0f, length, shown ? 1f : 0f))
            .Float(VeilName, "alpha", alpha);

        var c = new AnimatorController("GameScene");
        c.AddTrigger("Open").AddTrigger("Close");
        var layer = c.BaseLayer;
        var idle = layer.AddState("Idle", clip: Clip("GameSceneIdle", 1f, AnimationCurve.Constant(0f, 1f, 0f), shown: false));
        idle.Loop = true;
        var open = layer.AddState("Open", clip: Clip("GameSceneOpen", openSeconds, AnimationCurve.EaseInOut(0f, 1f, openSeconds, 0f), shown: true));
        var close = layer.AddState("Close", clip: Clip("GameSceneClose", closeSeconds, AnimationCurve.EaseInOut(0f, 0f, closeSeconds, 1f), shown: true));
        var off = layer.AddState("Off", clip: Clip("GameSceneOff", 1f, AnimationCurve.Constant(0f, 1f, 1f), shown: true));
        off.Loop = true;
        // The board shows when the scene is built: a game screen opening on it plays "Open" from there.
        layer.DefaultState = idle;
        foreach (var from in new[] { idle, close, off }) from.AddTransition(open).OnTrigger("Open");
        open.AddTransition(idle).AfterExitTime(1f);
        foreach (var from in new[] { idle, open }) from.AddTransition(close).OnTrigger("Close");
        close.AddTransition(off).AfterExitTime(1f);
        return c;
    }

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
