using System.Numerics;
using System.Runtime.InteropServices;

namespace Platform.Rendering;

/// <summary>One glyph of a text command: where its line box starts (top-left, y up), its em size in pixels and colour.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct DrawGlyph
{
    public int Codepoint;
    public Vector2 Position;
    public float Size;
    public Color32 Color;
    public bool Bold;
}
