using Platform;

namespace Tiles;

/// <summary>The colours of one chapter theme: the map's two band colours and the game background's sky, land and accents.</summary>
public sealed record ThemeColors(
    Color Main,
    Color Secondary,
    Color SkyTop,
    Color SkyBottom,
    Color Far,
    Color Near,
    Color Accent,
    Color Light);
