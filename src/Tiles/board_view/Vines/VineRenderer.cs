using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.Scene;

namespace Tiles;

/// <summary>
/// Draws one vine piece from its top: only the upper "_Appear01" share of the picture (its property block's value while
/// a wipe runs, else its material's), so a vine grows downwards from its anchor.
/// </summary>
public sealed class VineRenderer : Renderer
{
    private readonly MaterialPropertyBlock scratch = new();

    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    public float Appear
    {
        get
        {
            if (this.HasPropertyBlock)
            {
                this.GetPropertyBlock(scratch);
                if (scratch.HasProperty(VinesAnimator.AppearProperty)) return scratch.GetFloat(VinesAnimator.AppearProperty);
            }

            return this.SharedMaterial is { } m && m.HasProperty(VinesAnimator.VineShaderAppearParam) ? m.GetFloat(VinesAnimator.VineShaderAppearParam) : 1f;
        }
    }

    public override void Render(RenderContext context)
    {
        if (Sprite is not { } sprite || sprite.Texture.IsDestroyed) return;
        var appear = Math.Clamp(Appear, 0f, 1f);
        if (appear <= 0f) return;
        var size = sprite.WorldSize;
        // The pivot is the top middle: the picture hangs below it, cut at appear × its height.
        var min = new Vector2(-size.X / 2f, -size.Y * appear);
        var max = new Vector2(size.X / 2f, 0f);
        var uvMin = sprite.UvMin;
        var uvMax = sprite.UvMax;
        // uv (0, 0) is the texture's top-left: the top of the picture is at uvMin.Y.
        var uvBottom = uvMin.Y + (uvMax.Y - uvMin.Y) * appear;
        var m = Transform.LocalToWorld;
        context.DrawList.AddQuad(sprite.Texture,
            context.ToScreen(Vector3.Transform(new Vector3(min.X, min.Y, 0), m)),
            context.ToScreen(Vector3.Transform(new Vector3(min.X, max.Y, 0), m)),
            context.ToScreen(Vector3.Transform(new Vector3(max.X, max.Y, 0), m)),
            context.ToScreen(Vector3.Transform(new Vector3(max.X, min.Y, 0), m)),
            new Vector2(uvMin.X, uvMin.Y), new Vector2(uvMax.X, uvBottom), Color32.From(Color), context.StateFor(this));
    }
}
