/*
 * Moves a tile between board and hand in two stages: a tween carries the Transform, then its last
 * callback fires an animator trigger for the landing. Each Play method that ends in a state
 * records that state in expectedState, and OnStateExited compares the state being left with it
 * before raising the matching completion event. Moves share one tween, so a new move replaces the
 * old, while the match delay and the press look have tweens of their own. The animator is switched
 * on by SetAnimatorBool and SetAnimatorTrigger and off again on entering idle. Reset drops the
 * subscribers, so they have to subscribe again for the next tile.
 */
using System.Numerics;
using Platform.Animation;
using Platform.Scene;

namespace Tiles;

/// <summary>
/// Plays a tile view's moves: tweens of its position, scale and rotation together with states of its animator, and
/// reports the end of each move. A move is over when the animator leaves the state its trigger entered; only the
/// rearrange within the hand completes with its tween.
/// </summary>
public sealed class TileViewBodyAnimator : Component
{
    private const float PressedScale = 0.93f;
    private const float PressDuration = 0.07f;

    private readonly Action raiseRearrangeCompleted;
    private readonly Action afterMoveToHand;
    private readonly Action afterMagicMove;
    private readonly Action triggerMatched;
    private readonly Action triggerTeleported;
    private readonly Action triggerUndone;
    private readonly Action triggerShuffled;
    private Tween tween;
    private Tween matchDelay;
    private Tween pressTween;

    // The state whose end completes the move in progress; a state left because a newer move replaced it reports nothing.
    private int expectedState;

    /// <summary>
    /// The callbacks are built once and reused by every move. Those that raise an event read it
    /// when they run, so handlers added after a move has started are still reached.
    /// </summary>
    public TileViewBodyAnimator()
    {
        raiseRearrangeCompleted = () => RearrangeAnimationCompleted?.Invoke();
        afterMoveToHand = () =>
        {
            SetAnimatorBool(TileAnimationHashes.IsPressedDownParameter, false);
            SetAnimatorTrigger(TileAnimationHashes.MoveToHandTrigger);
        };
        afterMagicMove = () => SetAnimatorTrigger(TileAnimationHashes.MagicTrigger);
        // The state is recorded when the match starts, not when it is requested, so a move that
        // lands during the delay can still report its own end.
        triggerMatched = () =>
        {
            expectedState = TileAnimationHashes.MatchedStateHash;
            SetAnimatorTrigger(TileAnimationHashes.MatchedTrigger);
        };
        triggerTeleported = () => SetAnimatorTrigger(TileAnimationHashes.TeleportedTrigger);
        triggerUndone = () => SetAnimatorTrigger(TileAnimationHashes.UndoTrigger);
        triggerShuffled = () => SetAnimatorTrigger(TileAnimationHashes.ShuffleTrigger);
    }

    public Quaternion BoardRotation { get; set; } = Quaternion.Identity;

    /// <summary>
    /// Turns true when the arrival is reported, not when the flight starts, but turns false as soon
    /// as an undo starts.
    /// </summary>
    public bool IsViewInHand { get; private set; }

    public float ScaleCoefficientBoard { get; private set; } = 1f;

    public float ScaleCoefficientHand { get; private set; } = 1f;

    public event Action? MoveToHandAnimationCompleted;

    public event Action? MoveToBoardAnimationCompleted;

    public event Action? MatchAnimationCompleted;

    public event Action? ShuffleAnimationCompleted;

    public event Action? RearrangeAnimationCompleted;

    public event Action? TeleportingAnimationCompleted;

    public Animator? Animator { get; set; }

    /// <summary>The visible body, which the pressed look scales.</summary>
    public Transform? Body { get; set; }

    public TileAnimationsSettings Settings { get; set; } = new();

    public Tile? Tile { get; private set; }

    /// <summary>True while a move, a delayed match start or an animator state runs.</summary>
    public bool IsAnimating => tween.IsActive || matchDelay.IsActive || (Animator?.Enabled ?? false);

    /// <summary>The running move; setting it kills the one before, which then never completes.</summary>
    public Tween Tween
    {
        get => tween;
        set
        {
            tween.Kill();
            tween = value;
        }
    }

    /// <summary>
    /// Puts the tile at its board scale at once; the hand scale is only stored, for the move to the
    /// hand to tween towards.
    /// </summary>
    public void Initialize(Tile tile, float scaleCoefficientBoard, float scaleCoefficientHand)
    {
        Tile = tile;
        ScaleCoefficientBoard = scaleCoefficientBoard;
        ScaleCoefficientHand = scaleCoefficientHand;
        Transform.LocalScale = new Vector3(scaleCoefficientBoard);
    }

    public void Reset()
    {
        tween.Kill();
        tween = default;
        matchDelay.Kill();
        matchDelay = default;
        pressTween.Kill();
        pressTween = default;
        IsViewInHand = false;
        // Cleared before the animator is sent to idle below, so leaving the current state cannot
        // count as the end of a move.
        expectedState = 0;
        MoveToHandAnimationCompleted = null;
        MoveToBoardAnimationCompleted = null;
        MatchAnimationCompleted = null;
        ShuffleAnimationCompleted = null;
        RearrangeAnimationCompleted = null;
        TeleportingAnimationCompleted = null;
        Tile = null;
        if (Animator is { } animator)
        {
            // Switched on so that idle can be entered; OnStateEntered then switches it off again.
            animator.Enabled = true;
            animator.Play(TileAnimationHashes.IdleStateHash, 0);
            animator.SetBool(TileAnimationHashes.IsPressedDownParameter, false);
        }

        if (Body is { } body) body.LocalScale = Vector3.One;
    }

    public void SetAnimatorBool(int id, bool value)
    {
        if (Animator is not { } animator) return;
        animator.Enabled = true;
        animator.SetBool(id, value);
    }

    /// <summary>
    /// The animator sleeps while idle, so it is woken before the trigger is set. Without an
    /// animator the call does nothing, and a move that waits for a state then reports no
    /// completion.
    /// </summary>
    public void SetAnimatorTrigger(int id)
    {
        if (Animator is not { } animator) return;
        animator.Enabled = true;
        animator.SetTrigger(id);
    }

    public void PlayPressedDownAnimation()
    {
        SetAnimatorBool(TileAnimationHashes.IsPressedDownParameter, true);
        PressTo(PressedScale);
    }

    public void PlayReleasedAnimation()
    {
        SetAnimatorBool(TileAnimationHashes.IsPressedDownParameter, false);
        PressTo(1f);
    }

    public void SetPosition(Vector3 position) => Transform.Position = position;

    public void PlayMoveToHandAnimation(Vector3 position, bool immediate)
    {
        expectedState = TileAnimationHashes.MoveToHandStateHash;
        if (immediate)
        {
            // No animator state is played here, so none is expected and the completion is raised
            // directly. The default tween kills a running move that would otherwise pull the tile
            // away, and IsViewInHand is set first so that handlers already see the tile in the
            // hand.
            expectedState = 0;
            Tween = default;
            Transform.Position = position;
            Transform.LocalScale = new Vector3(ScaleCoefficientHand);
            IsViewInHand = true;
            MoveToHandAnimationCompleted?.Invoke();
            return;
        }

        var s = Settings;
        Tween = Tweens.Sequence()
            .Append(Transform.TweenMove(position, s.MoveDuration).SetDelay(s.MoveDelay).SetEase(s.MoveEaseType))
            .Join(Transform.TweenScale(ScaleCoefficientHand, s.MoveDuration).SetDelay(s.MoveDelay).SetEase(s.ScaleEaseType))
            .AppendCallback(afterMoveToHand);
    }

    /// <summary>
    /// Moves without scaling, unlike the ordinary move to the hand. The pressed flag is cleared at
    /// the start here, not on landing.
    /// </summary>
    public void PlayMagicAnimation(Vector3 position)
    {
        var s = Settings;
        expectedState = TileAnimationHashes.MagicMoveToHandStateHash;
        SetAnimatorBool(TileAnimationHashes.IsPressedDownParameter, false);
        Tween = Tweens.Sequence()
            .Append(Transform.TweenMove(position, s.MagicMoveDuration).SetDelay(s.MagicMoveDelay).SetEase(s.MagicMoveEaseType))
            .AppendCallback(afterMagicMove);
    }

    public void PlayHandRearrangeAnimation(Vector3 position)
    {
        var s = Settings;
        // The var pattern always matches and only names the value. An active tween with a hand
        // state expected means the tile is still in the air; once the tween has ended, the plain
        // rearrange below leaves expectedState alone, so a landing still playing reports as usual.
        if (tween.IsActive && expectedState is var flight && TileAnimationHashes.IsHashMoveToHandState(flight))
        {
            // Still flying to its slot: the flight goes on to the new slot, so its arrival is never lost.
            var magic = flight == TileAnimationHashes.MagicMoveToHandStateHash;
            // Replacing the tween also discards its landing callback, so the new sequence ends
            // with the same one. A magic flight tweens to its present scale, which keeps its size,
            // and the redirected flight has no start delay.
            Tween = Tweens.Sequence()
                .Append(Transform.TweenMove(position, s.MoveDuration).SetEase(s.MoveEaseType))
                .Join(Transform.TweenScale(magic ? Transform.LocalScale.X : ScaleCoefficientHand, s.MoveDuration).SetEase(s.ScaleEaseType))
                .AppendCallback(raiseRearrangeCompleted)
                .AppendCallback(magic ? afterMagicMove : afterMoveToHand);
            return;
        }

        Tween = Transform.TweenMove(position, s.MoveDuration).SetDelay(s.MoveDelay).SetEase(s.MoveEaseType).OnComplete(raiseRearrangeCompleted);
    }

    public void PlayUndoAnimation(Vector3 position)
    {
        var s = Settings;
        IsViewInHand = false;
        expectedState = TileAnimationHashes.UndoStateHash;
        Tween = Tweens.Sequence()
            .Append(Transform.TweenMove(position, s.UndoDuration).SetDelay(s.UndoDelay).SetEase(s.UndoEaseType))
            .Join(Transform.TweenScale(ScaleCoefficientBoard, s.UndoDuration).SetDelay(s.UndoDelay).SetEase(s.ScaleEaseType))
            .AppendCallback(triggerUndone); // the landing squash; its end reports the tile back on the board
    }

    public void PlayShuffleAnimation(Vector3 target)
    {
        var s = Settings;
        expectedState = TileAnimationHashes.ShuffleStateHash;
        // Seeded by the tile, so the same tile object flies equally far each time. With a
        // multiplier of 0.2 the strength lies between 0.8 and 1.2.
        var strength = ShuffleStrength(Tile, s.ShuffleRandomMultiplier);
        var local = Transform.LocalPosition;
        // A vector of almost no length has no direction and normalising it could give NaN, so zero
        // is used. A tile at its parent's origin is then moved out by ShuffleMinDistance alone.
        var u = local.Length() <= 0.00001f ? Vector3.Zero : Vector3.Normalize(local);
        var look = s.ShuffleOrigin - local;
        look = look.Length() <= 0.00001f ? Vector3.Zero : Vector3.Normalize(look);
        var lookRotation = LookRotation(look);
        // Pushes the tile away from its parent's origin: from (300, 400, 0) the direction is (0.6,
        // 0.8, 0). This point is in local space, while the target of the second leg is a world
        // position.
        var outPoint = local + strength * u * s.ShuffleDistance + s.ShuffleMinDistance;
        Tween = Tweens.Sequence()
            .Append(Transform.TweenLocalMove(outPoint, s.ShuffleInDuration).SetDelay(s.ShuffleInDelay).SetEase(s.ShuffleInEaseType))
            .Join(Transform.TweenRotate(lookRotation, s.ShuffleInDuration).SetDelay(s.ShuffleInDelay).SetEase(s.ShuffleInEaseType))
            .Append(Transform.TweenMove(target, s.ShuffleOutDuration).SetDelay(s.ShuffleOutDelay).SetEase(s.ShuffleOutEaseType))
            .Join(Transform.TweenRotate(BoardRotation, s.ShuffleOutDuration).SetDelay(s.ShuffleOutDelay).SetEase(s.ShuffleOutEaseType))
            .AppendCallback(triggerShuffled); // the landing squash; its end reports the tile in its new place
    }

    /// <summary>1 plus a draw in [−multiplier, +multiplier] that is the same for the same tile object.</summary>
    public static float ShuffleStrength(Tile? tile, float multiplier)
    {
        var random = new Random(tile?.GetHashCode() ?? 0);
        // Maps a draw from 0 to 1 onto -1 to 1 before scaling: a draw of 0.75 with a multiplier of
        // 0.2 gives 1.1.
        return 1f + ((float)random.NextDouble() * 2f - 1f) * multiplier;
    }

    /// <summary>
    /// Matched tiles start one after another: index 0 starts at once and index 2 after two
    /// intervals. A second call replaces a start that is still waiting.
    /// </summary>
    public void PlayMatchAnimation(int index)
    {
        matchDelay.Kill();
        var delay = index * Settings.MatchAnimationInterval;
        if (delay <= 0f)
        {
            matchDelay = default;
            triggerMatched();
            return;
        }

        matchDelay = Tweens.DelayedCall(delay, triggerMatched);
    }

    public void PlayTeleportedAnimation(Vector3 target)
    {
        expectedState = TileAnimationHashes.TeleportedStateHash;
        var p = Transform.Position;
        // The path bends over a raised midpoint: from (0, 0, 0) to (400, 0, 0) it passes (200,
        // 200, -100). Height slows towards the top and speeds up after it while x and z do the
        // opposite, which rounds the arc. The whole flight takes 0.15 + 0.4 + 0.5 = 1.05 s.
        var m = (p + target) / 2;
        Tween = Tweens.Sequence()
            .AppendInterval(0.15f)
            .Append(Transform.TweenMoveX(m.X, 0.4f).SetEase(Ease.InCubic))
            .Join(Transform.TweenMoveZ(m.Z - 100f, 0.4f).SetEase(Ease.InCubic))
            .Join(Transform.TweenMoveY(m.Y + 200f, 0.4f).SetEase(Ease.OutCubic))
            .Append(Transform.TweenMoveX(target.X, 0.5f).SetEase(Ease.OutCubic))
            .Join(Transform.TweenMoveZ(target.Z, 0.5f).SetEase(Ease.OutCubic))
            .Join(Transform.TweenMoveY(target.Y, 0.5f).SetEase(Ease.InCubic))
            .AppendCallback(triggerTeleported);
    }

    internal void OnStateEntered(int hash)
    {
        // Switching the animator off in idle is also what lets IsAnimating become false.
        if (hash == TileAnimationHashes.IdleStateHash && Animator is { } animator) animator.Enabled = false;
    }

    internal void OnStateExited(int hash)
    {
        if (hash != expectedState) return;
        // Cleared before the event is raised, because a handler may start the next move, and
        // clearing afterwards would wipe the state that move expects.
        expectedState = 0;
        if (TileAnimationHashes.IsHashMoveToHandState(hash))
        {
            IsViewInHand = true;
            MoveToHandAnimationCompleted?.Invoke();
        }
        else if (TileAnimationHashes.IsHashUndoState(hash)) MoveToBoardAnimationCompleted?.Invoke();
        else if (TileAnimationHashes.IsHashShuffleState(hash)) ShuffleAnimationCompleted?.Invoke();
        else if (TileAnimationHashes.IsHashMatchedState(hash)) MatchAnimationCompleted?.Invoke();
        else if (TileAnimationHashes.IsHashTeleportedState(hash)) TeleportingAnimationCompleted?.Invoke();
    }

    protected override void OnDestroy()
    {
        tween.Kill();
        matchDelay.Kill();
        pressTween.Kill();
    }

    /// <summary>
    /// Scales the body and not the root Transform, so a press can overlap a move that tweens the
    /// root's scale.
    /// </summary>
    private void PressTo(float scale)
    {
        if (Body is not { } body) return;
        pressTween.Kill();
        pressTween = body.TweenScale(scale, PressDuration).SetEase(Ease.OutQuad);
    }

    /// <summary>The rotation that turns +z to <paramref name="forward"/> with +y up; identity for a zero direction.</summary>
    public static Quaternion LookRotation(Vector3 forward)
    {
        if (forward == Vector3.Zero) return Quaternion.Identity;
        // Close to straight up or down, within about 2.6 degrees, the cross product with +y nearly
        // vanishes, so +z serves as up instead. The direction has to be of unit length, since it
        // goes into the matrix as given.
        var up = MathF.Abs(Vector3.Dot(forward, Vector3.UnitY)) > 0.999f ? Vector3.UnitZ : Vector3.UnitY;
        var right = Vector3.Normalize(Vector3.Cross(up, forward));
        var trueUp = Vector3.Cross(forward, right);
        // The rows are where x, y and z end up. For forward (1, 0, 0), right is (0, 0, -1) and up
        // stays (0, 1, 0).
        var m = new Matrix4x4(
            right.X, right.Y, right.Z, 0,
            trueUp.X, trueUp.Y, trueUp.Z, 0,
            forward.X, forward.Y, forward.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }
}
