/*
 * Paints the five sprites that HandViewUI builds its bar and slots from. Paint is the only way to
 * get an instance, and each call paints anew, so TileArt.HandBar keeps one result under its lock.
 * Slot faces are painted at once, their glows through a deferred callback.
 */
using System.Numerics;
using Platform;
using Platform.Rendering;

namespace Tiles;

/// <summary>The hand bar's pieces: the bar, the slot (and its cap for the two ends) and their glows.</summary>
public sealed class HandBarArt
{
    /// <summary>
    /// Multiplies every painted length and is also each sprite's pixels per unit, so a 240-pixel
    /// bar texture still measures 120 units.
    /// </summary>
    public const float PixelsPerUnit = 2f;

    private HandBarArt(Sprite bar, Sprite slot, Sprite slotCap, Sprite glow, Sprite glowCap)
    {
        Bar = bar;
        Slot = slot;
        SlotCap = slotCap;
        Glow = glow;
        GlowCap = glowCap;
    }

    public Sprite Bar { get; }

    public Sprite Slot { get; }

    public Sprite SlotCap { get; }

    public Sprite Glow { get; }

    public Sprite GlowCap { get; }

    internal static HandBarArt Paint()
    {
        const float k = PixelsPerUnit;
        var bar = TexturePainter.Create((int)(120 * k), (int)(120 * k), "hand-bar");
        var barRect = new Rect(6 * k, 6 * k, 108 * k, 108 * k);
        bar.SoftShadow(new Rect(barRect.X, barRect.Y + 4 * k, barRect.Width, barRect.Height), 30 * k, 8 * k, BoardPalette.Shadow);
        bar.LinearGradient(barRect, BoardPalette.HandBar, BoardPalette.HandBarEdge, 90f, 30 * k);
        bar.RoundedRectOutline(barRect, 30 * k, 2 * k, Color.White.WithAlpha(0.25f));
        // The 50-unit borders enclose the 6-unit margin and 30-unit corner radius, leaving a
        // 20-unit middle to stretch when the bar is drawn sliced.
        var barSprite = new Sprite(bar.Done(), null, null, k, new Vector4(50 * k, 50 * k, 50 * k, 50 * k), "hand-bar");

        Sprite SlotPiece(string name, bool cap, bool glow)
        {
            // Glow and face share this rectangle and texture size, so they line up when centred on
            // the same slot.
            var r = new Rect(6 * k, 6 * k, 108 * k, 138 * k);
            // A cap piece is rounded strongly on its outer (left) side; the row's last slot shows it turned.
            var radius = cap ? 28 * k : 14 * k;
            if (glow)
            {
                // The glow shows only when a slot lights up: painted then.
                var later = TexturePainter.PaintedLater((int)(120 * k), (int)(150 * k), name, null, g => g.SoftShadow(r, radius, 10 * k, BoardPalette.SlotGlow));
                return new Sprite(later, null, null, k, name: name);
            }

            var p = TexturePainter.Create((int)(120 * k), (int)(150 * k), name);
            p.LinearGradient(r, BoardPalette.SlotInner, BoardPalette.Slot, 90f, radius);
            p.RoundedRectOutline(r, radius, 2 * k, BoardPalette.HandBarEdge.WithAlpha(0.7f));
            if (cap) p.Circle(new Vector2(r.X + 16 * k, r.Center.Y), 4 * k, Color.White.WithAlpha(0.25f));
            return new Sprite(p.Done(), null, null, k, name: name);
        }

        // All five arguments are sprites, so the compiler won't catch a swapped order.
        return new HandBarArt(barSprite, SlotPiece("slot", false, false), SlotPiece("slot-cap", true, false), SlotPiece("slot-glow", false, true), SlotPiece("slot-glow-cap", true, true));
    }
}
