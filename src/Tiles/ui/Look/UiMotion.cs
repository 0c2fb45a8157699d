using Platform.Animation;

namespace Tiles;

/// <summary>Named durations and eases, so every screen moves alike.</summary>
public static class UiMotion
{
    /// <summary>A pop-up or panel growing in.</summary>
    public const float PopIn = 0.28f;
    public const float PopOut = 0.2f;

    /// <summary>A full screen sliding in or out.</summary>
    public const float Slide = 0.32f;

    public const float Fade = 0.2f;

    /// <summary>A button's press and release.</summary>
    public const float Press = 0.08f;
    public const float Release = 0.16f;

    /// <summary>A number counting to its value.</summary>
    public const float NumberRoll = 0.6f;

    /// <summary>How far a pressed button shrinks.</summary>
    public const float PressScale = 0.93f;

    public const Ease PopInEase = Ease.OutBack;
    public const Ease PopOutEase = Ease.InQuad;
    public const Ease SlideEase = Ease.OutCubic;
    public const Ease FadeEase = Ease.OutQuad;
    public const Ease NumberRollEase = Ease.OutCubic;
}
