/*
 * Rewrites the graphic's finished triangle list in ModifyMesh, reflecting each vertex position
 * about the rectangle's centre, while the two flip setters mark the vertices dirty so that the
 * mesh is built again.
 */
using Platform.UI;

namespace Tiles;

/// <summary>Mirrors its graphic about the centre of its rectangle, horizontally, vertically or both (a half turn).</summary>
public sealed class ImageMeshModifier : BaseMeshEffect
{
    private bool flipHorizontal;
    private bool flipVertical;
    private readonly List<UIVertex> stream = new();

    public bool FlipHorizontal
    {
        get => flipHorizontal;
        set { flipHorizontal = value; Graphic?.SetVerticesDirty(); }
    }

    public bool FlipVertical
    {
        get => flipVertical;
        set { flipVertical = value; Graphic?.SetVerticesDirty(); }
    }

    protected override void Awake()
    {
        if (Graphic is null || Transform is not RectTransform) Platform.Log.Error($"ImageMeshModifier on '{Name}' needs a graphic and a RectTransform.");
    }

    public override void ModifyMesh(VertexHelper vh)
    {
        if (Transform is not RectTransform rt) return;
        var centre = rt.Rect.Center;
        vh.GetUIVertexStream(stream);
        for (var i = 0; i < stream.Count; i++)
        {
            var v = stream[i];
            // Reflection keeps the distance to the centre: with the centre at 50, a vertex at 20
            // moves to 2 × 50 − 20 = 80. Texture coordinates stay with their vertices, so the
            // picture turns over.
            if (flipHorizontal) v.Position.X = 2 * centre.X - v.Position.X;
            if (flipVertical) v.Position.Y = 2 * centre.Y - v.Position.Y;
            // UIVertex is a struct, so the changed copy has to be stored back.
            stream[i] = v;
        }
        vh.SetTriangleStream(stream);
    }
}
