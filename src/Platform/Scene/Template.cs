using Platform.Runtime;

namespace Platform.Scene;

/// <summary>
/// A template of an object tree made in code: a name, the type of the component its root carries and a builder that
/// makes the tree under a given parent and returns its root. Instances are built under an inactive holder and then
/// moved under their parent, so Awake and OnEnable run once the whole tree exists (and after the optional
/// before-activation step, where a container injects them). <see cref="Prototype"/> is one inactive copy kept for
/// reading a template's settings without instantiating it.
/// </summary>
public class Template
{
    private GameObject? prototype;

    public Template(string name, Type rootComponentType, Func<Transform?, GameObject> builder)
    {
        if (!typeof(Component).IsAssignableFrom(rootComponentType))
            throw new ArgumentException($"'{rootComponentType.Name}' is not a component type.", nameof(rootComponentType));
        Name = name;
        RootComponentType = rootComponentType;
        Builder = builder ?? throw new ArgumentNullException(nameof(builder));
    }

    public string Name { get; }

    public Type RootComponentType { get; }

    public Func<Transform?, GameObject> Builder { get; }

    /// <summary>Builds a new instance under <paramref name="parent"/> (none: a root of the current scene).</summary>
    public GameObject Instantiate(Transform? parent = null, Action<GameObject>? beforeActivation = null)
    {
        var holder = new GameObject("[Instantiating " + Name + "]", null);
        holder.SetActive(false);
        try
        {
            var root = Builder(holder.Transform) ?? throw new InvalidOperationException($"The builder of template '{Name}' returned nothing.");
            if (!ReferenceEquals(root.Transform.Parent, holder.Transform)) root.Transform.SetParent(holder.Transform, false);
            if (root.GetComponent(RootComponentType) is null)
                Log.Error($"Template '{Name}' built '{root.Name}' without its root component {RootComponentType.Name}.");
            beforeActivation?.Invoke(root);
            root.Transform.SetParent(parent, false);
            return root;
        }
        finally
        {
            GameObject.DestroyImmediate(holder);
        }
    }

    /// <summary>The root component of a new instance.</summary>
    public Component InstantiateComponent(Transform? parent = null, Action<GameObject>? beforeActivation = null) =>
        Instantiate(parent, beforeActivation).GetComponent(RootComponentType)!;

    /// <summary>An inactive copy built once on first use (kept among the persistent objects of the current engine).</summary>
    public GameObject Prototype
    {
        get
        {
            if (prototype is { Exists: true }) return prototype;
            var holder = PrototypeHolder();
            prototype = Builder(holder.Transform);
            if (!ReferenceEquals(prototype.Transform.Parent, holder.Transform)) prototype.Transform.SetParent(holder.Transform, false);
            return prototype;
        }
    }

    /// <summary>The root component of the prototype.</summary>
    public Component PrototypeComponent => Prototype.GetComponent(RootComponentType)!;

    private static GameObject PrototypeHolder()
    {
        var engine = Engine.Current;
        if (engine is null)
        {
            var loose = new GameObject("[Prototypes]");
            loose.SetActive(false);
            return loose;
        }
        if (engine.PrototypeHolder is { Exists: true } existing) return existing;
        var holder = new GameObject("[Prototypes]");
        holder.SetActive(false);
        GameObject.DontDestroyOnLoad(holder);
        engine.PrototypeHolder = holder;
        return holder;
    }

    public override string ToString() => Name;
}

/// <summary>A template whose root carries a <typeparamref name="T"/>.</summary>
public sealed class Template<T> : Template where T : Component
{
    public Template(string name, Func<Transform?, GameObject> builder) : base(name, typeof(T), builder) { }

    public new T Instantiate(Transform? parent = null, Action<GameObject>? beforeActivation = null) =>
        (T)InstantiateComponent(parent, beforeActivation);

    public new T Prototype => (T)PrototypeComponent;
}
