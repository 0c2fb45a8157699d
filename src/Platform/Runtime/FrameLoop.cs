/*
 * Takes a component from being enabled to its per-frame hooks, and also steps routines and
 * deferred destroys, one step per call from outside. Register queues a component until RunStarts
 * has started it, then puts it in the frame lists, where its slot fields hold its index;
 * Unregister uses those slots to blank the entries. Walks of the frame lists and routines fix
 * their count at the start, so additions wait for a later walk, while starts and destroys swap
 * their queue with a scratch list. Nothing takes a lock, so calls from different threads must not
 * overlap.
 */
using Platform.Scene;

namespace Platform.Runtime;

/// <summary>
/// The per-frame bookkeeping of one engine: components waiting for Start, the Update and LateUpdate lists, running
/// routines and deferred destroys. Lists are walked by index and compacted only between walks, so components may
/// enable, disable or destroy each other from inside their hooks; nothing is allocated in a steady frame.
/// </summary>
internal sealed class FrameLoop
{
    private readonly Engine engine;
    private List<Component> pendingStart = new();
    private List<Component> startScratch = new();
    /// <summary>
    /// A null entry is a hole left by Unregister; a listed component's slot must equal its index
    /// here, or Unregister would blank another one.
    /// </summary>
    private readonly List<Component?> updates = new();
    private readonly List<Component?> lateUpdates = new();
    private int updateHoles;
    private int lateUpdateHoles;
    private readonly List<Routine> routines = new();
    private List<GameObject> destroyObjects = new();
    private List<Component> destroyComponents = new();
    private List<GameObject> destroyObjectsScratch = new();
    private List<Component> destroyComponentsScratch = new();

    public FrameLoop(Engine engine) => this.engine = engine;

    /// <summary>
    /// Holes still take up entries until the next compaction: 5 entries with 2 holes give 3.
    /// </summary>
    public int UpdateCount => updates.Count - updateHoles;

    public int RoutineCount => routines.Count;

    public int PendingDestroyCount => destroyObjects.Count + destroyComponents.Count;

    /// <summary>
    /// A component that has already started skips the queue and rejoins the frame lists at once, at
    /// their end.
    /// </summary>
    public void Register(Component component)
    {
        if (!component.started)
        {
            if (!component.pendingStart)
            {
                component.pendingStart = true;
                pendingStart.Add(component);
            }
            return;
        }
        AddToFrameLists(component);
    }

    /// <summary>
    /// Leaves a component waiting for Start in its queue; RunStarts drops it there if it is still
    /// not live. If it is enabled again before that, it keeps its first place.
    /// </summary>
    public void Unregister(Component component)
    {
        if (component.updateSlot >= 0)
        {
            updates[component.updateSlot] = null;
            component.updateSlot = -1;
            updateHoles++;
        }
        if (component.lateUpdateSlot >= 0)
        {
            lateUpdates[component.lateUpdateSlot] = null;
            component.lateUpdateSlot = -1;
            lateUpdateHoles++;
        }
    }

    private void AddToFrameLists(Component component)
    {
        if (component.typeInfo.HasUpdate && component.updateSlot < 0)
        {
            component.updateSlot = updates.Count;
            updates.Add(component);
        }
        if (component.typeInfo.HasLateUpdate && component.lateUpdateSlot < 0)
        {
            component.lateUpdateSlot = lateUpdates.Count;
            lateUpdates.Add(component);
        }
    }

    /// <summary>Start for every component enabled since the last Start step, in the order they were enabled.</summary>
    public void RunStarts()
    {
        if (pendingStart.Count == 0) return;
        (pendingStart, startScratch) = (startScratch, pendingStart);
        // Components enabled by a Start hook land in the swapped-in list, so they start at the
        // next call and this list doesn't grow under the walk.
        for (var i = 0; i < startScratch.Count; i++)
        {
            var component = startScratch[i];
            // Cleared before the checks, so a component skipped here can queue again when it is
            // next enabled.
            component.pendingStart = false;
            if (!component.live || component.destroyed || component.started) continue;
            // Set before the hook: a component that disables and re-enables itself in Start then
            // goes to the frame lists, not back to the queue.
            component.started = true;
            if (component.typeInfo.HasStart) component.Invoke(HookKind.Start);
            // Start may have disabled the component; if it has already rejoined the lists, its
            // slots keep it from being added twice.
            if (component.live) AddToFrameLists(component);
        }
        startScratch.Clear();
    }

    public void RunUpdates() => RunFrameList(updates, ref updateHoles, late: false);

    public void RunLateUpdates() => RunFrameList(lateUpdates, ref lateUpdateHoles, late: true);

    /// <summary>Calls Update (or LateUpdate) on every component that was in the list when the walk began and is still live.</summary>
    /// <summary>When set (an allocation probe), told the bytes each component's Update or LateUpdate allocated.</summary>
    internal static Action<Component, long>? ComponentAllocations { get; set; }

    private static void RunFrameList(List<Component?> list, ref int holes, bool late)
    {
        Compact(list, ref holes, late);
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var component = list[i];
            if (component is null || !component.live) continue;
            // Read once, so a hook that sets or clears the probe can't split the pair of readings.
            var probe = ComponentAllocations;
            var before = probe is null ? 0 : GC.GetAllocatedBytesForCurrentThread();
            try
            {
                // A throwing hook is logged and the walk goes on; the component stays listed and
                // is called again next frame.
                if (late) component.LateUpdate();
                else component.Update();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{component.GetType().Name}.{(late ? "LateUpdate" : "Update")} on '{component.GameObject.Name}' failed");
            }
            if (probe is not null) probe(component, GC.GetAllocatedBytesForCurrentThread() - before);
        }
    }

    /// <summary>
    /// Closes the holes in place, keeping order and renumbering slots. With [A, null, C], C moves
    /// to index 1, its slot becomes 1 and the last entry is cut.
    /// </summary>
    private static void Compact(List<Component?> list, ref int holes, bool late)
    {
        if (holes == 0) return;
        var write = 0;
        for (var read = 0; read < list.Count; read++)
        {
            var c = list[read];
            if (c is null) continue;
            list[write] = c;
            if (late) c.lateUpdateSlot = write;
            else c.updateSlot = write;
            write++;
        }
        list.RemoveRange(write, list.Count - write);
        holes = 0;
    }

    public void AddRoutine(Routine routine) => routines.Add(routine);

    /// <summary>Steps every routine that was running before this step and is ready.</summary>
    public void RunRoutines()
    {
        var count = routines.Count;
        for (var i = 0; i < count; i++)
        {
            var routine = routines[i];
            if (!routine.IsReady(engine)) continue;
            var probe = RoutineAllocations;
            var before = probe is null ? 0 : GC.GetAllocatedBytesForCurrentThread();
            routine.Step(engine);
            probe?.Invoke(routine, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        RemoveFinishedRoutines();
    }

    /// <summary>When set (an allocation probe), told the bytes each routine's step allocated.</summary>
    internal static Action<Routine, long>? RoutineAllocations { get; set; }

    public void RunEndOfFrameRoutines()
    {
        var count = routines.Count;
        for (var i = 0; i < count; i++)
        {
            var routine = routines[i];
            if (routine.WaitsForEndOfFrame) routine.StepAtEndOfFrame(engine);
        }
        RemoveFinishedRoutines();
    }

    /// <summary>
    /// Runs after the walk, since removing a routine during it would shift the indexes still to be
    /// visited.
    /// </summary>
    private void RemoveFinishedRoutines()
    {
        var write = 0;
        for (var read = 0; read < routines.Count; read++)
        {
            var r = routines[read];
            if (r.IsDone) continue;
            routines[write++] = r;
        }
        if (write < routines.Count) routines.RemoveRange(write, routines.Count - write);
    }

    public void DeferDestroy(GameObject gameObject) => destroyObjects.Add(gameObject);

    public void DeferDestroy(Component component) => destroyComponents.Add(component);

    /// <summary>Runs the deferred destroys; destroys asked for from OnDestroy run in the same step.</summary>
    public void RunDestroys()
    {
        // The cap stops OnDestroy hooks that keep asking for destroys from holding the frame
        // forever; what is left after 16 passes waits for the next call. An object queued while
        // components are destroyed still goes in the same pass, a component queued then in the
        // next.
        for (var pass = 0; pass < 16 && (destroyObjects.Count > 0 || destroyComponents.Count > 0); pass++)
        {
            (destroyComponents, destroyComponentsScratch) = (destroyComponentsScratch, destroyComponents);
            for (var i = 0; i < destroyComponentsScratch.Count; i++) GameObject.DestroyImmediate(destroyComponentsScratch[i]);
            destroyComponentsScratch.Clear();
            (destroyObjects, destroyObjectsScratch) = (destroyObjectsScratch, destroyObjects);
            for (var i = 0; i < destroyObjectsScratch.Count; i++) GameObject.DestroyImmediate(destroyObjectsScratch[i]);
            destroyObjectsScratch.Clear();
        }
    }

    public void Clear()
    {
        pendingStart.Clear();
        updates.Clear();
        lateUpdates.Clear();
        routines.Clear();
        destroyObjects.Clear();
        destroyComponents.Clear();
        // Reset along with the lists; a leftover count of 3 would make UpdateCount -3.
        updateHoles = lateUpdateHoles = 0;
    }
}
