namespace Platform.Animation;

/// <summary>One state of a layer: a length (its clip's, or set), looping, a speed, an optional clip and its transitions.</summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorTransition> transitions = new();
    private readonly List<Func<StateMachineBehaviour>> behaviours = new();
    private float length = 1f;

    internal AnimatorState(AnimatorLayer layer, string name)
    {
        Layer = layer;
        Name = name;
        NameHash = Animator.StringToHash(name);
        FullPathHash = Animator.StringToHash(layer.Name + "." + name);
    }

    public AnimatorLayer Layer { get; }

    public string Name { get; }

    /// <summary>The short-name hash: <see cref="Animator.StringToHash"/> of <see cref="Name"/>.</summary>
    public int NameHash { get; }

    /// <summary>The hash of "layer name.state name".</summary>
    public int FullPathHash { get; }

    public AnimationClip? Clip { get; set; }

    /// <summary>Seconds one play of the state takes (at speed 1): the clip's length when it has a clip.</summary>
    public float Length
    {
        get => Clip is { } c ? c.Length : length;
        set => length = System.Math.Max(0f, value);
    }

    public bool Loop { get; set; }

    public float Speed { get; set; } = 1f;

    public string Tag
    {
        get => tag;
        set
        {
            tag = value ?? "";
            TagHash = tag.Length == 0 ? 0 : Animator.StringToHash(tag);
        }
    }

    private string tag = "";

    /// <summary><see cref="Animator.StringToHash"/> of <see cref="Tag"/>, 0 without a tag (kept: state infos are made every step).</summary>
    internal int TagHash { get; private set; }

    public IReadOnlyList<AnimatorTransition> Transitions => transitions;

    internal IReadOnlyList<Func<StateMachineBehaviour>> BehaviourFactories => behaviours;

    public AnimatorTransition AddTransition(AnimatorState to)
    {
        var t = new AnimatorTransition(to);
        transitions.Add(t);
        return t;
    }

    /// <summary>A transition checked before those at and after <paramref name="index"/> (transitions are tried in order).</summary>
    public AnimatorTransition InsertTransition(int index, AnimatorState to)
    {
        var t = new AnimatorTransition(to);
        transitions.Insert(System.Math.Clamp(index, 0, transitions.Count), t);
        return t;
    }

    /// <summary>Each animator using the controller gets its own instance of the behaviour on this state.</summary>
    public AnimatorState AddBehaviour<T>() where T : StateMachineBehaviour, new()
    {
        behaviours.Add(static () => new T());
        return this;
    }

    public AnimatorState AddBehaviour(Func<StateMachineBehaviour> factory)
    {
        behaviours.Add(factory);
        return this;
    }
}
