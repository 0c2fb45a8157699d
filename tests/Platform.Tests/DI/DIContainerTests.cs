using Platform.DI;
using Xunit;

namespace Platform.Tests;

public class DIResolutionTests
{
    public interface IService { string Name { get; } }
    public sealed class ProjectService : IService { public string Name => "project"; }
    public sealed class SceneService : IService { public string Name => "scene"; }
    public sealed class Consumer(IService service) { public IService Service { get; } = service; }
    public sealed class NeedsSceneOnly(SceneOnly only) { public SceneOnly Only { get; } = only; }
    public sealed class SceneOnly;

    [Fact]
    public void SceneBindingShadowsTheProjectOneForObjectsBuiltInTheScene()
    {
        using var project = Container.CreateProject(c =>
        {
            c.Bind<IService>().To<ProjectService>().AsSingle();
            c.Bind<Consumer>().AsSingle();
        });
        using var scene = project.CreateChild("GameScene", c =>
        {
            c.Bind<IService>().To<SceneService>().AsSingle();
            c.Bind<Consumer>().AsTransient();
        });

        Assert.Equal("scene", scene.Resolve<IService>().Name);
        Assert.Equal("scene", scene.Resolve<Consumer>().Service.Name);
        Assert.Equal("project", project.Resolve<IService>().Name);
    }

    [Fact]
    public void ProjectSingleNeverSeesASceneBindingEvenWhenFirstAskedForInTheScene()
    {
        using var project = Container.CreateProject(c =>
        {
            c.Bind<IService>().To<ProjectService>().AsSingle();
            c.Bind<Consumer>().AsSingle();
            c.Bind<NeedsSceneOnly>().AsSingle();
        });
        using var scene = project.CreateChild("MetaScene", c =>
        {
            c.Bind<IService>().To<SceneService>().AsSingle();
            c.Bind<SceneOnly>().AsSingle();
        });

        var fromScene = scene.Resolve<Consumer>();
        Assert.Equal("project", fromScene.Service.Name);
        Assert.Same(fromScene, project.Resolve<Consumer>());
        Assert.ThrowsAny<Exception>(() => scene.Resolve<NeedsSceneOnly>());
    }

    public sealed class Multi : IService, IDisposable
    {
        public static int Made;
        public Multi() => Made++;
        public string Name => "multi";
        public void Dispose() { }
    }

    [Fact]
    public void LifetimesSingleSharesPerTypeCachedPerBindingTransientPerRequest()
    {
        Multi.Made = 0;
        using var project = Container.CreateProject(c =>
        {
            c.Bind<IService, Multi>().To<Multi>().AsSingle();
            c.Bind<IDisposable>().To<Multi>().AsSingle();
        });
        Assert.Same(project.Resolve<IService>(), project.Resolve<Multi>());
        Assert.Same(project.Resolve<Multi>(), project.Resolve<IDisposable>());
        Assert.Equal(1, Multi.Made);

        using var cached = Container.CreateProject(c =>
        {
            c.Bind<IService>().To<Multi>().AsCached();
            c.Bind<IService>().To<Multi>().AsCached();
            c.Bind<Multi>().AsTransient();
        });
        var list = cached.ResolveAll<IService>();
        Assert.Equal(2, list.Count);
        Assert.NotSame(list[0], list[1]);
        Assert.Same(list[0], cached.ResolveAll<IService>()[0]);
        Assert.NotSame(cached.Resolve<Multi>(), cached.Resolve<Multi>());
    }

    [Theory]
    [InlineData("single", 1)]
    [InlineData("cached", 1)]
    [InlineData("transient", 2)]
    public void AMethodBindingResolvedTwiceCallsItsMethodOncePerLifetime(string lifetime, int made)
    {
        var calls = 0;
        using var project = Container.CreateProject(c =>
        {
            var binding = c.Bind<IService>().FromMethod(_ =>
            {
                calls++;
                return new ProjectService();
            });
            _ = lifetime switch { "single" => binding.AsSingle(), "cached" => binding.AsCached(), _ => binding.AsTransient() };
        });
        var first = project.Resolve<IService>();
        var second = project.Resolve<IService>();
        Assert.Equal(made, calls);
        Assert.Equal(made == 1, ReferenceEquals(first, second));
    }

    public interface ILevelNumberProvider;

    [Fact]
    public void InstanceBindingsHandOutTheObjectOrNull()
    {
        var service = new ProjectService();
        using var project = Container.CreateProject(c =>
        {
            c.BindInstance<IService>(service);
            c.Bind<ILevelNumberProvider>().FromInstance(null);
        });
        Assert.Same(service, project.Resolve<IService>());
        Assert.Null(project.Resolve(typeof(ILevelNumberProvider)));
        Assert.Throws<ArgumentException>(() => Container.CreateProject(c => c.Bind<IService>().FromInstance("text")));
    }

    public interface IJournal;
    public sealed class SequentialJournal : IJournal;
    public sealed class RandomJournal : IJournal;
    public sealed class JournalProvider(IJournal[] journals, IReadOnlyList<IJournal> again, List<IJournal> list)
    {
        public IJournal[] Journals { get; } = journals;
        public IReadOnlyList<IJournal> Again { get; } = again;
        public List<IJournal> List { get; } = list;
    }

    [Fact]
    public void ListsComeInBindingOrderInEveryShape()
    {
        using var project = Container.CreateProject(c =>
        {
            c.Bind<IJournal, SequentialJournal>().To<SequentialJournal>().AsSingle();
            c.Bind<IJournal>().To<RandomJournal>().AsSingle();
            c.Bind<JournalProvider>().AsSingle();
        });
        var provider = project.Resolve<JournalProvider>();
        Assert.IsType<SequentialJournal>(provider.Journals[0]);
        Assert.IsType<RandomJournal>(provider.Journals[1]);
        Assert.Equal(provider.Journals, provider.Again);
        Assert.Equal(provider.Journals, provider.List);
        Assert.Same(project.Resolve<SequentialJournal>(), provider.Journals[0]);
    }

    [Fact]
    public void ASingleRequestWithSeveralBindingsFails()
    {
        using var project = Container.CreateProject(c =>
        {
            c.Bind<IJournal>().To<SequentialJournal>().AsSingle();
            c.Bind<IJournal>().To<RandomJournal>().AsSingle();
        });
#if DEBUG
        var e = Assert.Throws<ResolveException>(() => project.Resolve<IJournal>());
        Assert.Contains("2 bindings of IJournal", e.Message);
#else
        // A release build logs the fault and goes on with the first binding.
        using var log = Log.Capture();
        Assert.IsType<SequentialJournal>(project.Resolve<IJournal>());
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("2 bindings of IJournal", StringComparison.Ordinal));
#endif
    }

    // Screen-template sources as the composition root wires them: the project's composite asks three sources, a
    // scene's composite asks only the scene's own sources, and neither composite receives itself.
    public interface IPrefabProvider { string Name { get; } }
    public interface INavigation { IPrefabProvider Provider { get; } }
    public sealed class Composite(IPrefabProvider[] providers) : IPrefabProvider
    {
        public IPrefabProvider[] Providers { get; } = providers;
        public string Name => "composite(" + string.Join(",", Providers.Select(p => p.Name)) + ")";
    }
    public sealed class FromConfigAsset : IPrefabProvider { public string Name => "config"; }
    public sealed class FromAddressables : IPrefabProvider { public string Name => "addressables"; }
    public sealed class FromResources : IPrefabProvider { public string Name => "resources"; }
    public sealed class FromDailyChallenge : IPrefabProvider { public string Name => "dc"; }
    public sealed class FrontNavigation(IPrefabProvider provider) : INavigation { public IPrefabProvider Provider { get; } = provider; }
    public sealed class GiftNavigation(IPrefabProvider provider) : INavigation { public IPrefabProvider Provider { get; } = provider; }
    public sealed class SceneNavigation(IPrefabProvider provider) : INavigation { public IPrefabProvider Provider { get; } = provider; }

    [Fact]
    public void ConditionsAndNearestContainerListsGiveEachCompositeItsOwnSources()
    {
        using var project = Container.CreateProject(c =>
        {
            c.Bind<FrontNavigation>().AsSingle();
            c.Bind<GiftNavigation>().AsSingle();
            c.Bind<IPrefabProvider>()
                .FromSubContainerResolve("ScreenPrefabProviders", sub => sub.Bind<IPrefabProvider>().To<Composite>().AsSingle().WhenNotInjectedInto<Composite>())
                .AsSingle().WhenInjectedInto(typeof(FrontNavigation), typeof(GiftNavigation));
            c.Bind<IPrefabProvider>().To<FromConfigAsset>().AsSingle().WhenInjectedInto<Composite>();
            c.Bind<IPrefabProvider>().To<FromAddressables>().AsSingle().WhenInjectedInto<Composite>();
            c.Bind<IPrefabProvider>().To<FromResources>().AsSingle().WhenInjectedInto<Composite>();
        });
        using var scene = project.CreateChild("MetaScene", c =>
        {
            c.Bind<INavigation>().To<SceneNavigation>().AsSingle();
            c.Bind<IPrefabProvider>().To<Composite>().AsSingle().WhenInjectedInto<INavigation>();
            c.Bind<IPrefabProvider>().To<FromDailyChallenge>().AsSingle().WhenInjectedInto<Composite>();
            c.Bind<IPrefabProvider>().To<FromConfigAsset>().AsSingle().WhenInjectedInto<Composite>();
        });

        var front = project.Resolve<FrontNavigation>();
        Assert.Equal("composite(config,addressables,resources)", front.Provider.Name);
        Assert.Same(front.Provider, project.Resolve<GiftNavigation>().Provider);
        Assert.Equal("composite(dc,config)", scene.Resolve<INavigation>().Provider.Name);
        Assert.False(project.TryResolve<IPrefabProvider>(out _));
    }

    public sealed class GoalsProvider(string flow) { public string Flow { get; } = flow; }
    public sealed class NeedsGoals(GoalsProvider[] providers) { public GoalsProvider[] Providers { get; } = providers; }

    [Fact]
    public void ConstructorArgumentsGoToTheirParametersPerBinding()
    {
        using var scene = Container.CreateProject(c =>
        {
            c.Bind<GoalsProvider>().AsCached().WithArguments("SagaRandom");
            c.Bind<GoalsProvider>().AsCached().WithArguments("SagaSequential");
            c.Bind<GoalsProvider>().AsSingle().WithArguments("DcCurrentScrapbook");
            c.Bind<NeedsGoals>().AsSingle();
        });
        Assert.Equal(["SagaRandom", "SagaSequential", "DcCurrentScrapbook"], scene.Resolve<NeedsGoals>().Providers.Select(p => p.Flow));
    }

    public sealed class WithFunc(Func<IService> later, Container container, IInstantiator instantiator)
    {
        public Func<IService> Later { get; } = later;
        public Container Container { get; } = container;
        public IInstantiator Instantiator { get; } = instantiator;
    }

    [Fact]
    public void FuncsResolveLaterAndTheContainerInjectsItself()
    {
        using var project = Container.CreateProject(c => c.Bind<WithFunc>().AsSingle());
        using var scene = project.CreateChild("GameScene", c =>
        {
            c.Bind<WithFunc>().AsTransient();
            c.Bind<IService>().To<SceneService>().AsSingle();
        });
        var built = scene.Resolve<WithFunc>();
        Assert.Same(scene, built.Container);
        Assert.Same(scene, built.Instantiator);
        Assert.Equal("scene", built.Later().Name);
        Assert.Same(project, project.Resolve<WithFunc>().Container);
        Assert.Throws<ResolveException>(() => project.Resolve<WithFunc>().Later());
    }

    [Fact]
    public void BindingsCloseWhenTheContainerIsBuilt()
    {
        using var project = Container.CreateProject(_ => { });
        Assert.Throws<InvalidOperationException>(() => project.Bind<IService>());
        Assert.Throws<ResolveException>(() => Container.CreateProject(c => c.Bind<IService>()));
        Assert.Throws<ArgumentException>(() => Container.CreateProject(c => c.Bind<IService>().To<Consumer>()));
    }
}

public class DIInjectionTests
{
    public sealed class Dependency;

    public class Base
    {
        public List<string> Calls { get; } = new();
        [Inject] private void InjectBase(Dependency d) => Calls.Add("base");
        [Inject] protected virtual void Construct(Dependency d) => Calls.Add("virtual base");
    }

    public sealed class Derived : Base
    {
        [Inject] public void InjectDerived(Dependency d, IInstantiator instantiator) => Calls.Add("derived");
        protected override void Construct(Dependency d) => Calls.Add("virtual override");
    }

    [Fact]
    public void InjectMethodsRunBaseFirstAndAnOverrideOnce()
    {
        using var project = Container.CreateProject(c => c.Bind<Dependency>().AsSingle());
        project.Start();
        var target = new Derived();
        project.Inject(target);
        Assert.Equal(["base", "virtual override", "derived"], target.Calls);
        project.Inject(target);
        Assert.Equal(6, target.Calls.Count);
    }

    public sealed class Unbound;
    public sealed class NeedsUnbound { [Inject] public void Construct(Unbound u) { } }

    [Fact]
    public void InjectingWithAMissingBindingNamesTheMethodAndType()
    {
        using var project = Container.CreateProject(_ => { });
        var e = Assert.Throws<ResolveException>(() => project.Inject(new NeedsUnbound()));
        Assert.Contains("NeedsUnbound.Construct", e.Message);
        Assert.Contains("No binding of Unbound", e.Message);
    }

    public sealed class Log2(List<string> log) { public List<string> Entries { get; } = log; }

    public sealed class SceneComponent
    {
        public Log2? Log;
        [Inject] public void Construct(Log2 log) { Log = log; log.Entries.Add("component injected"); }
    }

    public sealed class Eager : IInitializable
    {
        private readonly Log2 log;
        public Eager(Log2 log) { this.log = log; log.Entries.Add("non-lazy created"); }
        public void Initialize() => log.Entries.Add("initialised");
    }

    [Fact]
    public void QueuedAndComponentInjectionComeBeforeNonLazyCreationAndInitialisation()
    {
        var entries = new List<string>();
        var queued = new SceneComponent();
        var component = new SceneComponent();
        using var project = Container.CreateProject(c =>
        {
            c.Bind<Log2>().FromInstance(new Log2(entries));
            c.Bind<Eager, IInitializable>().To<Eager>().AsSingle().NonLazy();
            c.QueueForInject(queued);
            c.QueueForInject(component);
        });
        project.Inject(component);
        project.Start();
        Assert.Equal(["component injected", "component injected", "non-lazy created", "initialised"], entries);
    }

    // Method injection tolerates a cycle between two singles; constructors cannot have one.
    public sealed class Left
    {
        public Right? Other;
        [Inject] public void Construct(Right right) => Other = right;
    }

    public sealed class Right
    {
        public Left? Other;
        [Inject] public void Construct(Left left) => Other = left;
    }

    public sealed class CtorA(CtorB b) { public CtorB B { get; } = b; }
    public sealed class CtorB(CtorA a) { public CtorA A { get; } = a; }

    [Fact]
    public void MethodInjectionToleratesCyclesAndTheWiringCheckFindsConstructorCycles()
    {
        using var project = Container.CreateProject(c =>
        {
            c.Bind<Left>().AsSingle();
            c.Bind<Right>().AsSingle();
            c.Bind<CtorA>().AsSingle();
            c.Bind<CtorB>().AsSingle();
            c.Bind<DIResolutionTests.Consumer>().AsSingle();
        });
        var left = project.Resolve<Left>();
        Assert.Same(left, left.Other!.Other);

        var problems = project.CheckWiring();
        Assert.Equal(["CtorA", "CtorB", "Consumer"], problems.Select(p => p.Contract.Name));
        Assert.Contains(problems, p => p.Describe().Contains("ircular", StringComparison.Ordinal));
        Assert.Contains("IService", problems[2].Describe());
    }

    public sealed class Made(Dependency dependency, int number, string text = "default")
    {
        public Dependency Dependency { get; } = dependency;
        public int Number { get; } = number;
        public string Text { get; } = text;
        public bool Injected;
        [Inject] public void Construct() => Injected = true;
    }

    [Fact]
    public void InstantiateTakesArgumentsByTypeThenBindingsThenDefaultsAndInjects()
    {
        using var project = Container.CreateProject(c => c.Bind<Dependency>().AsSingle());
        var made = project.Instantiate<Made>(7);
        Assert.Equal((7, "default", true), (made.Number, made.Text, made.Injected));
        Assert.Same(project.Resolve<Dependency>(), made.Dependency);
        Assert.Equal("given", project.Instantiate<Made>("given", 1).Text);
        Assert.Throws<ResolveException>(() => project.Instantiate<Made>());
        Assert.Throws<ResolveException>(() => project.Instantiate<Made>(1, 2.5));
    }

    // A bound type with several constructors, as the container chooses among them.
    public sealed class Several
    {
        public string Chosen { get; }
        public Several() => Chosen = "none";
        public Several(Dependency dependency, string label = "default") => Chosen = "dependency " + label;
        public Several(Dependency dependency, Unbound unbound, int extra) => Chosen = "unbound";
    }

    public sealed class TwoOfOneLength
    {
        public TwoOfOneLength(Dependency dependency) { }
        public TwoOfOneLength(DIResolutionTests.IService service) { }
    }

    public sealed class Failing
    {
        public Failing(Dependency dependency) => throw new InvalidOperationException("the constructor failed");
    }

    [Fact]
    public void ABoundTypeIsBuiltThroughItsLongestConstructorWhoseParametersAllResolveAndTwoOfOneLengthAreRefused()
    {
        using var project = Container.CreateProject(c =>
        {
            c.Bind<Dependency>().AsSingle();
            c.Bind<DIResolutionTests.IService>().To<DIResolutionTests.ProjectService>().AsSingle();
            c.Bind<Several>().AsTransient();
            c.Bind<TwoOfOneLength>().AsSingle();
            c.Bind<Failing>().AsSingle();
        });
        Assert.Equal("dependency default", project.Resolve<Several>().Chosen);

        var ambiguous = Assert.ThrowsAny<Exception>(() => project.Resolve<TwoOfOneLength>());
        Assert.Contains(Chain(ambiguous), e => e.Message.Contains("TwoOfOneLength", StringComparison.Ordinal));

        // The constructor's own failure is what the caller finds as the cause, not a wrapper of reflection.
        var failed = Assert.ThrowsAny<Exception>(() => project.Resolve<Failing>());
        Assert.Contains(Chain(failed), e => e is InvalidOperationException && e.Message == "the constructor failed");
        Assert.DoesNotContain(Chain(failed), e => e is System.Reflection.TargetInvocationException);
    }

    private static List<Exception> Chain(Exception error)
    {
        var chain = new List<Exception>();
        for (Exception? e = error; e is not null; e = e.InnerException) chain.Add(e);
        return chain;
    }
}
