/*
 * Binds one tile at a time to a reusable view and passes input and moves between them. SetTile
 * subscribes to the tile and sets up the body animator, icon, events, tint and collider; Reset
 * undoes the binding so that the view can take another tile. Pointer calls go out through the
 * events object, while Move picks the animator's method for the kind of movement. Changes of the
 * tile come back through OnTileChanged, which refreshes tint and collider. The body animator has
 * to be assigned before Inject or the first use of Events.
 */
using System.Globalization;
using System.Numerics;
using Platform;
using Platform.DI;
using Platform.Rendering;
using Platform.Scene;
using Platform.UI;

namespace Tiles;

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
    /// <summary>
    /// The caller's wish only; ApplyColliderRule combines it with the tile's state. It survives
    /// Reset and applies to the next tile as well.
    /// </summary>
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
            // The animator keeps its own copy, which the shuffle turns back to, so assign the
            // animator before setting the rotation.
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

    /// <summary>
    /// Expects a new view or one that has been Reset: binding twice in a row would leave the first
    /// tile's handlers attached and add the relays of the events object a second time.
    /// </summary>
    public override void SetTile(Tile boundTile)
    {
        tile = boundTile;
        boundTile.HasTilesAboveChanged += onTileChanged;
        boundTile.StateChanged += onTileChanged;
        boundTile.IsDarkenedChanged += onTileChanged;
        // Only the board scale depends on the size. In the hand a big tile gets the normal
        // coefficient too, so it changes scale on the way.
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
        // This also drops the relays that SetTile attached to the animator, so the next SetTile
        // adds them just once.
        BodyAnimator?.Reset();
        // A press still held is forgotten without a PointerUp, as the subscribers were removed
        // above.
        isPressed = false;
        SetHandSorting(false);
        if (tile is { } t)
        {
            t.HasTilesAboveChanged -= onTileChanged;
            t.StateChanged -= onTileChanged;
            t.IsDarkenedChanged -= onTileChanged;
            tile = null;
        }

        // Runs after the tile is cleared, so the collider goes off whatever isColliderEnabled
        // says.
        ApplyColliderRule();
    }

    public override void SetParent(Transform parent) => Transform.SetParent(parent, worldPositionStays: true);

    public override void PlayMatchAnimation(int index) => BodyAnimator?.PlayMatchAnimation(index);

    public override void EnableCollider(bool enabled)
    {
        isColliderEnabled = enabled;
        ApplyColliderRule();
    }

    /// <summary>
    /// The moveImmediate argument counts only within the hand; a move to the hand asks the tile's
    /// own MoveImmediate, and a magic match ignores both. Without an animator or a tile the call
    /// does nothing.
    /// </summary>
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
        // Set before the handlers run, so a release that happens inside them still finds the
        // press.
        isPressed = true;
        BodyAnimator?.PlayPressedDownAnimation();
        events?.InvokePointerDown();
    }

    public virtual void OnPointerUp(PointerEventData eventData) => Release();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        // Checked afresh, so a press that was accepted gives no click if the tile has been covered
        // or blocked since.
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

    /// <summary>
    /// Logs the unknown movement, then treats it as a return to the board, so the tile still ends
    /// at the requested position.
    /// </summary>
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
        // Losing focus ends a held press here, since its pointer-up may not arrive.
        if (!hasFocus) Release();
    }

    protected override void OnDestroy() => Reset();

    // An accepted press is always released, whether or not the tile may still be taken.
    private void Release()
    {
        if (!isPressed) return;
        // Cleared first, so a press gives one PointerUp at most: after a release by focus loss, a
        // late pointer-up stops at the check above.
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
        // A blocked tile keeps its collider, and IsInteractable turns its taps away; a covered or
        // missing tile takes no pointer events at all.
        if (Collider is { } collider) collider.Enabled = isColliderEnabled && tile is { HasTilesAbove: false };
    }

    /// <summary>
    /// The events object holds on to the animator it is given here and is kept through Reset, so an
    /// animator assigned later would not be relayed.
    /// </summary>
    private TileViewEventsClassic CreateEvents() =>
        new(BodyAnimator ?? throw new InvalidOperationException("A tile view needs its body animator before its events."), this);
}
