namespace Tiles;

/// <summary>Which face a button wears.</summary>
public enum UiButtonKind
{
    /// <summary>The one main action of a screen (accent).</summary>
    Primary,

    /// <summary>Other actions (light face, dark text).</summary>
    Secondary,

    /// <summary>A confirming, rewarding action (green).</summary>
    Positive,

    /// <summary>A destructive or refusing action (red).</summary>
    Danger,
}
