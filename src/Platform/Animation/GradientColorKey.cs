namespace Platform.Animation;

/// <summary>One key of a gradient: a colour (with alpha) at a time in [0, 1].</summary>
public readonly record struct GradientColorKey(Color Color, float Time);
