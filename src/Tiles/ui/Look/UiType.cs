using Platform.Rendering;

namespace Tiles;

/// <summary>The type scale, on the system font (see <see cref="Fonts.Default"/>).</summary>
public static class UiType
{
    public static readonly TextStyle Title = new(84f, true, UiPalette.Text);
    public static readonly TextStyle Heading = new(62f, true, UiPalette.Text);
    public static readonly TextStyle Body = new(46f, false, UiPalette.Text);
    public static readonly TextStyle Caption = new(36f, false, UiPalette.TextMuted);
    public static readonly TextStyle Button = new(52f, true, UiPalette.TextOnStrong);
    public static readonly TextStyle Number = new(58f, true, UiPalette.Text);

    /// <summary>The system font, or its bold face for bold styles (the regular face when it has none).</summary>
    public static Font FontOf(TextStyle style) => style.Bold && Fonts.Default.BoldFace is { } bold ? bold : Fonts.Default;
}
