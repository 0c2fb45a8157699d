namespace Tiles;

/// <summary>The game screen's layouts by level type.</summary>
public enum GameScreenStates
{
    Classic = 0,
    Match4 = 1,
    Goals = 2,
}
