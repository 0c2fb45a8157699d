using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Rendering;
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

/// <summary>Paints the cover: a pale wash over the locked chapters, a cloud bank at its edge and the padlock plaque.</summary>
public sealed class LockedChapterRenderer : Renderer
{
    public LockedChapterView? View { get; set; }

    public const int OrderCover = -60;

    public override void Render(RenderContext c)
    {
        if (View?.Map is not { IsPopulated: true } map) return;
        var edge = View.Position.Y;
        var top = map.Model.Bounds.Top + 4000f;
        if (edge >= top) return;
        var t = View.Progress;
        // Disappear: fade out and drift apart; appear: fade back in at the new edge.
        var alpha = !View.IsBlockingPlayer ? 1f
            : t < LockedChapterView.DisappearShare ? 1f - t / LockedChapterView.DisappearShare
            : (t - LockedChapterView.DisappearShare) / (1f - LockedChapterView.DisappearShare);
        var part = View.IsBlockingPlayer && t < LockedChapterView.DisappearShare ? t / LockedChapterView.DisappearShare : 0f;
        var width = MathF.Max(map.Settings.segmentSize.X, c.Camera.OrthographicSize * 2f * c.Camera.Aspect) + 80f;
        var state = MapArt.State(this, OrderCover);
        var wash = Color32.From(Color.White.WithAlpha(0.28f * alpha));
        var bankY = edge + 30f;
        MapArt.Quad(c, Texture.White, new Vector2(0, (bankY + top) / 2f), new Vector2(width, top - bankY), wash, state);
        var cloud = Color32.From(Color.White.WithAlpha(0.95f * alpha));
        var shade = Color32.From(MapArt.Mix(UiPalette.Locked, Color.White, 0.55f).WithAlpha(0.9f * alpha));
        const int puffs = 9;
        for (var i = 0; i < puffs; i++)
        {
            var x = -width / 2f + (i + 0.5f) * width / puffs;
            var drift = (x < 0 ? -1f : 1f) * part * width * 0.6f;
            var r = 80f + 14f * MathF.Sin(i * 1.7f);
            var y = bankY + 20f * MathF.Cos(i * 2.3f);
            MapArt.Disc(c, new Vector2(x + drift, y - 14f), r, shade, state);
            MapArt.Disc(c, new Vector2(x + drift, y), r, cloud, state);
            MapArt.Disc(c, new Vector2(x + drift * 1.1f - r * 0.3f, y + r * 0.45f), r * 0.7f, cloud, state);
        }
        // The padlock: shakes, swells and bursts as the cover parts.
        var lockAlpha = View.IsBlockingPlayer ? Math.Clamp(1f - part * 1.6f, 0f, 1f) : alpha;
        if (lockAlpha <= 0f) return;
        var centre = new Vector2(MathF.Sin(part * 40f) * 14f * (1f - part), bankY + 30f);
        var size = 130f * (1f + part * 0.8f);
        MapArt.Disc(c, centre + new Vector2(0, -10), size * 0.52f, Color32.From(UiPalette.Shadow.WithAlpha(0.3f * lockAlpha)), state);
        MapArt.Disc(c, centre, size * 0.5f, Color32.From(UiPalette.SurfaceRaised.WithAlpha(lockAlpha)), state);
        MapArt.Disc(c, centre, size * 0.42f, Color32.From(UiPalette.Locked.WithAlpha(lockAlpha)), state);
        MapArt.Sprite(c, UiIcons.SpriteOf(UiIcon.Lock), centre, new Vector2(size * 0.5f), Color32.From(UiPalette.TextOnStrong.WithAlpha(lockAlpha)), state);
    }
}

/// <summary>
/// The mist at the map's ends and the fade of its open and close: at an end of the map that is really its end (level
/// 1, or the last level with the ghost nodes) the mist lies beyond the path; where the built part of the map stops
/// short of the end it covers the last stretch, so the map never shows a bare edge.
/// </summary>
public sealed class MapMistRenderer : Renderer
{
    public const int OrderMist = -50, OrderVeil = 400;

    /// <summary>The mist's depth: beyond a real end it starts this far outside; over a cut end it reaches this far in.</summary>
    public const float DefaultInset = -150f, CoverInset = 450f, Depth = 700f;

    internal ProgressionMapView? Map { get; set; }

    public override void Render(RenderContext c)
    {
        if (Map is not { IsPopulated: true } map) return;
        var bounds = map.Model.Bounds;
        var width = MathF.Max(map.Settings.segmentSize.X, c.Camera.OrthographicSize * 2f * c.Camera.Aspect) + 80f;
        var state = MapArt.State(this, OrderMist);
        var mist = MapArt.Mix(UiPalette.Surface, Color.White, 0.6f);
        var topStart = bounds.Top - (map.Window.SeeMaxLevel ? DefaultInset : CoverInset);
        var bottomStart = bounds.Bottom + (map.Window.SeeFirstLevel ? DefaultInset : CoverInset);
        Band(c, width, topStart, +1f, mist, state);
        Band(c, width, bottomStart, -1f, mist, state);
        if (map.Veil > 0f)
        {
            var centre = new Vector2(c.Camera.Transform.Position.X, c.Camera.Transform.Position.Y);
            var size = new Vector2(width, c.Camera.OrthographicSize * 2f + 40f);
            MapArt.Quad(c, Texture.White, centre, size, Color32.From(UiPalette.Surface.WithAlpha(map.Veil)), MapArt.State(this, OrderVeil));
        }
    }

    // From the start line outwards (direction +1 up, -1 down): a soft ramp into solid mist, then solid far beyond.
    private static void Band(RenderContext c, float width, float start, float direction, Color mist, in DrawState state)
    {
        const int steps = 10;
        var step = Depth / steps;
        for (var i = 0; i < steps; i++)
        {
            var y = start + direction * (i + 0.5f) * step;
            MapArt.Quad(c, Texture.White, new Vector2(0, y), new Vector2(width, step + 1f), Color32.From(mist.WithAlpha((i + 1f) / steps)), state);
        }
        var far = start + direction * (Depth + 2000f);
        MapArt.Quad(c, Texture.White, new Vector2(0, far), new Vector2(width, 4000f), Color32.From(mist), state);
        for (var k = 0; k < 6; k++)
        {
            var x = -width / 2f + (k + 0.5f) * width / 6f;
            MapArt.Disc(c, new Vector2(x, start + direction * (Depth * 0.45f + 30f * MathF.Sin(k * 1.9f))), 110f, Color32.From(Color.White.WithAlpha(0.55f)), state);
        }
    }
}
