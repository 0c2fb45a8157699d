using System.Numerics;
using Platform.Rendering;
using Platform.UI;

namespace Tiles;

/// <summary>
/// A burst of rays around the rectangle's pivot: <see cref="Segments"/> triangles, the odd-numbered ones
/// <see cref="Spacing"/> wide and the even-numbered ones <see cref="OddSpacing"/> wide (as a share of the step between
/// rays), reaching as far as the pivot's distance from the rectangle's left edge.
/// </summary>
public sealed class StarburstGraphic : MaskableGraphic
{
    private Texture? gradientTexture;
    private int segments = 16;
    private float spacing = 0.2f;
    private float oddSpacing = 0.1f;
    private readonly UIVertex[] uiVertices = new UIVertex[3];
    private readonly Vector2[] uvs = [new(0, 1), new(1, 1), new(1, 0)];
    private readonly Vector2[] pos = new Vector2[3];

    /// <summary>The texture drawn on the rays; the plain white texture when none.</summary>
    public Texture? GradientTexture
    {
        get => gradientTexture;
        set { gradientTexture = value; SetVerticesDirty(); }
    }

    /// <summary>Number of rays, 0 to 360.</summary>
    public int Segments
    {
        get => segments;
        set { segments = Math.Clamp(value, 0, 360); SetVerticesDirty(); }
    }

    /// <summary>Width factor of the odd-numbered rays, 0 to 1.</summary>
    public float Spacing
    {
        get => spacing;
        set { spacing = Math.Clamp(value, 0f, 1f); SetVerticesDirty(); }
    }

    /// <summary>Width factor of the even-numbered rays, 0 to 1.</summary>
    public float OddSpacing
    {
        get => oddSpacing;
        set { oddSpacing = Math.Clamp(value, 0f, 1f); SetVerticesDirty(); }
    }

    public override Texture MainTexture => gradientTexture ?? Texture.White;

    protected override void Start()
    {
        uvs[0] = new Vector2(0, 1);
        uvs[1] = new Vector2(1, 1);
        uvs[2] = new Vector2(1, 0);
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        if (segments < 1) return;
        var step = 360f / segments;
        var rect = RectTransform.Rect;
        // Negative for a positive pivot, which turns every ray by half a turn.
        var r = -(RectTransform.Pivot.X * rect.Width);
        var colour = Color32.From(Color);
        for (var i = 1; i <= segments; i++)
        {
            var s = i % 2 == 1 ? spacing : oddSpacing;
            var d = 2f * step * s;
            pos[0] = r * Direction(i * step - d);
            pos[1] = r * Direction(i * step + d);
            pos[2] = Vector2.Zero;
            var first = vh.CurrentVertCount;
            for (var k = 0; k < 3; k++)
            {
                ref var v = ref uiVertices[k];
                v.Position = new Vector3(pos[k], 0);
                v.Color = colour;
                v.Uv0 = new Vector4(uvs[k], 0, 0);
                vh.AddVert(v);
            }
            vh.AddTriangle(first, first + 2, first + 1);
        }
    }

    private static Vector2 Direction(float degrees)
    {
        var (sin, cos) = MathF.SinCos(degrees * MathF.PI / 180f);
        return new Vector2(cos, sin);
    }
}
