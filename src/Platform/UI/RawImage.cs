using Platform.Rendering;

namespace Platform.UI;

/// <summary>Draws a texture (any part of it, by <see cref="UvRect"/>) in its rectangle.</summary>
public class RawImage : MaskableGraphic
{
    private Texture? texture;
    private Rect uvRect = new(0, 0, 1, 1);

    public Texture? Texture
    {
        get => texture;
        set
        {
            texture = value;
            SetVerticesDirty();
        }
    }

    /// <summary>The part of the texture shown, in normalised coordinates with (0, 0) at the bottom-left.</summary>
    public Rect UvRect
    {
        get => uvRect;
        set
        {
            uvRect = value;
            SetVerticesDirty();
        }
    }

    public override Texture MainTexture => texture ?? Rendering.Texture.White;

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        Image.Quad(vh, RectTransform.Rect, Color32.From(Color), uvRect.Min, uvRect.Max);
    }
}
