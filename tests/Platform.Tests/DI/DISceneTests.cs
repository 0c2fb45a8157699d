/*
 * Checks how the container works with scene objects inside a TestHost: components must be injected
 * before they wake, scene containers must come and go with their scenes, and project objects must
 * persist. Build callbacks create the objects, installers add the bindings, and the host injects,
 * wakes and ticks them. As in the hook tests, a shared Journal records the steps in order.
 * Components note whether their object was active at injection, which separates injection before
 * waking from injection after it.
 */
using Platform.DI;
using Platform.Scene;
using Platform.Testing;
using Xunit;

namespace Platform.Tests;

public class DISceneTests
{
    public sealed class Journal
    {
        public List<string> Entries { get; } = new();
    }

    /// <summary>A scene component that records its injection and its creation steps.</summary>
    public sealed class Injected : Component
    {
        /// <summary>
        /// Null until Construct runs. Awake and Start skip their entry when it is null, so a
        /// component that woke too early shows up as a missing line and not as an exception.
        /// </summary>
        public Journal? Journal;
        public string Tag = "";
        [Inject] public void Construct(Journal journal, IService service)
        {
            Journal = journal;
            // The text holds the service's name, which tells whether the scene's or the project's
            // binding was used.
            journal.Entries.Add($"{Tag} injected with {service.Name} (active {GameObject.ActiveInHierarchy})");
        }
        protected internal override void Awake() => Journal?.Entries.Add(Tag + ".Awake");
        protected internal override void Start() => Journal?.Entries.Add(Tag + ".Start");
    }

    public interface IService { string Name { get; } }
    public sealed class ProjectService : IService { public string Name => "project"; }

    public sealed class SceneService(Journal journal) : IService, IInitializable, IDisposable, ITickable, ILateTickable
    {
        public int Ticks, LateTicks;
        public string Name => "scene";
        public void Initialize() => journal.Entries.Add("scene initialised");
        public void Dispose() => journal.Entries.Add("scene disposed");
        public void Tick() => Ticks++;
        public void LateTick() => LateTicks++;
    }

    /// <summary>
    /// Receives the journal through its own constructor because it is created by the test, not by
    /// the container.
    /// </summary>
    private sealed class SceneInstaller(Journal journal) : Installer
    {
        public override void InstallBindings()
        {
            Container.BindInterfacesTo<SceneService>().AsSingle();
            // Listing the roots while installing shows that the scene's build callback has already
            // run: "map" is there before any injection.
            journal.Entries.Add("installing " + Scene!.Name + " with roots " + string.Join(",", Scene.GetRootGameObjects().Select(r => r.Name)));
        }
    }

    /// <summary>
    /// Tag is set after AddComponent returns, yet the injection entry contains it. Injection
    /// therefore has to wait until the object has been built.
    /// </summary>
    private static void Build(string tag) => new GameObject(tag).AddComponent<Injected>().Tag = tag;

    [Fact]
    public void ComponentsAreInjectedBeforeTheyWakeAndASceneSwitchDisposesTheOldContainerOnly()
    {
        var journal = new Journal();
        using var host = new TestHost(new TestHostOptions
        {
            ProjectInstallers =
            [
                (Action<Container>)(c =>
                {
                    c.BindInstance(journal);
                    c.Bind<IService>().To<ProjectService>().AsSingle();
                }),
            ],
            BuildProject = _ => Build("sdk"),
            Scenes =
            [
                new SceneDefinition("MetaScene", _ => Build("map"), [new SceneInstaller(journal)]),
                new SceneDefinition("GameScene", _ => Build("board"), [new SceneInstaller(journal)]),
            ],
        });
        // Already complete once the host is constructed, before any scene is loaded, and served by
        // the project's own service.
        Assert.Equal(["sdk injected with project (active False)", "sdk.Awake"], journal.Entries);
        journal.Entries.Clear();

        host.LoadScene("MetaScene");
        // Frames are needed for Start and the tick hooks; loading alone does not show them.
        host.Frames(2);
        var metaContainer = (Container)host.Scenes.ActiveScene.Container!;
        // The cast holds because the scene's IService binding shadows the project's
        // ProjectService.
        var metaService = (SceneService)metaContainer.Resolve<IService>();
        // Entries of the persistent "sdk" object are filtered out, so only the order within the
        // scene is compared.
        Assert.Equal(["installing MetaScene with roots map", "map injected with scene (active False)", "map.Awake", "scene initialised", "map.Start"],
            journal.Entries.Where(e => !e.StartsWith("sdk", StringComparison.Ordinal)));
        Assert.True(metaService.Ticks >= 2);
        Assert.True(metaService.LateTicks >= 2);
        journal.Entries.Clear();

        host.LoadScene("GameScene");
        Assert.True(metaContainer.IsDisposed);
        // The old scene's disposal must come before anything the new scene writes, including its
        // installer's entry.
        Assert.Equal("scene disposed", journal.Entries[0]);
        Assert.Contains("board injected with scene (active False)", journal.Entries);
        var project = (Container)host.Scenes.ProjectContainer;
        Assert.False(project.IsDisposed);
        // The project container still resolves its own service, untouched by the scene bindings
        // that shadowed it.
        Assert.Equal("project", project.Resolve<IService>().Name);
        Assert.NotNull(GameObject.Find("sdk"));
    }

    public sealed class Provider : Component
    {
        public Journal? Journal;
        [Inject] public void Construct(Journal journal) => Journal = journal;
        /// <summary>
        /// The journal is used without a null check, so waking before injection would throw here.
        /// </summary>
        protected internal override void Awake() => Journal!.Entries.Add("provider awake, injected " + (Journal is not null));
    }

    public sealed class NeedsProvider(Provider provider) { public Provider Provider { get; } = provider; }

    [Fact]
    public void NewComponentsOnNewObjectsAndTemplatesAreInjectedBeforeTheyWakeAndProjectOnesPersist()
    {
        var journal = new Journal();
        // The template sets the tag while building, so the tag is in place when the container
        // injects the instance.
        var template = new Template<Injected>("Cell", parent =>
        {
            var root = new GameObject("Cell", parent);
            root.AddComponent<Injected>().Tag = "cell";
            return root;
        });
        using var host = new TestHost(new TestHostOptions
        {
            ProjectInstallers =
            [
                (Action<Container>)(c =>
                {
                    c.BindInstance(journal);
                    c.Bind<IService>().To<ProjectService>().AsSingle();
                    c.Bind<Provider>().FromNewComponentOnNewGameObject("RewardedVideoStateProvider").AsSingle();
                    // NonLazy forces the Provider to be made while the project starts. Without it
                    // nothing would ask for the component, and the first assert would find an
                    // empty journal.
                    c.Bind<NeedsProvider>().AsSingle().NonLazy();
                }),
            ],
            Scenes = [new SceneDefinition("MetaScene")],
        });
        Assert.Equal(["provider awake, injected True"], journal.Entries);
        var provider = GameObject.Find("RewardedVideoStateProvider")!;
        // Living in the persistent scene is what lets the object survive the LoadScene that
        // follows.
        Assert.Same(host.Scenes.PersistentScene, provider.Scene);

        host.LoadScene("MetaScene");
        Assert.NotNull(GameObject.Find("RewardedVideoStateProvider"));
        var scene = (Container)host.Scenes.ActiveScene.Container!;
        journal.Entries.Clear();
        var cell = scene.InstantiatePrefabForComponent<Injected>(template);
        // MetaScene binds no IService, so the scene container falls back to the project's. The new
        // object still belongs to the active scene.
        Assert.Equal(["cell injected with project (active False)", "cell.Awake"], journal.Entries);
        Assert.Same(host.Scenes.ActiveScene, cell.GameObject.Scene);
    }

    public sealed class View : Component
    {
        public bool Injected;
        [Inject] public void Construct() => Injected = true;
    }

    /// <summary>
    /// The int is the spawn argument required by the base class; this pool does nothing with it.
    /// </summary>
    public sealed class ViewPool(char tileType) : ComponentMemoryPool<int, View>
    {
        public char TileType { get; } = tileType;
    }

    [Fact]
    public void ComponentPoolsMakeViewsFromATemplateUnderAParentAndDeactivateReturnedOnes()
    {
        var template = new Template<View>("TileView", parent =>
        {
            var root = new GameObject("TileView", parent);
            root.AddComponent<View>();
            return root;
        });
        // Filled by the scene's build callback. The binding receives a function and not the value,
        // so the parent is read after the scene has created it and not while it is still null.
        Transform? tiles = null;
        using var host = new TestHost(new TestHostOptions
        {
            Scenes =
            [
                new SceneDefinition("GameScene", _ => tiles = new GameObject("Tiles").Transform,
                [
                    (Action<Container>)(c => c.BindMemoryPool<View, ViewPool>().WithArguments('t').FromTemplate(template, () => tiles)),
                ]),
            ],
        });
        host.LoadScene("GameScene");
        var pool = ((Container)host.Scenes.ActiveScene.Container!).Resolve<ViewPool>();
        var view = pool.Spawn(1);
        Assert.True(view.Injected);
        // Spawn hands out an active view, and Despawn below switches off the object itself, which
        // ActiveSelf shows regardless of its parents.
        Assert.True(view.GameObject.ActiveInHierarchy);
        Assert.Same(tiles, view.Transform.Parent);
        pool.Despawn(view);
        Assert.False(view.GameObject.ActiveSelf);
        // The returned view is reused even though the spawn argument differs.
        Assert.Same(view, pool.Spawn(2));
        Assert.Equal('t', pool.TileType);
    }
}
