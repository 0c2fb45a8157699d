namespace Harborlin;

/// <summary>The eight directions of a stroke, counter-clockwise from the right with the screen's y axis up.</summary>
public enum GestureDirection
{
    Right = 0,
    UpRight = 1,
    Up = 2,
    UpLeft = 3,
    Left = 4,
    DownLeft = 5,
    Down = 6,
    DownRight = 7,
}
