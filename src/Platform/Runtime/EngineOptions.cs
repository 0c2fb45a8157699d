using Platform.Scene;
using Platform.Storage;

namespace Platform.Runtime;

/// <summary>How an engine is set up.</summary>
public sealed class EngineOptions
{
    /// <summary>The step of a headless engine in seconds; null measures real time (the window).</summary>
    public double? FixedDeltaTime { get; init; }

    /// <summary>The cap on the measured frame delta.</summary>
    public double MaxDeltaTime { get; init; } = 0.1;

    public int TargetFrameRate { get; init; } = 60;

    /// <summary>Makes the project and scene containers (none: the dependency-injection containers of <c>Platform.DI</c>).</summary>
    public ISceneContainerFactory? ContainerFactory { get; init; }

    /// <summary>The installers of the project container.</summary>
    public IReadOnlyList<object> ProjectInstallers { get; init; } = [];

    /// <summary>Builds the persistent project tree, after the project container exists and before it wakes.</summary>
    public Action<LoadedScene>? BuildProject { get; init; }

    /// <summary>
    /// Starts the project after the first frame is on screen, one step at the start of each frame from the second on:
    /// the project container, the tree built, injected (its roots, as many a frame as <see cref="ProjectStartFrameShare"/>
    /// allows, then the non-lazy objects), woken, the steps the project adds while it wakes
    /// (<see cref="Engine.AddStartStep"/>), then the initialise hooks, again a frame's share at a time. The first frame shows what was made before <see cref="Engine.Start"/>
    /// (a splash) and every frame between two steps draws and animates it, so it never stands still for the whole
    /// start. The project's components start (Start, then Update) and its containers tick only from the frame after the
    /// last step, so what they use is ready as when the project starts at once. Off: the project starts with the
    /// engine, all at once.
    /// </summary>
    public bool StartProjectAfterFirstFrame { get; init; }

    /// <summary>
    /// How long the injection of the project tree's roots and the project's initialise hooks may run in one frame of a
    /// spread start before the rest wait for the next frame (a root or hook is never cut: at least one runs a frame).
    /// </summary>
    public TimeSpan ProjectStartFrameShare { get; init; } = TimeSpan.FromMilliseconds(16);

    /// <summary>The preference store the engine installs (none: a memory store).</summary>
    public IPreferenceStore? Preferences { get; init; }

    /// <summary>The wall clock the engine installs (none: the system's).</summary>
    public TimeProvider? Clock { get; init; }

    /// <summary>How <see cref="Engine.Background"/> runs its work (tests: Inline or Manual to step it).</summary>
    public BackgroundMode BackgroundMode { get; init; } = BackgroundMode.Threads;

    /// <summary>The most background pieces running at once.</summary>
    public int BackgroundConcurrency { get; init; } = BackgroundWork.DefaultMaxConcurrency;

    /// <summary>
    /// Whether a file preference store writes from its own writer thread, so no frame waits for the disk (none: in the
    /// game's process, <see cref="ProcessWide"/>, and not in tests). Quit and close still wait for the last write.
    /// </summary>
    public bool? BackgroundPreferenceWrites { get; init; }

    /// <summary>Also make the engine's waits the fallback of flows that carry none (the game process, not tests).</summary>
    public bool ProcessWide { get; init; }
}
