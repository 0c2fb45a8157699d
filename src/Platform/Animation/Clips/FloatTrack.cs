namespace Platform.Animation;

/// <summary>A keyed float on one property of an object under the animated root.</summary>
/// <param name="Path">Child path from the root ("" for the root itself, "Panel/Icon" for a grandchild).</param>
/// <param name="Property">The animated property (see <see cref="AnimationBindings"/>).</param>
public sealed record FloatTrack(string Path, string Property, AnimationCurve Curve);
