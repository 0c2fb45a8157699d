using System.Globalization;
using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Rendering;
using Platform.Scene;
using Platform.UI;

namespace Tiles.ProgressionMap;

/// <summary>
/// The map on screen: builds the visible part of the map from the model, keeps pooled node, band and segment views
/// only near the camera, scrolls with the map camera and reports taps on playable levels.
/// </summary>
public sealed class ProgressionMapView : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>How far beyond the screen's top and bottom pieces are kept.</summary>
    public const float VisibilityMargin = 500f;

    private readonly Dictionary<int, LevelNodeView> shownNodes = [];
    private readonly Dictionary<int, ThemeBandView> shownBands = [];
    private readonly Dictionary<int, MapSegmentView> shownSegments = [];
    private readonly List<int> scratch = [];
    private Pool<LevelNodeView>? nodePool;
    private Pool<ThemeBandView>? bandPool;
    private Pool<MapSegmentView>? segmentPool;
    private Theme? currentTheme;

    public ProgressionMapModel Model { get; } = new();

    public ProgressionMapSettings Settings { get; private set; } = new();

    public ProgressionMapHelper Helper { get; private set; } = null!;

    public LevelNodeModels Nodes { get; private set; } = null!;

    public MapBands Bands { get; private set; } = null!;

    public MapCameraController CameraController { get; private set; } = null!;

    public MapScenery Scenery { get; private set; } = null!;

    public Camera? Camera { get; private set; }

    public bool IsPopulated { get; private set; }

    public MapWindow Window { get; private set; }

    /// <summary>The 512 by 1 ramps of the bands' main and secondary colours, bottom of the map to its top.</summary>
    public Texture GradientTexture { get; } = new(MapBands.GradientTextureSize, 1, "map-gradient") { Filter = FilterMode.Bilinear, Wrap = WrapMode.Clamp };

    public Texture SecondaryGradientTexture { get; } = new(MapBands.GradientTextureSize, 1, "map-gradient-secondary") { Filter = FilterMode.Bilinear, Wrap = WrapMode.Clamp };

    public Pool<LevelNodeView> NodePool => nodePool!;

    public Pool<ThemeBandView> BandPool => bandPool!;

    public Pool<MapSegmentView> SegmentPool => segmentPool!;

    /// <summary>A playable level was tapped.</summary>
    public event Action<int>? LevelClicked;

    public event Action<Theme>? CurrentThemeChanged;

    public Theme? CurrentTheme => currentTheme;

    /// <summary>The colours of a chapter: from the shared palette, by chapter order.</summary>
    public Func<Theme, ChapterTheme> ThemeColors { get; set; }

    public ProgressionMapView() => ThemeColors = DefaultThemeColors;

    private ChapterTheme DefaultThemeColors(Theme theme) => UiPalette.ThemeOfChapter(Math.Max(0, Model.Themes.IndexOf(theme)));

    /// <summary>How much of their colour chapters above the current one lose.</summary>
    public const float LockedChapterDesaturation = 0.65f;

    /// <summary>A chapter's colours as drawn: chapters above the current one are desaturated.</summary>
    public ChapterTheme ColorsOf(Theme theme)
    {
        var c = ThemeColors(theme);
        if (theme.StartLevel <= Model.GetLastLevelOfCurrentChapter()) return c;
        return c with { Main = MapArt.Grey(c.Main, LockedChapterDesaturation), Secondary = MapArt.Grey(c.Secondary, LockedChapterDesaturation) };
    }

    /// <summary>Makes the map under a new object, seen by <paramref name="camera"/>.</summary>
    public static ProgressionMapView Create(Camera camera, Func<TileGameChaptersConfig?> chapters, IRecords records, ProgressionMapSettings? settings = null, Transform? parent = null)
    {
        var root = new GameObject("ProgressionMap", parent);
        var view = root.AddComponent<ProgressionMapView>();
        view.Setup(camera, chapters, records, settings ?? new ProgressionMapSettings());
        return view;
    }

    private void Setup(Camera camera, Func<TileGameChaptersConfig?> chapters, IRecords records, ProgressionMapSettings settings)
    {
        Camera = camera;
        Settings = settings;
        Helper = new ProgressionMapHelper(settings);
        Nodes = new LevelNodeModels(Model, Helper, chapters, records);
        Bands = new MapBands(Model, settings);
        Scenery = new MapScenery(settings);
        CameraController = new MapCameraController(Model, new CameraProjection(camera));
        CameraController.OnCameraPositionChanged += OnCameraPositionChanged;
        Model.FocusPositionChanged += MoveCamera;
        var collider = GameObject.AddComponent<BoxCollider>();
        collider.Size = new Vector3(100_000f, 100_000f, 0f);
        collider.Center = new Vector3(0, 0, 10f);
        var t = Transform;
        nodePool = new Pool<LevelNodeView>(p => LevelNodeView.Create(p, this), new GameObject("LevelNodes", t).Transform, v => v.ResetForPool());
        bandPool = new Pool<ThemeBandView>(p => ThemeBandView.Create(p, this), new GameObject("Backgrounds", t).Transform);
        segmentPool = new Pool<MapSegmentView>(p => MapSegmentView.Create(p, this), new GameObject("Segments", t).Transform);
    }

    /// <summary>Registers a chapter; one starting at a level already registered is skipped.</summary>
    public void InitializeTheme(TileGameChapterConfig? chapterConfig, int startLevel, int endLevel)
    {
        try
        {
            Model.AddTheme(new Theme(startLevel, endLevel, chapterConfig));
        }
        catch (Exception e)
        {
            Log.Exception(e, "A chapter could not be put on the map");
        }
    }

    /// <summary>Builds the map from the model the first time; later calls re-apply the states and point the camera.</summary>
    public void Populate(bool allLevelsPlayable = false)
    {
        if (IsPopulated)
        {
            Nodes.SetLevelNodesStates();
            SetCameraLookAtLevel(Model.ReachedLevel, instant: true);
            return;
        }
        IsPopulated = true;
        var w = MapWindow.Compute(Model, Helper, allLevelsPlayable);
        Window = w;
        Model.MinLevel = w.MinLevel;
        Model.Bounds = new Bounds2(Vector2.Zero, new Vector2(Settings.segmentSize.X, Settings.segmentSize.Y * w.SegmentCount));
        Nodes.CreateLevelNodes(w.MinLevel, w.SegmentCount, w.FirstVisibleSegment, w.LastVisibleSegment, w.SeeMaxLevel);
        Bands.CreateThemeBackgrounds(Nodes);
        Bands.CreateSegments(w.SegmentCount, w.FirstVisibleSegment);
        UpdateSnapPoint();
        CameraController.IsPopulated = true;
        SetCameraLookAtLevel(Model.ReachedLevel, instant: true);
        RefreshVisible();
    }

    /// <summary>
    /// Shows the whole chapter set with <paramref name="level"/> current, in the presenter's call order: clear, the
    /// chapters, the model values, populate.
    /// </summary>
    public void ShowChapterSet(ITileGameChapterLevelManager levels, int level)
    {
        Clear(true);
        foreach (var chapter in levels.ChaptersConfig?.Chapters ?? [])
            if (chapter is not null) InitializeTheme(chapter, chapter.LevelNumberStart, chapter.LevelNumberFinish);
        Model.Level = level;
        Model.MaxLevelWonAndUnlockShown = level - 1;
        Model.FirstVisibleLevel = 0;
        Model.LastVisibleLevel = Model.MaxLevel;
        foreach (var r in levels.GetLevelsWithRewards())
        {
            if (!Model.LevelsWithRewards.TryGetValue(r.LevelNumber, out var list)) Model.LevelsWithRewards[r.LevelNumber] = list = [];
            list.Add(r);
        }
        Populate();
    }

    /// <summary>The camera's top edge follows the current chapter's last node.</summary>
    public void UpdateSnapPoint()
    {
        var last = Model.GetLastLevelOfCurrentChapter();
        if (Nodes.TryGet(last, out var node) || (Nodes.LevelNodes.Count > 0 && (node = Nodes.LevelNodes[^1]) is not null))
            CameraController.SetLastLevelOfCurrentChapterPosition(node.Position);
    }

    public void SetCameraLookAtLevel(int level, bool instant)
    {
        if (Nodes.LevelNodes.Count == 0) return;
        var target = Nodes.TryGet(level, out var node) ? node : Nodes.LevelNodes[^1];
        if (instant) CameraController.SetCameraToPosition(target.Position);
        else _ = CameraController.SlideCameraToPosition(target.Position, Ease.OutExpo, 1f);
    }

    public void Clear(bool destroyExisting)
    {
        foreach (var v in shownNodes.Values) nodePool!.Despawn(v);
        foreach (var v in shownBands.Values) bandPool!.Despawn(v);
        foreach (var v in shownSegments.Values) segmentPool!.Despawn(v);
        shownNodes.Clear();
        shownBands.Clear();
        shownSegments.Clear();
        if (!destroyExisting) return;
        Nodes.Clear();
        Model.Clear();
        IsPopulated = false;
        CameraController.IsPopulated = false;
    }

    /// <summary>A tap on a node: playable levels that are reached start; locked ones and ghost nodes do nothing.</summary>
    internal void RaiseLevelClicked(LevelNodeModel node)
    {
        if (Nodes.IsClickable(node.Level) && node.State != LevelNodeStates.Locked) LevelClicked?.Invoke(node.Level);
    }

    protected override void Update()
    {
        if (!IsPopulated || Camera is null) return;
        if (UiRuntime.Current?.Input.ScrollDelta is { } wheel && wheel != 0f) CameraController.Scroll(wheel);
        FitCamera();
        CameraController.Step(Time.UnscaledDeltaTime);
        RefreshVisible();
    }

    protected override void OnDestroy()
    {
        GradientTexture.Destroy();
        SecondaryGradientTexture.Destroy();
    }

    /// <summary>The map's width fills the screen's width.</summary>
    private void FitCamera()
    {
        var camera = Camera!;
        var size = Settings.segmentSize.X / camera.Aspect / 2f;
        if (MathF.Abs(camera.OrthographicSize - size) > 0.01f) camera.OrthographicSize = size;
    }

    private void MoveCamera(Vector3 focus)
    {
        if (Camera is null) return;
        var p = Camera.Transform.Position;
        Camera.Transform.Position = new Vector3(focus.X, focus.Y, p.Z);
    }

    private void OnCameraPositionChanged(Vector3 look)
    {
        var band = Bands.GetThemeBackgroundAtPosition(new Vector2(look.X, look.Y));
        if (band is null || ReferenceEquals(band.Theme, currentTheme)) return;
        currentTheme = band.Theme;
        CurrentThemeChanged?.Invoke(band.Theme);
    }

    /// <summary>The y range of the map kept on screen and near it.</summary>
    public (float Low, float High) VisibleRange()
    {
        var y = Model.FocusPosition.Y;
        var half = Camera is null ? 1000f : Camera.OrthographicSize;
        return (y - half - VisibilityMargin, y + half + VisibilityMargin);
    }

    /// <summary>Shows the pieces near the camera and hands the others back to their pools.</summary>
    public void RefreshVisible()
    {
        var (low, high) = VisibleRange();
        var nodes = Nodes.LevelNodes;
        scratch.Clear();
        foreach (var (i, v) in shownNodes)
        {
            var y = nodes[i].Position.Y;
            if (y < low || y > high) scratch.Add(i);
        }
        foreach (var i in scratch)
        {
            nodePool!.Despawn(shownNodes[i]);
            shownNodes.Remove(i);
        }
        for (var i = 0; i < nodes.Count; i++)
        {
            var y = nodes[i].Position.Y;
            if (y < low || y > high || shownNodes.ContainsKey(i)) continue;
            var view = nodePool!.Spawn();
            view.Initialize(nodes[i], i > 0 ? nodes[i - 1] : null, Nodes.IsClickable(nodes[i].Level));
            shownNodes[i] = view;
        }

        var bands = Bands.Bands;
        var bandsChanged = false;
        for (var i = 0; i < bands.Count; i++)
        {
            var b = bands[i];
            var near = b.Bounds.Bottom - b.MarginBottom - Settings.blendingAreaSize <= high && b.Bounds.Top + b.MarginTop + Settings.blendingAreaSize >= low;
            var shown = shownBands.TryGetValue(i, out var view);
            if (near && !shown)
            {
                view = bandPool!.Spawn();
                view.Initialize(b);
                shownBands[i] = view;
                bandsChanged = true;
            }
            else if (!near && shown)
            {
                bandPool!.Despawn(view!);
                shownBands.Remove(i);
            }
        }
        if (bandsChanged) PaintGradients();

        var segments = Bands.Segments;
        var h = Settings.segmentSize.Y;
        for (var i = 0; i < segments.Count; i++)
        {
            var y = segments[i].Position.Y;
            var near = y - h / 2f <= high && y + h / 2f >= low;
            var shown = shownSegments.TryGetValue(i, out var view);
            if (near && !shown)
            {
                view = segmentPool!.Spawn();
                view.Initialize(segments[i]);
                shownSegments[i] = view;
            }
            else if (!near && shown)
            {
                segmentPool!.Despawn(view!);
                shownSegments.Remove(i);
            }
        }
    }

    public int ShownNodeCount => shownNodes.Count;

    public int ShownSegmentCount => shownSegments.Count;

    public int ShownBandCount => shownBands.Count;

    public LevelNodeView? GetLevelNodeView(int level)
    {
        foreach (var v in shownNodes.Values)
            if (v.Model?.Level == level) return v;
        return null;
    }

    private readonly ColorRamp mainRamp = new();
    private readonly ColorRamp secondaryRamp = new();

    private void PaintGradients()
    {
        Bands.FillRamps(ShownBandModels(), t => { var c = ColorsOf(t); return (c.Main, c.Secondary); }, mainRamp, secondaryRamp);
        const int n = MapBands.GradientTextureSize;
        for (var j = 0; j < n; j++)
        {
            GradientTexture.SetPixel(j, 0, Color32.From(mainRamp.Evaluate(j / (float)(n - 1))));
            SecondaryGradientTexture.SetPixel(j, 0, Color32.From(secondaryRamp.Evaluate(j / (float)(n - 1))));
        }
        GradientTexture.Apply();
        SecondaryGradientTexture.Apply();
    }

    private IEnumerable<ThemeBackgroundModel> ShownBandModels()
    {
        foreach (var v in shownBands.Values)
            if (v.Model is { } m) yield return m;
    }

    public void OnBeginDrag(PointerEventData eventData) => CameraController.BeginDrag(Flip(eventData.Position));

    public void OnDrag(PointerEventData eventData) => CameraController.Drag(Flip(eventData.Position));

    public void OnEndDrag(PointerEventData eventData) => CameraController.EndDrag();

    // The wheel is read from the input each frame (the event carries no amount).
    public void OnScroll(PointerEventData eventData) { }

    private Vector2 Flip(Vector2 p) => new(p.X, (Camera?.PixelHeight ?? 0) - p.Y);

    /// <summary>Screen pixels (y down) to the map plane through the orthographic map camera.</summary>
    private sealed class CameraProjection(Camera camera) : IMapProjection
    {
        public Vector2 ScreenSize => new(camera.PixelWidth, camera.PixelHeight);

        public Vector3 Project(Vector2 p, Vector3 focus)
        {
            var ppu = camera.PixelsPerUnit;
            return new Vector3(focus.X + (p.X - camera.PixelWidth / 2f) / ppu, focus.Y - (p.Y - camera.PixelHeight / 2f) / ppu, 0f);
        }
    }
}
