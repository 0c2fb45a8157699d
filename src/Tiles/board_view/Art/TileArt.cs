using System.Numerics;
using Platform;
using Platform.Rendering;

namespace Tiles;

/// <summary>
/// The painted art of the board: the icon sets (glyphs of the installed icon fonts, or painted shapes when a font is
/// missing), the three tile bodies, the hand bar's slot pieces and the background. Everything is painted once per
/// process on first use, sealed and shared.
/// </summary>
public static class TileArt
{
    public const string MaterialDesignFont = "/usr/share/fonts/truetype/materialdesignicons-webfont/materialdesignicons-webfont.ttf";
    public const string FontAwesomeFont = "/usr/share/fonts/truetype/font-awesome/fontawesome-webfont.ttf";

    /// <summary>Icon pixels per side of one atlas cell.</summary>
    public const int IconCell = 128;

    /// <summary>World units of an icon's side on a tile of scale 1.</summary>
    public const float IconWorldSize = 80f;

    /// <summary>Body texture pixels per world unit.</summary>
    public const float BodyPixelsPerUnit = 2f;

    /// <summary>The tile's thickness seen below its face, in world units.</summary>
    public const float SideDepth = 12f;

    /// <summary>The margin around a body's footprint that its shadow may use, in world units.</summary>
    public const float ShadowMargin = 16f;

    /// <summary>The width of the board's atlas; its height is what its pictures need.</summary>
    public const int AtlasWidth = 2048;

    /// <summary>The body types with a picture of their own (every other type shows the classic body).</summary>
    private static readonly char[] BodyTypes = [TileType.ClassicTile, TileType.Match4, TileType.Teleporting];

    private static readonly object Gate = new();
    private static Sprite[]? seasonalIcons;
    private static BoardArt? board;
    private static readonly Dictionary<string, GlyphOutlines?> Fonts = new(StringComparer.Ordinal);
    private static HandBarArt? handBar;
    private static Sprite? background;

    static TileArt() => StaticState.Register(() =>
    {
        lock (Gate)
        {
            seasonalIcons = null;
            board = null;
            Fonts.Clear();
            handBar = null;
            background = null;
        }
    });

    /// <summary>The board's atlas and the pictures in it, painted together once and then sealed.</summary>
    private sealed record BoardArt(ArtAtlas Atlas, Sprite[] DefaultIcons, Dictionary<char, Sprite> Bodies, Sprite[] Shine);

    /// <summary>The default set: 32 icons with differing silhouettes.</summary>
    public static readonly IReadOnlyList<TileIconGlyph> DefaultSet =
    [
        new("apple", MaterialDesignFont, 0xF25B, BoardPalette.Red),
        new("cat", MaterialDesignFont, 0xF11B, BoardPalette.Orange),
        new("star", MaterialDesignFont, 0xF4CE, BoardPalette.Gold),
        new("heart", MaterialDesignFont, 0xF2D1, BoardPalette.Pink),
        new("flower", MaterialDesignFont, 0xF24A, BoardPalette.Magenta),
        new("leaf", MaterialDesignFont, 0xF32A, BoardPalette.Green),
        new("fish", MaterialDesignFont, 0xF23A, BoardPalette.SkyBlue),
        new("anchor", MaterialDesignFont, 0xF031, BoardPalette.Navy),
        new("bell", MaterialDesignFont, 0xF09A, BoardPalette.Purple),
        new("cake", MaterialDesignFont, 0xF0E9, BoardPalette.Pink),
        new("car", MaterialDesignFont, 0xF10B, BoardPalette.Red),
        new("cloud", MaterialDesignFont, 0xF15F, BoardPalette.SkyBlue),
        new("coffee", MaterialDesignFont, 0xF176, BoardPalette.Brown),
        new("crown", MaterialDesignFont, 0xF1A5, BoardPalette.Orange),
        new("diamond", MaterialDesignFont, 0xF1C8, BoardPalette.Teal),
        new("duck", MaterialDesignFont, 0xF1E5, BoardPalette.Gold),
        new("owl", MaterialDesignFont, 0xF3D2, BoardPalette.Brown),
        new("pine", MaterialDesignFont, 0xF405, BoardPalette.DarkGreen),
        new("rocket", MaterialDesignFont, 0xF463, BoardPalette.Purple),
        new("umbrella", MaterialDesignFont, 0xF54A, BoardPalette.Teal),
        new("note", MaterialDesignFont, 0xF387, BoardPalette.Blue),
        new("key", MaterialDesignFont, 0xF306, BoardPalette.Orange),
        new("bulb", MaterialDesignFont, 0xF335, BoardPalette.Gold),
        new("moon", MaterialDesignFont, 0xF594, BoardPalette.Navy),
        new("sun", MaterialDesignFont, 0xF5A8, BoardPalette.Orange),
        new("puzzle", MaterialDesignFont, 0xF431, BoardPalette.Green),
        new("paw", MaterialDesignFont, 0xF3E9, BoardPalette.Brown),
        new("carrot", MaterialDesignFont, 0xF10F, BoardPalette.Orange),
        new("pig", MaterialDesignFont, 0xF401, BoardPalette.Pink),
        new("ghost", MaterialDesignFont, 0xF2A0, BoardPalette.Slate),
        new("plane", MaterialDesignFont, 0xF01D, BoardPalette.Blue),
        new("trophy", MaterialDesignFont, 0xF538, BoardPalette.Gold),
    ];

    /// <summary>The seasonal (winter) set a daily-challenge season shows first.</summary>
    public static readonly IReadOnlyList<TileIconGlyph> SeasonalSet =
    [
        new("gift", MaterialDesignFont, 0xF2A1, BoardPalette.Red),
        new("candy-cane", MaterialDesignFont, 0xF10A, BoardPalette.Red),
        new("snowflake", FontAwesomeFont, 0xF2DC, BoardPalette.SkyBlue),
        new("tree", FontAwesomeFont, 0xF1BB, BoardPalette.DarkGreen),
        new("cookie", MaterialDesignFont, 0xF198, BoardPalette.Brown),
        new("kettle", MaterialDesignFont, 0xF5FA, BoardPalette.Slate),
        new("castle", MaterialDesignFont, 0xF11A, BoardPalette.Purple),
        new("fire", FontAwesomeFont, 0xF06D, BoardPalette.Orange),
        new("bell", FontAwesomeFont, 0xF0F3, BoardPalette.Gold),
        new("shirt", MaterialDesignFont, 0xF53F, BoardPalette.Blue),
        new("globe", MaterialDesignFont, 0xF1E7, BoardPalette.Teal),
        new("smile", MaterialDesignFont, 0xF1F2, BoardPalette.Gold),
    ];

    public static IReadOnlyList<Sprite> DefaultIcons => Board.DefaultIcons;

    /// <summary>The seasonal set, in an atlas of its own.</summary>
    public static IReadOnlyList<Sprite> SeasonalIcons
    {
        get
        {
            lock (Gate) return seasonalIcons ??= PaintIconSet("icons-seasonal", SeasonalSet, 5);
        }
    }

    /// <summary>The body of a tile type: classic ('t' and every other type), match-four ('g'), teleporting ('j').</summary>
    public static Sprite Body(char tileType) =>
        Board.Bodies[tileType is TileType.Match4 or TileType.Teleporting ? tileType : TileType.ClassicTile];

    /// <summary>The frames of the match-four shine, in the same atlas.</summary>
    public static IReadOnlyList<Sprite> ShineFrames => Board.Shine;

    /// <summary>The atlas of the tiles' bodies, icons and shine.</summary>
    public static ArtAtlas Atlas => Board.Atlas;

    private static BoardArt Board
    {
        get
        {
            lock (Gate) return board ??= PaintBoard();
        }
    }

    /// <summary>
    /// Paints the board's pictures into one atlas as tall as they need and seals it: a full board draws from one
    /// texture, and the window keeps only the GPU copy.
    /// </summary>
    private static BoardArt PaintBoard()
    {
        var (bodyWidth, bodyHeight) = BodySize();
        var regions = new List<(int Width, int Height)>();
        for (var i = 0; i < DefaultSet.Count; i++) regions.Add((IconCell, IconCell));
        for (var i = 0; i < BodyTypes.Length + TileShine.FrameCount; i++) regions.Add((bodyWidth, bodyHeight));
        var atlas = new ArtAtlas(AtlasWidth, ArtAtlas.HeightFor(AtlasWidth, regions), "board-atlas");
        var icons = PaintIconSet("icons-default", DefaultSet, 0, atlas);
        var bodies = new Dictionary<char, Sprite>();
        foreach (var type in BodyTypes) bodies[type] = PaintBody(atlas, type);
        var shine = TileShine.Paint(atlas, bodies[TileType.Match4]);
        atlas.Texture.ApplyAndSeal();
        return new BoardArt(atlas, icons, bodies, shine);
    }

    public static HandBarArt HandBar
    {
        get
        {
            lock (Gate) return handBar ??= HandBarArt.Paint();
        }
    }

    /// <summary>The board background picture (100 pixels per world unit, as pictures are imported).</summary>
    public static Sprite Background
    {
        get
        {
            lock (Gate) return background ??= PaintBackground();
        }
    }

    /// <summary>The font's outlines, read once; null when the font file is missing or unreadable.</summary>
    public static GlyphOutlines? Outlines(string path)
    {
        lock (Gate)
        {
            if (!Fonts.TryGetValue(path, out var outlines)) Fonts[path] = outlines = GlyphOutlines.Load(path);
            return outlines;
        }
    }

    /// <summary>Paints a set into an atlas (its own when none is given); an icon whose font is missing becomes a painted shape.</summary>
    public static Sprite[] PaintIconSet(string name, IReadOnlyList<TileIconGlyph> set, int shapeShift, ArtAtlas? into = null)
    {
        const int columns = 8;
        var rows = (set.Count + columns - 1) / columns;
        var own = into is null;
        into ??= new ArtAtlas(columns * (IconCell + ArtAtlas.Padding), Math.Max(1, rows) * (IconCell + ArtAtlas.Padding), name);
        var atlas = into.Texture;
        var sprites = new Sprite[set.Count];
        var missingLogged = false;
        for (var i = 0; i < set.Count; i++)
        {
            var icon = set[i];
            var cell = into.Reserve(IconCell, IconCell);
            var cellX = (int)cell.X;
            var cellY = (int)cell.Y;
            var contours = Outlines(icon.Font)?.Contours(icon.Codepoint);
            float[] mask;
            if (contours is { Count: > 0 })
            {
                mask = PolygonRasterizer.FitAndFill(contours, IconCell, 10f);
            }
            else
            {
                if (!missingLogged)
                {
                    missingLogged = true;
                    Log.Warning($"Icon font '{icon.Font}' is missing; the tiles show painted shapes instead.");
                }

                mask = PolygonRasterizer.FitAndFill([ShapeOutline(i + shapeShift)], IconCell, 14f);
            }

            PaintIcon(atlas, cellX, cellY, mask, icon.Ink);
            sprites[i] = new Sprite(atlas, cell, new Vector2(0.5f, 0.5f), IconCell / IconWorldSize, name: icon.Name);
        }

        // A shared atlas is sealed by its owner once everything in it is painted.
        if (own) atlas.ApplyAndSeal();
        return sprites;
    }

    /// <summary>A glyph mask in its ink, lighter at the top, over a soft dark drop shadow.</summary>
    private static void PaintIcon(Texture atlas, int cellX, int cellY, float[] mask, Color ink)
    {
        const int shadowDy = 4;
        var light = Color.Lerp(ink, Color.White, 0.28f);
        var dark = Color.Lerp(ink, Color.Black, 0.12f);
        var painter = new TexturePainter(atlas);
        var cell = new Rect(cellX, cellY, IconCell, IconCell);
        painter.Paint(cell, (x, y) =>
        {
            var sy = (int)y - cellY - shadowDy;
            var shadow = sy >= 0 ? Blur(mask, (int)x - cellX, sy) : 0f;
            return new Color(0.1f, 0.08f, 0.05f, 0.35f * shadow);
        });
        painter.Paint(cell, (x, y) =>
        {
            var py = (int)y - cellY;
            var a = mask[py * IconCell + (int)x - cellX];
            return a <= 0 ? Color.Clear : Color.Lerp(light, dark, py / (float)IconCell).WithAlpha(a);
        });
    }

    private static float Blur(float[] mask, int x, int y)
    {
        var sum = 0f;
        var n = 0;
        for (var dy = -2; dy <= 2; dy++)
        {
            for (var dx = -2; dx <= 2; dx++)
            {
                var xx = x + dx;
                var yy = y + dy;
                n++;
                if (xx < 0 || yy < 0 || xx >= IconCell || yy >= IconCell) continue;
                sum += mask[yy * IconCell + xx];
            }
        }

        return sum / n;
    }

    /// <summary>The painted stand-ins: circles, polygons and stars of differing outline.</summary>
    public static Vector2[] ShapeOutline(int index)
    {
        static Vector2[] Regular(int corners, float inner, float turn)
        {
            var points = new Vector2[inner > 0 ? corners * 2 : corners];
            for (var k = 0; k < points.Length; k++)
            {
                var radius = inner > 0 && k % 2 == 1 ? inner : 1f;
                var angle = turn + k * MathF.PI * 2 / points.Length;
                points[k] = new Vector2(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius);
            }

            return points;
        }

        const float up = MathF.PI / 2;
        return (index % 12) switch
        {
            0 => Regular(40, 0, 0),
            1 => Regular(4, 0, MathF.PI / 4),
            2 => Regular(3, 0, up),
            3 => Regular(4, 0, 0),
            4 => Regular(5, 0, up),
            5 => Regular(6, 0, 0),
            6 => Regular(5, 0.45f, up),
            7 => Regular(4, 0.4f, up),
            8 => Regular(6, 0.55f, up),
            9 => [new(-0.3f, 1), new(0.3f, 1), new(0.3f, 0.3f), new(1, 0.3f), new(1, -0.3f), new(0.3f, -0.3f), new(0.3f, -1), new(-0.3f, -1), new(-0.3f, -0.3f), new(-1, -0.3f), new(-1, 0.3f), new(-0.3f, 0.3f)],
            10 => Regular(3, 0, -up),
            _ => Regular(8, 0, MathF.PI / 8),
        };
    }

    /// <summary>The pixel size of a body's picture: the tile's footprint and the margin its shadow uses.</summary>
    private static (int Width, int Height) BodySize()
    {
        var dims = new TileViewSettings().TileDimensions;
        return ((int)MathF.Ceiling((dims.X + 2 * ShadowMargin) * BodyPixelsPerUnit), (int)MathF.Ceiling((dims.Y + 2 * ShadowMargin) * BodyPixelsPerUnit));
    }

    private static Sprite PaintBody(ArtAtlas atlas, char type)
    {
        var (faceTop, faceBottom, side, sideDark) = type switch
        {
            TileType.Match4 => (BoardPalette.Match4FaceTop, BoardPalette.Match4FaceBottom, BoardPalette.Match4Side, BoardPalette.Match4SideDark),
            TileType.Teleporting => (BoardPalette.TeleportFaceTop, BoardPalette.TeleportFaceBottom, BoardPalette.TeleportSide, BoardPalette.TeleportSideDark),
            _ => (BoardPalette.FaceTop, BoardPalette.FaceBottom, BoardPalette.ClassicSide, BoardPalette.ClassicSideDark),
        };
        var k = BodyPixelsPerUnit;
        var dims = new TileViewSettings().TileDimensions;
        var (width, height) = BodySize();
        var region = atlas.Reserve(width, height);
        var painter = new TexturePainter(atlas.Texture);
        var m = ShadowMargin * k;
        var footprint = new Rect(region.X + m, region.Y + m, dims.X * k, dims.Y * k);
        var radius = 14f * k;
        var sideDepth = SideDepth * k;
        painter.SoftShadow(new Rect(footprint.X + 2 * k, footprint.Y + 6 * k, footprint.Width, footprint.Height), radius, 9 * k, BoardPalette.Shadow);
        // The thickness: the whole footprint in the side colour, darker towards the bottom.
        painter.LinearGradient(footprint, side, sideDark, 90f, radius);
        var face = new Rect(footprint.X, footprint.Y, footprint.Width, footprint.Height - sideDepth);
        painter.LinearGradient(face, faceTop, faceBottom, 90f, radius);
        painter.RoundedRectOutline(face, radius, 1.5f * k, BoardPalette.FaceBorder.WithAlpha(0.8f));
        painter.RoundedRectOutline(new Rect(face.X + 3 * k, face.Y + 3 * k, face.Width - 6 * k, face.Height - 6 * k), radius - 3 * k, 1.2f * k, Color.White.WithAlpha(0.7f));
        if (type == TileType.Match4)
        {
            // A rainbow band along the bottom of the face marks the tiles that match in fours.
            var band = new Rect(face.X + 10 * k, face.YMax - 14 * k, face.Width - 20 * k, 6 * k);
            painter.LinearGradient(band,
                [new GradientStop(0, BoardPalette.Red), new GradientStop(0.25f, BoardPalette.Gold), new GradientStop(0.5f, BoardPalette.Green),
                    new GradientStop(0.75f, BoardPalette.SkyBlue), new GradientStop(1, BoardPalette.Purple)], 0f, 3 * k);
            PaintMatchFourEmblem(painter, new Vector2(face.Center.X, face.Y + (face.Height - 14 * k) / 2f), MathF.Min(face.Width, face.Height) * 0.34f);
        }
        else if (type == TileType.Teleporting)
        {
            // A portal ring in the top-right corner marks the tiles that hop.
            var c = new Vector2(face.XMax - 16 * k, face.Y + 16 * k);
            painter.CircleOutline(c, 9 * k, 2.5f * k, BoardPalette.TeleportSide);
            painter.Circle(c, 3.5f * k, BoardPalette.TeleportSide);
        }

        return new Sprite(atlas.Texture, region, new Vector2(0.5f, 0.5f), k, name: "tile-body-" + type);
    }

    /// <summary>The emblem of the tiles that match in fours: a white "4" on a red medallion with its drop shadow, as the
    /// result card's match-four badge; four dots in a square without a bold font.</summary>
    private static void PaintMatchFourEmblem(TexturePainter painter, Vector2 centre, float radius)
    {
        painter.Circle(centre + new Vector2(0, radius * 0.12f), radius * 1.04f, BoardPalette.Shadow.WithAlpha(0.35f));
        painter.Circle(centre, radius, BoardPalette.Red);
        painter.CircleOutline(centre, radius * 0.86f, radius * 0.06f, Color.White.WithAlpha(0.45f));
        var cell = (int)MathF.Ceiling(radius * 1.3f);
        var bold = Platform.Rendering.Fonts.Default.BoldFace?.FilePath ?? FontLocator.Find("DejaVu Sans:bold");
        var contours = bold is null ? null : Outlines(bold)?.Contours('4');
        if (contours is not { Count: > 0 })
        {
            var d = radius * 0.3f;
            foreach (var (x, y) in (ReadOnlySpan<(int, int)>)[(-1, -1), (1, -1), (-1, 1), (1, 1)]) painter.Circle(centre + new Vector2(x * d, y * d), radius * 0.2f, Color.White);
            return;
        }

        var mask = PolygonRasterizer.FitAndFill(contours, cell, cell * 0.08f);
        var left = (int)MathF.Round(centre.X - cell / 2f);
        var top = (int)MathF.Round(centre.Y - cell / 2f);
        painter.Paint(new Rect(left, top, cell, cell), (x, y) =>
        {
            int mx = (int)x - left, my = (int)y - top;
            var a = mx >= 0 && my >= 0 && mx < cell && my < cell ? mask[my * cell + mx] : 0f;
            return a <= 0 ? Color.Clear : Color.White.WithAlpha(a);
        });
    }

    private static Sprite PaintBackground()
    {
        const int w = 270, h = 480;
        var painter = TexturePainter.Create(w, h, "board-background");
        painter.LinearGradient(new Rect(0, 0, w, h), BoardPalette.BackgroundTop, BoardPalette.BackgroundBottom, 90f);
        var random = new Random(7);
        for (var i = 0; i < 14; i++)
        {
            var c = new Vector2((float)random.NextDouble() * w, (float)random.NextDouble() * h);
            painter.Circle(c, 12 + (float)random.NextDouble() * 40, BoardPalette.BackgroundSpot.WithAlpha(0.05f + (float)random.NextDouble() * 0.08f));
        }

        return new Sprite(painter.Done(), null, new Vector2(0.5f, 0.5f), 100f, name: "board-background");
    }
}
