/*
 * Moves and animates tile views and drives their colour and shine. A move in TileViewBodyAnimator
 * notes the animator state it expects, runs a tween, and fires a trigger when the tween ends. The
 * shared controller then plays that state's clip and returns to Idle, and TileBodyStateEvents
 * passes the state's exit back, which raises the move's completion event. TileRainbowFXController
 * listens to two of those events to hold back its shine while the tile is in the hand.
 * TileViewBodyFXController works apart from this and only tweens a colour.
 */
using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Rendering;
using Platform.Scene;

namespace Tiles;

/// <summary>The animator names of a tile body, hashed once.</summary>
public static class TileAnimationHashes
{
    /// <summary>
    /// Triggers and states are hashed from their names, which must match the strings used in
    /// TileBodyAnimatorController.Build. Most triggers share the name of their state, but the Magic
    /// trigger enters the state MagicMoveToHand.
    /// </summary>
    public static readonly int IsPressedDownParameter = Animator.StringToHash("IsPressedDown");
    public static readonly int MoveToHandTrigger = Animator.StringToHash("MoveToHand");
    public static readonly int UndoTrigger = Animator.StringToHash("Undo");
    public static readonly int MagicTrigger = Animator.StringToHash("Magic");
    public static readonly int ShuffleTrigger = Animator.StringToHash("Shuffle");
    public static readonly int MatchedTrigger = Animator.StringToHash("Matched");
    public static readonly int MoveToHandStateHash = Animator.StringToHash("MoveToHand");
    public static readonly int MagicMoveToHandStateHash = Animator.StringToHash("MagicMoveToHand");
    public static readonly int MatchedStateHash = Animator.StringToHash("Matched");
    public static readonly int UndoStateHash = Animator.StringToHash("Undo");
    public static readonly int ShuffleStateHash = Animator.StringToHash("Shuffle");
    public static readonly int IdleStateHash = Animator.StringToHash("Idle");
    public static readonly int TeleportedTrigger = Animator.StringToHash("Teleported");
    public static readonly int TeleportedStateHash = Animator.StringToHash("Teleported");

    /// <summary>
    /// Two states end with the tile in the hand, the normal and the magic landing, and both must
    /// count as an arrival.
    /// </summary>
    public static bool IsHashMoveToHandState(int hash) => hash == MoveToHandStateHash || hash == MagicMoveToHandStateHash;

    public static bool IsHashUndoState(int hash) => hash == UndoStateHash;

    public static bool IsHashShuffleState(int hash) => hash == ShuffleStateHash;

    public static bool IsHashMatchedState(int hash) => hash == MatchedStateHash;

    public static bool IsHashTeleportedState(int hash) => hash == TeleportedStateHash;
}

/// <summary>The timings and eases of the tile moves; the values are scene content.</summary>
public sealed class TileAnimationsSettings
{
    public Ease MoveEaseType { get; set; } = Ease.OutCubic;
    public float MoveDuration { get; set; } = 0.26f;
    /// <summary>
    /// Delays the flight to the hand and a plain rearrange, but not a flight that is redirected to
    /// another slot.
    /// </summary>
    public float MoveDelay { get; set; }
    public Ease ScaleEaseType { get; set; } = Ease.OutCubic;
    public Ease UndoEaseType { get; set; } = Ease.OutCubic;
    public float UndoDuration { get; set; } = 0.3f;
    public float UndoDelay { get; set; }
    public Ease MagicMoveEaseType { get; set; } = Ease.InOutCubic;
    public float MagicMoveDuration { get; set; } = 0.45f;
    public float MagicMoveDelay { get; set; }
    public Ease ShuffleInEaseType { get; set; } = Ease.OutCubic;
    public float ShuffleInDuration { get; set; } = 0.25f;
    public float ShuffleInDelay { get; set; }
    public Ease ShuffleOutEaseType { get; set; } = Ease.InOutCubic;
    public float ShuffleOutDuration { get; set; } = 0.4f;
    public float ShuffleOutDelay { get; set; }
    /// <summary>
    /// The point, in the tile's local position space, that tiles turn towards during the first leg
    /// of a shuffle.
    /// </summary>
    public Vector3 ShuffleOrigin { get; set; } = new(0f, 110f, 0f);
    /// <summary>
    /// Multiplied per axis with the tile's outward direction, whereas ShuffleMinDistance is added
    /// unchanged to each tile's turning point.
    /// </summary>
    public Vector3 ShuffleDistance { get; set; } = new(140f, 140f, 0f);
    public Vector3 ShuffleMinDistance { get; set; } = new(20f, 20f, 0f);

    /// <summary>In [0, 1].</summary>
    public float ShuffleRandomMultiplier { get; set; } = 0.3f;

    /// <summary>Seconds between the match starts of the tiles of one set.</summary>
    public float MatchAnimationInterval { get; set; } = 0.08f;

    /// <summary>
    /// A new draw at each read: with the multiplier 0.3 it lies between 0.7 and 1.3.
    /// ShuffleStrength is the repeatable counterpart that the shuffle move uses.
    /// </summary>
    public float GetRandomShuffleStrength => 1f + ((float)Random.Shared.NextDouble() * 2f - 1f) * ShuffleRandomMultiplier;
}

/// <summary>
/// The animator controller of a tile body: one state per move, entered by its trigger from any state, back to
/// "Idle" at its end; each state's clip shapes the body (a landing squash, the match pop) and its length decides
/// when the game hears of the end of the move.
/// </summary>
public static class TileBodyAnimatorController
{
    public const string BodyPath = "Body";

    /// <summary>
    /// Guards the cached controller, so that two first readers cannot both build it and a reset
    /// cannot cut into a build.
    /// </summary>
    private static readonly object Gate = new();
    private static AnimatorController? shared;

    /// <summary>
    /// The registered callback drops the cached controller, after which the next read of Shared
    /// builds a new one.
    /// </summary>
    static TileBodyAnimatorController() => StaticState.Register(() =>
    {
        lock (Gate) shared = null;
    });

    public static AnimatorController Shared
    {
        get
        {
            lock (Gate) return shared ??= Build();
        }
    }

    /// <summary>
    /// Builds the state machine from the names hashed in TileAnimationHashes. Renaming a state or
    /// trigger here alone would break the moves, because their triggers would no longer match or
    /// their state exits would go unrecognised.
    /// </summary>
    private static AnimatorController Build()
    {
        var controller = new AnimatorController("TileBody");
        controller.AddBool("IsPressedDown");
        foreach (var trigger in new[] { "MoveToHand", "Magic", "Undo", "Shuffle", "Matched", "Teleported" }) controller.AddTrigger(trigger);
        var layer = controller.BaseLayer;
        // Attached to the layer rather than to one state, so that entries and exits of the move
        // states and of Idle are reported alike.
        layer.AddBehaviour<TileBodyStateEvents>();
        var idle = layer.AddState("Idle", 1f, loop: true);
        layer.DefaultState = idle;
        State(layer, idle, "MoveToHand", "MoveToHand", Squash("MoveToHand", 0.12f, 1.1f));
        State(layer, idle, "MagicMoveToHand", "Magic", Squash("MagicMoveToHand", 0.16f, 1.16f));
        State(layer, idle, "Undo", "Undo", Squash("Undo", 0.1f, 1.06f));
        State(layer, idle, "Shuffle", "Shuffle", Squash("Shuffle", 0.08f, 1.05f));
        State(layer, idle, "Teleported", "Teleported", Squash("Teleported", 0.14f, 1.12f));
        var pop = new AnimationClip("Matched");
        // The pop swells the body to 1.22 at 0.1 s and shrinks it to nothing at 0.26 s.
        // TileViewBodyAnimator.Reset restores the body's scale before the view is used again.
        var scale = AnimationCurve.Polyline((0f, 1f), (0.1f, 1.22f), (0.26f, 0f));
        pop.Float(BodyPath, "localScale.x", scale).Float(BodyPath, "localScale.y", scale);
        State(layer, idle, "Matched", "Matched", pop);
        return controller;
    }

    /// <summary>
    /// Widens the body while flattening it, then restores both axes. With length 0.12 and peak 1.1,
    /// x reaches 1.1 and y reaches 0.9 at 0.048 s, and both are back at 1 at 0.12 s.
    /// </summary>
    private static AnimationClip Squash(string name, float length, float peak)
    {
        var clip = new AnimationClip(name);
        clip.Float(BodyPath, "localScale.x", AnimationCurve.Polyline((0f, 1f), (length * 0.4f, peak), (length, 1f)));
        clip.Float(BodyPath, "localScale.y", AnimationCurve.Polyline((0f, 1f), (length * 0.4f, 2f - peak), (length, 1f)));
        return clip;
    }

    /// <summary>
    /// Adds a state that lasts as long as its clip, can be entered from any state by its trigger,
    /// and falls back to Idle by itself. That automatic exit is what completes a move, so a state
    /// without it would leave its move unreported.
    /// </summary>
    private static void State(AnimatorLayer layer, AnimatorState idle, string name, string trigger, AnimationClip clip)
    {
        var state = layer.AddState(name, clip.Length, clip: clip);
        layer.AddAnyStateTransition(state).OnTrigger(trigger);
        state.AddTransition(idle).AfterExitTime();
    }
}

/// <summary>Reports the tile body's state entries and exits to its body animator.</summary>
public sealed class TileBodyStateEvents : StateMachineBehaviour
{
    /// <summary>
    /// The short name hash is passed on because it is comparable with the hashes of the bare state
    /// names. An animator without a TileViewBodyAnimator beside it is ignored.
    /// </summary>
    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
        animator.GetComponent<TileViewBodyAnimator>()?.OnStateEntered(stateInfo.ShortNameHash);

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
        animator.GetComponent<TileViewBodyAnimator>()?.OnStateExited(stateInfo.ShortNameHash);
}

/// <summary>
/// Plays a tile view's moves: tweens of its position, scale and rotation together with states of its animator, and
/// reports the end of each move. A move is over when the animator leaves the state its trigger entered; only the
/// rearrange within the hand completes with its tween.
/// </summary>
public sealed class TileViewBodyAnimator : Component
{
    private const float PressedScale = 0.93f;
    private const float PressDuration = 0.07f;

    /// <summary>
    /// These delegates are created once in the constructor and reused by every move, so starting a
    /// move needs no new closure.
    /// </summary>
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

    public TileViewBodyAnimator()
    {
        // The event is read when the tween ends, not here, so handlers added after construction
        // are still called.
        raiseRearrangeCompleted = () => RearrangeAnimationCompleted?.Invoke();
        afterMoveToHand = () =>
        {
            SetAnimatorBool(TileAnimationHashes.IsPressedDownParameter, false);
            SetAnimatorTrigger(TileAnimationHashes.MoveToHandTrigger);
        };
        afterMagicMove = () => SetAnimatorTrigger(TileAnimationHashes.MagicTrigger);
        // The expected state changes only when the match really starts. While a delayed match
        // waits, a move still in progress can therefore complete and report its own end.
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
    /// Becomes true on arrival, just before the completion event, and false as soon as an undo
    /// starts rather than when it lands.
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

    /// <summary>
    /// May be null. Triggers are then skipped, and moves that complete through a state exit raise
    /// no event, while an immediate move to the hand and a plain rearrange still do.
    /// </summary>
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

    public void Initialize(Tile tile, float scaleCoefficientBoard, float scaleCoefficientHand)
    {
        Tile = tile;
        ScaleCoefficientBoard = scaleCoefficientBoard;
        ScaleCoefficientHand = scaleCoefficientHand;
        Transform.LocalScale = new Vector3(scaleCoefficientBoard);
    }

    /// <summary>
    /// Returns the view to a neutral state for its next tile. Tweens are killed first so that no
    /// old callback fires a trigger afterwards. Subscribers are dropped too, so they must subscribe
    /// again after a reset, and Initialize must set the tile and its scale anew.
    /// </summary>
    public void Reset()
    {
        tween.Kill();
        tween = default;
        matchDelay.Kill();
        matchDelay = default;
        pressTween.Kill();
        pressTween = default;
        IsViewInHand = false;
        // Cleared before Idle is forced below, so that leaving an interrupted state is not taken
        // for the end of a move.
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
            // Entering Idle switches the animator off, so it has to be enabled before it is told
            // to play. The entry into Idle then switches it off again.
            animator.Enabled = true;
            animator.Play(TileAnimationHashes.IdleStateHash, 0);
            animator.SetBool(TileAnimationHashes.IsPressedDownParameter, false);
        }

        // The match pop ends at scale 0 and a press can leave the body at 0.93, so the scale is
        // put back explicitly.
        if (Body is { } body) body.LocalScale = Vector3.One;
    }

    public void SetAnimatorBool(int id, bool value)
    {
        if (Animator is not { } animator) return;
        animator.Enabled = true;
        animator.SetBool(id, value);
    }

    /// <summary>
    /// Enables the animator before setting the trigger, because it is switched off while resting in
    /// Idle and would not react.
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
            // No state exit is awaited here, as the arrival is reported directly below. Clearing
            // the expectation keeps a landing still playing from reporting it twice.
            expectedState = 0;
            Tween = default;
            // Position, scale and IsViewInHand are final before the event is raised, so handlers
            // see the tile already in its slot.
            Transform.Position = position;
            Transform.LocalScale = new Vector3(ScaleCoefficientHand);
            IsViewInHand = true;
            MoveToHandAnimationCompleted?.Invoke();
            return;
        }

        var s = Settings;
        // Position and scale change together, then the callback triggers the landing squash, whose
        // end reports the arrival. With the default values that is 0.26 s of flight plus a 0.12 s
        // squash, about 0.38 s.
        Tween = Tweens.Sequence()
            .Append(Transform.TweenMove(position, s.MoveDuration).SetDelay(s.MoveDelay).SetEase(s.MoveEaseType))
            .Join(Transform.TweenScale(ScaleCoefficientHand, s.MoveDuration).SetDelay(s.MoveDelay).SetEase(s.ScaleEaseType))
            .AppendCallback(afterMoveToHand);
    }

    public void PlayMagicAnimation(Vector3 position)
    {
        var s = Settings;
        expectedState = TileAnimationHashes.MagicMoveToHandStateHash;
        // The pressed flag is cleared at the start because the callback of a magic move, unlike
        // that of a normal one, does not clear it. The move leaves the view's scale unchanged.
        SetAnimatorBool(TileAnimationHashes.IsPressedDownParameter, false);
        Tween = Tweens.Sequence()
            .Append(Transform.TweenMove(position, s.MagicMoveDuration).SetDelay(s.MagicMoveDelay).SetEase(s.MagicMoveEaseType))
            .AppendCallback(afterMagicMove);
    }

    /// <summary>
    /// Shifts a tile to another hand slot. If its flight is still running, the flight is
    /// redirected; if it has landed or is in its landing squash, it simply slides. The slide leaves
    /// expectedState alone, so a squash in progress still reports the arrival.
    /// </summary>
    public void PlayHandRearrangeAnimation(Vector3 position)
    {
        var s = Settings;
        if (tween.IsActive && expectedState is var flight && TileAnimationHashes.IsHashMoveToHandState(flight))
        {
            // Still flying to its slot: the flight goes on to the new slot, so its arrival is never lost.
            var magic = flight == TileAnimationHashes.MagicMoveToHandStateHash;
            // Assigning Tween kills the old flight together with its landing callback, so the new
            // sequence must end with the same callback. It takes a full MoveDuration from the
            // current position, without the delay. A magic flight keeps its present scale, while a
            // normal one goes on to the hand scale.
            Tween = Tweens.Sequence()
                .Append(Transform.TweenMove(position, s.MoveDuration).SetEase(s.MoveEaseType))
                .Join(Transform.TweenScale(magic ? Transform.LocalScale.X : ScaleCoefficientHand, s.MoveDuration).SetEase(s.ScaleEaseType))
                .AppendCallback(raiseRearrangeCompleted)
                .AppendCallback(magic ? afterMagicMove : afterMoveToHand);
            return;
        }

        Tween = Transform.TweenMove(position, s.MoveDuration).SetDelay(s.MoveDelay).SetEase(s.MoveEaseType).OnComplete(raiseRearrangeCompleted);
    }

    /// <summary>
    /// The tile stops counting as in the hand at once, while MoveToBoardAnimationCompleted waits
    /// for the flight and the landing squash.
    /// </summary>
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

    /// <summary>
    /// Sends the tile outwards from its parent's origin while turning it towards ShuffleOrigin,
    /// then to the target with the board rotation restored. The first leg is in local coordinates,
    /// but the target is a world position.
    /// </summary>
    public void PlayShuffleAnimation(Vector3 target)
    {
        var s = Settings;
        expectedState = TileAnimationHashes.ShuffleStateHash;
        var strength = ShuffleStrength(Tile, s.ShuffleRandomMultiplier);
        var local = Transform.LocalPosition;
        // Normalising a zero vector would give NaN, so a tile at the origin gets no outward
        // direction. The look direction below is guarded the same way, and LookRotation turns zero
        // into identity.
        var u = local.Length() <= 0.00001f ? Vector3.Zero : Vector3.Normalize(local);
        var look = s.ShuffleOrigin - local;
        look = look.Length() <= 0.00001f ? Vector3.Zero : Vector3.Normalize(look);
        var lookRotation = LookRotation(look);
        // With the default settings, a tile at local (100, 0, 0) and strength 1 has direction (1,
        // 0, 0) and turns at (260, 20, 0): 140 outwards plus the fixed 20 on x and y.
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
        // Seeding with the tile's hash makes the draw repeatable, and a null tile uses seed 0.
        // With multiplier 0.3 the result lies between 0.7 and 1.3.
        var random = new Random(tile?.GetHashCode() ?? 0);
        return 1f + ((float)random.NextDouble() * 2f - 1f) * multiplier;
    }

    /// <summary>
    /// Staggers the tiles of a set by their index: at the default interval, indexes 0, 1 and 2
    /// start after 0, 0.08 and 0.16 s. A call replaces a start that is still waiting, but does not
    /// stop a running move.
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

    /// <summary>
    /// Throws the tile in an arc through a point above the middle of its way. From (0, 0, 0) to
    /// (200, 0, 0) it passes (100, 200, -100). The wait and the two legs take 0.15 + 0.4 + 0.5 =
    /// 1.05 s, after which the landing squash starts.
    /// </summary>
    public void PlayTeleportedAnimation(Vector3 target)
    {
        expectedState = TileAnimationHashes.TeleportedStateHash;
        var p = Transform.Position;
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

    /// <summary>
    /// Switching the animator off in Idle stops its work for a resting tile and lets IsAnimating
    /// become false.
    /// </summary>
    internal void OnStateEntered(int hash)
    {
        if (hash == TileAnimationHashes.IdleStateHash && Animator is { } animator) animator.Enabled = false;
    }

    internal void OnStateExited(int hash)
    {
        if (hash != expectedState) return;
        // Cleared before any event is raised, because a handler may start the next move, whose own
        // expectation must not be wiped afterwards.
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

    /// <summary>
    /// Stops the tweens so that none keeps changing the destroyed view or calls back into it.
    /// </summary>
    protected override void OnDestroy()
    {
        tween.Kill();
        matchDelay.Kill();
        pressTween.Kill();
    }

    /// <summary>
    /// Scales the body and not the view, so that the press multiplies with the board or hand scale
    /// and can run beside a move. Without a body nothing happens.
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
        // When the direction is almost vertical, its cross product with +y nearly vanishes, so +z
        // serves as up instead. The 0.999 limit presumes a forward vector of length 1.
        var up = MathF.Abs(Vector3.Dot(forward, Vector3.UnitY)) > 0.999f ? Vector3.UnitZ : Vector3.UnitY;
        var right = Vector3.Normalize(Vector3.Cross(up, forward));
        var trueUp = Vector3.Cross(forward, right);
        // The axes are the matrix rows, as System.Numerics multiplies row vectors. For forward +z,
        // right is +x and up is +y, which gives the identity.
        var m = new Matrix4x4(
            right.X, right.Y, right.Z, 0,
            trueUp.X, trueUp.Y, trueUp.Z, 0,
            forward.X, forward.Y, forward.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }
}

/// <summary>The icon and tint a tile body is drawn with.</summary>
public sealed class TileViewBodyFXController : Component
{
    private readonly Func<Color> getColor;
    private readonly Action<Color> setColor;
    private Tween colorTweener;

    public TileViewBodyFXController()
    {
        getColor = () => Color;
        setColor = c => Color = c;
    }

    public Sprite? IconTexture { get; set; }

    public Color Color { get; set; } = Color.White;

    public float DefaultColorTweenLength { get; set; } = 1f;

    public Ease DefaultColorTweenEase { get; set; } = Ease.Linear;

    /// <summary>
    /// Stops the previous colour tween first, so it cannot overwrite the new colour. A gradual
    /// change starts from the colour currently shown.
    /// </summary>
    public void SetColor(Color colour, bool immediate, float tweenLength = 0f, Ease tweenEase = Ease.Unset)
    {
        colorTweener.Kill();
        colorTweener = default;
        if (immediate)
        {
            Color = colour;
            return;
        }

        // A length of zero or less means the default length, not an instant change; that is what
        // the immediate flag is for.
        var length = tweenLength > 0 ? tweenLength : DefaultColorTweenLength;
        colorTweener = Tweens.To(getColor, setColor, colour, length).SetEase(tweenEase == Ease.Unset ? DefaultColorTweenEase : tweenEase);
    }

    protected override void OnDestroy() => colorTweener.Kill();
}

/// <summary>The shine that passes over a match-four tile every few seconds while it lies on the board.</summary>
public sealed class TileRainbowFXController : Component
{
    private TileViewBodyAnimator? targetEventCaller;
    /// <summary>
    /// The handlers are kept in fields so that Unsubscribe removes the same delegates that
    /// Subscribe added.
    /// </summary>
    private readonly Action disable;
    private readonly Action enable;

    public TileRainbowFXController()
    {
        disable = () => CanDoEffect = false;
        enable = () => CanDoEffect = true;
    }

    public float PassoverDuration { get; set; } = 2.5f;

    public float PassoverInterval { get; set; } = 4f;

    /// <summary>
    /// X is the least and Y the greatest number of seconds added to the first wait after enabling.
    /// </summary>
    public Vector2 EnableRandomAddedInterval { get; set; } = new(0f, 10f);

    public float PassoverParticleEmitTime { get; set; } = 0.6f;

    /// <summary>
    /// Holds only the countdown to the next shine; a shine already under way runs to its end.
    /// </summary>
    public bool CanDoEffect { get; set; } = true;

    /// <summary>The shine's progress over the face, 0 to 1; 0 while no shine runs.</summary>
    public float PassoverTime01 { get; private set; }

    /// <summary>
    /// Seconds left until the next shine, zero or below while one runs.
    /// </summary>
    public float EffectInterval { get; private set; }

    public bool HasEmittedParticle { get; private set; }

    /// <summary>Raised once per shine at <see cref="PassoverParticleEmitTime"/> (the sparks).</summary>
    public event Action? ParticleEmitted;

    /// <summary>
    /// Follows one animator at a time, so a new one replaces the old.
    /// </summary>
    public void Subscribe(TileViewBodyAnimator bodyAnimator)
    {
        if (targetEventCaller is not null) Unsubscribe();
        targetEventCaller = bodyAnimator;
        bodyAnimator.MoveToHandAnimationCompleted += disable;
        bodyAnimator.MoveToBoardAnimationCompleted += enable;
    }

    public void Unsubscribe()
    {
        if (targetEventCaller is null) return;
        targetEventCaller.MoveToHandAnimationCompleted -= disable;
        targetEventCaller.MoveToBoardAnimationCompleted -= enable;
        targetEventCaller = null;
    }

    protected override void OnEnable()
    {
        ResetShine();
        var range = EnableRandomAddedInterval;
        // Added after ResetShine has set the base interval. By default the first shine comes after
        // 4 to 14 s, so that tiles enabled together do not shine in step, and later waits are 4 s.
        EffectInterval += range.X + (float)Random.Shared.NextDouble() * (range.Y - range.X);
        CanDoEffect = true;
    }

    protected override void Update() => Step(Platform.Time.DeltaTime);

    /// <summary>One frame of the shine.</summary>
    public void Step(float deltaTime)
    {
        if (EffectInterval > 0)
        {
            if (CanDoEffect) EffectInterval -= deltaTime;
            // The step that uses up the wait also ends here, so the shine begins with the
            // following step.
            return;
        }

        // The unclamped value decides the end of the shine, and the clamped one is what others
        // read. By default the sparks come at 0.6 × 2.5 = 1.5 s. The spark check precedes the
        // reset, so a long step that finishes the shine still emits them.
        var progress = PassoverTime01 + deltaTime / PassoverDuration;
        PassoverTime01 = Math.Min(progress, 1f);
        if (!HasEmittedParticle && PassoverTime01 >= PassoverParticleEmitTime)
        {
            HasEmittedParticle = true;
            ParticleEmitted?.Invoke();
        }

        if (progress >= 1f) ResetShine();
    }

    private void ResetShine()
    {
        HasEmittedParticle = false;
        PassoverTime01 = 0f;
        EffectInterval = PassoverInterval;
    }
}
