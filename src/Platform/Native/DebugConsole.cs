/*
 * Collects log lines as a log sink and draws the latest ones in a panel toggled by a key. Awake
 * builds the panel hidden and OnEnable registers the sink; Write then queues lines and marks the
 * text dirty, and LateUpdate redraws it at most once a frame while the panel is shown. Hiding
 * switches off only the panel, so the component goes on collecting lines and watching for the key.
 */
using System.Numerics;
using Platform.Input;
using Platform.Scene;
using Platform.UI;

namespace Platform.Native;

/// <summary>
/// The in-game debug console: an overlay over the top of the screen showing the latest log lines, shown and hidden
/// with <see cref="ToggleKey"/>. <see cref="Spawn"/> makes one persistent console per engine.
/// </summary>
public sealed class DebugConsole : Component, ILogSink
{
    public const int OverlaySortingOrder = 29000;
    private const int MaxLines = 200;

    private readonly Queue<string> lines = new();
    /// <summary>
    /// Guards the line queue, which Write fills and both Lines and LateUpdate copy.
    /// </summary>
    private readonly object gate = new();
    private Label? text;
    private GameObject? panel;
    private bool dirty;
    private bool sinkAdded;

    public static Key ToggleKey { get; set; } = Key.F1;

    /// <summary>Lines shown at once.</summary>
    public int VisibleLines { get; set; } = 18;

    public bool IsShown => panel is { ActiveSelf: true };

    /// <summary>The lines kept, oldest first.</summary>
    public IReadOnlyList<string> Lines
    {
        get { lock (gate) return lines.ToArray(); }
    }

    /// <summary>The engine's console (made on first call, kept across scenes).</summary>
    public static DebugConsole Spawn()
    {
        // The lookup goes by object name, so the canvas made below must keep this same name.
        var existing = GameObject.Find("DebugConsole")?.GetComponent<DebugConsole>();
        if (existing is not null) return existing;
        var canvas = Ui.Canvas("DebugConsole", OverlaySortingOrder);
        GameObject.DontDestroyOnLoad(canvas.GameObject);
        return canvas.GameObject.AddComponent<DebugConsole>();
    }

    public void Show(bool shown)
    {
        Build();
        panel!.SetActive(shown);
        // Forces a redraw on the next LateUpdate even when no line has arrived since the last one.
        dirty = true;
    }

    public void Toggle() => Show(!IsShown);

    protected internal override void Awake()
    {
        Build();
        panel!.SetActive(false);
    }

    protected internal override void OnEnable()
    {
        // Disabling does not remove the sink, so enabling again must not add it a second time.
        if (sinkAdded) return;
        Log.AddSink(this);
        sinkAdded = true;
    }

    protected internal override void OnDestroy()
    {
        Log.RemoveSink(this);
        sinkAdded = false;
    }

    protected internal override void Update()
    {
        if (UiRuntime.ForObject(GameObject)?.Input.WasKeyPressed(ToggleKey) == true) Toggle();
    }

    protected internal override void LateUpdate()
    {
        if (!dirty || !IsShown || text is null) return;
        // Cleared before the copy: a line written after the copy sets the flag again and is drawn
        // next frame, whereas clearing later could lose it.
        dirty = false;
        string[] copy;
        lock (gate) copy = lines.ToArray();
        // With 200 lines kept and 18 visible, the first 182 are skipped.
        text.Text = string.Join("\n", copy.Skip(Math.Max(0, copy.Length - VisibleLines)));
    }

    public void Write(in LogEntry entry)
    {
        var line = entry.ToString();
        // The cut comes before the split, so 300 characters is the limit for a whole entry, not
        // for each of its lines.
        if (line.Length > 300) line = line[..300] + "…";
        lock (gate)
        {
            // Each line of an entry takes its own place in the queue, so line counts stay true for
            // multi-line entries.
            foreach (var part in line.Split('\n'))
            {
                lines.Enqueue(part.TrimEnd('\r'));
                while (lines.Count > MaxLines) lines.Dequeue();
            }
        }
        dirty = true;
    }

    private void Build()
    {
        // Both Awake and Show come here; a panel that is set marks the work as done.
        if (panel is not null) return;
        var background = Ui.Image("Console", Transform, new Color(0.05f, 0.05f, 0.07f, 0.85f));
        background.Rect().Anchor(new Vector2(0f, 0.55f), new Vector2(1f, 1f), new Vector2(0.5f, 1f));
        background.Rect().Stretch(0f, 0f, 0f, 0f);
        background.RaycastTarget = false;
        text = Ui.Label("Lines", background.Transform, "", 26f, new Color(0.85f, 0.95f, 0.85f));
        text.Rect().Stretch(16f, 12f, 16f, 12f);
        text.SetAlignment(HorizontalAlignment.Left, VerticalAlignment.Bottom);
        text.WordWrapping = true;
        text.RichText = false;
        panel = background.GameObject;
    }
}
