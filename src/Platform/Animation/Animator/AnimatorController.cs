namespace Platform.Animation;

public enum AnimatorParameterType
{
    Float,
    Int,
    Bool,
    Trigger,
}

public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, float DefaultFloat = 0f, int DefaultInt = 0, bool DefaultBool = false)
{
    public int NameHash { get; } = Animator.StringToHash(Name);
}

public enum ConditionMode
{
    /// <summary>A trigger is set, or a bool is true.</summary>
    If,

    /// <summary>A bool is false.</summary>
    IfNot,
    Greater,
    Less,
    Equals,
    NotEqual,
}

public readonly record struct AnimatorCondition(ConditionMode Mode, string Parameter, float Threshold = 0f)
{
    public int ParameterHash { get; } = Animator.StringToHash(Parameter);
}

/// <summary>
/// A transition to <see cref="Destination"/> taken when all its conditions hold and, with <see cref="HasExitTime"/>,
/// once the state has played to <see cref="ExitTime"/> (normalised). Transitions switch at once (no cross-fade); the
/// triggers they test are consumed when they are taken.
/// </summary>
public sealed class AnimatorTransition
{
    private readonly List<AnimatorCondition> conditions = new();

    internal AnimatorTransition(AnimatorState destination) => Destination = destination;

    public AnimatorState Destination { get; }

    public bool HasExitTime { get; set; }

    public float ExitTime { get; set; } = 1f;

    /// <summary>For a transition from any state: also taken while already in the destination.</summary>
    public bool CanTransitionToSelf { get; set; }

    public IReadOnlyList<AnimatorCondition> Conditions => conditions;

    /// <summary>The place of each condition's parameter in the controller, as animators found it (see <see cref="Animator"/>).</summary>
    internal int[]? parameterIndices;

    public AnimatorTransition When(ConditionMode mode, string parameter, float threshold = 0f)
    {
        conditions.Add(new AnimatorCondition(mode, parameter, threshold));
        return this;
    }

    public AnimatorTransition OnTrigger(string trigger) => When(ConditionMode.If, trigger);

    public AnimatorTransition WhenBool(string parameter, bool value) => When(value ? ConditionMode.If : ConditionMode.IfNot, parameter);

    /// <summary>Taken once the state has played to <paramref name="normalizedTime"/> (1: its end).</summary>
    public AnimatorTransition AfterExitTime(float normalizedTime = 1f)
    {
        HasExitTime = true;
        ExitTime = normalizedTime;
        return this;
    }
}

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

/// <summary>A layer: its states (the first added is the default unless set), transitions from any state and layer-wide behaviours.</summary>
public sealed class AnimatorLayer
{
    private readonly List<AnimatorState> states = new();
    private readonly List<AnimatorTransition> anyState = new();
    private readonly List<Func<StateMachineBehaviour>> behaviours = new();
    private AnimatorState? defaultState;

    internal AnimatorLayer(string name) => Name = name;

    public string Name { get; }

    public IReadOnlyList<AnimatorState> States => states;

    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => anyState;

    internal IReadOnlyList<Func<StateMachineBehaviour>> BehaviourFactories => behaviours;

    public AnimatorState? DefaultState
    {
        get => defaultState ?? (states.Count > 0 ? states[0] : null);
        set => defaultState = value;
    }

    public AnimatorState AddState(string name, float length = 1f, bool loop = false, AnimationClip? clip = null)
    {
        if (states.Any(s => s.Name == name)) throw new ArgumentException($"Layer '{Name}' already has a state '{name}'.", nameof(name));
        var s = new AnimatorState(this, name) { Length = length, Loop = loop, Clip = clip };
        states.Add(s);
        return s;
    }

    // Loops, not a search with a lambda: a state is looked up each time an animator plays one.
    public AnimatorState? State(string name)
    {
        foreach (var s in states)
        {
            if (s.Name == name) return s;
        }
        return null;
    }

    public AnimatorState? State(int nameHash)
    {
        foreach (var s in states)
        {
            if (s.NameHash == nameHash) return s;
        }
        return null;
    }

    public AnimatorTransition AddAnyStateTransition(AnimatorState to)
    {
        var t = new AnimatorTransition(to);
        anyState.Add(t);
        return t;
    }

    /// <summary>A behaviour told about every state of the layer (like one on the layer's state machine).</summary>
    public AnimatorLayer AddBehaviour<T>() where T : StateMachineBehaviour, new()
    {
        behaviours.Add(static () => new T());
        return this;
    }

    public AnimatorLayer AddBehaviour(Func<StateMachineBehaviour> factory)
    {
        behaviours.Add(factory);
        return this;
    }
}

/// <summary>
/// An animator controller built in code: parameters, layers (a first one, "Base Layer", exists from the start) with
/// states and transitions. One controller serves any number of animators; each keeps its own state.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorParameter> parameters = new();
    private readonly List<AnimatorLayer> layers = new();

    public AnimatorController(string name)
    {
        Name = name;
        layers.Add(new AnimatorLayer("Base Layer"));
    }

    public string Name { get; }

    public IReadOnlyList<AnimatorParameter> Parameters => parameters;

    public IReadOnlyList<AnimatorLayer> Layers => layers;

    public AnimatorLayer BaseLayer => layers[0];

    public AnimatorLayer AddLayer(string name)
    {
        var layer = new AnimatorLayer(name);
        layers.Add(layer);
        return layer;
    }

    public AnimatorController AddParameter(AnimatorParameter parameter)
    {
        if (parameters.Any(p => p.NameHash == parameter.NameHash))
            throw new ArgumentException($"Controller '{Name}' already has a parameter '{parameter.Name}'.", nameof(parameter));
        parameters.Add(parameter);
        return this;
    }

    public AnimatorController AddTrigger(string name) => AddParameter(new AnimatorParameter(name, AnimatorParameterType.Trigger));

    public AnimatorController AddBool(string name, bool defaultValue = false) =>
        AddParameter(new AnimatorParameter(name, AnimatorParameterType.Bool, DefaultBool: defaultValue));

    public AnimatorController AddFloat(string name, float defaultValue = 0f) =>
        AddParameter(new AnimatorParameter(name, AnimatorParameterType.Float, DefaultFloat: defaultValue));

    public AnimatorController AddInt(string name, int defaultValue = 0) =>
        AddParameter(new AnimatorParameter(name, AnimatorParameterType.Int, DefaultInt: defaultValue));
}

/// <summary>What an animator reports of the current state of a layer.</summary>
public readonly record struct AnimatorStateInfo(int ShortNameHash, int FullPathHash, float NormalizedTime, float Length, bool Loop, float Speed, int TagHash)
{
    public bool IsName(string name)
    {
        var h = Animator.StringToHash(name);
        return h == ShortNameHash || h == FullPathHash;
    }

    public bool IsTag(string tag) => Animator.StringToHash(tag) == TagHash;
}

/// <summary>
/// Code told when an animator enters and leaves a state (attached to states or to a whole layer of a controller).
/// Each animator has its own instances; the calls come on the main thread during the animation step.
/// </summary>
public abstract class StateMachineBehaviour
{
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }

    public virtual void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }

    public virtual void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
}
