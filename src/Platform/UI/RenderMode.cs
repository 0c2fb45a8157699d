namespace Platform.UI;

public enum RenderMode
{
    /// <summary>Drawn over everything in screen pixels.</summary>
    ScreenSpaceOverlay,

    /// <summary>Laid out in screen pixels like an overlay, but sorted among its camera's renderers by sorting layer and order.</summary>
    ScreenSpaceCamera,
}
