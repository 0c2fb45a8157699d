/*
 * Gives scene tests a component that logs each hook it receives, a plain component that only holds
 * a value, and a factory that wires a recorder to a journal. Passing one list to several recorders
 * puts their hooks in a single sequence, so a test can check the order across objects.
 */
using Platform.Scene;

namespace Platform.Tests;

/// <summary>Records its hooks into a shared journal ("tag.Hook").</summary>
internal sealed class Recorder : Component
{
    public List<string> Journal { get; set; } = new();
    public Action<Recorder>? OnUpdate;
    public string Tag = "";

    /// <summary>
    /// Reads whichever list Journal holds at the time, so it follows a replaced journal.
    /// </summary>
    public IEnumerable<string> Calls => Journal;

    /// <summary>
    /// Tag "a" gives "a.Awake"; an empty tag gives plain "Awake".
    /// </summary>
    private void Add(string hook) => Journal.Add(Tag.Length == 0 ? hook : Tag + "." + hook);

    protected internal override void Awake() => Add("Awake");

    protected internal override void OnEnable() => Add("OnEnable");
    protected internal override void Start() => Add("Start");

    protected internal override void Update()
    {
        Add("Update");
        // Runs after "Update" is logged, so anything the callback triggers is recorded behind it.
        OnUpdate?.Invoke(this);
    }

    protected internal override void LateUpdate() => Add("LateUpdate");
    protected internal override void OnDisable() => Add("OnDisable");
    protected internal override void OnDestroy() => Add("OnDestroy");
    protected internal override void OnApplicationFocus(bool hasFocus) => Add("Focus:" + hasFocus);
    protected internal override void OnApplicationPause(bool paused) => Add("Pause:" + paused);
    protected internal override void OnApplicationQuit() => Add("Quit");
}

/// <summary>A component with no per-frame hooks.</summary>
internal sealed class Marker : Component
{
    public int Value;
}

internal static class Make
{
    public static Recorder Recorder(string tag, List<string> journal, Transform? parent = null)
    {
        // Made inactive so the journal is in place before Awake.
        var go = new GameObject(tag, parent);
        go.SetActive(false);
        var r = go.AddComponent<Recorder>();
        r.Tag = tag;
        r.Journal = journal;
        // Activation comes last because the hooks it sets off must find the tag and journal
        // already assigned.
        go.SetActive(true);
        return r;
    }
}
