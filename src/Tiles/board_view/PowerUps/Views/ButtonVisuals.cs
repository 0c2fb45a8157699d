using Platform.Scene;

namespace Tiles;

/// <summary>The hard-level decoration of a button.</summary>
public sealed class ButtonVisuals : Component
{
    public GameObject? HardLevelVisuals { get; set; }

    public void SetHardLevelVisuals(bool isHardLevelVisuals) => HardLevelVisuals?.SetActive(isHardLevelVisuals);
}
