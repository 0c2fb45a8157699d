/*
 * Checks when the container constructs objects and in which order it runs their initialise, tick
 * and dispose hooks, across a project, its scenes and their sub-containers. Hooked subclasses
 * write each step to a Journal that the test binds as an instance, and the tests compare the whole
 * list, so a missing, extra or misplaced call fails. Several tests clear the journal between
 * phases to look at one phase at a time. Which hooks run for a type depends on the contracts it
 * was bound to, not on the interfaces it implements.
 */
using Platform.DI;
using Xunit;

namespace Platform.Tests;

public class DIHooksTests
{
    public sealed class Journal
    {
        public List<string> Entries { get; } = new();
    }

    public abstract class Hooked : IInitializable, IDisposable, ITickable
    {
        private readonly Journal journal;
        /// <summary>
        /// Logs from the base constructor, so "new X" marks construction itself. GetType already
        /// gives the derived class there, which makes the name right for each subclass.
        /// </summary>
        protected Hooked(Journal journal)
        {
            this.journal = journal;
            journal.Entries.Add("new " + Name);
        }
        private string Name => GetType().Name;
        public void Initialize() => journal.Entries.Add("init " + Name);
        public void Dispose() => journal.Entries.Add("dispose " + Name);
        public void Tick() => journal.Entries.Add("tick " + Name);
    }

    public sealed class A(Journal j) : Hooked(j);
    public sealed class B(Journal j) : Hooked(j);
    public sealed class C(Journal j) : Hooked(j);
    public sealed class Lazy(Journal j) : Hooked(j);
    public sealed class Eager(Journal j) : Hooked(j);

    [Fact]
    public void NonLazyInBindingOrderThenInitialiseInBindingOrderThenDisposeInReverseEachOnce()
    {
        var journal = new Journal();
        var project = Container.CreateProject(c =>
        {
            c.BindInstance(journal);
            // ITickable is left out of the contracts, so B implements Tick but no "tick B" is
            // expected.
            c.Bind<IInitializable, IDisposable>().To<B>().AsSingle();
            // Bound only as itself, Eager is constructed by CreateNonLazy but gets no hook
            // entries.
            c.Bind<Eager>().AsSingle().NonLazy();
            c.BindInterfacesAndSelfTo<A>().AsSingle();
            // A now reaches IDisposable through two bindings. AsSingle makes both share one
            // instance, and the journal must show a single "dispose A".
            c.Bind<IDisposable>().To<A>().AsSingle();
            // Nothing asks for this type and it carries no hook contract, so "new Lazy" must not
            // appear at all.
            c.Bind<Lazy>().AsSingle();
        });
        Assert.Empty(journal.Entries);

        project.CreateNonLazy();
        // Eager comes first although B was bound before it: non-lazy bindings are built first,
        // then the objects behind the hook contracts in binding order.
        Assert.Equal(["new Eager", "new B", "new A"], journal.Entries);
        journal.Entries.Clear();

        project.Initialize();
        project.Tick();
        Assert.Equal(["init B", "init A", "tick A"], journal.Entries);
        journal.Entries.Clear();

        project.Dispose();
        // The second call must add nothing to the journal.
        project.Dispose();
        Assert.Equal(["dispose A", "dispose B"], journal.Entries);
    }

    [Fact]
    public void DisposingTheProjectEndsItsScenesFirstAndAReplacedSceneIsDisposedAlone()
    {
        var journal = new Journal();
        var project = Container.CreateProject(c =>
        {
            c.BindInstance(journal);
            c.BindInterfacesTo<A>().AsSingle();
        });
        project.Start();
        var first = project.CreateChild("MetaScene", c => c.BindInterfacesTo<B>().AsSingle());
        first.Start();
        first.Dispose();
        // Journal is bound in the project, which is still alive, but a disposed scene refuses to
        // resolve even what its parent could supply.
        Assert.Throws<ObjectDisposedException>(() => first.Resolve<Journal>());

        var second = project.CreateChild("GameScene", c => c.BindInterfacesTo<C>().AsSingle());
        second.Start();
        project.Tick();
        second.Tick();
        project.Dispose();
        // Each Tick reaches only its own container, giving "tick A" from the project and "tick C"
        // from the scene. Disposing the first scene logs "dispose B" alone, and disposing the
        // project ends the open scene before A.
        Assert.Equal(["new A", "init A", "new B", "init B", "dispose B", "new C", "init C", "tick A", "tick C", "dispose C", "dispose A"], journal.Entries);
    }

    [Fact]
    public void FailingHooksAreLoggedAndTheOthersStillRun()
    {
        var journal = new Journal();
        using var project = Container.CreateProject(c =>
        {
            c.BindInstance(journal);
            // Bound ahead of A, so its Initialize and Tick fail before A's turn. A's entries then
            // prove that the loop went on after the exception.
            c.Bind<IInitializable, ITickable, IDisposable>().FromInstance(new Throwing());
            c.BindInterfacesTo<A>().AsSingle();
        });
        using var log = Log.Capture();
        project.Start();
        project.Tick();
        // Disposed here explicitly so that the failing Dispose happens while the log is still
        // captured. The using declarations release the log before the project.
        project.Dispose();
        Assert.Equal(["new A", "init A", "tick A", "dispose A"], journal.Entries);
        // One error for each of the three failing hooks.
        Assert.Equal(3, log.Errors.Count());
        Assert.Contains(log.Entries, e => e.Message.Contains("Initialise hook Throwing of project failed", StringComparison.Ordinal));
    }

    private sealed class Throwing : IInitializable, ITickable, IDisposable
    {
        public void Initialize() => throw new InvalidOperationException("init");
        public void Tick() => throw new InvalidOperationException("tick");
        public void Dispose() => throw new InvalidOperationException("dispose");
    }

    // Game-type helpers as the scene containers wire them: a string-keyed sub-container per variant, each with a
    // string instance only into the helper and hooks that run with the scene container.
    public sealed class GameEvents;
    public sealed class TypeHelper(string gameType, ILogger logger, GameEvents events)
    {
        public string GameType { get; } = gameType;
        public ILogger Logger { get; } = logger;
        public GameEvents Events { get; } = events;
    }
    public interface ILogger;
    public sealed class MapLogger(Journal j) : Hooked(j), ILogger;
    public sealed class DcLogger(Journal j) : Hooked(j), ILogger;
    public sealed class Process(TypeHelper[] helpers, Journal journal) : IInitializable
    {
        public TypeHelper[] Helpers { get; } = helpers;
        public void Initialize() => journal.Entries.Add("init Process");
    }

    /// <summary>
    /// GameEvents is not bound here, so the helper receives the parent's instance. The logger's
    /// contracts omit ITickable, which is why no "tick MapLogger" is expected.
    /// </summary>
    private static void InstallMap(Container sub)
    {
        sub.Bind<TypeHelper>().AsSingle();
        sub.Bind<string>().FromInstance("Classic").WhenInjectedInto<TypeHelper>();
        sub.Bind<ILogger, IInitializable, IDisposable>().To<MapLogger>().AsSingle();
    }

    /// <summary>
    /// BindInterfacesTo includes ITickable, so this logger does tick. The local GameEvents binding
    /// shadows the parent's, giving this helper different events.
    /// </summary>
    private static void InstallDaily(Container sub)
    {
        sub.Bind<TypeHelper>().AsSingle();
        sub.Bind<string>().FromInstance("Daily_Challenge").WhenInjectedInto<TypeHelper>();
        sub.BindInterfacesTo<DcLogger>().AsSingle();
        sub.Bind<GameEvents>().AsSingle();
    }

    [Fact]
    public void SubContainersAreBuiltOnFirstUseShadowTheirParentAndRunHooksWithIt()
    {
        var journal = new Journal();
        var sceneEvents = new GameEvents();
        using var project = Container.CreateProject(c => c.BindInstance(journal));
        project.Start();
        var scene = project.CreateChild("GameScene", c =>
        {
            c.BindInstance(sceneEvents);
            c.Bind<TypeHelper>().FromSubContainerResolve("Classic", InstallMap).AsCached();
            c.Bind<TypeHelper>().FromSubContainerResolve("Daily_Challenge", InstallDaily).AsCached();
            // Bound both as itself and as a hook, so the test can resolve the same instance that
            // Start initialised.
            c.Bind<Process, IInitializable>().To<Process>().AsSingle();
        });
        // Binding a sub-container does not build it; that waits until a helper is first needed.
        Assert.Empty(scene.SubContainers);

        scene.Start();
        var helpers = scene.Resolve<Process>().Helpers;
        Assert.Equal(["Classic", "Daily_Challenge"], helpers.Select(h => h.GameType));
        Assert.Same(sceneEvents, helpers[0].Events);
        Assert.NotSame(sceneEvents, helpers[1].Events);
        Assert.IsType<MapLogger>(helpers[0].Logger);
        Assert.IsType<DcLogger>(helpers[1].Logger);
        Assert.Equal(["GameScene/Classic", "GameScene/Daily_Challenge"], scene.SubContainers.Select(s => s.Name));
        // The loggers stay inside their sub-containers and are not visible as bindings of the
        // scene.
        Assert.False(scene.HasBinding<ILogger>());
        // Process needs both helpers, so constructing it builds both sub-containers. Their loggers
        // are initialised before Process, whose own hook belongs to the scene.
        Assert.Equal(["new MapLogger", "new DcLogger", "init MapLogger", "init DcLogger", "init Process"], journal.Entries);

        journal.Entries.Clear();
        scene.Tick();
        scene.Dispose();
        Assert.Equal(["tick DcLogger", "dispose DcLogger", "dispose MapLogger"], journal.Entries);
    }

    /// <summary>
    /// Holds a function instead of the helper, so creating a LateUser does not build the
    /// sub-container. The helper is fetched anew on each read, and AsCached makes every read return
    /// the same one.
    /// </summary>
    public sealed class LateUser(Func<TypeHelper> helper) { public TypeHelper Helper => helper(); }

    [Fact]
    public void ASubContainerBuiltAfterItsParentStartedIsInitialisedAtOnce()
    {
        var journal = new Journal();
        using var project = Container.CreateProject(c =>
        {
            c.BindInstance(journal);
            c.BindInstance(new GameEvents());
            c.Bind<TypeHelper>().FromSubContainerResolve("Classic", InstallMap).AsCached();
            c.Bind<LateUser>().AsSingle();
        });
        project.Start();
        Assert.Empty(journal.Entries);
        Assert.Equal("Classic", project.Resolve<LateUser>().Helper.GameType);
        // The project has already run its initialise phase, so the new sub-container's hooks must
        // run at once or they would be missed.
        Assert.Equal(["new MapLogger", "init MapLogger"], journal.Entries);
        Assert.Same(project.Resolve<LateUser>().Helper, project.Resolve<TypeHelper>());
    }

    public sealed class Missing;

    [Fact]
    public void ASubContainerServesOnlyWhatItBindsItself()
    {
        using var project = Container.CreateProject(c =>
        {
            // The installer binds nothing, so the request cannot be met. Missing could be
            // constructed without arguments, but the container must not do so on its own, and the
            // error names the path "project/Empty".
            c.Bind<Missing>().FromSubContainerResolve("Empty", _ => { }).AsCached();
        });
        var e = Assert.Throws<ResolveException>(() => project.Resolve<Missing>());
        Assert.Contains("project/Empty has no binding of Missing", e.Message);
        Assert.Single(project.CheckWiring());
    }
}
