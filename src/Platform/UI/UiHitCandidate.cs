namespace Platform.UI;

/// <summary>A graphic the pointer can hit, as the hierarchy walk found it.</summary>
internal readonly record struct UiHitCandidate(Graphic Graphic, bool HasClip, Rect Clip);
