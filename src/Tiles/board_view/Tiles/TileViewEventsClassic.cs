/*
 * Turns the body animator's parameterless completions into events that carry the bound tile, or
 * the view for a rearrange, and raises the pointer events the view asks for. SetTile attaches the
 * relays and Unsubscribe clears the outside subscribers. One object serves tile after tile, so
 * subscribers have to be added again after each Unsubscribe.
 */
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
    /// <summary>
    /// Stays on the last bound tile after Unsubscribe, until SetTile replaces it.
    /// </summary>
    private Tile? tile;

    public TileViewEventsClassic(TileViewBodyAnimator tileViewBodyAnimator, BaseTileView tileView)
    {
        this.tileViewBodyAnimator = tileViewBodyAnimator;
        this.tileView = tileView;
        // Each relay reads its event when it runs, so a subscriber added after SetTile is still
        // reached.
        relayMoveToHand = () => Raise(MoveToHandAnimationCompleted);
        relayMoveToBoard = () => Raise(MoveToBoardAnimationCompleted);
        relayMatch = () => Raise(MatchAnimationCompleted);
        relayShuffle = () => Raise(ShuffleAnimationCompleted);
        // Passes the view and so skips the check for a bound tile that Raise makes.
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
        // Nothing here detaches the relays. The animator's Reset has to run between two calls, or
        // each completion would be raised twice.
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

    /// <summary>
    /// Clears only this object's subscribers; the relays stay on the animator and find nobody to
    /// call until new ones are added.
    /// </summary>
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

    /// <summary>
    /// Before the first SetTile there is no tile to pass, so the event is dropped. An event without
    /// subscribers arrives as null and is skipped.
    /// </summary>
    private void Raise(Action<Tile>? handler)
    {
        if (tile is { } t) handler?.Invoke(t);
    }
}
