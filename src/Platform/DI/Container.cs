using System.Reflection;
using System.Runtime.ExceptionServices;
using Autofac;

namespace Platform.DI;

/// <summary>
/// A dependency-injection container over Autofac. The project container is the root; each scene gets a child
/// (<see cref="CreateChild(string, Action{Container})"/>) and string-keyed sub-containers are built lazily under
/// either. A request is served by the nearest container (starting at the one that owns the requesting binding) that
/// has a binding applicable to it, so a scene binding shadows a project binding for the objects built in the scene,
/// while an object built from a project binding never sees a scene binding. Lists follow the same rule: all the
/// applicable bindings of the nearest container that has any, in binding order.
/// <para>
/// Life of a container: install (Bind…), then <see cref="CreateNonLazy"/> (queued injections, non-lazy objects, the
/// objects of the hook bindings), <see cref="Initialize"/> (initialise hooks in binding order), <see cref="Tick"/> every
/// frame, <see cref="Dispose"/> (dispose hooks in reverse binding order). The hooks are run here, never by Autofac, and
/// no object is initialised or disposed twice. Main thread only.
/// </para>
/// </summary>
public sealed partial class Container : IInstantiator, IDisposable
{
    private enum State
    {
        Installing,
        Sealed,
        Building,
        Built,
        Initializing,
        Initialized,
        Disposing,
        Disposed,
    }

    private readonly Session session;
    private readonly List<Binding> bindings = new();
    private readonly Dictionary<Type, List<Binding>> byContract = new();
    private readonly List<object> queued = new();
    private readonly HashSet<object> injectedWhileBuilding = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, Container> subContainers = new(StringComparer.Ordinal);
    private readonly List<Container> subOrder = new();
    private readonly List<Container> children = new();
    private readonly List<IInitializable> initializables = new();
    private readonly List<IDisposable> disposables = new();
    private readonly List<ITickable> tickables = new();
    private readonly Platform.Scene.LoadedScene? scene;
    private ILifetimeScope? scope;
    private State state;

    private Container(Container? parent, string name, bool isSubContainer)
    {
        Parent = parent;
        Name = name;
        IsSubContainer = isSubContainer;
        session = parent?.session ?? new Session();
    }

    public string Name { get; }

    /// <summary>The scene this container belongs to (its parent's for a sub-container; none for the project).</summary>
    public Platform.Scene.LoadedScene? Scene
    {
        get => scene ?? (IsSubContainer ? Parent?.Scene : null);
        private init => scene = value;
    }

    public Container? Parent { get; }

    public bool IsSubContainer { get; }

    public bool IsDisposed => state == State.Disposed;

    public bool IsInitialized => state is State.Initialized;

    public IReadOnlyList<Binding> Bindings => bindings;

    /// <summary>The sub-containers built so far, in the order they were built.</summary>
    public IReadOnlyList<Container> SubContainers => subOrder;

    // ---- building ------------------------------------------------------------------------------------------------

    /// <summary>Builds the project (root) container from <paramref name="installers"/>, in order.</summary>
    public static Container CreateProject(params Installer[] installers) =>
        CreateProject(c => { foreach (var i in installers) c.Install(i); });

    public static Container CreateProject(Action<Container> install, string name = "project")
    {
        var container = new Container(null, name, isSubContainer: false);
        container.InstallAndSeal(install);
        return container;
    }

    /// <summary>Builds a child container (a scene's) whose parent is this one; dispose it when the scene goes.</summary>
    public Container CreateChild(string name, params Installer[] installers) =>
        CreateChild(name, c => { foreach (var i in installers) c.Install(i); });

    public Container CreateChild(string name, Action<Container> install) => CreateChild(name, install, null);

    /// <summary>A child container for <paramref name="scene"/>, whose installers can reach the scene's objects.</summary>
    public Container CreateChild(string name, Action<Container> install, Platform.Scene.LoadedScene? scene)
    {
        ThrowIfDisposed();
        if (state < State.Sealed) throw new InvalidOperationException($"{Name} is still installing; a child needs a built parent.");
        var child = new Container(this, name, isSubContainer: false) { Scene = scene };
        child.InstallAndSeal(install);
        children.Add(child);
        return child;
    }

    private void InstallAndSeal(Action<Container> install)
    {
        install(this);
        Seal();
    }

    /// <summary>Runs an installer's bindings into this container.</summary>
    public void Install(Installer installer)
    {
        ArgumentNullException.ThrowIfNull(installer);
        ThrowIfNotInstalling();
        installer.InstallInto(this);
    }

    public void Install<TInstaller>() where TInstaller : Installer, new() => Install(new TInstaller());

    public BindingBuilder Bind<TContract>() => Bind(typeof(TContract));

    public BindingBuilder Bind<T1, T2>() => Bind(typeof(T1), typeof(T2));

    public BindingBuilder Bind<T1, T2, T3>() => Bind(typeof(T1), typeof(T2), typeof(T3));

    public BindingBuilder Bind<T1, T2, T3, T4>() => Bind(typeof(T1), typeof(T2), typeof(T3), typeof(T4));

    /// <summary>One binding serving every contract in <paramref name="contracts"/> with the same object(s).</summary>
    public BindingBuilder Bind(params Type[] contracts)
    {
        ThrowIfNotInstalling();
        if (contracts.Length == 0) throw new ArgumentException("A binding needs at least one contract.");
        var binding = new Binding(this, bindings.Count, contracts.Distinct().ToArray());
        bindings.Add(binding);
        foreach (var contract in binding.Contracts)
        {
            if (!byContract.TryGetValue(contract, out var list)) byContract[contract] = list = new List<Binding>();
            list.Add(binding);
        }
        var builder = new BindingBuilder(binding);
        var concrete = binding.Contracts.Where(c => !c.IsAbstract && !c.IsInterface && !c.ContainsGenericParameters).ToArray();
        if (concrete.Length == 1 && binding.Contracts.All(c => c.IsAssignableFrom(concrete[0]))) builder.To(concrete[0]);
        return builder;
    }

    /// <summary>Binds every interface of <typeparamref name="T"/> (the hook interfaces included) to one <typeparamref name="T"/>.</summary>
    public BindingBuilder BindInterfacesTo<T>() => Bind(InterfacesOf(typeof(T), self: false)).To<T>();

    /// <summary>Binds <typeparamref name="T"/> and every interface of it to one <typeparamref name="T"/>.</summary>
    public BindingBuilder BindInterfacesAndSelfTo<T>() => Bind(InterfacesOf(typeof(T), self: true)).To<T>();

    /// <summary>Binds an existing object as <typeparamref name="T"/>.</summary>
    public BindingBuilder BindInstance<T>(T instance) => Bind<T>().FromInstance(instance);

    private static Type[] InterfacesOf(Type type, bool self)
    {
        var interfaces = type.GetInterfaces();
        if (interfaces.Length == 0 && !self) throw new ArgumentException($"{type.Name} implements no interface.");
        return self ? [type, .. interfaces] : interfaces;
    }

    /// <summary>
    /// Has <paramref name="target"/>'s [Inject] methods called when the container finishes building (at once when it
    /// already has). An object queued and also injected as a component is injected only once while the container builds.
    /// </summary>
    public void QueueForInject(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        ThrowIfDisposed();
        if (state < State.Building) queued.Add(target);
        else Inject(target);
    }

    private void Seal()
    {
        foreach (var binding in bindings)
        {
            if (binding.Source == SourceKind.Type && binding.Implementation is null)
                throw new ResolveException($"Binding {binding} names no implementation.");
        }
        state = State.Sealed;
    }

    // The Autofac scope is built when a type binding is first resolved: a line of containers without type bindings
    // (and a game's start before its first such resolve) never pays for building it.
    private ILifetimeScope Scope => scope ??= BuildScope();

    private ILifetimeScope BuildScope()
    {
        if (state < State.Sealed) throw new InvalidOperationException($"{Name} is not built yet.");
        ThrowIfDisposed();
        if (Parent is not null) return Parent.Scope.BeginLifetimeScope(this, Register);
        var builder = new ContainerBuilder();
        Register(builder);
        return builder.Build();
    }

    private void Register(ContainerBuilder builder)
    {
        var singles = new Dictionary<Type, object>();
        foreach (var binding in bindings)
        {
            if (binding.Source != SourceKind.Type) continue;
            var implementation = binding.Implementation!;
            if (binding.Lifetime == Lifetime.Single && binding.Arguments is null && binding.OnCreated is null)
            {
                if (!singles.TryGetValue(implementation, out var key))
                {
                    key = new SingleKey(this, implementation);
                    RegisterType(builder, implementation, key, shared: true, null, null);
                    singles[implementation] = key;
                }
                binding.RegistrationKey = key;
            }
            else
            {
                binding.RegistrationKey = binding;
                RegisterType(builder, implementation, binding, binding.Lifetime != Lifetime.Transient, binding.Arguments, binding.OnCreated);
            }
        }
    }

    // Autofac activates through a delegate that builds the object here (see Activate) rather than through its reflection
    // activator, which compiles an expression tree for every constructor: the start then loads no expression compiler
    // and compiles no code for each bound type. Autofac still shares, orders and checks for cycles as before.
    private void RegisterType(ContainerBuilder builder, Type implementation, object key, bool shared, ArgumentList? arguments, Action<object>? onCreated)
    {
        var registration = builder.Register((context, _) => Activate(implementation, arguments, context))
            .Keyed<object>(key)
            .ExternallyOwned()
            .OnActivating(e =>
            {
                onCreated?.Invoke(e.Instance);
                session.Created(e.Instance, this);
            });
        if (shared) registration.SingleInstance();
        else registration.InstancePerDependency();
    }

    private sealed record SingleKey(Container Owner, Type Implementation);

    /// <summary>
    /// Builds <paramref name="implementation"/> through the public constructor with the most parameters that can all be
    /// supplied (bound contracts, given arguments, default values), as Autofac's own activator chooses; two such
    /// constructors of that length are an error.
    /// </summary>
    private object Activate(Type implementation, ArgumentList? arguments, IComponentContext context)
    {
        ConstructorInfo? chosen = null;
        Func<object?>[]? chosenProviders = null;
        List<string>? missing = null;
        foreach (var (constructor, parameters) in Constructors.Of(implementation))
        {
            if (chosen is not null && parameters.Length < chosenProviders!.Length) break;
            var providers = new Func<object?>[parameters.Length];
            var usable = true;
            foreach (var parameter in parameters)
            {
                if (TrySupply(parameter, implementation, arguments, context, out var provider)) providers[parameter.Position] = provider;
                else if (parameter.HasDefaultValue) { var d = parameter.DefaultValue; providers[parameter.Position] = () => d; }
                else
                {
                    (missing ??= new List<string>()).Add(parameter.ParameterType.Name + " " + parameter.Name);
                    usable = false;
                    break;
                }
            }
            if (!usable) continue;
            if (chosen is not null)
                throw new ResolveException($"Cannot build {implementation.Name} in {Name}: two public constructors of {parameters.Length} parameters can both be used.");
            chosen = constructor;
            chosenProviders = providers;
        }
        if (chosen is null)
        {
            var unbound = missing is null ? "" : " (unbound: " + string.Join(", ", missing) + ")";
            throw new ResolveException($"Cannot build {implementation.Name} in {Name}: no public constructor has all its parameters bound{unbound}.");
        }
        var values = new object?[chosenProviders!.Length];
        for (var i = 0; i < values.Length; i++) values[i] = chosenProviders[i]();
        try { return chosen.Invoke(values); }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            throw;
        }
    }

    /// <summary>The public constructors of a type with their parameters, longest first.</summary>
    private static class Constructors
    {
        public sealed record Candidate(ConstructorInfo Constructor, ParameterInfo[] Parameters);

        private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, Candidate[]> Cache = new();

        public static Candidate[] Of(Type type) => Cache.GetOrAdd(type, Find);

        private static Candidate[] Find(Type type)
        {
            var constructors = type.GetConstructors(BindingFlags.Public | BindingFlags.Instance);
            var result = new Candidate[constructors.Length];
            for (var i = 0; i < constructors.Length; i++) result[i] = new Candidate(constructors[i], constructors[i].GetParameters());
            Array.Sort(result, static (a, b) => b.Parameters.Length.CompareTo(a.Parameters.Length));
            return result;
        }
    }

    // ---- life ----------------------------------------------------------------------------------------------------

    /// <summary>Finishes building: injects the queued objects, creates the non-lazy objects in binding order, then the objects of the hook bindings.</summary>
    public void CreateNonLazy()
    {
        ThrowIfDisposed();
        if (state != State.Sealed) return;
        state = State.Building;
        Run(() =>
        {
            foreach (var target in queued.ToArray()) InjectDuringBuild(target);
            queued.Clear();
            foreach (var binding in bindings)
            {
                if (binding.IsNonLazy) Provide(binding, binding.Contracts[0], null, null);
            }
            foreach (var binding in bindings)
            {
                Collect(binding, initializables);
                Collect(binding, disposables);
                Collect(binding, tickables);
                Collect(binding, lateTickables);
            }
            for (var i = 0; i < subOrder.Count; i++) subOrder[i].CreateNonLazy();
            return 0;
        });
        state = State.Built;
    }

    private void Collect<THook>(Binding binding, List<THook> into) where THook : class
    {
        if (!binding.Lists(typeof(THook))) return;
        if (Provide(binding, typeof(THook), null, null) is THook hook && !into.Any(h => ReferenceEquals(h, hook))) into.Add(hook);
    }

    /// <summary>Runs the initialise hooks: the sub-containers' first (in the order they were built), then this container's in binding order.</summary>
    public void Initialize() => InitializeSome(static () => false);

    // The next of this container's own hooks to run while it initialises in parts.
    private int nextInitializable;
    private bool runningInitializables;

    /// <summary>
    /// Runs the initialise hooks in the order of <see cref="Initialize"/>, stopping after a hook when
    /// <paramref name="frameUsed"/> says so (the sub-containers' hooks run in the first call, together); true once every
    /// hook has run. The container ticks only from then on.
    /// </summary>
    public bool InitializeSome(Func<bool> frameUsed)
    {
        ThrowIfDisposed();
        if (state == State.Sealed) CreateNonLazy();
        if (state == State.Initialized) return true;
        // A hook that asks again while the hooks run is not answered by running the rest inside it.
        if (state is not (State.Built or State.Initializing) || runningInitializables) return false;
        var first = state == State.Built;
        state = State.Initializing;
        runningInitializables = true;
        bool done;
        try
        {
            done = Run(() =>
            {
                if (first)
                    for (var i = 0; i < subOrder.Count; i++) subOrder[i].Initialize();
                while (nextInitializable < initializables.Count)
                {
                    var hook = initializables[nextInitializable++];
                    if (!session.Initialized.Add(hook)) continue;
                    try { hook.Initialize(); }
                    catch (Exception e) { Log.Exception(e, $"Initialise hook {hook.GetType().Name} of {Name} failed"); }
                    if (nextInitializable < initializables.Count && frameUsed()) return false;
                }
                return true;
            });
        }
        finally { runningInitializables = false; }
        if (done) state = State.Initialized;
        return done;
    }

    /// <summary><see cref="CreateNonLazy"/> then <see cref="Initialize"/>.</summary>
    public void Start()
    {
        CreateNonLazy();
        Initialize();
    }

    /// <summary>Runs the per-frame hooks of this container, then of its sub-containers. A failing hook is logged; the others still run.</summary>
    public void Tick() => RunFrameHooks(static c => c.tickables, static t => t.Tick(), "Per-frame hook");

    /// <summary>When set (an allocation probe), told the bytes each Tick or LateTick hook allocated, with the hook.</summary>
    internal static Action<object, long>? HookAllocations { get; set; }

    private void RunFrameHooks<THook>(Func<Container, List<THook>> hooksOf, Action<THook> run, string what) where THook : class
    {
        if (state != State.Initialized) return;
        var hooks = hooksOf(this);
        for (var i = 0; i < hooks.Count; i++)
        {
            var probe = HookAllocations;
            var before = probe is null ? 0 : GC.GetAllocatedBytesForCurrentThread();
            try { run(hooks[i]); }
            catch (Exception e) { Log.Exception(e, $"{what} {hooks[i].GetType().Name} of {Name} failed"); }
            probe?.Invoke(hooks[i], GC.GetAllocatedBytesForCurrentThread() - before);
        }
        for (var i = 0; i < subOrder.Count; i++) subOrder[i].RunFrameHooks(hooksOf, run, what);
    }

    /// <summary>
    /// Ends the container: child containers first, then this container's dispose hooks in reverse binding order, then
    /// its sub-containers (last built first). Autofac disposes nothing it built.
    /// </summary>
    public void Dispose()
    {
        if (state is State.Disposing or State.Disposed) return;
        state = State.Disposing;
        for (var i = children.Count - 1; i >= 0; i--) children[i].Dispose();
        for (var i = disposables.Count - 1; i >= 0; i--)
        {
            var hook = disposables[i];
            if (!session.Disposed.Add(hook)) continue;
            try { hook.Dispose(); }
            catch (Exception e) { Log.Exception(e, $"Dispose hook {hook.GetType().Name} of {Name} failed"); }
        }
        for (var i = subOrder.Count - 1; i >= 0; i--) subOrder[i].Dispose();
        scope?.Dispose();
        if (Parent is not null && !IsSubContainer) Parent.children.Remove(this);
        state = State.Disposed;
    }

    // ---- resolving -----------------------------------------------------------------------------------------------

    public T Resolve<T>() => (T)Resolve(typeof(T))!;

    /// <summary>The object of the one applicable binding of <paramref name="contract"/> (or a list, a <c>Func&lt;T&gt;</c>, this container).</summary>
    public object? Resolve(Type contract) => Run(() => ResolveCore(contract, null, null, optional: false));

    public bool TryResolve<T>(out T value)
    {
        var found = Run(() => ResolveCore(typeof(T), null, null, optional: true));
        value = found is T t ? t : default!;
        return found is T;
    }

    /// <summary>Every object of the applicable bindings of <typeparamref name="T"/> in the nearest container that has any, in binding order.</summary>
    public IReadOnlyList<T> ResolveAll<T>() => Run(() => ResolveList(typeof(T), null, null).Cast<T>().ToArray());

    /// <summary>Whether a request for <paramref name="contract"/> from here would find a binding.</summary>
    public bool HasBinding(Type contract) => FindNearest(contract, null).Matches is not null;

    public bool HasBinding<T>() => HasBinding(typeof(T));

    public void Inject(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        Run(() =>
        {
            if (state < State.Initializing) InjectDuringBuild(target);
            else InjectNow(target);
            return 0;
        });
    }

    private void InjectDuringBuild(object target)
    {
        if (injectedWhileBuilding.Add(target)) InjectNow(target);
    }

    public T Instantiate<T>(params object[] arguments) => (T)Instantiate(typeof(T), arguments);

    public object Instantiate(Type type, params object[] arguments) => RunConstruct(type, ArgumentList.Of(arguments ?? []));

    private object RunConstruct(Type type, ArgumentList? arguments) => Run(() => Construct(type, arguments));

    internal object Construct(Type type, ArgumentList? arguments)
    {
        ThrowIfDisposed();
        if (type.IsAbstract || type.IsInterface || type.ContainsGenericParameters)
            throw new ResolveException($"{type.Name} cannot be built: it is abstract, an interface or an open generic.");
        var constructors = type.GetConstructors(BindingFlags.Public | BindingFlags.Instance)
            .OrderByDescending(c => c.GetParameters().Length);
        foreach (var constructor in constructors)
        {
            if (arguments is not null && !arguments.AllUsedBy(constructor)) continue;
            var parameters = constructor.GetParameters();
            var providers = new Func<object?>[parameters.Length];
            var usable = true;
            for (var i = 0; i < parameters.Length && usable; i++)
            {
                if (TrySupply(parameters[i], type, arguments, null, out var provider)) providers[i] = provider;
                else if (parameters[i].HasDefaultValue) { var d = parameters[i].DefaultValue; providers[i] = () => d; }
                else usable = false;
            }
            if (!usable) continue;
            var values = providers.Select(p => p()).ToArray();
            object created;
            try { created = constructor.Invoke(values); }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                ExceptionDispatchInfo.Capture(e.InnerException).Throw();
                throw;
            }
            session.Created(created, this);
            return created;
        }
        var given = arguments is null ? "" : $" with arguments ({arguments})";
        throw new ResolveException($"Cannot build {type.Name}{given} in {Name}: no public constructor has all its parameters bound.");
    }

    internal object? ResolveCore(Type contract, Type? target, IComponentContext? context, bool optional)
    {
        if (contract == typeof(Container) || contract == typeof(IInstantiator)) return this;
        var (_, matches) = FindNearest(contract, target);
        if (matches is not null) return ProvideOne(matches, contract, target, context);
        if (FuncResult(contract) is { } result) return MakeFunc(result, target);
        if (ElementOf(contract) is { } element) return MakeCollection(contract, element, ResolveList(element, target, context));
        if (optional) return null;
        throw new ResolveException(NoBinding(contract, target));
    }

    private string NoBinding(Type contract, Type? target) =>
        $"No binding of {contract.Name}" + (target is null ? "" : $" for {target.Name}") + $" in {Name}" + (Parent is null ? "" : " or its parents") + ".";

    /// <summary>The nearest container (from here up) with bindings of <paramref name="contract"/> that apply to <paramref name="target"/>.</summary>
    private (Container? Owner, List<Binding>? Matches) FindNearest(Type contract, Type? target)
    {
        for (var container = this; container is not null; container = container.Parent)
        {
            if (!container.byContract.TryGetValue(contract, out var list)) continue;
            List<Binding>? matches = null;
            foreach (var binding in list)
            {
                if (binding.Applies(contract, target)) (matches ??= new List<Binding>()).Add(binding);
            }
            if (matches is not null) return (container, matches);
        }
        return (null, null);
    }

    private object? ProvideOne(List<Binding> matches, Type contract, Type? target, IComponentContext? context)
    {
        if (matches.Count > 1)
        {
            var message = $"{matches.Count} bindings of {contract.Name}" + (target is null ? "" : $" for {target.Name}") +
                          $" in {matches[0].Owner.Name} where one was asked for: {string.Join("; ", matches)}";
#if DEBUG
            throw new ResolveException(message);
#else
            Log.Error(message);
#endif
        }
        var binding = matches[0];
        return binding.Owner.Provide(binding, contract, target, context);
    }

    private List<object?> ResolveList(Type element, Type? target, IComponentContext? context)
    {
        var (_, matches) = FindNearest(element, target);
        var result = new List<object?>(matches?.Count ?? 0);
        if (matches is null) return result;
        foreach (var binding in matches) result.Add(binding.Owner.Provide(binding, element, target, context));
        return result;
    }

    /// <summary>The object of <paramref name="binding"/> (of this container) for <paramref name="contract"/>.</summary>
    private object? Provide(Binding binding, Type contract, Type? target, IComponentContext? context)
    {
        ThrowIfDisposed();
        session.Enter(binding);
        try
        {
            switch (binding.Source)
            {
                case SourceKind.Instance:
                    return binding.Instance;
                case SourceKind.Method:
                    if (binding.Lifetime == Lifetime.Transient) return binding.Method!(new InjectContext(this, contract, target));
                    if (binding.TryGetCached(out var cached)) return cached;
                    var made = binding.Method!(new InjectContext(this, contract, target));
                    binding.SetCached(made);
                    return made;
                case SourceKind.SubContainer:
                    return SubContainerFor(binding).ProvideOwn(contract, target);
                default:
                    var own = Scope; // built first: it sets the binding's registration key
                    return (context ?? own).ResolveKeyed<object>(binding.RegistrationKey!);
            }
        }
        finally
        {
            session.Exit();
        }
    }

    /// <summary>Serves a contract for the parent from this sub-container's own bindings only.</summary>
    private object? ProvideOwn(Type contract, Type? target)
    {
        List<Binding>? matches = null;
        if (byContract.TryGetValue(contract, out var list))
        {
            foreach (var binding in list)
            {
                if (binding.Applies(contract, target)) (matches ??= new List<Binding>()).Add(binding);
            }
        }
        if (matches is null) throw new ResolveException($"Sub-container {Name} has no binding of {contract.Name} to serve its parent with.");
        return ProvideOne(matches, contract, target, null);
    }

    private Container SubContainerFor(Binding binding)
    {
        var id = binding.SubContainerId!;
        if (subContainers.TryGetValue(id, out var existing)) return existing;
        var sub = new Container(this, Name + "/" + id, isSubContainer: true);
        sub.InstallAndSeal(binding.SubContainerInstall!);
        subContainers[id] = sub;
        subOrder.Add(sub);
        // A sub-container built once its parent is building catches up after the current resolve has finished.
        session.After(() =>
        {
            if (sub.IsDisposed || state < State.Building) return;
            sub.CreateNonLazy();
            if (state >= State.Initializing && state < State.Disposing) sub.Initialize();
        });
        return sub;
    }

    /// <summary>Supplies a constructor or [Inject] parameter: an explicit argument, this container, a binding, a Func or a list.</summary>
    internal bool TrySupply(ParameterInfo parameter, Type target, ArgumentList? arguments, IComponentContext? context, out Func<object?> value)
    {
        if (arguments is not null && arguments.TryTake(parameter, out var argument))
        {
            value = () => argument;
            return true;
        }
        var type = parameter.ParameterType;
        if (type == typeof(Container) || type == typeof(IInstantiator) || FindNearest(type, target).Matches is not null
            || FuncResult(type) is not null || ElementOf(type) is not null)
        {
            value = () => ResolveCore(type, target, context, optional: false);
            return true;
        }
        value = null!;
        return false;
    }

    private static Type? FuncResult(Type type) =>
        type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Func<>) ? type.GetGenericArguments()[0] : null;

    private static readonly Type[] ListShapes =
    [
        typeof(IEnumerable<>), typeof(IReadOnlyList<>), typeof(IReadOnlyCollection<>), typeof(IList<>), typeof(ICollection<>), typeof(List<>),
    ];

    private static Type? ElementOf(Type type)
    {
        if (type.IsArray && type.GetArrayRank() == 1) return type.GetElementType();
        return type.IsGenericType && ListShapes.Contains(type.GetGenericTypeDefinition()) ? type.GetGenericArguments()[0] : null;
    }

    private static object MakeCollection(Type shape, Type element, List<object?> items)
    {
        var array = Array.CreateInstance(element, items.Count);
        for (var i = 0; i < items.Count; i++) array.SetValue(items[i], i);
        if (shape.IsGenericType && shape.GetGenericTypeDefinition() == typeof(List<>))
            return Activator.CreateInstance(shape, array)!;
        return array;
    }

    private static readonly MethodInfo MakeFuncMethod = typeof(Container).GetMethod(nameof(MakeFuncOf), BindingFlags.NonPublic | BindingFlags.Instance)!;

    private object MakeFunc(Type result, Type? target) => MakeFuncMethod.MakeGenericMethod(result).Invoke(this, [target])!;

    private Func<T> MakeFuncOf<T>(Type? target) => () => (T)Run(() => ResolveCore(typeof(T), target, null, optional: false))!;

    private void InjectNow(object target)
    {
        var type = target.GetType();
        foreach (var method in InjectMethods.Of(type))
        {
            var parameters = method.GetParameters();
            var values = new object?[parameters.Length];
            for (var i = 0; i < parameters.Length; i++)
            {
                if (TrySupply(parameters[i], type, null, null, out var provider)) values[i] = provider();
                else if (parameters[i].HasDefaultValue) values[i] = parameters[i].DefaultValue;
                else throw new ResolveException($"Cannot inject {type.Name}.{method.Name}: " + NoBinding(parameters[i].ParameterType, type));
            }
            try { method.Invoke(target, values); }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            }
        }
    }

    /// <summary>
    /// Runs a top-level request. The [Inject] methods of the objects it creates are called once the outermost request
    /// has finished (dependencies first), so method injection tolerates cycles that constructors cannot have; a
    /// constructor must therefore not rely on what its arguments receive through their [Inject] methods.
    /// </summary>
    private T Run<T>(Func<T> work)
    {
        ThrowIfDisposed();
        session.Depth++;
        T result;
        var completed = false;
        try
        {
            result = work();
            completed = true;
        }
        finally
        {
            session.Depth--;
            if (!completed && session.Depth == 0) session.DropPending();
        }
        if (session.Depth == 0) session.Flush();
        return result;
    }

    private void ThrowIfDisposed()
    {
        if (state == State.Disposed) throw new ObjectDisposedException(Name, $"The container {Name} is disposed.");
    }

    private void ThrowIfNotInstalling()
    {
        if (state != State.Installing) throw new InvalidOperationException($"{Name} is built: bindings can only be added while it installs.");
    }

    public override string ToString() => Name;

    // ---- wiring check --------------------------------------------------------------------------------------------

    /// <summary>
    /// Resolves every binding of this container and of its sub-containers (building them) for each of its contracts and
    /// returns what failed, so a test finds missing bindings and constructor cycles before a player does.
    /// </summary>
    public IReadOnlyList<WiringProblem> CheckWiring()
    {
        var problems = new List<WiringProblem>();
        CheckInto(problems);
        return problems;
    }

    private void CheckInto(List<WiringProblem> problems)
    {
        foreach (var binding in bindings.ToArray())
        {
            foreach (var contract in binding.Contracts)
            {
                try { Run(() => Provide(binding, contract, null, null)); }
                catch (Exception e) { problems.Add(new WiringProblem(binding, contract, e)); }
            }
        }
        for (var i = 0; i < subOrder.Count; i++) subOrder[i].CheckInto(problems);
    }

    // ---- shared state of one container tree -----------------------------------------------------------------------

    private sealed class Session
    {
        private const int MaxNesting = 256;
        private readonly Queue<(object Target, Container Owner)> pending = new();
        private readonly Queue<Action> after = new();
        private bool flushing;
        private int nesting;

        public int Depth { get; set; }

        public HashSet<object> Initialized { get; } = new(ReferenceEqualityComparer.Instance);

        public HashSet<object> Disposed { get; } = new(ReferenceEqualityComparer.Instance);

        public void Created(object target, Container owner) => pending.Enqueue((target, owner));

        public void After(Action action) => after.Enqueue(action);

        public void Enter(Binding binding)
        {
            if (++nesting > MaxNesting)
            {
                nesting = 0;
                throw new ResolveException($"Resolving went {MaxNesting} levels deep at {binding}: a dependency cycle.");
            }
        }

        public void Exit()
        {
            if (nesting > 0) nesting--;
        }

        public void DropPending()
        {
            pending.Clear();
            after.Clear();
            nesting = 0;
        }

        public void Flush()
        {
            if (flushing) return;
            flushing = true;
            try
            {
                while (pending.Count > 0 || after.Count > 0)
                {
                    if (pending.Count > 0)
                    {
                        var (target, owner) = pending.Dequeue();
                        if (!owner.IsDisposed) owner.InjectNow(target);
                    }
                    else
                    {
                        after.Dequeue()();
                    }
                }
            }
            catch
            {
                DropPending();
                throw;
            }
            finally
            {
                flushing = false;
            }
        }
    }
}
