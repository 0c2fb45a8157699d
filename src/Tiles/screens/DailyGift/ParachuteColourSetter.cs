using Platform;
using Platform.Rendering;
using Platform.Scene;

namespace Tiles;

/// <summary>Paints a parachute's canopy in one of its colour options ("_Color1" and "_Color2" are the stripes).</summary>
public sealed class ParachuteColourSetter : Component
{
    private static readonly Dictionary<(Color, Color), Sprite> Canopies = new();

    public SpriteRenderer? Canopy { get; set; }

    public List<ParachuteColourBlock> ColourOptions { get; } = new();

    public int ColourOptionCount => ColourOptions.Count;

    /// <summary>The stripe colours in use, by their shader names.</summary>
    public Dictionary<string, Color> Properties { get; } = new(StringComparer.Ordinal);

    public void SetColourToUse(int option)
    {
        if (option < 0 || option >= ColourOptions.Count) return;
        var block = ColourOptions[option];
        Properties["_Color1"] = block.Stripe1;
        Properties["_Color2"] = block.Stripe2;
        if (Canopy is not null) Canopy.Sprite = CanopySprite(block.Stripe1, block.Stripe2);
    }

    /// <summary>The option parachute <paramref name="index"/> takes: options shift by one from a random start, option 0 for all with a single option.</summary>
    public static int OptionFor(int index, int start, int optionCount) => optionCount <= 1 ? 0 : (start + index) % (optionCount - 1);

    /// <summary>A dome of seven gores, alternating the two colours, with a soft shade at its rim (one world unit a pixel).</summary>
    public static Sprite CanopySprite(Color stripe1, Color stripe2)
    {
        lock (Canopies)
        {
            if (Canopies.TryGetValue((stripe1, stripe2), out var cached)) return cached;
            const int w = 320, h = 170;
            var painter = TexturePainter.Create(w, h, "parachute-canopy");
            painter.Paint(new Rect(0, 0, w, h), (x, y) =>
            {
                // y grows upwards from the rim; the dome is half an ellipse with a scalloped rim.
                var nx = (x - w / 2f) / (w / 2f);
                var scallop = 10f * MathF.Abs(MathF.Sin((nx + 1f) * 3.5f * MathF.PI));
                var top = (h - 6f) * MathF.Sqrt(MathF.Max(0f, 1f - nx * nx));
                if (y < scallop || y > top) return new Color(0f, 0f, 0f, 0f);
                var angle = MathF.Atan2(y, x - w / 2f);
                var gore = (int)(angle / MathF.PI * 7f);
                var c = gore % 2 == 0 ? stripe1 : stripe2;
                var shade = 0.78f + 0.22f * (y / h);
                return new Color(c.R * shade, c.G * shade, c.B * shade, 1f);
            });
            return Canopies[(stripe1, stripe2)] = new Sprite(painter.Done(), null, new System.Numerics.Vector2(0.5f, 0.5f), 1f, name: "parachute-canopy");
        }
    }
}
