namespace Platform.Rendering;

/// <summary>One colour stop of a painted gradient.</summary>
public readonly record struct GradientStop(float Offset, Color Color);
