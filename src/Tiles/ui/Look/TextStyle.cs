using Platform;

namespace Tiles;

/// <summary>One step of the type scale: size in reference pixels of the 1080 × 1920 canvas, weight and colour.</summary>
public readonly record struct TextStyle(float Size, bool Bold, Color Color)
{
    public TextStyle WithColor(Color color) => this with { Color = color };
}
