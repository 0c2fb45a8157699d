/*
 * Exercises the container's factories, memory pools and string-keyed sub-containers through small
 * nested types modelled on game code. Each test binds those types in a project container, resolves
 * a consumer such as TileViewProvider or FlowHelperProvider, and asserts on what was injected into
 * it. The nested types leave traces in their results: GameFromLevel alters its arguments and
 * TileView keeps a list of lifecycle steps, so the asserts can tell which path ran and in what
 * order. TileView.Made is static and outlives a container, so the pool test sets it to zero before
 * it counts.
 */
using Platform.DI;
using Xunit;

namespace Platform.Tests;

public class DIFactoryPoolTests
{
    public sealed class Level(string name) { public string Name { get; } = name; }
    public sealed class Rules;
    public interface IGame { Level? Level { get; } }
    public sealed class Game(Level? level, int slots, Rules rules) : IGame
    {
        public Level? Level { get; } = level;
        public int Slots { get; } = slots;
        public Rules Rules { get; } = rules;
    }
    public sealed class GameFactory : Factory<Level?, int, IGame>;
    /// <summary>
    /// Marks both arguments so that a result shows it came through here and not from plain
    /// construction: ("one", 3) becomes ("via one", 6). A null level is accepted, because null
    /// concatenates as empty text and leaves "via ".
    /// </summary>
    public sealed class GameFromLevel(Rules rules) : IFactory<Level?, int, IGame>
    {
        public IGame Create(Level? level, int slots) => new Game(new Level("via " + level?.Name), slots * 2, rules);
    }
    /// <summary>
    /// Takes the number before the level, while Game's constructor takes the level first. Create(7,
    /// null) must still give Slots 7 and Level null, so arguments have to reach parameters by type
    /// and not by position.
    /// </summary>
    public sealed class HandFactory : Factory<int, Level?, Game>;

    [Fact]
    public void FactoriesBuildPlainlyWithArgumentsAndBindingsOrThroughACustomFactory()
    {
        using var project = Container.CreateProject(c =>
        {
            c.Bind<Rules>().AsSingle();
            c.BindFactory<int, Level?, Game, HandFactory>();
            c.BindFactory<Level?, int, IGame, GameFactory>().FromFactory<GameFromLevel>();
        });
        var plain = project.Resolve<HandFactory>().Create(7, null);
        Assert.Equal(7, plain.Slots);
        Assert.Null(plain.Level);
        Assert.Same(project.Resolve<Rules>(), plain.Rules);
        // The factory builds a new Game on each Create, while the Rules inside come from the
        // single binding checked just above.
        Assert.NotSame(plain, project.Resolve<HandFactory>().Create(7, null));
        Assert.Equal("x", project.Resolve<HandFactory>().Create(1, new Level("x")).Level!.Name);

        var custom = (Game)project.Resolve<GameFactory>().Create(new Level("one"), 3);
        Assert.Equal(("via one", 6), (custom.Level!.Name, custom.Slots));
        Assert.Equal("via ", project.Resolve<GameFactory>().Create(null, 1).Level!.Name);
        // GameFromLevel implements the (Level, int) contract returning IGame, not HandFactory's
        // (int, Level) returning Game. The mismatch has to surface while the project is being
        // created, before anything is resolved.
        Assert.Throws<ArgumentException>(() => Container.CreateProject(c => c.BindFactory<int, Level?, Game, HandFactory>().FromFactory<GameFromLevel>()));
    }

    public sealed class LayoutPlain : IFactory<Level, string> { public string Create(Level level) => "layout " + level.Name; }
    /// <summary>
    /// Consumes the one-parameter factory and implements the two-parameter one. The two are
    /// different closed generic types and so separate contracts, which keeps this class from
    /// depending on itself.
    /// </summary>
    public sealed class LayoutAdjusted(IFactory<Level, string> plain) : IFactory<Level, int, string>
    {
        public string Create(Level level, int difficulty) => plain.Create(level) + " adjusted " + difficulty;
    }
    public sealed class Dealer(IFactory<Level, int, string> layouts) { public string Deal(Level level) => layouts.Create(level, 2); }

    [Fact]
    public void FactoryInterfacesBindLikeAnyContractWithConditions()
    {
        using var scene = Container.CreateProject(c =>
        {
            // The condition limits this binding to LayoutAdjusted's constructor. A direct request
            // has no such target, which is why TryResolve at the end of the test reports false
            // although the binding exists.
            c.Bind<IFactory<Level, string>>().To<LayoutPlain>().AsSingle().WhenInjectedInto<LayoutAdjusted>();
            c.Bind<IFactory<Level, int, string>>().To<LayoutAdjusted>().AsSingle();
            c.Bind<Dealer>().AsSingle();
        });
        Assert.Equal("layout a adjusted 2", scene.Resolve<Dealer>().Deal(new Level("a")));
        Assert.False(scene.TryResolve<IFactory<Level, string>>(out _));
    }

    public sealed class Tile(char type) { public char Type { get; } = type; }
    public sealed class TileView
    {
        /// <summary>
        /// Counts constructor calls across all pools, so a reused view leaves it unchanged.
        /// </summary>
        public static int Made;
        public TileView() => Made++;
        public Tile? Tile;
        public bool Active;
        public List<string> Steps { get; } = new();
        [Inject] public void Construct() => Steps.Add("injected");
    }

    /// <summary>
    /// The tile type is a constructor argument given per binding by WithArguments, so one pool
    /// class can be bound several times and each instance tells which tiles it serves.
    /// </summary>
    public sealed class TileViewPool(char tileType) : MemoryPool<Tile, TileView>
    {
        public char TileType { get; } = tileType;
        protected override void OnCreated(TileView item) => item.Steps.Add("created");
        protected override void Reinitialize(Tile tile, TileView view)
        {
            view.Tile = tile;
            view.Active = true;
            view.Steps.Add("spawned " + tile.Type);
        }
        /// <summary>
        /// Clearing Tile means a returned view no longer knows its type, so
        /// TileViewProvider.Despawn can only be called with a view that is currently spawned.
        /// </summary>
        protected override void OnDespawned(TileView view)
        {
            view.Active = false;
            view.Tile = null;
            view.Steps.Add("despawned");
        }
    }

    public sealed class TileViewProvider(TileViewPool[] pools)
    {
        /// <summary>
        /// Keyed by tile type. ToDictionary throws on a repeated key, so two pools bound with the
        /// same character would make the provider's construction fail.
        /// </summary>
        private readonly Dictionary<char, TileViewPool> byType = pools.ToDictionary(p => p.TileType);
        public TileView? Spawn(Tile tile) => byType.TryGetValue(tile.Type, out var pool) ? pool.Spawn(tile) : null;
        /// <summary>
        /// Tile is read to pick the pool before the pool's OnDespawned sets it to null.
        /// </summary>
        public void Despawn(TileView view) => byType[view.Tile!.Type].Despawn(view);
        public TileViewPool Pool(char type) => byType[type];
    }

    [Fact]
    public void PoolsPerTileTypeMakeItemsOnlyWhenEmptyAndReuseReturnedOnes()
    {
        TileView.Made = 0;
        using var scene = Container.CreateProject(c =>
        {
            c.Bind<TileViewProvider>().AsSingle();
            c.BindMemoryPool<TileView, TileViewPool>().WithArguments('t');
            // This pool gets its items from a method, yet they still go through
            // container.Instantiate, which lets the container inject them.
            c.BindMemoryPool<TileView, TileViewPool>().WithArguments('g').FromMethod(container => container.Instantiate<TileView>());
            c.BindMemoryPool<TileView, TileViewPool>().WithArguments('j');
        });
        var provider = scene.Resolve<TileViewProvider>();
        var first = provider.Spawn(new Tile('t'))!;
        var second = provider.Spawn(new Tile('t'))!;
        Assert.Equal(["injected", "created", "spawned t"], first.Steps);
        Assert.Null(provider.Spawn(new Tile('e')));

        provider.Despawn(first);
        Assert.False(first.Active);
        // Goes to the pool directly, since the provider would hit the cleared Tile first and fail
        // with a NullReferenceException instead of the pool's own refusal.
        Assert.Throws<InvalidOperationException>(() => provider.Pool('t').Despawn(first));
        var again = provider.Spawn(new Tile('t'))!;
        Assert.Same(first, again);
        // Three spawns of 't' needed two constructions, because the third took back the returned
        // view. The 'g' spawn below brings the count to 3, as its pool starts empty.
        Assert.Equal(2, TileView.Made);
        Assert.Equal((2, 0), (provider.Pool('t').NumActive, provider.Pool('t').NumInactive));
        Assert.NotSame(second, provider.Spawn(new Tile('g')));
        Assert.Equal(3, TileView.Made);
        // A pool created by hand has no container behind it to supply items, so spawning has to
        // fail.
        Assert.Throws<InvalidOperationException>(() => new TileViewPool('x').Spawn(new Tile('x')));
    }

    // Game-flow descriptors as the project container wires them: three string-keyed sub-containers, each giving a
    // descriptor its flow name (a string bound only into it), its ad placements and a level-number provider (null
    // for the daily challenge).
    public interface IPlacements { string Name { get; } }
    public sealed class SagaPlacements : IPlacements { public string Name => "saga"; }
    public sealed class DcPlacements : IPlacements { public string Name => "dc"; }
    public interface ILevelNumbers;
    public sealed class SagaNumbers : ILevelNumbers;
    public sealed class FlowHelper(string flow, IPlacements placements, ILevelNumbers? numbers)
    {
        public string Flow { get; } = flow;
        public IPlacements Placements { get; } = placements;
        public ILevelNumbers? Numbers { get; } = numbers;
    }
    public sealed class FlowHelperProvider(FlowHelper[] helpers) { public FlowHelper[] Helpers { get; } = helpers; }

    /// <summary>
    /// Returns an installer that closes over the name and the flag, so one method can describe all
    /// three flows.
    /// </summary>
    private static Action<Container> Flow<TPlacements>(string name, bool numbers) where TPlacements : IPlacements => sub =>
    {
        sub.Bind<FlowHelper>().AsSingle();
        // The condition keeps this string away from other consumers, as a bare string contract
        // would otherwise match any string parameter.
        sub.Bind<string>().FromInstance(name).WhenInjectedInto<FlowHelper>();
        sub.Bind<IPlacements>().To<TPlacements>().AsSingle();
        // The null is bound explicitly, so the daily flow's numbers parameter has a binding and
        // CheckWiring has nothing to report.
        if (numbers) sub.Bind<ILevelNumbers>().To<SagaNumbers>().AsSingle();
        else sub.Bind<ILevelNumbers>().FromInstance(null);
    };

    [Fact]
    public void FlowDescriptorsComeFromTheirSubContainersInBindingOrder()
    {
        using var project = Container.CreateProject(c =>
        {
            c.Bind<FlowHelperProvider>().AsSingle();
            c.Bind<FlowHelper>().FromSubContainerResolve("SagaSequential", Flow<SagaPlacements>("SagaSequential", true)).AsCached();
            c.Bind<FlowHelper>().FromSubContainerResolve("SagaRandom", Flow<SagaPlacements>("SagaRandom", true)).AsCached();
            c.Bind<FlowHelper>().FromSubContainerResolve("DcCurrentScrapbook", Flow<DcPlacements>("DcCurrentScrapbook", false)).AsCached();
        });
        project.Start();
        var helpers = project.Resolve<FlowHelperProvider>().Helpers;
        Assert.Equal(["SagaSequential", "SagaRandom", "DcCurrentScrapbook"], helpers.Select(h => h.Flow));
        Assert.Equal(["saga", "saga", "dc"], helpers.Select(h => h.Placements.Name));
        // Each sub-container owns its own single SagaNumbers, although both were set up by the
        // same installer code.
        Assert.NotSame(helpers[0].Numbers, helpers[1].Numbers);
        Assert.Null(helpers[2].Numbers);
        Assert.Empty(project.CheckWiring());
    }
}
