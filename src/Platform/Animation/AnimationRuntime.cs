using Platform.Runtime;
using Platform.Scene;

namespace Platform.Animation;

/// <summary>
/// Steps the animation side of one engine in its animation phase (after Update and routines): tweens, animators,
/// clip players and particle systems, in that order. It is installed on an engine the first time anything asks for
/// it; its tween engine is the one <see cref="Animation.Tweens"/> uses in the flows the engine runs.
/// </summary>
public sealed class AnimationRuntime
{
    private const int StepOrders = 3;

    private readonly List<IAnimationStepped> stepped = new();
    // The stepped items of each order, in the order they were registered: a frame walks each list once, without
    // asking every item its order in every pass.
    private readonly List<IAnimationStepped>[] byOrder = [new(), new(), new()];
    private readonly int[] counts = new int[StepOrders];
    private readonly List<IAnimationStepped> pendingRemoval = new();
    private bool stepping;

    private AnimationRuntime(Engine engine)
    {
        Engine = engine;
        engine.AddSystem(FramePhase.Animation, "animation", _ => Step());
        // No frame steps the tweens once the engine stops: end them so every awaited tween completes.
        engine.Stopping += () => Tweens.KillAll();
    }

    public Engine Engine { get; }

    /// <summary>The engine's tweens.</summary>
    public TweenEngine Tweens { get; } = new();

    public static AnimationRuntime Install(Engine engine) => For(engine);

    public static AnimationRuntime For(Engine engine) => PerEngine<AnimationRuntime>.Get(engine, static e => new AnimationRuntime(e));

    /// <summary>The runtime of the engine of the calling flow (installed on first use); null without an engine.</summary>
    public static AnimationRuntime? Current => Engine.Current is { } e ? For(e) : null;

    internal static AnimationRuntime? ForObject(GameObject? go) =>
        PerEngine<AnimationRuntime>.ForObject(go, static e => new AnimationRuntime(e));

    internal void Register(IAnimationStepped item)
    {
        pendingRemoval.Remove(item);
        if (stepped.Contains(item)) return;
        stepped.Add(item);
        if (OrderList(item) is { } list) list.Add(item);
    }

    internal void Unregister(IAnimationStepped item)
    {
        if (stepping) pendingRemoval.Add(item);
        else Remove(item);
    }

    // An item of an order outside the three is kept but never stepped.
    private List<IAnimationStepped>? OrderList(IAnimationStepped item) =>
        (uint)item.StepOrder < StepOrders ? byOrder[item.StepOrder] : null;

    private void Remove(IAnimationStepped item)
    {
        if (stepped.Remove(item)) OrderList(item)?.Remove(item);
    }

    internal int SteppedCount => stepped.Count;

    private void Step()
    {
        var time = Engine.Time;
        Tweens.Update(time.DeltaTime, time.UnscaledDeltaTime);
        stepping = true;
        try
        {
            // Items registered while stepping wait for the next frame, whatever their order: the counts are taken first.
            for (var order = 0; order < StepOrders; order++) counts[order] = byOrder[order].Count;
            for (var order = 0; order < StepOrders; order++)
            {
                var list = byOrder[order];
                for (var i = 0; i < counts[order] && i < list.Count; i++)
                {
                    var item = list[i];
                    if (pendingRemoval.Count > 0 && pendingRemoval.Contains(item)) continue;
                    try { item.AnimationStep(time.DeltaTime, time.UnscaledDeltaTime); }
                    catch (Exception e) { Log.Exception(e, $"Animation step of {item} failed"); }
                }
            }
        }
        finally
        {
            stepping = false;
        }
        if (pendingRemoval.Count > 0)
        {
            foreach (var item in pendingRemoval) Remove(item);
            pendingRemoval.Clear();
        }
    }
}
