namespace Tiles.ProgressionMap;

/// <summary>How a level node looks: not reached yet, the level played next, or won.</summary>
public enum LevelNodeStates
{
    Locked = 0,
    Current = 1,
    Default = 2,
}
