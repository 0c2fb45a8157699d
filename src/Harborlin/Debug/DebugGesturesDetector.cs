using System.Numerics;
using Platform;
using Platform.Scene;
using Platform.UI;

namespace Harborlin;

/// <summary>
/// Recognises symbols drawn with the primary pointer (a debug feature): while the pointer is held, every move of at
/// least the threshold away from an anchor records its direction (a repeat of the last one is not recorded again);
/// a slow finger lets the anchor drift after it, so it never reaches the threshold. On release the first symbol whose
/// directions equal the record raises <see cref="GestureSymbolDetected"/>.
/// </summary>
public sealed class DebugGesturesDetector : PersistentSingletonComponent<DebugGesturesDetector>
{
    private readonly List<DebugGestureSymbol> symbolDefinitions = new();
    private readonly List<GestureDirection> movementDirectionsRecord = new();

    // The right-pointing unit vector turned 22.5 degrees clockwise: sector i starts i * 45 degrees counter-clockwise of it.
    private readonly Vector2 baseDirection = new(MathF.Cos(-MathF.PI / 8f), MathF.Sin(-MathF.PI / 8f));

    private bool detectGestures;
    private float baseGestureThreshold = 5f;
    private float mousePositionDriftCoefficient = 5f;
    private Vector2 mousePosition;
    private float gestureThreshold;

    public event Action<string>? GestureSymbolDetected;

    public bool DetectGestures
    {
        get => detectGestures;
        set
        {
            detectGestures = value;
            if (!value) movementDirectionsRecord.Clear();
        }
    }

    /// <summary>The short side of the screen is divided by this to give the threshold in pixels.</summary>
    public float BaseGestureThreshold
    {
        get => baseGestureThreshold;
        set
        {
            baseGestureThreshold = value;
            RecalculateGestureThreshold();
        }
    }

    public float MousePositionDriftCoefficient
    {
        get => mousePositionDriftCoefficient;
        set => mousePositionDriftCoefficient = value;
    }

    public float GestureThreshold => gestureThreshold;

    public IReadOnlyList<DebugGestureSymbol> Symbols => symbolDefinitions;

    /// <summary>The directions recorded since the pointer went down.</summary>
    public IReadOnlyList<GestureDirection> Record => movementDirectionsRecord;

    /// <summary>The detector of this engine, made on a persistent object when there is none.</summary>
    public static DebugGesturesDetector EnsureInstance() =>
        Instance ?? new GameObject("DebugGesturesDetector").AddComponent<DebugGesturesDetector>();

    public void AddGestureSymbol(DebugGestureSymbol symbol) => symbolDefinitions.Add(symbol);

    public void AddGestureSymbol(string name, GestureDirection[] gestures) => AddGestureSymbol(new DebugGestureSymbol(name, gestures));

    public void RecalculateGestureThreshold()
    {
        var shortSide = MathF.Min(Platform.Rendering.Screen.Width, Platform.Rendering.Screen.Height);
        gestureThreshold = baseGestureThreshold > 0f ? shortSide / baseGestureThreshold : float.MaxValue;
    }

    /// <summary>The direction whose 45-degree sector holds <paramref name="movement"/> (screen pixels, y up).</summary>
    public GestureDirection DirectionOf(Vector2 movement)
    {
        var angle = MathF.Atan2(movement.Y, movement.X) - MathF.Atan2(baseDirection.Y, baseDirection.X);
        var degrees = angle * 180f / MathF.PI;
        degrees = ((degrees % 360f) + 360f) % 360f;
        return (GestureDirection)((int)(degrees / 45f) % 8);
    }

    protected override void Start() => RecalculateGestureThreshold();

    protected override void Update()
    {
        if (!detectGestures || UiRuntime.Current is not { } ui) return;
        var input = ui.Input;
        var pointer = input.PointerPosition;
        if (input.PointerPressedThisFrame)
        {
            movementDirectionsRecord.Clear();
            mousePosition = pointer;
        }
        else if (input.PointerHeld)
        {
            Track(pointer);
        }
        if (input.PointerReleasedThisFrame) Recognise();
    }

    private void Track(Vector2 pointer)
    {
        var movement = pointer - mousePosition;
        if (movement.Length() < gestureThreshold)
        {
            mousePosition = Vector2.Lerp(mousePosition, pointer, Math.Clamp(Time.DeltaTime * mousePositionDriftCoefficient, 0f, 1f));
            return;
        }
        var direction = DirectionOf(movement);
        if (movementDirectionsRecord.Count == 0 || movementDirectionsRecord[^1] != direction) movementDirectionsRecord.Add(direction);
        mousePosition = pointer;
    }

    private void Recognise()
    {
        var match = symbolDefinitions.FirstOrDefault(s => s.Gestures.SequenceEqual(movementDirectionsRecord));
        movementDirectionsRecord.Clear();
        if (match is null) return;
        try { GestureSymbolDetected?.Invoke(match.Name); }
        catch (Exception e) { Log.Exception(e, "[HRLSDK] A gesture handler failed"); }
    }
}
