/*
 * Specialises the classic view for teleporting tiles: teleport moves go to the body animator,
 * other moves to the base class.
 */
using System.Globalization;
using System.Numerics;
using Platform.Scene;

namespace Tiles;

/// <summary>The teleporting tile view: it hops on a teleport and eases its tint.</summary>
public sealed class TileViewTeleporter : TileViewClassic
{
    public override void Move(TileViewMovementType movementType, Vector3 position, bool moveImmediate)
    {
        if (movementType == TileViewMovementType.Teleport)
        {
            // Teleports ignore moveImmediate and skip the base move, even when no tile is bound.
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
        // The invariant culture keeps names the same on every device: position (3, 4, 1) gives
        // "Tile(Teleport) [3, 4, 1]".
        if (Tile is { } t) GameObject.Name = string.Create(CultureInfo.InvariantCulture, $"Tile(Teleport) [{t.Position.X}, {t.Position.Y}, {t.Position.Z}]");
    }
}
