/*
 * Pins the sequence of a scene load: tearing down the old scene, building the new one, making its
 * container, injecting and waking. The recording factory, its containers, the builders and the
 * recorder components write into one journal, so calls from all of them can be compared as a
 * single list. A load of a registered scene is carried out in the frame after it is asked for, so
 * the tests check the old state, run a frame and then check the new one. The last two tests cover
 * loads that fail.
 */
using Platform.Scene;
using Platform.Testing;
using Xunit;

namespace Platform.Tests;

public class SceneLoadTests
{
    /// <summary>Records what the scene manager asks of the containers into the shared journal.</summary>
    private sealed class RecordingFactory(List<string> journal) : ISceneContainerFactory
    {
        public ISceneContainer CreateProjectContainer(IReadOnlyList<object> installers)
        {
            journal.Add("project container " + string.Join(",", installers));
            return new RecordingContainer("project", journal);
        }

        public ISceneContainer CreateSceneContainer(ISceneContainer parent, LoadedScene scene, SceneDefinition definition)
        {
            // The parent's name shows which container the scene's hangs under. The cast holds
            // because the parent comes from this same factory.
            journal.Add($"{scene.Name} container under {((RecordingContainer)parent).Name} with {string.Join(",", definition.Installers)}");
            return new RecordingContainer(scene.Name, journal);
        }
    }

    private sealed class RecordingContainer(string name, List<string> journal) : ISceneContainer
    {
        public string Name { get; } = name;
        /// <summary>
        /// Counted and not journalled, so that calls made in every frame stay out of the expected
        /// lists.
        /// </summary>
        public int Ticks;

        public void Inject(Component component) => journal.Add($"{Name} inject {component.Name}");

        public void InjectGameObject(GameObject gameObject)
        {
            // Includes inactive components because injection happens while the new tree is still
            // switched off; without that the walk would find nothing. The recorded flag proves
            // that injection comes before Awake.
            foreach (var r in gameObject.GetComponentsInChildren<Recorder>(includeInactive: true))
                journal.Add($"{Name} inject {r.Tag} (active {r.GameObject.ActiveInHierarchy})");
        }

        public void CreateNonLazy() => journal.Add(Name + " non-lazy");
        public void Initialize() => journal.Add(Name + " initialize");
        public void Tick() => Ticks++;
        public void LateTick() { }
        public void Dispose() => journal.Add(Name + " disposed");
    }

    /// <summary>
    /// Makes a root and a child, each with a recorder. Tag and journal can be set after
    /// AddComponent because Awake waits until the built scene is switched on, and by then both are
    /// in place.
    /// </summary>
    private static void Build(LoadedScene scene, List<string> journal, string tag)
    {
        journal.Add(scene.Name + " build");
        var root = new GameObject(tag);
        var r = root.AddComponent<Recorder>();
        r.Tag = tag;
        r.Journal = journal;
        var child = new GameObject(tag + "Child", root.Transform).AddComponent<Recorder>();
        child.Tag = tag + "Child";
        child.Journal = journal;
    }

    [Fact]
    public void ASingleSceneLoadReplacesTheTreeAndItsContainerButKeepsPersistentObjects()
    {
        var journal = new List<string>();
        using var host = new TestHost(new TestHostOptions
        {
            ContainerFactory = new RecordingFactory(journal),
            ProjectInstallers = ["ProjectInstaller"],
            BuildProject = scene => Build(scene, journal, "sdk"),
            Scenes =
            [
                new SceneDefinition("MetaScene", s => Build(s, journal, "map"), ["MetaInstaller"]),
                new SceneDefinition("GameScene", s => Build(s, journal, "board"), ["GameInstaller"]),
            ],
        });
        // All of this happens in the host's constructor, before any frame. The project container
        // is made before its objects are built, whereas a scene's container is made after its
        // build.
        Assert.Equal(new[]
        {
            "project container ProjectInstaller", "DontDestroyOnLoad build",
            "project inject sdk (active False)", "project inject sdkChild (active False)", "project non-lazy",
            "sdk.Awake", "sdk.OnEnable", "sdkChild.Awake", "sdkChild.OnEnable", "project initialize",
        }, journal);
        var persistent = GameObject.Find("sdk")!;

        var loaded = new List<string>();
        host.Scenes.SceneLoaded += s => loaded.Add("loaded " + s.Name);
        host.Scenes.ActiveSceneChanged += (from, to) => loaded.Add($"active {from.Name} -> {to.Name}");
        // Returns with the scene in place, so its objects can be looked up on the next line.
        host.LoadScene("MetaScene");
        var map = GameObject.Find("map")!;
        var kept = new GameObject("kept");
        // Moves the object to the persistent scene, which the next load leaves alone.
        GameObject.DontDestroyOnLoad(kept);
        // Gets the first Start and updates of the map scene out before the journal is cleared.
        host.Frames(1);

        journal.Clear();
        var operation = host.Scenes.LoadSceneAsync("GameScene");
        Assert.False(operation.IsDone);
        Assert.Equal("MetaScene", host.Scenes.ActiveScene.Name);
        host.Frames(1);
        Assert.True(operation.IsDone);
        Assert.True(operation.Task.IsCompletedSuccessfully);
        // The old container is disposed only after its components' OnDestroy, and the new scene is
        // built after that. The new objects start and update in this same frame, with persistent
        // objects updated ahead of them.
        Assert.Equal(new[]
        {
            "map.OnDisable", "mapChild.OnDisable", "map.OnDestroy", "mapChild.OnDestroy", "MetaScene disposed",
            "GameScene build", "GameScene container under project with GameInstaller",
            "GameScene inject board (active False)", "GameScene inject boardChild (active False)", "GameScene non-lazy",
            "board.Awake", "board.OnEnable", "boardChild.Awake", "boardChild.OnEnable", "GameScene initialize",
            "board.Start", "boardChild.Start", "sdk.Update", "sdkChild.Update", "board.Update", "boardChild.Update",
            "sdk.LateUpdate", "sdkChild.LateUpdate", "board.LateUpdate", "boardChild.LateUpdate",
        }, journal);
        Assert.False(map.Exists);
        Assert.True(persistent.Exists && persistent.ActiveInHierarchy);
        Assert.True(kept.Exists);
        Assert.Same(host.Scenes.PersistentScene, kept.Scene);
        Assert.Equal("GameScene", host.Scenes.ActiveScene.Name);
        Assert.Equal(new[] { "loaded MetaScene", "active Untitled -> MetaScene", "loaded GameScene", "active MetaScene -> GameScene" }, loaded);

        var containers = (RecordingContainer)host.Scenes.ActiveScene.Container!;
        // Compared as a difference, since the frame that loaded the scene may have ticked the
        // container already.
        var ticks = containers.Ticks;
        host.Frames(2);
        Assert.Equal(ticks + 2, containers.Ticks);

        journal.Clear();
        host.Dispose();
        Assert.Contains("GameScene disposed", journal);
        Assert.Equal("project disposed", journal[^1]);
        // Persistent components are destroyed while the project container still exists; it goes
        // last of all.
        Assert.True(journal.IndexOf("sdk.OnDestroy") < journal.IndexOf("project disposed"));
    }

    [Fact]
    public void LoadingAnUnknownSceneFailsWithAClearError()
    {
        using var host = new TestHost();
        // An unregistered name fails inside the call, so the operation is done and faulted with no
        // frame run.
        var operation = host.Scenes.LoadSceneAsync("Nowhere");
        Assert.True(operation.IsDone);
        Assert.True(operation.Task.IsFaulted);
        Assert.True(host.Log.Contains(LogLevel.Error, "Scene 'Nowhere' couldn't be loaded because it has not been registered."));
    }

    [Fact]
    public async Task AFailingBuilderFaultsTheLoadAndTheLoopGoesOn()
    {
        using var host = new TestHost();
        host.Scenes.Register("Broken", _ => throw new InvalidOperationException("builder broke"));
        var operation = host.Scenes.LoadSceneAsync("Broken");
        var completed = false;
        operation.Completed += _ => completed = true;
        // The first frame runs the failing builder; the second shows that the loop survives it.
        // Completed is raised for a failed load too, and the task carries the builder's own
        // exception.
        host.Frames(2);
        Assert.True(completed);
        var error = await Assert.ThrowsAsync<InvalidOperationException>(() => operation.Task);
        Assert.Equal("builder broke", error.Message);
        Assert.True(host.Log.Contains("Loading scene 'Broken' failed"));
    }
}
