using System.Collections;

namespace Platform.Scene;

/// <summary>
/// A piece of behaviour attached to a <see cref="GameObject"/>. The engine calls the hooks: Awake once when the object
/// is first active in the hierarchy; OnEnable/OnDisable whenever the component becomes live (enabled on an object that
/// is active in the hierarchy) or stops being live; Start once before its first Update; Update and LateUpdate every
/// frame while live; OnDestroy when it is destroyed (at the end of the frame of the <see cref="GameObject.Destroy(GameObject)"/>
/// call). An exception thrown by a hook is logged; the loop goes on.
/// </summary>
public abstract class Component
{
    /// <summary>What this component is to the per-frame walks; the same for every instance of a type.</summary>
    internal virtual ComponentKinds Kinds => this is IDecidesHits ? ComponentKinds.DecidesHits : ComponentKinds.None;

    private bool enabled = true;
    private List<Routine>? routines;
    private CancellationTokenSource? destroyCancellation;

    internal bool awoken;
    internal bool started;
    internal bool live;
    internal bool destroyed;
    internal bool pendingStart;
    internal int updateSlot = -1;
    internal int lateUpdateSlot = -1;
    internal ComponentTypeInfo typeInfo;

    protected Component() => typeInfo = ComponentTypeInfo.Of(GetType());

    /// <summary>The object this component is attached to.</summary>
    public GameObject GameObject { get; internal set; } = null!;

    public Transform Transform => GameObject.Transform;

    public string Name => GameObject.Name;

    /// <summary>False once the component or its object has been destroyed.</summary>
    public bool Exists => !destroyed && GameObject is { Exists: true };

    /// <summary>Enabled components on objects active in the hierarchy receive OnEnable, Start, Update and LateUpdate.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value || this is Transform) return;
            enabled = value;
            RefreshLive();
        }
    }

    /// <summary>True while the component is enabled on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => live;

    /// <summary>Cancelled when the component is destroyed, so a wait owned by it ends with it.</summary>
    public CancellationToken DestroyToken
    {
        get
        {
            if (destroyed) return new CancellationToken(true);
            destroyCancellation ??= new CancellationTokenSource();
            return destroyCancellation.Token;
        }
    }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);

    public T[] GetComponents<T>() where T : class => GameObject.GetComponents<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        GameObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        GameObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    public T AddComponent<T>() where T : Component, new() => GameObject.AddComponent<T>();

    public T GetOrAddComponent<T>() where T : Component, new() => GameObject.GetOrAddComponent<T>();

    // ---- hooks -------------------------------------------------------------------------------------------------

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationFocus(bool hasFocus) { }
    protected internal virtual void OnApplicationQuit() { }

    /// <summary>Runs once when the component is attached, before Awake (single-instance registration and the like).</summary>
    internal virtual void OnAttached() { }

    /// <summary>Runs once when the component is finally destroyed, after OnDestroy.</summary>
    internal virtual void OnDetached() { }

    // ---- routines ----------------------------------------------------------------------------------------------

    /// <summary>
    /// Starts a routine stepped by the frame loop on this component: its first step runs now, up to its first yield.
    /// It can yield null (next frame), a <see cref="YieldInstruction"/>, a <see cref="Task"/>, another routine or a
    /// nested <see cref="IEnumerator"/>. It stops when the component is disabled or destroyed.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var handle = new Routine(this, routine);
        if (!live)
        {
            Log.Error($"Routine couldn't be started because '{GameObject?.Name}' is inactive or the component is disabled.");
            handle.Finish();
            return handle;
        }
        (routines ??= new List<Routine>()).Add(handle);
        GameObject.Engine?.Loop.AddRoutine(handle);
        handle.Step(GameObject.Engine);
        return handle;
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine is null || !ReferenceEquals(routine.Owner, this)) return;
        routine.Stop();
    }

    public void StopAllRoutines()
    {
        if (routines is null) return;
        for (var i = routines.Count - 1; i >= 0; i--)
        {
            if (i < routines.Count) routines[i].Stop();
        }
        routines.Clear();
    }

    internal void ForgetRoutine(Routine routine) => routines?.Remove(routine);

    internal int RoutineCount => routines?.Count ?? 0;

    // ---- lifecycle plumbing ------------------------------------------------------------------------------------

    internal void RefreshLive()
    {
        if (destroyed || GameObject is null) return;
        var shouldBeLive = enabled && GameObject.ActiveInHierarchy;
        if (shouldBeLive == live) return;
        HitChanges.Mark(GameObject);
        if (shouldBeLive)
        {
            if (!awoken) return; // Awake comes first; the object's activation wakes it and then enables it.
            live = true;
            GameObject.Engine?.Loop.Register(this);
            Invoke(HookKind.OnEnable);
        }
        else
        {
            live = false;
            GameObject.Engine?.Loop.Unregister(this);
            StopAllRoutines();
            Invoke(HookKind.OnDisable);
        }
    }

    internal void EnsureAwake()
    {
        if (awoken || destroyed) return;
        awoken = true;
        Invoke(HookKind.Awake);
    }

    internal void DestroyNow()
    {
        if (destroyed) return;
        if (live)
        {
            // A live component taken away changes what is drawn and hit, as switching it off does.
            HitChanges.Mark(GameObject);
            live = false;
            GameObject.Engine?.Loop.Unregister(this);
            StopAllRoutines();
            Invoke(HookKind.OnDisable);
        }
        StopAllRoutines();
        if (awoken) Invoke(HookKind.OnDestroy);
        destroyed = true;
        try { OnDetached(); }
        catch (Exception e) { Log.Exception(e, $"{GetType().Name} detach failed"); }
        if (destroyCancellation is not null)
        {
            try { destroyCancellation.Cancel(); }
            catch (Exception e) { Log.Exception(e, $"A destroy callback of {GetType().Name} failed"); }
            destroyCancellation.Dispose();
            destroyCancellation = null;
        }
    }

    internal void Invoke(HookKind hook)
    {
        try
        {
            switch (hook)
            {
                case HookKind.Awake: Awake(); break;
                case HookKind.OnEnable: OnEnable(); break;
                case HookKind.Start: Start(); break;
                case HookKind.Update: Update(); break;
                case HookKind.LateUpdate: LateUpdate(); break;
                case HookKind.OnDisable: OnDisable(); break;
                case HookKind.OnDestroy: OnDestroy(); break;
                case HookKind.ApplicationQuit: OnApplicationQuit(); break;
            }
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{GetType().Name}.{hook} on '{GameObject?.Name}' failed");
        }
    }

    internal void InvokeApplication(HookKind hook, bool value)
    {
        try
        {
            if (hook == HookKind.ApplicationPause) OnApplicationPause(value);
            else OnApplicationFocus(value);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{GetType().Name}.{hook} on '{GameObject?.Name}' failed");
        }
    }

    public override string ToString() => $"{GetType().Name} on '{GameObject?.Name}'";
}
