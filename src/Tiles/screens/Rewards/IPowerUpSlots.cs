using Platform.Scene;

namespace Tiles;

/// <summary>Where reward icons fly to: the transform of the button of a power-up (undo 0, magic match 1, shuffle 2).</summary>
public interface IPowerUpSlots
{
    Transform? GetPowerupTransform(int powerUpType);
}
