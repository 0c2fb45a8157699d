using System.Numerics;
using System.Runtime.InteropServices;

namespace Platform.Rendering;

/// <summary>One vertex of the draw list: a position in screen pixels (y up, (0, 0) the bottom-left corner of the window), a texture coordinate ((0, 0) the texture's top-left) and a colour.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct DrawVertex
{
    public Vector2 Position;
    public Vector2 Uv;
    public Color32 Color;

    public DrawVertex(Vector2 position, Vector2 uv, Color32 color)
    {
        Position = position;
        Uv = uv;
        Color = color;
    }

    public override readonly string ToString() => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{Position} uv {Uv} {Color}");
}
