/*
 * Pins how objects, components and transforms behave: callback order, activation, lookup,
 * parenting and singletons. A test opens a TestHost first, because new objects are not told their
 * scene and join the running host's. Creating, activating and reparenting act at once, while
 * Start, Update and an ordinary Destroy wait for a frame, so tests run Frames between acting and
 * checking. The callback tests compare a journal written by recorder components; the others read
 * the objects directly.
 */
using System.Numerics;
using Platform.Scene;
using Platform.Testing;
using Xunit;

namespace Platform.Tests;

public class SceneObjectTests
{
    [Fact]
    public void StartRunsBeforeTheFirstUpdateAndDestroyHappensAtTheEndOfTheFrame()
    {
        using var host = new TestHost();
        var journal = new List<string>();
        var recorder = Make.Recorder("r", journal);
        Assert.Equal(new[] { "r.Awake", "r.OnEnable" }, journal);
        host.Frames(2);
        Assert.Equal(new[] { "r.Awake", "r.OnEnable", "r.Start", "r.Update", "r.LateUpdate", "r.Update", "r.LateUpdate" }, journal);

        journal.Clear();
        // Destroy during Update only marks the object: its LateUpdate still runs, and OnDisable
        // and OnDestroy follow at the end of the frame.
        recorder.OnUpdate = r => GameObject.Destroy(r.GameObject);
        host.Frames(1);
        Assert.Equal(new[] { "r.Update", "r.LateUpdate", "r.OnDisable", "r.OnDestroy" }, journal);
        // The references are still held here, so Exists is what tells a destroyed object or
        // component from a live one.
        Assert.False(recorder.GameObject.Exists);
        Assert.False(recorder.Exists);
        host.Frames(1);
        Assert.Equal(4, journal.Count);
    }

    [Fact]
    public void AComponentAddedDuringUpdateStartsNextFrameBeforeItsFirstUpdate()
    {
        using var host = new TestHost();
        var journal = new List<string>();
        var first = Make.Recorder("a", journal);
        host.Frames(1);
        first.OnUpdate = r =>
        {
            // Clears itself so that b is made only once. Made in mid-frame, b wakes at once but
            // gets no update or LateUpdate until the next frame, where its Start runs ahead of
            // even a's Update.
            r.OnUpdate = null;
            Make.Recorder("b", journal);
        };
        journal.Clear();
        host.Frames(2);
        Assert.Equal(new[] { "a.Update", "b.Awake", "b.OnEnable", "a.LateUpdate", "b.Start", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate" }, journal);
    }

    [Fact]
    public void AParentDestroyedDuringItsChildsUpdateGoesWithTheChildAtTheEndOfTheFrame()
    {
        using var host = new TestHost();
        var journal = new List<string>();
        var parent = Make.Recorder("p", journal);
        var child = Make.Recorder("c", journal, parent.Transform);
        var sibling = Make.Recorder("s", journal);
        host.Frames(1);
        journal.Clear();
        // Destroys the parent while its child is being updated. The rest of the frame runs in full
        // for both, then the whole subtree is disabled before any of it is destroyed.
        child.OnUpdate = c => GameObject.Destroy(parent.GameObject);
        host.Frames(1);
        Assert.Equal(new[]
        {
            "p.Update", "c.Update", "s.Update", "p.LateUpdate", "c.LateUpdate", "s.LateUpdate",
            "p.OnDisable", "c.OnDisable", "p.OnDestroy", "c.OnDestroy",
        }, journal);
        Assert.False(parent.GameObject.Exists);
        Assert.False(child.GameObject.Exists);
        Assert.Null(host.Scenes.ActiveScene.Roots.FirstOrDefault(r => r.Name == "p"));
        journal.Clear();
        host.Frames(1);
        Assert.Equal(new[] { "s.Update", "s.LateUpdate" }, journal);
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void InactiveObjectsWakeOnActivationAndDisabledComponentsWaitForEnable()
    {
        using var host = new TestHost();
        var journal = new List<string>();
        var go = new GameObject("x");
        // Switched off before the component is added, so Awake is held back. No tag is set, which
        // is why the entries have no name in front.
        go.SetActive(false);
        var r = go.AddComponent<Recorder>();
        r.Journal = journal;
        host.Frames(1);
        Assert.Empty(journal);

        // Activation wakes even a disabled component, but OnEnable, Start and the updates wait
        // until it is enabled.
        r.Enabled = false;
        go.SetActive(true);
        Assert.Equal(new[] { "Awake" }, journal);
        host.Frames(1);
        Assert.Equal(new[] { "Awake" }, journal);

        r.Enabled = true;
        host.Frames(1);
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "LateUpdate" }, journal);

        journal.Clear();
        // Off and on again brings OnDisable and OnEnable, but Awake and Start are not repeated.
        go.SetActive(false);
        go.SetActive(true);
        host.Frames(1);
        Assert.Equal(new[] { "OnDisable", "OnEnable", "Update", "LateUpdate" }, journal);
    }

    [Fact]
    public void ActiveInHierarchyFollowsEveryAncestor()
    {
        using var host = new TestHost();
        var journal = new List<string>();
        var root = new GameObject("root");
        var mid = new GameObject("mid", root.Transform);
        var leaf = Make.Recorder("leaf", journal, mid.Transform);
        root.SetActive(false);
        Assert.True(leaf.GameObject.ActiveSelf);
        Assert.False(leaf.GameObject.ActiveInHierarchy);
        Assert.False(leaf.IsActiveAndEnabled);
        // Switched off while root is off, so switching root back on leaves the leaf inactive
        // because of mid.
        mid.SetActive(false);
        root.SetActive(true);
        Assert.False(leaf.GameObject.ActiveInHierarchy);
        // Moving the leaf directly under root takes mid out of its ancestors, which activates it.
        // In the journal, only changes of the effective state bring a callback; mid's own switch
        // brings none.
        leaf.Transform.SetParent(root.Transform);
        Assert.True(leaf.GameObject.ActiveInHierarchy);
        Assert.Equal(new[] { "leaf.Awake", "leaf.OnEnable", "leaf.OnDisable", "leaf.OnEnable" }, journal);
    }

    [Fact]
    public void ComponentsAreFoundOnSelfChildrenIncludingInactiveAndTheNearestAncestor()
    {
        using var host = new TestHost();
        var root = new GameObject("root");
        var outer = root.AddComponent<Marker>();
        outer.Value = 1;
        // The tree is root (1) with children a (2) and hidden (3, inactive), and b below a without
        // a marker.
        var a = new GameObject("a", root.Transform);
        var b = new GameObject("b", a.Transform);
        var hidden = new GameObject("hidden", root.Transform);
        hidden.SetActive(false);
        var inner = a.AddComponent<Marker>();
        inner.Value = 2;
        var deep = hidden.AddComponent<Marker>();
        deep.Value = 3;

        // The search upwards stops at the nearest marker, a's, and the search downwards starts
        // with the object itself.
        Assert.Same(inner, b.GetComponentInParent<Marker>());
        Assert.Same(outer, root.GetComponentInChildren<Marker>());
        Assert.Equal(new[] { 1, 2 }, root.GetComponentsInChildren<Marker>().Select(m => m.Value));
        Assert.Equal(new[] { 1, 2, 3 }, root.GetComponentsInChildren<Marker>(includeInactive: true).Select(m => m.Value));
        // The object asked is itself inactive, so even its own marker is skipped unless inactive
        // ones are included.
        Assert.Null(hidden.GetComponentInChildren<Marker>());
        Assert.Same(deep, hidden.GetComponentInChildren<Marker>(includeInactive: true));
        Assert.Same(inner, a.GetOrAddComponent<Marker>());
        // Adds a marker to b, so it has to come after the checks that list every marker under
        // root.
        Assert.NotNull(b.GetOrAddComponent<Marker>());
        Assert.True(b.TryGetComponent<Marker>(out _));
        Assert.Same(root.Transform, root.GetComponent<Transform>());
        Assert.Single(root.GetComponents<Marker>());
    }

    [Fact]
    public void FindLooksUpActiveObjectsByNameOrPathAndTransformFindReachesInactiveOnes()
    {
        using var host = new TestHost();
        var canvas = new GameObject("Canvas");
        var panel = new GameObject("Panel", canvas.Transform);
        var button = new GameObject("Button", panel.Transform);
        var off = new GameObject("Off", panel.Transform);
        off.SetActive(false);
        var kept = new GameObject("Kept");
        GameObject.DontDestroyOnLoad(kept);

        Assert.Same(button, GameObject.Find("Button"));
        // A path without a leading slash may start at any depth; with one it must start at a root,
        // so /Panel/Button finds nothing.
        Assert.Same(button, GameObject.Find("Panel/Button"));
        Assert.Same(button, GameObject.Find("/Canvas/Panel/Button"));
        Assert.Null(GameObject.Find("/Panel/Button"));
        Assert.Null(GameObject.Find("Off"));
        Assert.Same(kept, GameObject.Find("Kept"));
        Assert.Same(off.Transform, canvas.Transform.Find("Panel/Off"));
        Assert.Null(canvas.Transform.Find("Panel/Missing"));
        Assert.Equal("Canvas/Panel/Button", button.Path);
    }

    [Fact]
    public void TransformsComposeThroughParentsAndReparentingKeepsWorldOrLocalValues()
    {
        using var host = new TestHost();
        var parent = new GameObject("p");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        parent.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        var child = new GameObject("c", parent.Transform);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        // The child's (1, 0, 0) is scaled to (2, 0, 0), turned 90 degrees about Z to (0, 2, 0) and
        // moved by the parent's position to (10, 2, 0).
        AssertNear(new Vector3(10, 2, 0), child.Transform.Position);
        // A transform's own position is the origin in its local space, so adding (1, 0, 0) must
        // give exactly that.
        AssertNear(new Vector3(1, 0, 0), child.Transform.InverseTransformPoint(child.Transform.Position) + new Vector3(1, 0, 0));
        Assert.Equal(90f, child.Transform.Rotation.ToEulerZ(), 3);

        // Setting the world position works backwards: (10, 4, 0) less the parent's position is (0,
        // 4, 0), turned back (4, 0, 0), and halved by the scale (2, 0, 0).
        child.Transform.Position = new Vector3(10, 4, 0);
        AssertNear(new Vector3(2, 0, 0), child.Transform.LocalPosition);

        // Keeping the world values means the local ones take them over, including the parent's
        // scale of 2.
        child.Transform.SetParent(null, worldPositionStays: true);
        AssertNear(new Vector3(10, 4, 0), child.Transform.LocalPosition);
        AssertNear(new Vector3(2, 2, 1), child.Transform.LocalScale);

        // Here the local numbers stay, so the object moves in the world.
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        AssertNear(new Vector3(10, 4, 0), child.Transform.LocalPosition);
        // The parent would become a descendant of its own child, a cycle that is refused.
        Assert.Throws<InvalidOperationException>(() => parent.Transform.SetParent(child.Transform));
    }

    [Fact]
    public void SiblingOrderCanBeChanged()
    {
        using var host = new TestHost();
        var root = new GameObject("root");
        var names = new[] { "a", "b", "c" }.Select(n => new GameObject(n, root.Transform)).ToArray();
        // The array keeps the order of creation while the children move: abc becomes bca, then cba
        // once c goes to index 0. So names[0], a, ends at index 2.
        names[0].Transform.SetAsLastSibling();
        Assert.Equal("bca", string.Concat(root.Transform.Children.Select(c => c.Name)));
        names[2].Transform.SetSiblingIndex(0);
        Assert.Equal("cba", string.Concat(root.Transform.Children.Select(c => c.Name)));
        Assert.Equal(2, names[0].Transform.GetSiblingIndex());
        Assert.Equal(3, root.Transform.ChildCount);
        Assert.Same(names[1].Transform, root.Transform.GetChild(1));
    }

    /// <summary>
    /// Counts the calls to each change hook, so a test can see that a change is reported exactly
    /// once.
    /// </summary>
    private sealed class CountingTransform : Transform
    {
        public int Changes;
        public int ParentChanges;
        public int ChildrenChanges;
        protected override void OnTransformChanged() => Changes++;
        protected override void OnParentChanged(Transform? oldParent) => ParentChanges++;
        protected override void OnChildrenChanged() => ChildrenChanges++;
    }

    [Fact]
    public void ATransformSubclassHearsOfItsOwnAndItsAncestorsChanges()
    {
        using var host = new TestHost();
        var root = GameObject.Create<CountingTransform>("root");
        var child = GameObject.Create<CountingTransform>("child", root.Transform);
        var rootT = (CountingTransform)root.Transform;
        var childT = (CountingTransform)child.Transform;
        Assert.Equal(1, rootT.ChildrenChanges);
        // Cleared because creating and parenting may already have been counted; the parent and
        // children counters are left running.
        rootT.Changes = childT.Changes = 0;
        root.Transform.LocalPosition = new Vector3(1, 2, 3);
        Assert.Equal(1, rootT.Changes);
        Assert.Equal(1, childT.Changes);
        // The child's count of 1 comes from this detachment alone, so being created under root did
        // not count. Root's 2 is one child gained and one lost.
        child.Transform.SetParent(null);
        Assert.Equal(1, childT.ParentChanges);
        Assert.Equal(2, rootT.ChildrenChanges);
        Assert.IsType<CountingTransform>(child.GetComponent<Transform>());
    }

    private sealed class Audio : SingletonComponent<Audio>;

    [Fact]
    public void ASecondSingletonLogsAnErrorAndReplacesTheFirst()
    {
        using var host = new TestHost();
        Assert.Null(Audio.Instance);
        var first = GameObject.CreateWith<Audio>("a1");
        Assert.Same(first, Audio.Instance);
        var second = GameObject.CreateWith<Audio>("a2");
        Assert.Same(second, Audio.Instance);
        Assert.True(host.Log.Contains(LogLevel.Error, "Singleton 'Audio' trying initialise twice!"));
        // With the second gone the instance is null: it does not fall back to the first, which
        // still exists.
        GameObject.Destroy(second.GameObject);
        host.Frames(1);
        Assert.Null(Audio.Instance);
    }

    /// <summary>
    /// Allows a small distance because turning by a rounded quarter circle does not give exact
    /// zeros.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}

internal static class QuaternionTestExtensions
{
    /// <summary>
    /// Gets the angle in degrees by giving the rotation to a temporary object and reading its Euler
    /// angles. It needs a running host for that object, and removes it at once so that no later
    /// lookup or frame meets it.
    /// </summary>
    public static float ToEulerZ(this Quaternion q)
    {
        var go = new GameObject("probe");
        go.Transform.LocalRotation = q;
        var z = go.Transform.LocalEulerAngles.Z;
        GameObject.DestroyImmediate(go);
        return z;
    }
}
