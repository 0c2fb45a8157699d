/*
 * Checks the order of a component's life-cycle hooks and how positions combine through parent
 * transforms. Recorder logs every hook it overrides into its own list, and a test can inject
 * behaviour into Update through OnUpdate. The tests create objects under a TestHost, advance
 * frames and compare the whole list, so an extra or missing hook fails as well as a misplaced one.
 */
using System.Numerics;
using Platform.Scene;
using Platform.Testing;
using Xunit;

namespace Platform.Tests;

internal sealed class Recorder : Component
{
    /// <summary>
    /// Has no setter, so a test that wants a fresh log clears this list.
    /// </summary>
    public List<string> Calls { get; } = new();
    public Action<Recorder>? OnUpdate;
    public string Tag = "";

    private void Add(string hook) => Calls.Add(Tag.Length == 0 ? hook : Tag + "." + hook);

    protected internal override void Awake() => Add("Awake");
    protected internal override void OnEnable() => Add("OnEnable");
    protected internal override void Start() => Add("Start");
    protected internal override void Update()
    {
        Add("Update");
        // Called after "Update" is logged, which lets a test act in the middle of a frame.
        OnUpdate?.Invoke(this);
    }
    protected internal override void LateUpdate() => Add("LateUpdate");
    protected internal override void OnDisable() => Add("OnDisable");
    protected internal override void OnDestroy() => Add("OnDestroy");
    protected internal override void OnApplicationFocus(bool hasFocus) => Add("Focus:" + hasFocus);
    protected internal override void OnApplicationPause(bool paused) => Add("Pause:" + paused);
    protected internal override void OnApplicationQuit() => Add("Quit");
}

public class SceneObjectTests
{
    [Fact]
    public void StartRunsBeforeTheFirstUpdateAndDestroyHappensAtTheEndOfTheFrame()
    {
        using var host = new TestHost();
        var recorder = GameObject.CreateWith<Recorder>("r");
        Assert.Equal(new[] { "Awake", "OnEnable" }, recorder.Calls);
        host.Frames(2);
        // Start appears once, in the first frame, ahead of that frame's Update; the second frame
        // adds only Update and LateUpdate.
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "LateUpdate", "Update", "LateUpdate" }, recorder.Calls);

        recorder.Calls.Clear();
        // Destroys the object from inside its own Update, to show that LateUpdate still runs
        // before the teardown hooks.
        recorder.OnUpdate = r => GameObject.Destroy(r.GameObject);
        host.Frames(1);
        Assert.Equal(new[] { "Update", "LateUpdate", "OnDisable", "OnDestroy" }, recorder.Calls);
        Assert.False(recorder.GameObject.Exists);
        host.Frames(1);
        // The count stays at the four hooks of the previous frame, so a destroyed component gets
        // no more calls.
        Assert.Equal(4, recorder.Calls.Count);
    }

    [Fact]
    public void TransformsComposeWorldPositionThroughParents()
    {
        using var host = new TestHost();
        var parent = new GameObject("p");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        var child = new GameObject("c", parent.Transform);
        child.Transform.LocalPosition = new Vector3(1, 1, 0);
        // The child's local position is scaled by the parent and then offset: 1 × 2 + 10 = 12 and
        // 1 × 2 + 0 = 2.
        Assert.Equal(new Vector3(12, 2, 0), child.Transform.Position);
        child.Transform.SetParent(null, worldPositionStays: true);
        // Without a parent, local and world position are the same, so keeping the world place
        // rewrites the local value from (1, 1, 0) to (12, 2, 0).
        Assert.Equal(new Vector3(12, 2, 0), child.Transform.LocalPosition);
    }
}
