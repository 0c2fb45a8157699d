using System.Runtime.InteropServices;

namespace Platform.Rendering;

/// <summary>A colour of four 8-bit channels, as vertices and texture pixels store it.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 1)]
public readonly record struct Color32(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Color32 White = new(255, 255, 255, 255);
    public static readonly Color32 Black = new(0, 0, 0, 255);
    public static readonly Color32 Clear = new(0, 0, 0, 0);

    /// <summary>Clamps each channel to [0, 1], scales to 255 and rounds to the nearest integer (halves to even).</summary>
    public static Color32 From(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    public static byte ToByte(float channel) =>
        (byte)System.Math.Round(System.Math.Clamp(channel, 0f, 1f) * 255.0, MidpointRounding.ToEven);

    public Color ToColor() => Color.FromBytes(R, G, B, A);

    /// <summary>Channel-wise product with the 8-bit rule (a × b) &gt;&gt; 8, so 255 × 255 gives 254.</summary>
    public static Color32 Multiply(Color32 a, Color32 b) =>
        new((byte)((a.R * b.R) >> 8), (byte)((a.G * b.G) >> 8), (byte)((a.B * b.B) >> 8), (byte)((a.A * b.A) >> 8));

    /// <summary>Channel-wise product rounded to nearest, so white is neutral (used for tints).</summary>
    public static Color32 Modulate(Color32 a, Color32 b) =>
        new(Mul(a.R, b.R), Mul(a.G, b.G), Mul(a.B, b.B), Mul(a.A, b.A));

    private static byte Mul(byte a, byte b) => (byte)((a * b + 127) / 255);

    public static Color32 Lerp(Color32 a, Color32 b, float t)
    {
        t = System.Math.Clamp(t, 0f, 1f);
        return new(L(a.R, b.R, t), L(a.G, b.G, t), L(a.B, b.B, t), L(a.A, b.A, t));
        static byte L(byte x, byte y, float t) => (byte)System.Math.Round(x + (y - x) * t);
    }

    public static implicit operator Color32(Color c) => From(c);

    public static implicit operator Color(Color32 c) => c.ToColor();
}
