namespace Tiles;

/// <summary>Haptic feedback by placement name, with the player's on/off switch.</summary>
public interface ITileGameHapticFeedback
{
    bool HapticFeedbackEnabled { get; set; }

    void Trigger(string placement);
}
