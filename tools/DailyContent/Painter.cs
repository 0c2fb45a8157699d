/*
 * Paints season art procedurally with TexturePainter, in colours taken from a SeasonTheme. Each
 * public painter that returns a texture seeds its own GameRandom from a key; Picture, Background
 * and Banner then hand it to Scene, which works from back to front, while Button draws a single
 * motif on a disc. DrawMotif is shared by both routes and chooses the shape from the theme. One
 * generator runs through a whole image, so adding, removing or reordering a random draw changes
 * whatever is drawn after it. Coordinates are in pixels with y growing downwards.
 */
using System.Numerics;
using Platform;
using Platform.Rendering;
using Tiles;

namespace DailyContent;

/// <summary>
/// Paints the season art from a seed: pictures (a sky, a sun or moon, rolling land and the theme's motifs), game
/// backgrounds, the new-season banner and the two entry buttons. The same key always gives the same pixels.
/// </summary>
public static class Painter
{
    /// <summary>
    /// Side of a square picture in pixels. Scene scales its shapes with the image, except the night
    /// stars, whose radii are given in pixels.
    /// </summary>
    public const int PictureSize = 512;
    public const int BackgroundWidth = 360;
    public const int BackgroundHeight = 640;

    /// <summary>
    /// The seed depends on the asset key alone, and the theme adds colours and motif. PeerContent
    /// relies on this when it paints the same pictures again for its own bundles. Horizon and motif
    /// count are drawn, in that order, before Scene takes its first number.
    /// </summary>
    public static Texture Picture(SeasonTheme theme, string assetKey)
    {
        var random = new GameRandom(SeasonThemes.Seed(assetKey));
        var p = TexturePainter.Create(PictureSize, PictureSize, assetKey);
        Scene(p, theme, random, PictureSize, PictureSize, horizon: random.Range(0.5f, 0.66f), motifs: 5 + random.Next(4), motifScale: 1f);
        return p.Done();
    }

    /// <summary>
    /// Horizon and motif count are fixed here, unlike in Picture, and the suffix in the key gives
    /// the background a random sequence of its own.
    /// </summary>
    public static Texture Background(SeasonTheme theme)
    {
        var random = new GameRandom(SeasonThemes.Seed(theme.Key + "/background"));
        var p = TexturePainter.Create(BackgroundWidth, BackgroundHeight, theme.Key + "-background");
        Scene(p, theme, random, BackgroundWidth, BackgroundHeight, horizon: 0.72f, motifs: 6, motifScale: 0.8f);
        // A soft veil in the middle keeps the board readable over the scene.
        p.Paint(new Rect(0, 0, BackgroundWidth, BackgroundHeight), (x, y) =>
        {
            // Runs from -1 at the top through 0 in the middle to 1 at the bottom, so the veil is
            // strongest halfway down. At y = 160, dy is -0.5 and the alpha is 0.22 * 0.75 = 0.165;
            // at both ends it fades to 0.
            var dy = (y / BackgroundHeight - 0.5f) * 2f;
            var a = 0.22f * MathF.Max(0, 1 - dy * dy);
            return Color.White.WithAlpha(a);
        });
        return p.Done();
    }

    /// <summary>The new-season banner: the theme's scene in a rounded ribbon.</summary>
    public static Texture Banner(SeasonTheme theme)
    {
        const int w = 480, h = 200;
        var random = new GameRandom(SeasonThemes.Seed(theme.Key + "/banner"));
        // The scene gets a texture of its own because it fills the full rectangle; the banner then
        // copies from it only what lies inside the rounded shape.
        var scene = TexturePainter.Create(w, h, theme.Key + "-banner-scene");
        Scene(scene, theme, random, w, h, horizon: 0.62f, motifs: 5, motifScale: 0.7f);
        var p = TexturePainter.Create(w, h, theme.Key + "-banner");
        var inner = new Rect(8, 8, w - 16, h - 16);
        var pixels = scene.Texture.Pixels;
        p.Shape(inner, (x, y) => TexturePainter.BoxDistance(x, y, inner, 36), (x, y) =>
        {
            // Four bytes per pixel, row by row, and the casts drop the fraction of the coordinate.
            // Pixel (10, 2) starts at (2 * 480 + 10) * 4 = 3880.
            var i = ((int)y * w + (int)x) * 4;
            return new Color(pixels[i] / 255f, pixels[i + 1] / 255f, pixels[i + 2] / 255f, 1f);
        });
        // Comes after the copy so that the frame lies over the cut edge of the scene.
        p.RoundedRectOutline(inner, 36, 6, theme.Light);
        return p.Done();
    }

    /// <summary>A round entry button: the theme's motif on its accent colour; the scrapbook variant has a page edge.</summary>
    public static Texture Button(SeasonTheme theme, bool scrapbook)
    {
        const int s = 192;
        // The two variants use different keys, so their random details are independent of each
        // other.
        var random = new GameRandom(SeasonThemes.Seed(theme.Key + (scrapbook ? "/scrapbook-button" : "/button")));
        var p = TexturePainter.Create(s, s, theme.Key + (scrapbook ? "-scrapbook-button" : "-button"));
        var c = new Vector2(s / 2f, s / 2f);
        // Drop shadow, painted first and 6 pixels lower. Its lowest point is 96 + 6 + 84 = 186,
        // still inside the 192-pixel texture.
        p.Circle(c + new Vector2(0, 6), 84, new Color(0, 0, 0, 0.25f));
        var face = scrapbook ? Color.Lerp(theme.Accent, theme.SkyTop, 0.35f) : theme.Accent;
        // The square that exactly encloses the disc, from 12 to 180 on both axes. The shading
        // below divides by its height to go from lighter at the top to darker at the bottom.
        var rim = new Rect(c.X - 84, c.Y - 84, 168, 168);
        p.Shape(rim, (x, y) => Vector2.Distance(new Vector2(x, y), c) - 84,
            (x, y) => Color.Lerp(Color.Lerp(face, Color.White, 0.25f), Color.Lerp(face, Color.Black, 0.15f), (y - rim.Y) / rim.Height));
        p.CircleOutline(c, 84, 8, theme.Light);
        if (scrapbook)
        {
            var page = new Rect(c.X - 42, c.Y - 50, 84, 100);
            p.RoundedRect(page, 8, Color.White);
            // The picture area leaves 8 pixels of page at the top and sides and 100 - 8 - 70 = 22
            // at the bottom. The motif is raised by 8 to sit near the middle of this area rather
            // than of the page.
            p.RoundedRect(new Rect(page.X + 8, page.Y + 8, page.Width - 16, page.Height - 30), 4, theme.SkyBottom);
            DrawMotif(p, theme, random, new Vector2(c.X, c.Y - 8), 30);
        }
        else
        {
            DrawMotif(p, theme, random, c, 46);
        }
        return p.Done();
    }

    /// <summary>
    /// Paints sky, sun or moon, three bands of land and the motifs, each over the last, so the
    /// order of the steps decides what hides what. The horizon is a fraction of the height.
    /// </summary>
    private static void Scene(TexturePainter p, SeasonTheme theme, GameRandom random, int w, int h, float horizon, int motifs, float motifScale)
    {
        p.LinearGradient(new Rect(0, 0, w, h), theme.SkyTop, theme.SkyBottom);
        // Dark means the three channels of the upper sky average below 0.3: a sum of 0.1 + 0.15 +
        // 0.35 = 0.6 is night, 0.4 + 0.7 + 0.95 = 2.05 is day.
        var night = theme.SkyTop.R + theme.SkyTop.G + theme.SkyTop.B < 0.9f;
        var sun = new Vector2(random.Range(0.15f, 0.85f) * w, random.Range(0.12f, 0.3f) * h);
        // Based on the shorter side, so a wide banner of 480 by 200 gets a radius between 12 and
        // 20 pixels.
        var radius = random.Range(0.06f, 0.1f) * MathF.Min(w, h);
        p.RadialGradient(sun, radius * 2.6f, theme.Light.WithAlpha(0.45f), theme.Light.WithAlpha(0f));
        p.Circle(sun, radius, theme.Light);
        if (night)
        {
            // Carves a crescent by covering the disc with one in the sky's colour at that height,
            // shifted right and slightly up. About 0.55 of the radius stays visible on the left.
            p.Circle(sun + new Vector2(radius * 0.45f, -radius * 0.2f), radius * 0.9f, Color.Lerp(theme.SkyTop, theme.SkyBottom, sun.Y / h));
            // Each star takes four draws: x, y, radius and alpha. Stars reach down to the horizon,
            // and the land painted later hides the lowest.
            for (var i = 0; i < 24; i++)
                p.Circle(new Vector2(random.Range(0f, w), random.Range(0f, h * horizon)), random.Range(0.8f, 2f), Color.White.WithAlpha(random.Range(0.5f, 0.95f)));
        }
        else
        {
            // The condition draws a number before each pass, including the check that ends the
            // loop, so moving it into a variable would shift the later draws and change the
            // pixels.
            for (var i = 0; i < 1 + random.Next(2); i++) Cloud(p, new Vector2(random.Range(0f, w), random.Range(0.08f, 0.3f) * h), random.Range(0.045f, 0.075f) * MathF.Min(w, h * 1.2f));
        }

        var mid = Color.Lerp(theme.Far, theme.Near, 0.5f);
        // Far, middle and near land, each reaching the bottom edge and covering the one behind.
        // With a height of 512 and a horizon of 0.6 their base lines are at 256, about 307 and
        // about 369.
        Hills(p, random, w, h, horizon * h - 0.1f * h, 0.06f * h, theme.Far);
        Hills(p, random, w, h, horizon * h, 0.05f * h, mid);
        var groundTop = horizon * h + 0.12f * h;
        Hills(p, random, w, h, groundTop, 0.03f * h, theme.Near);

        var size = 0.14f * MathF.Min(w, h) * motifScale;
        var placed = new List<Vector2>();
        for (var i = 0; i < motifs; i++)
        {
            Vector2 at = default;
            // Looks for a spot more than 1.3 sizes away from the motifs already placed. After
            // eight failures the last candidate is kept, so a crowded scene gets overlaps instead
            // of an endless loop.
            for (var tries = 0; tries < 8; tries++)
            {
                // The lower limit keeps feet inside the image: the scale below stays under 1.2,
                // and a foot is half a size under the centre, so less than 0.6 of a size is
                // needed.
                at = new Vector2(random.Range(0.1f, 0.9f) * w, random.Range(groundTop - size * 0.2f, h - size * 0.6f));
                if (placed.TrueForAll(q => Vector2.Distance(q, at) > size * 1.3f)) break;
            }
            placed.Add(at);
        }
        // Far ones first, so nearer motifs overlap them; one large motif stands in front as the picture's subject.
        foreach (var at in placed.OrderBy(q => q.Y).ThenBy(q => q.X))
        {
            // Imitates depth: 0.7 at the top of the near ground, 0.95 halfway and close to 1.2 at
            // the bottom edge. The maximum guards the division when hardly any ground is left.
            var scale = 0.7f + 0.5f * (at.Y - groundTop) / MathF.Max(1, h - groundTop);
            DrawMotif(p, theme, random, at, size * scale);
        }
        // The front motif is 2.1 sizes tall, so its foot is 1.05 below the centre and ends 0.2 of
        // a size above the bottom edge. It is not checked against the others and may cover them.
        var hero = new Vector2(random.Range(0.3f, 0.7f) * w, h - size * 1.25f);
        DrawMotif(p, theme, random, hero, size * 2.1f);
    }

    /// <summary>
    /// Three overlapping discs, spanning 1.6 r to the left of the centre and 1.55 r to the right.
    /// They are translucent, so the overlaps look denser.
    /// </summary>
    private static void Cloud(TexturePainter p, Vector2 at, float r)
    {
        var white = Color.White.WithAlpha(0.85f);
        p.Circle(at, r, white);
        p.Circle(at + new Vector2(-r * 0.9f, r * 0.3f), r * 0.7f, white);
        p.Circle(at + new Vector2(r * 0.9f, r * 0.35f), r * 0.65f, white);
    }

    /// <summary>Rolling land whose top follows a sum of two waves of random phase.</summary>
    private static void Hills(TexturePainter p, GameRandom random, int w, int h, float baseY, float amplitude, Color color)
    {
        // Converts a number of full waves across the width into radians per pixel: 1.2 to 2.4
        // broad waves here, 3 to 5 finer ones below, which are added at half strength.
        var f1 = random.Range(1.2f, 2.4f) * MathF.PI * 2 / w;
        var f2 = random.Range(3f, 5f) * MathF.PI * 2 / w;
        var p1 = random.Range(0f, 6.28f);
        var p2 = random.Range(0f, 6.28f);
        var dark = Color.Lerp(color, Color.Black, 0.12f);
        // The two waves together rise at most 1.5 amplitudes above the base line, so starting at
        // 1.6 never cuts off a crest.
        var top = baseY - amplitude * 1.6f;
        p.Paint(new Rect(0, top, w, h - top), (x, y) =>
        {
            var edge = baseY + amplitude * (MathF.Sin(x * f1 + p1) + 0.5f * MathF.Sin(x * f2 + p2));
            // Softens the edge over one pixel: half a pixel above it gives 0, on it 0.5, and half
            // a pixel below it 1.
            var coverage = Math.Clamp(y - edge + 0.5f, 0f, 1f);
            if (coverage <= 0) return Color.Clear;
            // Darkens with depth below the edge. The added 1 keeps the divisor from being zero
            // when the edge lies exactly at the bottom.
            var shade = Color.Lerp(color, dark, Math.Clamp((y - edge) / (h - edge + 1), 0f, 1f));
            return shade.WithAlpha(coverage);
        });
    }

    /// <summary>
    /// Draws one motif centred on the given point, with its foot half a size lower. Some shapes
    /// take random numbers and others, such as waves or cactus, take none, so a theme's motif also
    /// affects the draws that follow. A value without a case leaves just the shadow.
    /// </summary>
    public static void DrawMotif(TexturePainter p, SeasonTheme theme, GameRandom random, Vector2 at, float size)
    {
        var accent = theme.Accent;
        var light = theme.Light;
        var shadow = new Color(0, 0, 0, 0.16f);
        var foot = at + new Vector2(0, size * 0.5f);
        // Ground shadow as a flat ellipse. The distance is approximate, scaled by the shorter
        // half-axis: for size 100 it is -9 at the centre and 0 on the rim. The rectangle is a
        // little larger than the ellipse, leaving room for its edge.
        p.Shape(new Rect(foot.X - size * 0.4f, foot.Y - size * 0.12f, size * 0.8f, size * 0.24f),
            (x, y) => { var dx = (x - foot.X) / (size * 0.36f); var dy = (y - foot.Y) / (size * 0.09f); return (MathF.Sqrt(dx * dx + dy * dy) - 1) * size * 0.09f; },
            (_, _) => shadow);
        switch (theme.Motif)
        {
            case Motif.Flowers:
                p.Line(at + new Vector2(0, size * 0.5f), at, size * 0.08f, new Color(0.3f, 0.6f, 0.25f));
                for (var k = 0; k < 5; k++)
                {
                    // Petals are 72 degrees apart, each turned by up to half a radian more, so the
                    // flower looks uneven but its petals keep their order.
                    var a = k * MathF.PI * 2 / 5 + random.Range(0f, 0.5f);
                    p.Circle(at + new Vector2(MathF.Cos(a), MathF.Sin(a)) * size * 0.22f, size * 0.17f, Color.Lerp(accent, Color.White, random.Range(0f, 0.4f)));
                }
                p.Circle(at, size * 0.13f, light);
                break;
            case Motif.Waves:
                // Three rows of five overlapping rings, each lower row tinted a further 25 percent
                // towards the upper sky.
                for (var k = 0; k < 3; k++)
                {
                    var y = at.Y + k * size * 0.16f;
                    for (var s = -2; s <= 2; s++)
                        p.CircleOutline(new Vector2(at.X + s * size * 0.22f, y), size * 0.12f, size * 0.05f, Color.Lerp(Color.White, theme.SkyTop, k * 0.25f));
                }
                break;
            case Motif.Trees:
            {
                p.RoundedRect(new Rect(at.X - size * 0.07f, at.Y - size * 0.1f, size * 0.14f, size * 0.6f), size * 0.04f, new Color(0.36f, 0.22f, 0.12f));
                var crown = Color.Lerp(accent, theme.Light, random.Range(0f, 0.35f));
                // The darker side discs come first, so the large middle one overlaps them and the
                // small highlight ends up on top.
                p.Circle(at + new Vector2(-size * 0.2f, -size * 0.12f), size * 0.22f, Color.Lerp(crown, Color.Black, 0.12f));
                p.Circle(at + new Vector2(size * 0.2f, -size * 0.12f), size * 0.22f, Color.Lerp(crown, Color.Black, 0.06f));
                p.Circle(at + new Vector2(0, -size * 0.3f), size * 0.3f, crown);
                p.Circle(at + new Vector2(-size * 0.08f, -size * 0.38f), size * 0.1f, Color.Lerp(crown, Color.White, 0.3f));
                break;
            }
            case Motif.Snow:
            case Motif.Stars:
            {
                // Snowflakes and stars share one outline: six thin points for snow, five fuller
                // ones for stars, turned by up to one radian.
                var star = Star(at, size * 0.4f, size * (theme.Motif == Motif.Snow ? 0.12f : 0.18f), theme.Motif == Motif.Snow ? 6 : 5, random.Range(0f, 1f));
                p.Polygon(star, theme.Motif == Motif.Snow ? Color.White : light);
                p.Circle(at, size * 0.1f, theme.Motif == Motif.Snow ? theme.SkyTop.WithAlpha(0.5f) : accent);
                break;
            }
            case Motif.Lanterns:
            {
                p.Line(at + new Vector2(0, -size * 0.55f), at + new Vector2(0, -size * 0.3f), size * 0.04f, light);
                var body = new Rect(at.X - size * 0.26f, at.Y - size * 0.32f, size * 0.52f, size * 0.6f);
                // The glow goes under the body, so only the part around the lantern shows.
                p.RadialGradient(at, size * 0.7f, accent.WithAlpha(0.4f), accent.WithAlpha(0));
                p.RoundedRect(body, size * 0.2f, accent);
                p.RoundedRect(new Rect(body.X + size * 0.1f, body.Y + size * 0.08f, body.Width - size * 0.2f, body.Height - size * 0.16f), size * 0.1f, light.WithAlpha(0.8f));
                break;
            }
            case Motif.Candy:
            {
                // The stick starts at the centre and is painted first, so the sweet hides its
                // upper end.
                p.Line(at, at + new Vector2(0, size * 0.55f), size * 0.07f, Color.White);
                p.Circle(at, size * 0.3f, accent);
                p.CircleOutline(at, size * 0.2f, size * 0.07f, Color.White);
                p.Circle(at, size * 0.08f, light);
                break;
            }
            case Motif.Peaks:
            {
                p.Polygon([at + new Vector2(-size * 0.5f, size * 0.4f), at + new Vector2(0, -size * 0.5f), at + new Vector2(size * 0.5f, size * 0.4f)], Color.Lerp(theme.Far, Color.Black, 0.15f));
                // The cap shares the mountain's tip and is slightly steeper: at its base it is
                // 0.18 wide on each side, where the mountain is 0.2, so it stays inside the
                // slopes.
                p.Polygon([at + new Vector2(-size * 0.18f, -size * 0.14f), at + new Vector2(0, -size * 0.5f), at + new Vector2(size * 0.18f, -size * 0.14f)], Color.White);
                break;
            }
            case Motif.Houses:
            {
                var wall = new Rect(at.X - size * 0.3f, at.Y - size * 0.1f, size * 0.6f, size * 0.5f);
                p.FillRect(wall, Color.Lerp(new Color(0.9f, 0.78f, 0.62f), accent, random.Range(0f, 0.3f)));
                p.Polygon([at + new Vector2(-size * 0.4f, -size * 0.08f), at + new Vector2(0, -size * 0.45f), at + new Vector2(size * 0.4f, -size * 0.08f)], accent);
                // Snow over the roof; it ends higher than the roof's base and leaves a band of the
                // accent colour along the eaves.
                p.Polygon([at + new Vector2(-size * 0.36f, -size * 0.16f), at + new Vector2(0, -size * 0.47f), at + new Vector2(size * 0.36f, -size * 0.16f)], Color.White);
                p.FillRect(new Rect(at.X - size * 0.08f, at.Y + size * 0.02f, size * 0.16f, size * 0.16f), light);
                break;
            }
            case Motif.Fish:
            {
                var body = Color.Lerp(accent, light, random.Range(0f, 0.4f));
                // The tail is on the right, so the fish faces left. The body ellipse reaches 0.25
                // and covers the tail's tip at 0.2, leaving no gap.
                p.Polygon([at + new Vector2(size * 0.2f, 0), at + new Vector2(size * 0.48f, -size * 0.2f), at + new Vector2(size * 0.48f, size * 0.2f)], body);
                p.Shape(new Rect(at.X - size * 0.35f, at.Y - size * 0.2f, size * 0.6f, size * 0.4f),
                    (x, y) => { var dx = (x - at.X + size * 0.05f) / (size * 0.3f); var dy = (y - at.Y) / (size * 0.19f); return (MathF.Sqrt(dx * dx + dy * dy) - 1) * size * 0.19f; },
                    (_, _) => body);
                p.Circle(at + new Vector2(-size * 0.18f, -size * 0.04f), size * 0.05f, Color.Black);
                break;
            }
            case Motif.Cactus:
            {
                var green = Color.Lerp(accent, Color.Black, 0.1f);
                p.RoundedRect(new Rect(at.X - size * 0.1f, at.Y - size * 0.45f, size * 0.2f, size * 0.9f), size * 0.1f, green);
                // Each arm is an upright piece and a crossbar that runs into the trunk; all share
                // one colour, so the joins do not show. The left arm sits lower than the right.
                p.RoundedRect(new Rect(at.X - size * 0.36f, at.Y - size * 0.2f, size * 0.14f, size * 0.36f), size * 0.07f, green);
                p.RoundedRect(new Rect(at.X - size * 0.36f, at.Y + size * 0.04f, size * 0.3f, size * 0.12f), size * 0.06f, green);
                p.RoundedRect(new Rect(at.X + size * 0.22f, at.Y - size * 0.3f, size * 0.14f, size * 0.34f), size * 0.07f, green);
                p.RoundedRect(new Rect(at.X + size * 0.06f, at.Y - size * 0.06f, size * 0.3f, size * 0.12f), size * 0.06f, green);
                break;
            }
            case Motif.Balloons:
            {
                var color = Color.Lerp(accent, light, random.Range(0f, 0.6f));
                p.Line(at + new Vector2(0, size * 0.1f), at + new Vector2(size * 0.05f, size * 0.55f), size * 0.025f, Color.White);
                // An ellipse centred 0.18 of a size above the point. Its bottom, at 0.14, covers
                // the start of the string at 0.1.
                p.Shape(new Rect(at.X - size * 0.3f, at.Y - size * 0.5f, size * 0.6f, size * 0.64f),
                    (x, y) => { var dx = (x - at.X) / (size * 0.27f); var dy = (y - at.Y + size * 0.18f) / (size * 0.32f); return (MathF.Sqrt(dx * dx + dy * dy) - 1) * size * 0.27f; },
                    (x, y) => Color.Lerp(Color.Lerp(color, Color.White, 0.3f), color, (y - at.Y + size * 0.5f) / (size * 0.64f)));
                break;
            }
        }
    }

    /// <summary>
    /// Alternates outer and inner points around the centre, two per corner: five corners give ten
    /// points 36 degrees apart. Subtracting a quarter turn makes the first tip point upwards when
    /// turn, in radians, is 0.
    /// </summary>
    private static Vector2[] Star(Vector2 c, float outer, float inner, int corners, float turn)
    {
        var points = new Vector2[corners * 2];
        for (var i = 0; i < points.Length; i++)
        {
            var a = turn + i * MathF.PI / corners - MathF.PI / 2;
            var r = i % 2 == 0 ? outer : inner;
            points[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return points;
    }
}
