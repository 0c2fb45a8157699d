namespace Tiles;

/// <summary>The state of a layer against the layer the editor works on.</summary>
public enum LayerStates
{
    Active = 0,
    BelowActive = 1,
    AboveActive = 2,
    Inactive = 3,
}
