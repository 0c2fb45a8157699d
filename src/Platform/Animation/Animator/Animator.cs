using System.Collections.Concurrent;
using System.Text;
using Platform.Scene;

namespace Platform.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object: per layer one current state whose clip it samples, and
/// the transitions taken on triggers, bools, numbers and exit times. The animation phase steps every enabled
/// animator once a frame; <see cref="Update"/> steps one by hand. Parameters are addressed by name or by the name's
/// hash (<see cref="StringToHash"/>). Transitions switch at once: the old state is sampled at its exit point and
/// left (its behaviours' exit calls), then the new one is entered (enter calls). A disabled animator keeps its state
/// and parameters.
/// </summary>
public sealed class Animator : Component, IAnimationStepped
{
    private const int MaxHopsPerStep = 16;
    private static readonly ConcurrentDictionary<string, int> Hashes = new(StringComparer.Ordinal);

    private AnimatorController? controller;
    private readonly Dictionary<int, int> parameterIndex = new();
    private AnimatorParameterType[] types = [];
    private float[] floats = [];
    private int[] ints = [];
    private bool[] bools = [];
    private LayerRuntime[] layers = [];
    private readonly List<StateMachineBehaviour> allBehaviours = new();
    private readonly List<Waiter> waiters = new();
    private readonly HashSet<int> warnedParameters = new();
    private CancellationTokenRegistration destroyRegistration;
    private bool destroyHooked;

    private sealed class LayerRuntime
    {
        public required AnimatorLayer Layer;
        public AnimatorState? State;
        public float Time;
        public bool FirstStep;
        public required Dictionary<AnimatorState, StateMachineBehaviour[]> StateBehaviours;
        public required StateMachineBehaviour[] LayerBehaviours;

        // The behaviours of State, looked up when it was entered (every step asks for them).
        public StateMachineBehaviour[] CurrentBehaviours = [];

        // The binding of the clip sampled last: a state that stays samples its clip every step.
        public BoundClip? Bound;
    }

    private sealed record Waiter(int StateHash, int Layer, TaskCompletionSource<bool> Source);

    /// <summary>
    /// A stable 32-bit hash of a state, parameter or tag name (FNV-1a over its UTF-8 bytes), computed once per name
    /// and kept.
    /// </summary>
    public static int StringToHash(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return Hashes.GetOrAdd(name, static n =>
        {
            const uint offset = 2166136261;
            const uint prime = 16777619;
            var hash = offset;
            foreach (var b in Encoding.UTF8.GetBytes(n))
            {
                hash ^= b;
                hash *= prime;
            }
            return unchecked((int)hash);
        });
    }

    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            if (ReferenceEquals(controller, value)) return;
            controller = value;
            Build();
        }
    }

    /// <summary>Multiplies every state's speed.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>With true the animator runs on unscaled (real) frame time.</summary>
    public bool UnscaledTime { get; set; }

    public int LayerCount => layers.Length;

    public int ParameterCount => types.Length;

    int IAnimationStepped.StepOrder => 0;

    void IAnimationStepped.AnimationStep(float deltaTime, float unscaledDeltaTime) =>
        Update(UnscaledTime ? unscaledDeltaTime : deltaTime);

    protected internal override void OnEnable()
    {
        HookDestroy();
        AnimationRuntime.ForObject(GameObject)?.Register(this);
    }

    protected internal override void OnDisable() => AnimationRuntime.ForObject(GameObject)?.Unregister(this);

    protected internal override void OnDestroy() => ReleaseWaiters();

    // ---- parameters --------------------------------------------------------------------------------------------

    public void SetTrigger(string name) => SetTrigger(StringToHash(name));

    public void SetTrigger(int hash)
    {
        if (Index(hash, AnimatorParameterType.Trigger) is { } i) bools[i] = true;
    }

    public void ResetTrigger(string name) => ResetTrigger(StringToHash(name));

    public void ResetTrigger(int hash)
    {
        if (Index(hash, AnimatorParameterType.Trigger) is { } i) bools[i] = false;
    }

    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value);

    public void SetBool(int hash, bool value)
    {
        if (Index(hash, AnimatorParameterType.Bool) is { } i) bools[i] = value;
    }

    public bool GetBool(string name) => GetBool(StringToHash(name));

    public bool GetBool(int hash) => Index(hash, null) is { } i && bools[i];

    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value);

    public void SetFloat(int hash, float value)
    {
        if (Index(hash, AnimatorParameterType.Float) is { } i) floats[i] = value;
    }

    public float GetFloat(string name) => GetFloat(StringToHash(name));

    public float GetFloat(int hash) => Index(hash, null) is { } i ? floats[i] : 0f;

    public void SetInteger(string name, int value) => SetInteger(StringToHash(name), value);

    public void SetInteger(int hash, int value)
    {
        if (Index(hash, AnimatorParameterType.Int) is { } i) ints[i] = value;
    }

    public int GetInteger(string name) => GetInteger(StringToHash(name));

    public int GetInteger(int hash) => Index(hash, null) is { } i ? ints[i] : 0;

    public bool HasParameter(int hash) => parameterIndex.ContainsKey(hash);

    /// <summary>True when a trigger is set and not yet consumed by a transition.</summary>
    public bool IsTriggerSet(int hash) => parameterIndex.TryGetValue(hash, out var i) && types[i] == AnimatorParameterType.Trigger && bools[i];

    private int? Index(int hash, AnimatorParameterType? expected)
    {
        if (parameterIndex.TryGetValue(hash, out var i))
        {
            if (expected is null || types[i] == expected) return i;
            if (warnedParameters.Add(hash)) Log.Warning($"Animator on '{Name}': parameter {hash} is a {types[i]}, not a {expected}.");
            return null;
        }
        if (warnedParameters.Add(hash)) Log.Warning($"Animator on '{Name}': parameter {ParameterName(hash)} does not exist.");
        return null;
    }

    private static string ParameterName(int hash)
    {
        foreach (var (name, h) in Hashes)
        {
            if (h == hash) return "'" + name + "'";
        }
        return hash.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    // ---- states ------------------------------------------------------------------------------------------------

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex)
    {
        if ((uint)layerIndex >= (uint)layers.Length) return default;
        var l = layers[layerIndex];
        return l.State is null ? default : Info(l.State, l.Time);
    }

    /// <summary>Transitions switch at once, so no layer is ever between states.</summary>
    public bool IsInTransition(int layerIndex) => false;

    public string GetLayerName(int layerIndex) => (uint)layerIndex < (uint)layers.Length ? layers[layerIndex].Layer.Name : "";

    public int GetLayerIndex(string layerName) => Array.FindIndex(layers, l => l.Layer.Name == layerName);

    public bool HasState(int layerIndex, int stateHash) =>
        (uint)layerIndex < (uint)layers.Length && layers[layerIndex].Layer.State(stateHash) is not null;

    /// <summary>Every behaviour instance of this animator (each state's and each layer's), in controller order.</summary>
    public T[] GetBehaviours<T>() where T : StateMachineBehaviour => allBehaviours.OfType<T>().ToArray();

    public void Play(string stateName, int layer = -1, float normalizedTime = 0f) => Play(StringToHash(stateName), layer, normalizedTime);

    /// <summary>Switches to a state at once (the first layer that has it when <paramref name="layer"/> is -1).</summary>
    public void Play(int stateHash, int layer = -1, float normalizedTime = 0f)
    {
        for (var i = 0; i < layers.Length; i++)
        {
            if (layer >= 0 && i != layer) continue;
            var l = layers[i];
            var state = l.Layer.State(stateHash);
            if (state is null) continue;
            if (l.State is not null) Exit(i, l);
            Enter(i, l, state, System.Math.Max(0f, normalizedTime) * state.Length);
            Sample(l, l.Time, l.Time, true);
            CheckWaiters();
            return;
        }
        Log.Warning($"Animator on '{Name}': no state {stateHash} to play.");
    }

    /// <summary>
    /// Binds the clip of every state to the objects under this one now, so that entering a state for the first time
    /// costs no binding in that frame (an object made once and shown later binds while it is made). A clip edited
    /// afterwards is bound again when it is next sampled.
    /// </summary>
    public void BindClips()
    {
        if (GameObject is null) return;
        var cache = ClipBindingCache.For(GameObject);
        foreach (var l in layers)
        {
            foreach (var state in l.Layer.States)
            {
                if (state.Clip is { } clip) cache.Get(clip);
            }
        }
    }

    /// <summary>Back to the default states (entered at the next step) and the parameters' default values.</summary>
    public void Rebind()
    {
        ResetParameters();
        foreach (var l in layers)
        {
            l.State = null;
            l.CurrentBehaviours = [];
            l.Time = 0f;
        }
    }

    /// <summary>
    /// Plays each layer to the end: the current state runs out and the exit-time transitions are followed until a
    /// state that stays (it loops or has nothing to leave by).
    /// </summary>
    public void SkipToEnd()
    {
        for (var i = 0; i < layers.Length; i++)
        {
            var l = layers[i];
            if (l.State is null) StepLayer(i, l, 0f);
            for (var hop = 0; hop < MaxHopsPerStep && l.State is not null; hop++)
            {
                var before = l.State;
                var len = before.Length;
                var rest = before.Loop ? len : System.Math.Max(0f, len - l.Time);
                StepLayer(i, l, rest / System.Math.Max(0.0001f, System.Math.Abs(before.Speed * Speed)));
                if (ReferenceEquals(l.State, before) && (before.Loop || l.Time >= len)) break;
            }
        }
        CheckWaiters();
    }

    /// <summary>Steps every layer by <paramref name="deltaTime"/> seconds: transitions, time, clip pose, events.</summary>
    public void Update(float deltaTime)
    {
        if (controller is null || !Exists) return;
        if (deltaTime < 0f || float.IsNaN(deltaTime)) deltaTime = 0f;
        for (var i = 0; i < layers.Length; i++) StepLayer(i, layers[i], deltaTime);
        CheckWaiters();
    }

    /// <summary>
    /// Completes true once <paramref name="layer"/> is in the state with short-name hash <paramref name="stateHash"/>
    /// (at once when it is already), false when the animator or its object is destroyed or the wait is cancelled.
    /// </summary>
    public Task<bool> WaitForStateAsync(int stateHash, int layer = 0, CancellationToken cancellationToken = default)
    {
        if (!Exists) return Task.FromResult(false);
        if ((uint)layer < (uint)layers.Length && layers[layer].State is { } s && s.NameHash == stateHash) return Task.FromResult(true);
        HookDestroy();
        var source = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        var waiter = new Waiter(stateHash, layer, source);
        waiters.Add(waiter);
        if (cancellationToken.CanBeCanceled)
        {
            var registration = cancellationToken.Register(() =>
            {
                waiters.Remove(waiter);
                source.TrySetResult(false);
            });
            source.Task.ContinueWith(_ => registration.Dispose(), TaskScheduler.Default);
        }
        return source.Task;
    }

    // ---- stepping ----------------------------------------------------------------------------------------------

    private void StepLayer(int index, LayerRuntime l, float deltaTime)
    {
        if (l.State is null)
        {
            var initial = l.Layer.DefaultState;
            if (initial is null) return;
            Enter(index, l, initial, 0f);
        }

        var remaining = deltaTime;
        var sampled = false;
        for (var hop = 0; hop < MaxHopsPerStep; hop++)
        {
            var state = l.State!;
            var rate = Speed * state.Speed;
            var conditional = FindConditionTransition(l);
            if (conditional is not null)
            {
                Switch(index, l, conditional);
                continue;
            }

            var advance = remaining * rate;
            var exit = FindExitTransition(l, advance, out var exitAt);
            if (exit is not null)
            {
                var from = l.Time;
                var to = System.Math.Max(from, exitAt);
                Sample(l, from, to, false);
                l.Time = to;
                remaining = rate > 0f ? System.Math.Max(0f, remaining - (to - from) / rate) : 0f;
                Switch(index, l, exit);
                sampled = false;
                continue;
            }

            var start = l.Time;
            l.Time += advance;
            Sample(l, start, l.Time, false);
            sampled = true;
            remaining = 0f;
            break;
        }
        if (!sampled && l.State is not null) Sample(l, l.Time, l.Time, false);
        if (l.State is { } current && l.CurrentBehaviours is { Length: > 0 } behaviours)
        {
            var info = Info(current, l.Time);
            Notify(BehaviourCall.Update, behaviours, info, index);
        }
    }

    private AnimatorTransition? FindConditionTransition(LayerRuntime l)
    {
        // Index loops: a foreach over these read-only lists would box an enumerator every step.
        var any = l.Layer.AnyStateTransitions;
        for (var k = 0; k < any.Count; k++)
        {
            var t = any[k];
            if (t.HasExitTime) continue;
            if (!t.CanTransitionToSelf && ReferenceEquals(t.Destination, l.State)) continue;
            if (t.Conditions.Count > 0 && ConditionsHold(t)) return t;
        }
        var own = l.State!.Transitions;
        for (var k = 0; k < own.Count; k++)
        {
            var t = own[k];
            if (!t.HasExitTime && t.Conditions.Count > 0 && ConditionsHold(t)) return t;
        }
        return null;
    }

    /// <summary>The first exit-time transition whose exit point falls within this step (state time in seconds).</summary>
    private AnimatorTransition? FindExitTransition(LayerRuntime l, float advance, out float exitAt)
    {
        var state = l.State!;
        AnimatorTransition? best = null;
        exitAt = float.MaxValue;
        var transitions = state.Transitions;
        // The state's length (its clip's last key, looked for over every track) is read only for a transition that
        // can be taken: a state that stays (an idle loop left on a trigger) never needs it here.
        var len = -1f;
        for (var n = 0; n < transitions.Count; n++)
        {
            var t = transitions[n];
            if (!t.HasExitTime || !ConditionsHold(t)) continue;
            if (len < 0f) len = state.Length;
            float point;
            if (state.Loop && len > 0f)
            {
                var k = MathF.Ceiling(l.Time / len - t.ExitTime - 1e-6f);
                point = (System.Math.Max(0f, k) + t.ExitTime) * len;
                if (point < l.Time) point += len;
            }
            else
            {
                point = t.ExitTime * len;
            }
            var reachable = point <= l.Time + advance || (!state.Loop && point <= l.Time);
            if (reachable && point < exitAt)
            {
                best = t;
                exitAt = point;
            }
        }
        return best;
    }

    private bool ConditionsHold(AnimatorTransition t)
    {
        var conditions = t.Conditions;
        var indices = ParameterIndices(t);
        for (var k = 0; k < conditions.Count; k++)
        {
            var c = conditions[k];
            // A parameter's place in its controller never changes (they are only added, never twice): the place found
            // once holds for every animator of the controller that has it, and one built before it was added has not.
            var i = indices[k];
            if (i < 0 ? !parameterIndex.TryGetValue(c.ParameterHash, out i) : i >= types.Length) return false;
            var ok = c.Mode switch
            {
                ConditionMode.If => bools[i],
                ConditionMode.IfNot => !bools[i],
                ConditionMode.Greater => Value(i) > c.Threshold,
                ConditionMode.Less => Value(i) < c.Threshold,
                ConditionMode.Equals => Value(i) == c.Threshold,
                ConditionMode.NotEqual => Value(i) != c.Threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    // The controller's place of each condition's parameter (-1: none yet), found again when conditions were added.
    private int[] ParameterIndices(AnimatorTransition t)
    {
        var conditions = t.Conditions;
        if (t.parameterIndices is { } known && known.Length == conditions.Count) return known;
        var found = new int[conditions.Count];
        for (var k = 0; k < found.Length; k++) found[k] = parameterIndex.TryGetValue(conditions[k].ParameterHash, out var i) ? i : -1;
        t.parameterIndices = found;
        return found;
    }

    private float Value(int i) => types[i] == AnimatorParameterType.Int ? ints[i] : floats[i];

    private void Switch(int index, LayerRuntime l, AnimatorTransition t)
    {
        var conditions = t.Conditions;
        for (var k = 0; k < conditions.Count; k++)
        {
            var c = conditions[k];
            if (parameterIndex.TryGetValue(c.ParameterHash, out var i) && types[i] == AnimatorParameterType.Trigger) bools[i] = false;
        }
        Exit(index, l);
        Enter(index, l, t.Destination, 0f);
    }

    private void Enter(int index, LayerRuntime l, AnimatorState state, float time)
    {
        l.State = state;
        l.CurrentBehaviours = l.StateBehaviours[state];
        l.Time = time;
        l.FirstStep = true;
        var info = Info(state, time);
        Notify(BehaviourCall.Enter, l.LayerBehaviours, info, index);
        Notify(BehaviourCall.Enter, l.StateBehaviours[state], info, index);
        CheckWaiters();
    }

    private void Exit(int index, LayerRuntime l)
    {
        var state = l.State!;
        var info = Info(state, l.Time);
        Notify(BehaviourCall.Exit, l.StateBehaviours[state], info, index);
        Notify(BehaviourCall.Exit, l.LayerBehaviours, info, index);
    }

    private void Sample(LayerRuntime l, float from, float to, bool force)
    {
        var clip = l.State?.Clip;
        if (clip is null) return;
        var local = clip.WrapTime(to, l.State!.Loop ? ClipWrapMode.Loop : ClipWrapMode.Once);
        var bound = l.Bound;
        if (bound is null || !ReferenceEquals(bound.Clip, clip) || bound.Version != clip.Version) l.Bound = bound = ClipBindingCache.For(GameObject).Get(clip);
        bound.Sample(local);
        if (!force) ClipEvents.FireSpan(clip, l.State.Loop, GameObject, from, to, l.FirstStep);
        l.FirstStep = false;
    }

    private static AnimatorStateInfo Info(AnimatorState state, float time)
    {
        var len = state.Length;
        var normalized = len > 0f ? time / len : 1f;
        return new AnimatorStateInfo(state.NameHash, state.FullPathHash, normalized, len, state.Loop, state.Speed, state.TagHash);
    }

    private void CheckWaiters()
    {
        for (var i = waiters.Count - 1; i >= 0; i--)
        {
            var w = waiters[i];
            if ((uint)w.Layer >= (uint)layers.Length || layers[w.Layer].State is not { } s || s.NameHash != w.StateHash) continue;
            waiters.RemoveAt(i);
            w.Source.TrySetResult(true);
        }
    }

    private void HookDestroy()
    {
        if (destroyHooked || GameObject is null) return;
        destroyHooked = true;
        destroyRegistration = DestroyToken.Register(ReleaseWaiters);
    }

    private void ReleaseWaiters()
    {
        var pending = waiters.ToArray();
        waiters.Clear();
        foreach (var w in pending) w.Source.TrySetResult(false);
    }

    private void Build()
    {
        parameterIndex.Clear();
        allBehaviours.Clear();
        warnedParameters.Clear();
        var c = controller;
        if (c is null)
        {
            types = [];
            floats = [];
            ints = [];
            bools = [];
            layers = [];
            return;
        }
        var n = c.Parameters.Count;
        types = new AnimatorParameterType[n];
        floats = new float[n];
        ints = new int[n];
        bools = new bool[n];
        for (var i = 0; i < n; i++)
        {
            parameterIndex[c.Parameters[i].NameHash] = i;
            types[i] = c.Parameters[i].Type;
        }
        ResetParameters();
        layers = new LayerRuntime[c.Layers.Count];
        for (var i = 0; i < layers.Length; i++)
        {
            var layer = c.Layers[i];
            var layerBehaviours = layer.BehaviourFactories.Select(f => f()).ToArray();
            allBehaviours.AddRange(layerBehaviours);
            var perState = new Dictionary<AnimatorState, StateMachineBehaviour[]>(ReferenceEqualityComparer.Instance);
            foreach (var s in layer.States)
            {
                var bs = s.BehaviourFactories.Select(f => f()).ToArray();
                allBehaviours.AddRange(bs);
                perState[s] = bs;
            }
            layers[i] = new LayerRuntime { Layer = layer, StateBehaviours = perState, LayerBehaviours = layerBehaviours };
        }
    }

    private void ResetParameters()
    {
        if (controller is null) return;
        for (var i = 0; i < types.Length; i++)
        {
            var p = controller.Parameters[i];
            floats[i] = p.DefaultFloat;
            ints[i] = p.DefaultInt;
            bools[i] = p.Type == AnimatorParameterType.Bool && p.DefaultBool;
        }
    }

    private enum BehaviourCall
    {
        Enter,
        Update,
        Exit,
    }

    private void Notify(BehaviourCall call, StateMachineBehaviour[] behaviours, in AnimatorStateInfo info, int layer)
    {
        foreach (var b in behaviours)
        {
            try
            {
                switch (call)
                {
                    case BehaviourCall.Enter: b.OnStateEnter(this, info, layer); break;
                    case BehaviourCall.Update: b.OnStateUpdate(this, info, layer); break;
                    default: b.OnStateExit(this, info, layer); break;
                }
            }
            catch (Exception e)
            {
                Log.Exception(e, $"A state behaviour of the animator on '{Name}' failed");
            }
        }
    }
}
