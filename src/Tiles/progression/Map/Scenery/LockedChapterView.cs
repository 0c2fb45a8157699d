using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Scene;

namespace Tiles.ProgressionMap;

/// <summary>
/// The cover over the locked chapters above the player: a bank of clouds with a padlock at its lower edge. Its unlock
/// animation parts the clouds and bursts the padlock ("disappear"), then the cover settles at its new edge
/// ("appear"); it blocks starting a level while it runs and always ends within <see cref="UnlockClipSeconds"/>.
/// </summary>
public sealed class LockedChapterView : Component
{
    /// <summary>The whole unlock animation; its completion and the end of the block come at the latest then.</summary>
    public const float UnlockClipSeconds = 2.4f;

    /// <summary>The share of the animation spent parting the clouds; the cover reappears at its target after it.</summary>
    public const float DisappearShare = 0.6f;

    private TaskCompletionSource completion = Completed();
    private float elapsed;
    private float targetY;
    private float previousOriginY;
    private float moveElapsed = float.PositiveInfinity;

    /// <summary>The blending margin between full colour and fully desaturated, in map units.</summary>
    public float desaturationMargin = 100f;

    public float desaturationOriginMoveDelay = 1f;

    public float desaturationOriginMoveDuration = 0.5f;

    public Ease desaturationOriginMoveEasing = Ease.OutQuad;

    /// <summary>The cover's lower edge (the main container's position).</summary>
    public Vector3 Position { get; private set; }

    /// <summary>Chapters whose first node lies at or above this height are desaturated.</summary>
    public float DesaturationOriginY { get; private set; }

    public Task ChapterUnlockAnimationCompletionTask => completion.Task;

    /// <summary>True while the unlock animation runs; no level starts then.</summary>
    public bool IsBlockingPlayer { get; private set; }

    /// <summary>0 to 1 through a running unlock animation, else 0.</summary>
    public float Progress => IsBlockingPlayer ? Math.Clamp(elapsed / UnlockClipSeconds, 0f, 1f) : 0f;

    internal ProgressionMapView? Map { get; set; }

    public static LockedChapterView Create(Transform parent, ProgressionMapView map)
    {
        var go = new GameObject("LockedChapter", parent);
        var view = go.AddComponent<LockedChapterView>();
        view.Map = map;
        go.AddComponent<LockedChapterRenderer>().View = view;
        return view;
    }

    /// <summary>Places the cover's lower edge at <paramref name="worldPosition"/> at once.</summary>
    public void Initialize(Vector3 worldPosition)
    {
        targetY = worldPosition.Y;
        Position = worldPosition;
        DesaturationOriginY = previousOriginY = worldPosition.Y;
        moveElapsed = float.PositiveInfinity;
    }

    /// <summary>Starts the unlock: the cover parts and settles with its edge at <paramref name="worldPosition"/>.</summary>
    public void PlayChapterUnlockAnimation(Vector3 worldPosition)
    {
        completion.TrySetResult();
        completion = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        IsBlockingPlayer = true;
        elapsed = 0f;
        targetY = worldPosition.Y;
        AnimateAwaySaturation();
    }

    /// <summary>Moves the desaturation edge to the cover's target after the move delay.</summary>
    public void AnimateAwaySaturation()
    {
        previousOriginY = DesaturationOriginY;
        moveElapsed = -desaturationOriginMoveDelay;
    }

    /// <summary>How grey a chapter starting at height <paramref name="chapterStartY"/> is drawn, 0 to 1.</summary>
    public float DesaturationAt(float chapterStartY)
    {
        if (chapterStartY >= DesaturationOriginY) return 1f;
        return 0f;
    }

    /// <summary>True while the desaturation edge moves (the map repaints its colours meanwhile).</summary>
    public bool IsMovingOrigin => moveElapsed < desaturationOriginMoveDuration;

    protected override void OnEnable() => completion.TrySetResult();

    protected override void OnDisable() => Finish();

    protected override void OnDestroy() => Finish();

    protected override void Update()
    {
        var dt = Time.UnscaledDeltaTime;
        if (IsMovingOrigin)
        {
            moveElapsed += dt;
            var t = desaturationOriginMoveDuration <= 0f ? 1f : Math.Clamp(moveElapsed / desaturationOriginMoveDuration, 0f, 1f);
            DesaturationOriginY = moveElapsed < 0f ? previousOriginY : previousOriginY + (targetY - previousOriginY) * Easing.Evaluate(desaturationOriginMoveEasing, t);
        }
        if (!IsBlockingPlayer) return;
        elapsed += dt;
        if (elapsed >= UnlockClipSeconds * DisappearShare) Position = Position with { Y = targetY };
        if (elapsed >= UnlockClipSeconds) Finish();
    }

    /// <summary>The end of the animation, however it ends: the cover at its target, the block off, the waiters released.</summary>
    private void Finish()
    {
        if (IsBlockingPlayer)
        {
            Position = Position with { Y = targetY };
            DesaturationOriginY = targetY;
            moveElapsed = float.PositiveInfinity;
        }
        IsBlockingPlayer = false;
        completion.TrySetResult();
    }

    private static TaskCompletionSource Completed()
    {
        var s = new TaskCompletionSource();
        s.SetResult();
        return s;
    }
}
