namespace Platform.Animation;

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
