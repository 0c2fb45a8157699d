using Platform;
using Platform.Animation;

namespace Tiles;

/// <summary>
/// The animator controller of a tile body: one state per move, entered by its trigger from any state, back to
/// "Idle" at its end; each state's clip shapes the body (a landing squash, the match pop) and its length decides
/// when the game hears of the end of the move.
/// </summary>
public static class TileBodyAnimatorController
{
    public const string BodyPath = "Body";

    private static readonly object Gate = new();
    private static AnimatorController? shared;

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

    private static AnimatorController Build()
    {
        var controller = new AnimatorController("TileBody");
        controller.AddBool("IsPressedDown");
        foreach (var trigger in new[] { "MoveToHand", "Magic", "Undo", "Shuffle", "Matched", "Teleported" }) controller.AddTrigger(trigger);
        var layer = controller.BaseLayer;
        layer.AddBehaviour<TileBodyStateEvents>();
        var idle = layer.AddState("Idle", 1f, loop: true);
        layer.DefaultState = idle;
        State(layer, idle, "MoveToHand", "MoveToHand", Squash("MoveToHand", 0.12f, 1.1f));
        State(layer, idle, "MagicMoveToHand", "Magic", Squash("MagicMoveToHand", 0.16f, 1.16f));
        State(layer, idle, "Undo", "Undo", Squash("Undo", 0.1f, 1.06f));
        State(layer, idle, "Shuffle", "Shuffle", Squash("Shuffle", 0.08f, 1.05f));
        State(layer, idle, "Teleported", "Teleported", Squash("Teleported", 0.14f, 1.12f));
        var pop = new AnimationClip("Matched");
        var scale = AnimationCurve.Polyline((0f, 1f), (0.1f, 1.22f), (0.26f, 0f));
        pop.Float(BodyPath, "localScale.x", scale).Float(BodyPath, "localScale.y", scale);
        State(layer, idle, "Matched", "Matched", pop);
        return controller;
    }

    private static AnimationClip Squash(string name, float length, float peak)
    {
        var clip = new AnimationClip(name);
        clip.Float(BodyPath, "localScale.x", AnimationCurve.Polyline((0f, 1f), (length * 0.4f, peak), (length, 1f)));
        clip.Float(BodyPath, "localScale.y", AnimationCurve.Polyline((0f, 1f), (length * 0.4f, 2f - peak), (length, 1f)));
        return clip;
    }

    private static void State(AnimatorLayer layer, AnimatorState idle, string name, string trigger, AnimationClip clip)
    {
        var state = layer.AddState(name, clip.Length, clip: clip);
        layer.AddAnyStateTransition(state).OnTrigger(trigger);
        state.AddTransition(idle).AfterExitTime();
    }
}
