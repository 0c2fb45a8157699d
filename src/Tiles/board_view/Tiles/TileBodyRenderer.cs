using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.Scene;

namespace Tiles;

/// <summary>
/// Draws a tile: the painted body of its type, the icon on its face and the shine of a match-four tile, tinted by
/// the body's colour, in that order as one renderer so the pieces of one tile never interleave with another's.
/// </summary>
public sealed class TileBodyRenderer : Renderer
{
    public Sprite? Body { get; set; }

    /// <summary>Where the icon sits on the body, in the body's local units (the face is above the tile's thickness).</summary>
    public Vector2 IconOffset { get; set; } = new(0f, TileArt.SideDepth / 2f);

    public TileViewBodyFXController? FX { get; set; }

    /// <summary>
    /// The shine of a match-four tile. Setting one paints the board art (shine frames included) if it is not painted yet: that happens
    /// while the level is dealt, not on the frame of the first shine (painting them costs a few dozen milliseconds).
    /// </summary>
    public TileRainbowFXController? Rainbow
    {
        get => rainbow;
        set
        {
            rainbow = value;
            if (value is not null) _ = TileShine.Frames;
        }
    }

    private TileRainbowFXController? rainbow;

    private Sprite? keptBody, keptIcon;
    private Vector2 keptIconOffset;
    private TileViewBodyFXController? keptFX;
    private Color keptColor;
    private TileRainbowFXController? keptRainbow;
    private bool keptShining;

    protected override bool KeepsDrawing => true;

    // A shine in progress changes every frame: it is drawn afresh, and so is the first frame after it.
    protected override bool InputsAsKept() =>
        ReferenceEquals(Body, keptBody) && SameBits.Of(IconOffset, keptIconOffset) && ReferenceEquals(FX, keptFX)
        && SameBits.Of(FX?.Color ?? Color.White, keptColor) && ReferenceEquals(FX?.IconTexture, keptIcon)
        && ReferenceEquals(Rainbow, keptRainbow) && !keptShining && !Shining;

    protected override void KeepInputs()
    {
        keptBody = Body;
        keptIconOffset = IconOffset;
        keptFX = FX;
        keptColor = FX?.Color ?? Color.White;
        keptIcon = FX?.IconTexture;
        keptRainbow = Rainbow;
        keptShining = Shining;
    }

    private bool Shining => Rainbow is { } r && r.PassoverTime01 is > 0f and < 1f;

    public override void Render(RenderContext context)
    {
        var color = FX?.Color ?? Color.White;
        var tint = Color32.From(color);
        if (tint.A == 0) return;
        var state = context.StateFor(this);
        var m = Transform.LocalToWorld;
        if (Body is { } body) Quad(context, body, m, Vector2.Zero, tint, state);
        if (FX?.IconTexture is { } icon) Quad(context, icon, m, IconOffset, tint, state);
        if (Rainbow is { } rainbow && rainbow.PassoverTime01 is > 0f and < 1f)
        {
            var t = rainbow.PassoverTime01;
            var frames = TileShine.Frames;
            var frame = frames[Math.Min(frames.Count - 1, (int)(t * frames.Count))];
            Quad(context, frame, m, Vector2.Zero, Color32.From(color.WithAlpha(color.A * MathF.Sin(t * MathF.PI))), state);
        }
    }

    private static void Quad(RenderContext context, Sprite sprite, Matrix4x4 m, Vector2 offset, Color32 tint, in DrawState state)
    {
        if (!sprite.Texture.IsDestroyed) SpriteRenderer.AddQuad(context, sprite, m, offset, sprite.UvMin, sprite.UvMax, tint, state);
    }
}
