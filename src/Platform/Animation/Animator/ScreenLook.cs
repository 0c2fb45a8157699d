namespace Platform.Animation;

/// <summary>The open and close looks of the standard screen controllers.</summary>
public enum ScreenLook
{
    /// <summary>Fades the screen's canvas group in and out.</summary>
    Fade,

    /// <summary>Grows past full size and settles while fading in; shrinks while fading out.</summary>
    ScalePop,

    /// <summary>Slides in from below and back out, fading.</summary>
    SlideUp,

    /// <summary>Slides in from the right and back out, fading.</summary>
    SlideLeft,
}
