namespace Platform.Animation;

/// <summary>The object properties tweens move without delegates.</summary>
internal enum TweenProperty
{
    Custom,
    Position,
    LocalPosition,
    LocalScale,
    Rotation,
    LocalRotation,
    AnchoredPosition,
    SizeDelta,
    GraphicColor,
    GraphicAlpha,
    CanvasGroupAlpha,
}
