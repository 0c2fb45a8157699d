using System.Numerics;
using Platform;
using Platform.DI;
using Platform.Rendering;
using Platform.Scene;
using Platform.UI;

namespace Tiles;

/// <summary>
/// Keeps a tutorial's hint card where it reads beside what the tutorial shows: just above the hand bar (which follows
/// the screen's foot in windows taller than the game's content, <see cref="HandBarPlacement"/>). A board pointer over a
/// low tile reaches down from above instead of lying over the card there (<see cref="AnyFootPlaceOver"/>); only a
/// pointer that still lies over it (one on a button) sends the card under the top bar.
/// <para>
/// A board that reaches down to the hand bar would lie under the card there: the card then takes the lowest free place
/// between the top bar and the hand bar, as high as its text needs and as wide as it fits (across the whole window, beside the board in a wide one),
/// narrower and taller beside a tall board's column, its text at a smaller size only when nothing else fits. The
/// place is chosen while the card is still hidden and kept while it shows (tiles that leave for the hand do not move
/// it), unless the window or the text changes.
/// </para>
/// </summary>
public sealed class HintCardPlacement : Component
{
    private static readonly List<HintCardPlacement> Living = new();

    static HintCardPlacement() => StaticState.Register(Living.Clear);

    /// <summary>How far the card's foot stands above the hand bar's centre, in canvas units.</summary>
    public const float FootAboveBar = MainTutorialScreen.HintCardFoot - HandBarPlacement.PhoneBarY;

    /// <summary>Where the card's top stands below the canvas's top when it makes room for the pointer.</summary>
    public const float TopWhenPointed = 230f;

    /// <summary>The narrowest card tried beside the board, canvas units.</summary>
    public const float NarrowestWidth = 300f;

    /// <summary>The room the card keeps from a tile's place and from the window's sides, canvas units.</summary>
    public const float Clearance = 12f;

    private const float WidthStep = 40f;
    private const float RiseStep = 8f;

    /// <summary>A height no card's text reaches, to measure the text's own.</summary>
    private const float Unbounded = 4000f;

    private static readonly Comparison<(float From, float To)> ByStart = static (a, b) => a.From.CompareTo(b.From);

    private readonly List<Rect> obstacles = new();
    private readonly List<(float From, float To)> spans = new();
    private RectTransform? card;
    private Label? text;
    private IGameModel? gameModel;
    private ITileWorldPositionProviderBoard? boardPositions;
    private SceneCameraProvider? cameras;
    private TileViewSettings? tileSettings;
    private MainGame? mainGame;
    private Vector2 defaultSize;
    private float defaultFontSize;
    private float defaultFontSizeMax;
    private bool atTop;
    private Rect footPlace;
    private bool placed;

    // The place found beside the board, kept while the card shows: its size, position and what it was found for.
    private bool aside;
    private Vector2 asideSize;
    private Vector2 asidePosition;
    private float asideFontSize;
    private Vector2 asideCanvas;
    private int asideScreenWidth;
    private string? asideText;
    private long obstaclesSignature;
    private bool searched;

    /// <summary>The card stands under the top bar, clear of a pointer.</summary>
    public bool IsAtTop => atTop;

    /// <summary>The card stands at a free place away from the hand bar, clear of a board that reaches down to it.</summary>
    public bool IsAside => aside;

    /// <summary>True when a shown hint card's place above the hand bar overlaps the screen rectangle (screen pixels).</summary>
    public static bool AnyFootPlaceOver(Rect screenRect)
    {
        foreach (var placement in Living)
            if (placement.placed && placement.Exists && placement.GameObject.ActiveInHierarchy && placement.footPlace.Overlaps(screenRect)) return true;
        return false;
    }

    [Inject]
    public void Inject(IGameModel? model = null, ITileWorldPositionsProvider? positions = null, TileViewSettings? settings = null,
        MainGame? game = null, SceneCameraProvider? cameraProvider = null)
    {
        gameModel = model;
        mainGame = game;
        boardPositions = positions;
        tileSettings = settings;
        cameras = cameraProvider;
    }

    protected override void Awake()
    {
        card = Transform as RectTransform;
        defaultSize = card?.SizeDelta ?? Vector2.Zero;
        Living.Add(this);
    }

    protected override void OnDestroy()
    {
        Living.Remove(this);
        base.OnDestroy();
    }

    protected override void LateUpdate()
    {
        if (card?.Parent is not RectTransform canvas) return;
        text ??= card.GetComponentInChildren<Label>(true);
        if (text is not null && defaultFontSize <= 0f)
        {
            defaultFontSize = text.FontSize;
            defaultFontSizeMax = text.FontSizeMax;
        }
        var half = canvas.Rect.Height * 0.5f;
        var foot = MathF.Min(MainTutorialScreen.HintCardFoot, -half + GameScreen.PowerUpRowCentre + HandBarPlacement.DefaultGapAboveRow + FootAboveBar);
        var canvasRect = canvas.WorldRect;
        var scale = canvas.Rect.Height > 0f ? canvasRect.Height / canvas.Rect.Height : 1f;
        // Test the card at its place above the bar: a tile under it, or a pointer's hand there, sends it elsewhere.
        var size = defaultSize;
        var position = new Vector2(0f, foot);
        var fontSize = defaultFontSize;
        var fontSizeMax = defaultFontSizeMax;
        if (ChooseAside(canvas, PlaceRect(canvasRect, scale, size, position)))
        {
            // Aside the card is as high as its text at the size it was measured at, which it keeps.
            size = asideSize;
            position = asidePosition;
            fontSize = fontSizeMax = asideFontSize;
        }
        footPlace = PlaceRect(canvasRect, scale, size, position);
        placed = true;
        atTop = TutorialPointer.AnyVisibleOver(footPlace);
        if (atTop)
        {
            size = defaultSize;
            position = new Vector2(0f, half - TopWhenPointed - defaultSize.Y);
            fontSize = defaultFontSize;
            fontSizeMax = defaultFontSizeMax;
        }
        SetPlace(size, position, fontSize, fontSizeMax);
    }

    /// <summary>The screen rectangle of the card at a size and position (its foot's centre from the canvas's centre).</summary>
    private static Rect PlaceRect(Rect canvasRect, float scale, Vector2 size, Vector2 position) =>
        new(canvasRect.Center.X + (position.X - size.X * 0.5f) * scale, canvasRect.Center.Y + position.Y * scale, size.X * scale, size.Y * scale);

    private void SetPlace(Vector2 size, Vector2 position, float fontSize, float fontSizeMax)
    {
        if (card!.SizeDelta != size) card.SizeDelta = size;
        if (card.AnchoredPosition != position) card.AnchoredPosition = position;
        if (text is null || fontSize <= 0f) return;
        if (text.FontSize != fontSize) text.FontSize = fontSize;
        if (text.FontSizeMax != fontSizeMax) text.FontSizeMax = fontSizeMax;
    }

    /// <summary>Whether the card stands aside; finds its place when it is not shown yet or the window changed.</summary>
    private bool ChooseAside(RectTransform canvas, Rect footRect)
    {
        var canvasSize = canvas.Rect.Size;
        var same = canvasSize == asideCanvas && Screen.Width == asideScreenWidth && ReferenceEquals(text?.Text, asideText);
        if (aside && same && Alpha() > 0f) return true;
        var signature = CollectObstacles();
        if (!Covered(footRect))
        {
            aside = searched = false;
            return false;
        }
        // Searched already for this window, text and board: the same answer (also when no place was free).
        if (searched && same && signature == obstaclesSignature) return aside;
        searched = true;
        obstaclesSignature = signature;
        asideCanvas = canvasSize;
        asideScreenWidth = Screen.Width;
        asideText = text?.Text;
        aside = FindPlace(canvas, footRect);
        return aside;
    }

    /// <summary>The board's tiles (at their places, not where a view flies) and shown pointers' hands, in screen pixels.</summary>
    private long CollectObstacles()
    {
        obstacles.Clear();
        var board = gameModel?.Game?.Board;
        var camera = cameras?.Camera ?? Camera.Main;
        if (board is not null && boardPositions is not null && tileSettings is not null && camera is not null)
        {
            var size = tileSettings.GetTileScaleCoefficientBySize(board.TileSize) * tileSettings.TileDimensions;
            var halfSize = new Vector3(size.X * 0.5f, size.Y * 0.5f, 0f);
            var layers = board.Tiles;
            for (var layer = 0; layer < layers.Count; layer++)
            {
                foreach (var pair in layers[layer])
                {
                    var centre = boardPositions.GetWorldPosition(pair.Key);
                    var a = camera.WorldToScreenPoint(centre - halfSize);
                    var b = camera.WorldToScreenPoint(centre + halfSize);
                    obstacles.Add(Rect.FromMinMax(new Vector2(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y)), new Vector2(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y))));
                }
            }
        }
        TutorialPointer.CollectVisibleHands(obstacles);
        long signature = obstacles.Count;
        foreach (var r in obstacles) signature = signature * 31 + (long)MathF.Round(r.X) * 7919 + (long)MathF.Round(r.Y);
        return signature;
    }

    private bool Covered(Rect place)
    {
        foreach (var o in obstacles)
            if (o.Overlaps(place)) return true;
        return false;
    }

    /// <summary>
    /// The lowest free place between the top bar and the hand bar for the widest card whose text fits there, first at
    /// the text's own size, then at its smallest; centred on the canvas where it can be, else as close to it as the
    /// board leaves room.
    /// </summary>
    private bool FindPlace(RectTransform canvas, Rect footRect)
    {
        var canvasRect = canvas.WorldRect;
        var scale = canvas.Rect.Height > 0f ? canvasRect.Height / canvas.Rect.Height : 1f;
        if (scale <= 0f || text is null) return false;
        var margin = Clearance * scale;
        var left = margin;
        var right = Screen.Width - margin;
        // Down to the hand bar's top, which the place above the bar keeps some room from.
        var bottom = footRect.Y;
        var bar = mainGame?.HandView ?? mainGame?.GetComponentInChildren<HandViewUI>(true);
        if (bar is not null && (cameras?.Camera ?? Camera.Main) is { } camera)
            bottom = MathF.Min(bottom, camera.WorldToScreenPoint(bar.Transform.Position + new Vector3(0f, HandViewUI.BarHeight * 0.5f, 0f)).Y + margin);
        var top = canvasRect.YMax - TopWhenPointed * scale;
        var centre = canvasRect.Center.X;
        var widest = MathF.Min(defaultSize.X, (right - left) / scale);
        foreach (var fontSize in new[] { defaultFontSize, text.FontSizeMin })
        {
            if (fontSize <= 0f) continue;
            for (var width = widest; width >= NarrowestWidth; width -= WidthStep)
            {
                var height = HeightFor(width, fontSize);
                if (!float.IsFinite(height)) continue;
                var h = height * scale;
                var w = width * scale;
                for (var y = bottom; y + h <= top; y += RiseStep * scale)
                {
                    if (!FreeX(y - margin, h + 2f * margin, w + 2f * margin, left - margin, right + margin, centre, out var x)) continue;
                    asideSize = new Vector2(width, height);
                    asidePosition = new Vector2((x + margin + w * 0.5f - canvasRect.Center.X) / scale, (y - canvasRect.Center.Y) / scale);
                    asideFontSize = fontSize;
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>
    /// The card's height for a width: as high as its text needs to show at <paramref name="fontSize"/> (its label
    /// takes the size its longest translation fits at), or infinity when a line is wider than the card leaves room for.
    /// </summary>
    private float HeightFor(float width, float fontSize)
    {
        var textRect = (RectTransform)text!.Transform;
        var (was, wasMax) = (text.FontSize, text.FontSizeMax);
        text.FontSize = fontSize;
        text.FontSizeMax = fontSize;
        card!.SizeDelta = new Vector2(width, Unbounded);
        var padding = card.Rect.Height - textRect.Rect.Height;
        var height = float.PositiveInfinity;
        if (Shows(fontSize))
        {
            // From the text's own height up, a half line at a time, until the longest translation fits too.
            var tried = text.Layout.PreferredSize.Y + padding + 2f;
            for (var step = 0; step < 16; step++, tried += fontSize * 0.5f)
            {
                card.SizeDelta = new Vector2(width, MathF.Ceiling(tried));
                if (!Shows(fontSize)) continue;
                height = MathF.Ceiling(tried);
                break;
            }
        }
        text.FontSize = was;
        text.FontSizeMax = wasMax;
        return height;
    }

    private bool Shows(float fontSize) => text!.Layout.Fits && text.RenderedFontSize >= fontSize - 0.25f;

    /// <summary>Where a box of the width stands free of every obstacle in the band, as near the centre as it can.</summary>
    private bool FreeX(float y, float h, float w, float left, float right, float centre, out float x)
    {
        spans.Clear();
        foreach (var o in obstacles)
            if (o.YMax > y && o.Y < y + h) spans.Add((o.X, o.XMax));
        spans.Sort(ByStart);
        x = float.NaN;
        var best = float.PositiveInfinity;
        var from = left;
        for (var i = 0; i <= spans.Count; i++)
        {
            var to = i < spans.Count ? MathF.Min(spans[i].From, right) : right;
            if (to - from >= w)
            {
                var at = Math.Clamp(centre - w * 0.5f, from, to - w);
                var off = MathF.Abs(at + w * 0.5f - centre);
                if (off < best)
                {
                    best = off;
                    x = at;
                }
            }
            if (i < spans.Count) from = MathF.Max(from, spans[i].To);
        }
        return !float.IsNaN(x);
    }

    /// <summary>The card's opacity through the canvas groups above it.</summary>
    private float Alpha()
    {
        var alpha = 1f;
        for (var t = card as Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<CanvasGroup>() is { } group) alpha *= group.Alpha;
        return alpha;
    }
}
