/*
 * Turns a sprite into textured quads in the frame's draw list, tinted by Color and placed by the
 * transform. Render stops early when there is nothing to show, then either adds one quad at the
 * sprite's world size or, for a sliced sprite with a border, up to nine quads stretched to Size.
 * Because KeepsDrawing is true, the frame can add the last drawing again instead of calling
 * Render; InputsAsKept decides this against the values KeepInputs stored.
 */
using System.Numerics;
using Platform.Scene;

namespace Platform.Rendering;

/// <summary>Draws a sprite in the world at its pixels-per-unit size, tinted and optionally flipped or nine-sliced.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    public SpriteDrawMode DrawMode { get; set; }

    /// <summary>The drawn size in world units for <see cref="SpriteDrawMode.Sliced"/>.</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    /// <summary>
    /// Snapshot of the properties Render reads. A new property that affects the drawing needs a
    /// field here, a comparison in InputsAsKept and a copy in KeepInputs, or changing it would
    /// leave the old drawing on screen.
    /// </summary>
    private Sprite? keptSprite;
    private Color keptColor;
    private bool keptFlipX, keptFlipY;
    private SpriteDrawMode keptDrawMode;
    private Vector2 keptSize;

    protected internal override bool KeepsDrawing => true;

    protected internal override bool InputsAsKept() =>
        ReferenceEquals(Sprite, keptSprite) && SameBits.Of(Color, keptColor) && FlipX == keptFlipX && FlipY == keptFlipY
        && DrawMode == keptDrawMode && SameBits.Of(Size, keptSize);

    protected internal override void KeepInputs()
    {
        keptSprite = Sprite;
        keptColor = Color;
        keptFlipX = FlipX;
        keptFlipY = FlipY;
        keptDrawMode = DrawMode;
        keptSize = Size;
    }

    public override void Render(RenderContext context)
    {
        var sprite = Sprite;
        if (sprite is null || sprite.Texture.IsDestroyed) return;
        var color = Color32.From(Color);
        if (color.A == 0) return;
        var state = context.StateFor(this);
        var m = Transform.LocalToWorld;
        var uvMin = sprite.UvMin;
        var uvMax = sprite.UvMax;
        // Swapping the texture coordinates mirrors the picture inside an unchanged quad, so the
        // sprite doesn't move around its pivot.
        if (FlipX) (uvMin.X, uvMax.X) = (uvMax.X, uvMin.X);
        if (FlipY) (uvMin.Y, uvMax.Y) = (uvMax.Y, uvMin.Y);
        if (DrawMode == SpriteDrawMode.Sliced && sprite.HasBorder)
        {
            RenderSliced(context, sprite, m, color, state);
            return;
        }
        AddQuad(context, sprite, m, Vector2.Zero, uvMin, uvMax, color, state);
    }

    /// <summary>Adds a sprite at its world size, its pivot at <paramref name="offset"/> in the local plane of <paramref name="localToWorld"/>.</summary>
    public static void AddQuad(RenderContext context, Sprite sprite, Matrix4x4 localToWorld, Vector2 offset, Vector2 uvMin, Vector2 uvMax, Color32 color, in DrawState state)
    {
        var size = sprite.WorldSize;
        // With a world size of (2, 1), a pivot of (0.5, 0) and no offset, the quad runs from (-1,
        // 0) to (1, 1).
        var min = offset - sprite.Pivot * size;
        var max = min + size;
        context.DrawList.AddQuad(sprite.Texture,
            context.ToScreen(Vector3.Transform(new Vector3(min.X, min.Y, 0), localToWorld)),
            context.ToScreen(Vector3.Transform(new Vector3(min.X, max.Y, 0), localToWorld)),
            context.ToScreen(Vector3.Transform(new Vector3(max.X, max.Y, 0), localToWorld)),
            context.ToScreen(Vector3.Transform(new Vector3(max.X, min.Y, 0), localToWorld)),
            uvMin, uvMax, color, state);
    }

    private void RenderSliced(RenderContext context, Sprite sprite, Matrix4x4 m, Color32 color, in DrawState state)
    {
        var size = Size;
        var b = sprite.Border / sprite.PixelsPerUnit; // left, bottom, right, top in world units
        // With Size.X 2, a centred pivot and 20-pixel side borders at 100 pixels per unit, xs
        // becomes -1, -0.8, 0.8, 1: borders keep their width and the middle stretches.
        var min = -sprite.Pivot * size;
        // Stack spans: a sliced sprite is drawn every frame and must not allocate.
        Span<float> xs = [min.X, min.X + b.X, min.X + size.X - b.Z, min.X + size.X];
        Span<float> ys = [min.Y, min.Y + b.Y, min.Y + size.Y - b.W, min.Y + size.Y];
        var t = sprite.Texture;
        var r = sprite.Rect;
        // Texture v runs downwards: the bottom border is at the bottom of the sprite rectangle.
        Span<float> us = [r.X / t.Width, (r.X + sprite.Border.X) / t.Width, (r.XMax - sprite.Border.Z) / t.Width, r.XMax / t.Width];
        // For a 64-pixel-high region filling its texture, with bottom border 16 and top 8, this
        // gives 1, 0.75, 0.125, 0.
        Span<float> vs = [r.YMax / t.Height, (r.YMax - sprite.Border.Y) / t.Height, (r.Y + sprite.Border.W) / t.Height, r.Y / t.Height];
        for (var x = 0; x < 3; x++)
        {
            for (var y = 0; y < 3; y++)
            {
                // A zero border gives an empty strip, and borders wider than Size put the inner
                // edges in reverse order; both are skipped.
                if (xs[x + 1] <= xs[x] || ys[y + 1] <= ys[y]) continue;
                context.DrawList.AddQuad(t,
                    context.ToScreen(Vector3.Transform(new Vector3(xs[x], ys[y], 0), m)),
                    context.ToScreen(Vector3.Transform(new Vector3(xs[x], ys[y + 1], 0), m)),
                    context.ToScreen(Vector3.Transform(new Vector3(xs[x + 1], ys[y + 1], 0), m)),
                    context.ToScreen(Vector3.Transform(new Vector3(xs[x + 1], ys[y], 0), m)),
                    new Vector2(us[x], vs[y + 1]), new Vector2(us[x + 1], vs[y]), color, state);
            }
        }
    }
}
