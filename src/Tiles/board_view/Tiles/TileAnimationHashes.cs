/*
 * Hashes the tile animator's parameter and state names once, so that triggers can be set and
 * reported states compared as integers. The strings must match those TileBodyAnimatorController
 * builds its controller with; TileBodyStateEvents reports short name hashes, which the predicates
 * here can tell apart.
 */
using Platform.Animation;

namespace Tiles;

/// <summary>The animator names of a tile body, hashed once.</summary>
public static class TileAnimationHashes
{
    public static readonly int IsPressedDownParameter = Animator.StringToHash("IsPressedDown");
    public static readonly int MoveToHandTrigger = Animator.StringToHash("MoveToHand");
    public static readonly int UndoTrigger = Animator.StringToHash("Undo");
    /// <summary>
    /// The trigger and its state differ in name here: "Magic" enters the state "MagicMoveToHand".
    /// </summary>
    public static readonly int MagicTrigger = Animator.StringToHash("Magic");
    public static readonly int ShuffleTrigger = Animator.StringToHash("Shuffle");
    public static readonly int MatchedTrigger = Animator.StringToHash("Matched");
    /// <summary>
    /// Equal to MoveToHandTrigger because the strings are equal; the separate fields keep parameter
    /// and state usable independently if one is renamed.
    /// </summary>
    public static readonly int MoveToHandStateHash = Animator.StringToHash("MoveToHand");
    public static readonly int MagicMoveToHandStateHash = Animator.StringToHash("MagicMoveToHand");
    public static readonly int MatchedStateHash = Animator.StringToHash("Matched");
    public static readonly int UndoStateHash = Animator.StringToHash("Undo");
    public static readonly int ShuffleStateHash = Animator.StringToHash("Shuffle");
    public static readonly int IdleStateHash = Animator.StringToHash("Idle");
    public static readonly int TeleportedTrigger = Animator.StringToHash("Teleported");
    public static readonly int TeleportedStateHash = Animator.StringToHash("Teleported");

    /// <summary>
    /// Two states bring a tile to the hand, the plain and the magic one, so both count.
    /// </summary>
    public static bool IsHashMoveToHandState(int hash) => hash == MoveToHandStateHash || hash == MagicMoveToHandStateHash;

    public static bool IsHashUndoState(int hash) => hash == UndoStateHash;

    public static bool IsHashShuffleState(int hash) => hash == ShuffleStateHash;

    public static bool IsHashMatchedState(int hash) => hash == MatchedStateHash;

    public static bool IsHashTeleportedState(int hash) => hash == TeleportedStateHash;
}
