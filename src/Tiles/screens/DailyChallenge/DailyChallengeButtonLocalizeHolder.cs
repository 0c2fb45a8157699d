using Platform.Scene;

namespace Tiles;

/// <summary>On the entry-button templates: the button's localised text, for the code that places the button.</summary>
public sealed class DailyChallengeButtonLocalizeHolder : Component
{
    public Platform.Localization.LocalizedLabel? Localize { get; set; }
}
