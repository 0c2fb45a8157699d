using Platform.Native;
using Platform.Runtime;

namespace Tiles;

/// <summary>
/// Feedback that records each placement and asks the engine's haptics for a key tap, without the persisted switch of
/// the game's feedback: the board debug scene and the tests read what was triggered.
/// </summary>
public sealed class RecordingTileGameHapticFeedback : ITileGameHapticFeedback
{
    private readonly List<string> triggered = new();

    public IReadOnlyList<string> Triggered => triggered;

    public void Clear() => triggered.Clear();

    public bool HapticFeedbackEnabled { get; set; } = true;

    public void Trigger(string placement)
    {
        if (triggered.Count >= 256) triggered.RemoveAt(0);
        triggered.Add(placement);
        if (Engine.Current is { } engine) Haptics.For(engine).Perform(Haptics.KeyboardTap, placement);
    }
}
