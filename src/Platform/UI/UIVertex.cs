using System.Numerics;
using System.Runtime.InteropServices;
using Platform.Rendering;

namespace Platform.UI;

/// <summary>
/// One vertex of a UI mesh: position in the graphic's local units, normal, tangent, an 8-bit colour and four texture
/// channels. Texture coordinate (0, 0) is the texture's bottom-left, (1, 1) its top-right.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
public struct UIVertex
{
    public Vector3 Position;
    public Vector3 Normal;
    public Vector4 Tangent;
    public Color32 Color;
    public Vector4 Uv0;
    public Vector4 Uv1;
    public Vector4 Uv2;
    public Vector4 Uv3;

    public static UIVertex Simple => new()
    {
        Position = Vector3.Zero,
        Normal = new Vector3(0, 0, -1),
        Tangent = new Vector4(1, 0, 0, -1),
        Color = Color32.White,
    };

    public override readonly string ToString() => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{Position} {Color} uv {Uv0}");
}
