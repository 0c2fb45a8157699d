/*
 * Supplies flag sprites to the localisation by asset name. AddTo registers Find as an asset
 * provider; Find strips the prefix and Paint picks a drawing by language code, so "flag_de"
 * becomes "de" and three stripes. No sprite is kept here, so each successful lookup paints a new
 * texture.
 */
using System.Numerics;
using Platform;
using Platform.Localization;
using Platform.Rendering;

namespace Tiles;

/// <summary>
/// The flag pictures the language terms name ("flag_" + code), painted once each, for the language list. A code the
/// game has no flag for finds nothing.
/// </summary>
public static class LanguageFlags
{
    public const string Prefix = "flag_";
    private const int Width = 96;
    private const int Height = 64;

    /// <summary>Lets the localisation find the game's flags.</summary>
    public static void AddTo(LocalizationResourceManager resources) => resources.AddAssetProvider(Find);

    /// <summary>The flag sprite of an asset name, or null.</summary>
    public static Sprite? Find(string name) =>
        name.StartsWith(Prefix, StringComparison.Ordinal) ? Paint(name[Prefix.Length..]) : null;

    private static Sprite? Paint(string code)
    {
        // Codes match exactly, including case: "pt-BR" has a flag, while "pt" falls through to
        // null.
        var painter = code switch
        {
            "en" => Britain(),
            "de" => Stripes(horizontal: true, Hex(0x000000), Hex(0xDD0000), Hex(0xFFCE00)),
            "fr" => Stripes(horizontal: false, Hex(0x0055A4), Hex(0xFFFFFF), Hex(0xEF4135)),
            "es" => Stripes(horizontal: true, Hex(0xAA151B), Hex(0xF1BF00), Hex(0xF1BF00), Hex(0xAA151B)),
            "pt-BR" => Brazil(),
            _ => null,
        };
        return painter is null ? null : Sprite.Create(painter.Done());
    }

    /// <summary>
    /// Splits 0xRRGGBB into channels from 0 to 1; 0xDD0000 gives a red of 221 / 255, about 0.87.
    /// </summary>
    private static Color Hex(int rgb) => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f);

    private static TexturePainter Stripes(bool horizontal, params Color[] colours)
    {
        var painter = TexturePainter.Create(Width, Height, "Flag");
        for (var i = 0; i < colours.Length; i++)
        {
            // Each stripe runs one pixel long and the next covers the excess, so fractional edges
            // such as 64 / 3 = 21.33 leave no seam.
            var rect = horizontal
                ? new Rect(0, Height * i / (float)colours.Length, Width, Height / (float)colours.Length + 1)
                : new Rect(Width * i / (float)colours.Length, 0, Width / (float)colours.Length + 1, Height);
            painter.FillRect(rect, colours[i]);
        }
        return painter;
    }

    private static TexturePainter Britain()
    {
        var blue = Hex(0x012169);
        var red = Hex(0xC8102E);
        var painter = TexturePainter.Create(Width, Height, "Flag", blue);
        // Order matters: white diagonals, red diagonals, white cross, red cross. Each red is
        // narrower than its white, leaving borders of 4 pixels: (12 - 4) / 2 and (20 - 12) / 2.
        painter.Line(new Vector2(0, 0), new Vector2(Width, Height), 12, Hex(0xFFFFFF)).Line(new Vector2(0, Height), new Vector2(Width, 0), 12, Hex(0xFFFFFF));
        painter.Line(new Vector2(0, 0), new Vector2(Width, Height), 4, red).Line(new Vector2(0, Height), new Vector2(Width, 0), 4, red);
        painter.FillRect(new Rect(0, Height / 2f - 10, Width, 20), Hex(0xFFFFFF)).FillRect(new Rect(Width / 2f - 10, 0, 20, Height), Hex(0xFFFFFF));
        return painter.FillRect(new Rect(0, Height / 2f - 6, Width, 12), red).FillRect(new Rect(Width / 2f - 6, 0, 12, Height), red);
    }

    private static TexturePainter Brazil()
    {
        var painter = TexturePainter.Create(Width, Height, "Flag", Hex(0x009C3B));
        painter.Polygon([new Vector2(Width / 2f, 6), new Vector2(Width - 8, Height / 2f), new Vector2(Width / 2f, Height - 6), new Vector2(8, Height / 2f)], Hex(0xFFDF00));
        return painter.Circle(new Vector2(Width / 2f, Height / 2f), 15, Hex(0x002776));
    }
}
