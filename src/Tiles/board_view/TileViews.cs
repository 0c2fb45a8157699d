using System.Globalization;
using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.DI;
using Platform.Rendering;
using Platform.Scene;
using Platform.UI;

namespace Tiles;

/// <summary>The events object of a tile view: relays of its body animator's completions plus the pointer events.</summary>
public sealed class TileViewEventsClassic : ITileViewEvents
{
    private readonly TileViewBodyAnimator tileViewBodyAnimator;
    private readonly BaseTileView tileView;
    private readonly Action relayMoveToHand;
    private readonly Action relayMoveToBoard;
    private readonly Action relayMatch;
    private readonly Action relayShuffle;
    private readonly Action relayRearrange;
    private readonly Action relayTeleporting;
    private Tile? tile;

    public TileViewEventsClassic(TileViewBodyAnimator tileViewBodyAnimator, BaseTileView tileView)
    {
        this.tileViewBodyAnimator = tileViewBodyAnimator;
        this.tileView = tileView;
        relayMoveToHand = () => Raise(MoveToHandAnimationCompleted);
        relayMoveToBoard = () => Raise(MoveToBoardAnimationCompleted);
        relayMatch = () => Raise(MatchAnimationCompleted);
        relayShuffle = () => Raise(ShuffleAnimationCompleted);
        relayRearrange = () => RearrangeAnimationCompleted?.Invoke(this.tileView);
        relayTeleporting = () => Raise(TeleportingAnimationCompleted);
    }

    public event Action<Tile>? PointerDown;

    public event Action<Tile>? PointerUp;

    public event Action<Tile>? Click;

    public event Action<Tile>? MoveToHandAnimationCompleted;

    public event Action<Tile>? MoveToBoardAnimationCompleted;

    public event Action<Tile>? MatchAnimationCompleted;

    public event Action<Tile>? ShuffleAnimationCompleted;

    public event Action<Tile>? TeleportingAnimationCompleted;

    public event Action<BaseTileView>? RearrangeAnimationCompleted;

    /// <summary>Stores the tile and relays the body animator's six completions (which the animator's reset drops).</summary>
    public void SetTile(Tile boundTile)
    {
        tile = boundTile;
        tileViewBodyAnimator.MoveToHandAnimationCompleted += relayMoveToHand;
        tileViewBodyAnimator.MoveToBoardAnimationCompleted += relayMoveToBoard;
        tileViewBodyAnimator.MatchAnimationCompleted += relayMatch;
        tileViewBodyAnimator.ShuffleAnimationCompleted += relayShuffle;
        tileViewBodyAnimator.RearrangeAnimationCompleted += relayRearrange;
        tileViewBodyAnimator.TeleportingAnimationCompleted += relayTeleporting;
    }

    public void InvokePointerDown() => Raise(PointerDown);

    public void InvokePointerUp() => Raise(PointerUp);

    public void InvokeClick() => Raise(Click);

    public void Unsubscribe()
    {
        PointerDown = null;
        PointerUp = null;
        Click = null;
        MoveToHandAnimationCompleted = null;
        MoveToBoardAnimationCompleted = null;
        MatchAnimationCompleted = null;
        ShuffleAnimationCompleted = null;
        TeleportingAnimationCompleted = null;
        RearrangeAnimationCompleted = null;
    }

    private void Raise(Action<Tile>? handler)
    {
        if (tile is { } t) handler?.Invoke(t);
    }
}

/// <summary>
/// The view of a classic tile: its icon on a tinted body, taps while the tile may be taken, and its moves through
/// the body animator. A pointer-up after an accepted pointer-down is always handled, whatever the tile's state is by
/// then, so the pressed look and the game's selection never stay behind.
/// </summary>
public class TileViewClassic : BaseTileView, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    private readonly Action<Tile> onTileChanged;
    private TileViewEventsClassic? events;
    private TileColorProvider? tileColorProvider;
    private TileViewSettings tileViewSettings = new();
    private IGameModel? gameModel;
    private Tile? tile;
    private bool isColliderEnabled;
    private bool isPressed;
    private Quaternion boardRotation = Quaternion.Identity;

    public TileViewClassic() => onTileChanged = OnTileChanged;

    public TileViewBodyAnimator? BodyAnimator { get; set; }

    public TileViewBodyFXController? BodyFXController { get; set; }

    public BoxCollider? Collider { get; set; }

    public Transform? BodyTransform { get; set; }

    /// <summary>The renderer of the tile; it draws over the board while the tile heads for or stands in the hand.</summary>
    public Renderer? Drawer { get; set; }

    public override Tile? Tile => tile;

    public override bool IsViewInHand => BodyAnimator?.IsViewInHand ?? false;

    public override ITileViewEvents Events => events ??= CreateEvents();

    public override Quaternion BoardRotation
    {
        get => boardRotation;
        set
        {
            boardRotation = value;
            Transform.Rotation = value;
            if (BodyAnimator is { } animator) animator.BoardRotation = value;
        }
    }

    /// <summary>Whether the collider currently takes pointer events.</summary>
    public bool IsColliderActive => Collider?.Enabled ?? false;

    protected IGameModel? GameModel => gameModel;

    [Inject]
    public void Inject(TileColorProvider colorProvider, IGameModel model, TileViewSettings settings)
    {
        tileColorProvider = colorProvider;
        gameModel = model;
        tileViewSettings = settings;
        events ??= CreateEvents();
    }

    public override void SetTile(Tile boundTile)
    {
        tile = boundTile;
        boundTile.HasTilesAboveChanged += onTileChanged;
        boundTile.StateChanged += onTileChanged;
        boundTile.IsDarkenedChanged += onTileChanged;
        var boardScale = boundTile.TileSize == TileSize.Big ? tileViewSettings.TileScaleCoefficientBig : tileViewSettings.TileScaleCoefficientNormal;
        BodyAnimator?.Initialize(boundTile, boardScale, tileViewSettings.TileScaleCoefficientNormal);
        if (BodyFXController is { } fx) fx.IconTexture = gameModel?.TypeHelper?.TileIconProvider?.GetIcon(boundTile);
        ((TileViewEventsClassic)Events).SetTile(boundTile);
        SetColor();
        ApplyColliderRule();
    }

    public override void Reset()
    {
        events?.Unsubscribe();
        if (BodyTransform is { } body) body.LocalScale = Vector3.One;
        BodyAnimator?.Reset();
        isPressed = false;
        SetHandSorting(false);
        if (tile is { } t)
        {
            t.HasTilesAboveChanged -= onTileChanged;
            t.StateChanged -= onTileChanged;
            t.IsDarkenedChanged -= onTileChanged;
            tile = null;
        }

        ApplyColliderRule();
    }

    public override void SetParent(Transform parent) => Transform.SetParent(parent, worldPositionStays: true);

    public override void PlayMatchAnimation(int index) => BodyAnimator?.PlayMatchAnimation(index);

    public override void EnableCollider(bool enabled)
    {
        isColliderEnabled = enabled;
        ApplyColliderRule();
    }

    public override void Move(TileViewMovementType movementType, Vector3 position, bool moveImmediate)
    {
        if (BodyAnimator is not { } animator || tile is not { } t) return;
        switch (movementType)
        {
            case TileViewMovementType.ToBoard:
                SetHandSorting(false);
                animator.PlayUndoAnimation(position);
                break;
            case TileViewMovementType.ToHand:
                SetHandSorting(true);
                if (t.IsMovedByMagicMatch) animator.PlayMagicAnimation(position);
                else animator.PlayMoveToHandAnimation(position, t.MoveImmediate);
                break;
            case TileViewMovementType.WithinHand:
                if (moveImmediate) animator.SetPosition(position);
                else animator.PlayHandRearrangeAnimation(position);
                break;
            case TileViewMovementType.Shuffle:
                animator.PlayShuffleAnimation(position);
                break;
            default:
                MoveUnhandled(movementType, position, moveImmediate);
                break;
        }
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable) return;
        isPressed = true;
        BodyAnimator?.PlayPressedDownAnimation();
        events?.InvokePointerDown();
    }

    public virtual void OnPointerUp(PointerEventData eventData) => Release();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable) return;
        events?.InvokeClick();
    }

    public virtual void SetSceneObjectName()
    {
        if (tile is { } t) GameObject.Name = string.Create(CultureInfo.InvariantCulture, $"Tile [{t.Position.X}, {t.Position.Y}, {t.Position.Z}]");
    }

    /// <summary>The body's tint from the tile's situation, at once.</summary>
    public virtual void SetColor()
    {
        if (tile is { } t && tileColorProvider is { } colors) BodyFXController?.SetColor(colors.GetColor(t), immediate: true);
    }

    protected TileColorProvider? ColorProvider => tileColorProvider;

    /// <summary>True while the collider takes taps, a tile is bound, nothing covers it and nothing blocks it.</summary>
    protected bool IsInteractable => isColliderEnabled && tile is { HasTilesAbove: false, IsInteractionBlocked: false };

    protected void MoveUnhandled(TileViewMovementType movementType, Vector3 position, bool moveImmediate)
    {
        Log.Error(string.Create(CultureInfo.InvariantCulture, $"TileView.Move({movementType}, {position}, {moveImmediate}) was called with an unhandled MovementType!"));
        SetHandSorting(false);
        BodyAnimator?.PlayUndoAnimation(position);
    }

    /// <summary>Tiles flying to and standing in the hand are drawn over the board.</summary>
    protected void SetHandSorting(bool inHand)
    {
        if (Drawer is { } drawer) drawer.SortingOrder = inHand ? 1 : 0;
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus) Release();
    }

    protected override void OnDestroy() => Reset();

    // An accepted press is always released, whether or not the tile may still be taken.
    private void Release()
    {
        if (!isPressed) return;
        isPressed = false;
        BodyAnimator?.PlayReleasedAnimation();
        events?.InvokePointerUp();
    }

    private void OnTileChanged(Tile changed)
    {
        SetColor();
        ApplyColliderRule();
    }

    private void ApplyColliderRule()
    {
        if (Collider is { } collider) collider.Enabled = isColliderEnabled && tile is { HasTilesAbove: false };
    }

    private TileViewEventsClassic CreateEvents() =>
        new(BodyAnimator ?? throw new InvalidOperationException("A tile view needs its body animator before its events."), this);
}

/// <summary>The match-four tile view: the classic view with a rainbow shine while it lies on the board.</summary>
public sealed class TileViewMatch4 : TileViewClassic
{
    public TileRainbowFXController? RainbowFXController { get; set; }

    public override void SetTile(Tile boundTile)
    {
        base.SetTile(boundTile);
        if (RainbowFXController is { } fx && BodyAnimator is { } animator) fx.Subscribe(animator);
    }

    public override void Reset()
    {
        base.Reset();
        RainbowFXController?.Unsubscribe();
    }
}

/// <summary>The teleporting tile view: it hops on a teleport and eases its tint.</summary>
public sealed class TileViewTeleporter : TileViewClassic
{
    public override void Move(TileViewMovementType movementType, Vector3 position, bool moveImmediate)
    {
        if (movementType == TileViewMovementType.Teleport)
        {
            if (Tile is not null) BodyAnimator?.PlayTeleportedAnimation(position);
            return;
        }

        base.Move(movementType, position, moveImmediate);
    }

    public override void SetColor()
    {
        if (Tile is { } t && ColorProvider is { } colors) BodyFXController?.SetColor(colors.GetColor(t), immediate: false);
    }

    public override void SetSceneObjectName()
    {
        if (Tile is { } t) GameObject.Name = string.Create(CultureInfo.InvariantCulture, $"Tile(Teleport) [{t.Position.X}, {t.Position.Y}, {t.Position.Z}]");
    }
}

/// <summary>
/// Draws a tile: the painted body of its type, the icon on its face and the shine of a match-four tile, tinted by
/// the body's colour, in that order as one renderer so the pieces of one tile never interleave with another's.
/// </summary>
public sealed class TileBodyRenderer : Renderer
{
    public Sprite? Body { get; set; }

    /// <summary>Where the icon sits on the body, in the body's local units (the face is above the tile's thickness).</summary>
    public Vector2 IconOffset { get; set; } = new(0f, TileArt.SideDepth / 2f);

    public TileViewBodyFXController? FX { get; set; }

    public TileRainbowFXController? Rainbow { get; set; }

    public override void Render(RenderContext context)
    {
        var color = FX?.Color ?? Color.White;
        var tint = Color32.From(color);
        if (tint.A == 0) return;
        var state = context.StateFor(this);
        var m = Transform.LocalToWorld;
        if (Body is { } body) Quad(context, body, m, Vector2.Zero, tint, state);
        if (FX?.IconTexture is { } icon) Quad(context, icon, m, IconOffset, tint, state);
        if (Rainbow is { } rainbow && rainbow.PassoverTime01 is > 0f and < 1f)
        {
            var t = rainbow.PassoverTime01;
            var frames = TileShine.Frames;
            var frame = frames[Math.Min(frames.Count - 1, (int)(t * frames.Count))];
            Quad(context, frame, m, Vector2.Zero, Color32.From(color.WithAlpha(color.A * MathF.Sin(t * MathF.PI))), state);
        }
    }

    private static void Quad(RenderContext context, Sprite sprite, Matrix4x4 m, Vector2 offset, Color32 tint, in DrawState state)
    {
        if (!sprite.Texture.IsDestroyed) SpriteRenderer.AddQuad(context, sprite, m, offset, sprite.UvMin, sprite.UvMax, tint, state);
    }
}

/// <summary>The frames of the match-four shine: a bright diagonal band crossing the face.</summary>
public static class TileShine
{
    private const int FrameCount = 12;
    private static readonly object Gate = new();
    private static IReadOnlyList<Sprite>? frames;

    static TileShine() => StaticState.Register(() =>
    {
        lock (Gate) frames = null;
    });

    public static IReadOnlyList<Sprite> Frames
    {
        get
        {
            lock (Gate) return frames ??= Paint();
        }
    }

    private static Sprite[] Paint()
    {
        var body = TileArt.Body(TileType.Match4);
        var w = (int)body.Rect.Width;
        var h = (int)body.Rect.Height;
        var k = TileArt.BodyPixelsPerUnit;
        var m = TileArt.ShadowMargin * k;
        var dims = new TileViewSettings().TileDimensions;
        var atlas = TileArt.Atlas;
        var painter = new TexturePainter(atlas.Texture);
        var result = new Sprite[FrameCount];
        for (var f = 0; f < FrameCount; f++)
        {
            var region = atlas.Reserve(w, h);
            var centre = -0.3f + 1.6f * f / (FrameCount - 1);
            var cell = new Rect(region.X + m, region.Y + m, dims.X * k, (dims.Y - TileArt.SideDepth) * k);
            painter.Shape(cell, (x, y) => TexturePainter.BoxDistance(x, y, cell, 14f * k), (x, y) =>
            {
                var u = (x - cell.X) / cell.Width + (y - cell.Y) / cell.Height * 0.5f;
                var d = MathF.Abs(u - centre);
                return Color.White.WithAlpha(Math.Clamp(1f - d / 0.14f, 0f, 1f) * 0.75f);
            });
            result[f] = new Sprite(atlas.Texture, region, new Vector2(0.5f, 0.5f), k, name: "tile-shine");
        }

        atlas.Texture.Apply();
        return result;
    }
}
