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
    private readonly List<IAnimationStepped> stepped = new();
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
        if (!stepped.Contains(item)) stepped.Add(item);
    }

    internal void Unregister(IAnimationStepped item)
    {
        if (stepping) pendingRemoval.Add(item);
        else stepped.Remove(item);
    }

    internal int SteppedCount => stepped.Count;

    private void Step()
    {
        var time = Engine.Time;
        Tweens.Update(time.DeltaTime, time.UnscaledDeltaTime);
        stepping = true;
        try
        {
            var count = stepped.Count;
            for (var order = 0; order < 3; order++)
            {
                for (var i = 0; i < count && i < stepped.Count; i++)
                {
                    var item = stepped[i];
                    if (item.StepOrder != order || pendingRemoval.Contains(item)) continue;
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
            foreach (var item in pendingRemoval) stepped.Remove(item);
            pendingRemoval.Clear();
        }
    }
}
