/*
 * Draws the cover from the state of its LockedChapterView and keeps no animation state of its own.
 * The view's Position sets the lower edge, while Progress and IsBlockingPlayer drive the fade, the
 * drift and the padlock's burst. The wash, the clouds and the padlock are issued back to front
 * with one draw state.
 */
using System.Numerics;
using Platform;
using Platform.Rendering;

namespace Tiles.ProgressionMap;

/// <summary>Paints the cover: a pale wash over the locked chapters, a cloud bank at its edge and the padlock plaque.</summary>
public sealed class LockedChapterRenderer : Renderer
{
    public LockedChapterView? View { get; set; }

    public const int OrderCover = -60;

    public override void Render(RenderContext c)
    {
        if (View?.Map is not { IsPopulated: true } map) return;
        var edge = View.Position.Y;
        var top = map.Model.Bounds.Top + 4000f;
        // An edge at or above the wash's top would give the wash no height or a negative one.
        if (edge >= top) return;
        // With DisappearShare at 0.6, progress 0.3 fades out to alpha 0.5 and 0.8 fades back in to
        // 0.5. Alpha is 0 around 0.6, which hides the jump of Position to its target.
        var t = View.Progress;
        // Disappear: fade out and drift apart; appear: fade back in at the new edge.
        var alpha = !View.IsBlockingPlayer ? 1f
            : t < LockedChapterView.DisappearShare ? 1f - t / LockedChapterView.DisappearShare
            : (t - LockedChapterView.DisappearShare) / (1f - LockedChapterView.DisappearShare);
        // Runs from 0 to 1 while the cover parts, then returns to 0 so the clouds reappear without
        // drift.
        var part = View.IsBlockingPlayer && t < LockedChapterView.DisappearShare ? t / LockedChapterView.DisappearShare : 0f;
        var width = MathF.Max(map.Settings.segmentSize.X, c.Camera.OrthographicSize * 2f * c.Camera.Aspect) + 80f;
        var state = MapArt.State(this, OrderCover);
        var wash = Color32.From(Color.White.WithAlpha(0.28f * alpha));
        var bankY = edge + 30f;
        MapArt.Quad(c, Texture.White, new Vector2(0, (bankY + top) / 2f), new Vector2(width, top - bankY), wash, state);
        var cloud = Color32.From(Color.White.WithAlpha(0.95f * alpha));
        var shade = Color32.From(MapArt.Mix(UiPalette.Locked, Color.White, 0.55f).WithAlpha(0.9f * alpha));
        const int puffs = 9;
        for (var i = 0; i < puffs; i++)
        {
            var x = -width / 2f + (i + 0.5f) * width / puffs;
            var drift = (x < 0 ? -1f : 1f) * part * width * 0.6f;
            // Depends only on the index, so each puff keeps its radius, between 66 and 94, from
            // frame to frame.
            var r = 80f + 14f * MathF.Sin(i * 1.7f);
            var y = bankY + 20f * MathF.Cos(i * 2.3f);
            MapArt.Disc(c, new Vector2(x + drift, y - 14f), r, shade, state);
            MapArt.Disc(c, new Vector2(x + drift, y), r, cloud, state);
            MapArt.Disc(c, new Vector2(x + drift * 1.1f - r * 0.3f, y + r * 0.45f), r * 0.7f, cloud, state);
        }
        // The padlock: shakes, swells and bursts as the cover parts.
        var lockAlpha = View.IsBlockingPlayer ? Math.Clamp(1f - part * 1.6f, 0f, 1f) : alpha;
        // While the cover parts, the padlock is gone once part reaches 0.625, before the clouds
        // have fully faded.
        if (lockAlpha <= 0f) return;
        var centre = new Vector2(MathF.Sin(part * 40f) * 14f * (1f - part), bankY + 30f);
        var size = 130f * (1f + part * 0.8f);
        MapArt.Disc(c, centre + new Vector2(0, -10), size * 0.52f, Color32.From(UiPalette.Shadow.WithAlpha(0.3f * lockAlpha)), state);
        MapArt.Disc(c, centre, size * 0.5f, Color32.From(UiPalette.SurfaceRaised.WithAlpha(lockAlpha)), state);
        MapArt.Disc(c, centre, size * 0.42f, Color32.From(UiPalette.Locked.WithAlpha(lockAlpha)), state);
        MapArt.Sprite(c, UiIcons.SpriteOf(UiIcon.Lock), centre, new Vector2(size * 0.5f), Color32.From(UiPalette.TextOnStrong.WithAlpha(lockAlpha)), state);
    }
}
