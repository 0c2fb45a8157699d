namespace Platform.UI;

public enum ScaleMode
{
    ConstantPixelSize,

    /// <summary>The reference resolution's units, the width and height ratios blended by <see cref="CanvasScaler.MatchWidthOrHeight"/>.</summary>
    ScaleWithScreenSize,

    /// <summary>
    /// The game's rule for every window shape: the reference rectangle (portrait 1080 × 1920) always fits whole. In
    /// a window wider than it, the UI follows the height and the canvas is a column of the reference width centred
    /// on the screen (<see cref="ScreenFill"/> backgrounds cover the side strips); in a taller window it follows the
    /// width and the canvas is taller than the reference. So a layout made for the reference shows whole, unscaled
    /// against itself, at any window shape.
    /// </summary>
    PortraitColumn,
}
