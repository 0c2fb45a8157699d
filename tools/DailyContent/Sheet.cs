/*
 * Draws a contact sheet: thumbnails in rows of twelve, then one row of icons for each set. Paint
 * derives the sheet's size from the counts, fills the background, then has Blit shrink each source
 * into its cell and blend it over that fill; Apply follows once the pixels are set.
 */
using System.Numerics;
using Platform;
using Platform.Rendering;

namespace DailyContent;

/// <summary>One picture of every picture (small) and every theme's icon row, for reviewing the content at a glance.</summary>
public static class Sheet
{
    public const int Thumb = 96;
    public const int Icon = 40;

    public static Texture Paint(IReadOnlyList<Texture> pictures, IReadOnlyList<Sprite[]> iconSets)
    {
        const int columns = 12, gap = 6;
        // Rounds up: 12 pictures take one row, 13 take two.
        var pictureRows = (pictures.Count + columns - 1) / columns;
        var width = columns * (Thumb + gap) + gap;
        var iconsTop = gap + pictureRows * (Thumb + gap) + gap;
        var height = iconsTop + iconSets.Count * (Icon + gap) + gap;
        var sheet = new Texture(width, height, "daily-contact-sheet");
        sheet.Fill(new Color32(238, 232, 222, 255));
        for (var i = 0; i < pictures.Count; i++)
            Blit(sheet, pictures[i], new Rect(0, 0, pictures[i].Width, pictures[i].Height), gap + i % columns * (Thumb + gap), gap + i / columns * (Thumb + gap), Thumb);
        for (var row = 0; row < iconSets.Count; row++)
        {
            for (var k = 0; k < iconSets[row].Length; k++)
            {
                var s = iconSets[row][k];
                Blit(sheet, s.Texture, s.Rect, gap + k * (Icon + gap), iconsTop + row * (Icon + gap), Icon);
            }
        }
        sheet.Apply();
        return sheet;
    }

    /// <summary>Scales a square source into a square cell (box average), composited over what is there.</summary>
    private static void Blit(Texture target, Texture source, Rect from, int x0, int y0, int size)
    {
        // The width sets the step for both axes, hence the square source; 480 pixels into a 96
        // pixel cell gives 5, so 25 source pixels average into one.
        var step = from.Width / size;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                var n = 0;
                for (var sy = (int)(from.Y + y * step); sy < (int)(from.Y + (y + 1) * step); sy++)
                {
                    for (var sx = (int)(from.X + x * step); sx < (int)(from.X + (x + 1) * step); sx++)
                    {
                        var c = source.GetPixel(sx, sy);
                        var ca = c.A / 255f;
                        // Weighting by alpha keeps the hidden colour of clear pixels out of the
                        // average.
                        r += c.R * ca; g += c.G * ca; b += c.B * ca; a += ca;
                        n++;
                    }
                }
                // A clear or empty box leaves the background as it is and would otherwise divide
                // by zero below.
                if (n == 0 || a <= 0) continue;
                var alpha = a / n;
                var back = target.GetPixel(x0 + x, y0 + y);
                // One opaque pixel of red 200 and one clear give colour 200 at alpha 0.5; over a
                // red of 238 that makes 219.
                var mix = new Vector3(r / a, g / a, b / a) * alpha + new Vector3(back.R, back.G, back.B) * (1 - alpha);
                target.SetPixel(x0 + x, y0 + y, new Color32((byte)MathF.Round(mix.X), (byte)MathF.Round(mix.Y), (byte)MathF.Round(mix.Z), 255));
            }
        }
    }
}
