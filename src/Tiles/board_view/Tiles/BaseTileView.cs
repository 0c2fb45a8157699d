using System.Numerics;
using Platform.Scene;

namespace Tiles;

/// <summary>
/// The contract of every tile view. The game core neither creates nor calls views: the board presenter binds a view
/// to a tile, follows the tile's events and feeds the view's events back into the game.
/// </summary>
public abstract class BaseTileView : Component
{
    /// <summary>The tile the view shows.</summary>
    public abstract Tile? Tile { get; }

    /// <summary>Whether the view currently stands in the hand.</summary>
    public abstract bool IsViewInHand { get; }

    public abstract ITileViewEvents Events { get; }

    /// <summary>The rotation the view takes while on the board.</summary>
    public abstract Quaternion BoardRotation { get; set; }

    /// <summary>Binds the view to a tile and subscribes to the tile's events.</summary>
    public abstract void SetTile(Tile tile);

    /// <summary>Unbinds the view before it returns to its pool.</summary>
    public abstract void Reset();

    public abstract void SetParent(Transform parent);

    /// <summary>Plays the match animation; <paramref name="index"/> is the tile's place within the matched group.</summary>
    public abstract void PlayMatchAnimation(int index);

    /// <summary>Turns touch input of the view on or off.</summary>
    public abstract void EnableCollider(bool enabled);

    /// <summary>Moves the view to a world position in the manner of <paramref name="movementType"/>; <paramref name="moveImmediate"/> places it at once.</summary>
    public abstract void Move(TileViewMovementType movementType, Vector3 position, bool moveImmediate);
}
