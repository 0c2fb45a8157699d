using System.Numerics;
using Platform.Runtime;
using Platform.Scene;
using Platform.UI;

namespace Platform.Native;

/// <summary>
/// An immediate-mode text overlay for debug read-outs: code calls <see cref="Text"/> every frame it wants a line
/// shown (positions in screen pixels from the top-left corner); lines not asked for again are gone the next frame.
/// </summary>
public sealed class DebugOverlay : Component
{
    public const int OverlaySortingOrder = 29500;
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Engine, DebugOverlay> Overlays = new();
    private readonly List<(Vector2 Position, string Text, float Size, Color Color)> requests = new();
    private int requestFrame = -1;
    private readonly List<Label> pool = new();

    /// <summary>The texts shown in the last frame.</summary>
    public IReadOnlyList<string> Shown => pool.Where(l => l.GameObject.ActiveSelf).Select(l => l.Text).ToArray();

    /// <summary>Shows <paramref name="text"/> this frame on the overlay of the calling flow's engine.</summary>
    public static void Text(Vector2 topLeftPixels, string text, float size = 28f, Color? color = null)
    {
        if (Engine.Current is not { } engine) return;
        var overlay = For();
        var frame = engine.Time.FrameCount;
        if (overlay.requestFrame != frame)
        {
            // Only what was asked for in this frame shows.
            overlay.requests.Clear();
            overlay.requestFrame = frame;
        }
        overlay.requests.Add((topLeftPixels, text ?? "", size, color ?? Color.White));
    }

    /// <summary>The engine's overlay (made on first use, kept across scenes).</summary>
    public static DebugOverlay For()
    {
        var engine = Engine.Current ?? throw new InvalidOperationException("The debug overlay needs a running engine.");
        if (Overlays.TryGetValue(engine, out var existing) && existing.Exists) return existing;
        var canvas = Ui.Canvas("DebugOverlay", OverlaySortingOrder);
        if (canvas.GetComponent<CanvasScaler>() is { } scaler) scaler.Mode = ScaleMode.ConstantPixelSize;
        GameObject.DontDestroyOnLoad(canvas.GameObject);
        var made = canvas.GameObject.AddComponent<DebugOverlay>();
        Overlays.AddOrUpdate(engine, made);
        return made;
    }

    protected internal override void LateUpdate()
    {
        if (requestFrame != (GameObject.Engine?.Time.FrameCount ?? requestFrame)) requests.Clear();
        for (var i = 0; i < requests.Count; i++)
        {
            if (i == pool.Count)
            {
                var made = Ui.Label("Line", Transform, "", 28f);
                made.Rect().Anchor(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f));
                made.RichText = false;
                pool.Add(made);
            }
            var (position, text, size, colour) = requests[i];
            var label = pool[i];
            label.GameObject.SetActive(true);
            label.Text = text;
            label.FontSize = size;
            label.Color = colour;
            label.Rect().AnchoredPosition = new Vector2(position.X, -position.Y);
            label.Rect().SizeDelta = new Vector2(MathF.Max(200f, text.Length * size * 0.6f), size * 1.4f);
        }
        for (var i = requests.Count; i < pool.Count; i++)
        {
            if (pool[i].GameObject.ActiveSelf) pool[i].GameObject.SetActive(false);
        }
        requests.Clear();
    }
}
