using Platform;

namespace Tiles;

/// <summary>One key of a colour gradient.</summary>
public readonly record struct GradientKey(float Time, Color Color);
