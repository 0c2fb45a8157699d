using Platform.Runtime;
using Platform.Scene;
using Platform.Storage;

namespace Platform.Testing;

/// <summary>How a <see cref="TestHost"/> is set up.</summary>
public sealed class TestHostOptions
{
    /// <summary>The pinned wall clock's start (UTC).</summary>
    public DateTime StartUtc { get; init; } = new(2024, 3, 14, 10, 0, 0, DateTimeKind.Utc);

    /// <summary>The pinned clock's zone (an IANA id).</summary>
    public string TimeZone { get; init; } = "Europe/Berlin";

    /// <summary>The step of every frame, in seconds.</summary>
    public double FrameDelta { get; init; } = 1.0 / 60.0;

    public ISceneContainerFactory? ContainerFactory { get; init; }

    public IReadOnlyList<object> ProjectInstallers { get; init; } = [];

    public Action<LoadedScene>? BuildProject { get; init; }

    /// <summary>Makes the preference store from the host's data folder (none: a file store in that folder).</summary>
    public Func<string, IPreferenceStore>? Preferences { get; init; }

    /// <summary>How the engine's background work runs: on its threads (default), inline, or stepped by the test.</summary>
    public BackgroundMode BackgroundMode { get; init; } = BackgroundMode.Threads;

    /// <summary>Scenes to register before the engine starts.</summary>
    public IReadOnlyList<SceneDefinition> Scenes { get; init; } = [];

    /// <summary>
    /// A data folder the caller owns (created when missing, kept at dispose), so a second host can start on what a
    /// first one left; none: a fresh temporary folder, deleted at dispose.
    /// </summary>
    public string? DataFolder { get; init; }

    /// <summary>Starts the project after the first frame, as the game does (<see cref="EngineOptions.StartProjectAfterFirstFrame"/>).</summary>
    public bool StartProjectAfterFirstFrame { get; init; }

    /// <summary>Runs once the engine exists, before it starts (what the game makes for its first frame).</summary>
    public Action<Engine>? BeforeStart { get; init; }
}
