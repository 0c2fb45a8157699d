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

    private Theme? currentTheme;
    private TaskCompletionSource shown = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private bool isOpen;
    private float veil;
    private float veilTarget;
    private TaskCompletionSource? veilDone;
    private bool repaintColors;

    public ProgressionMapModel Model { get; } = new();

    public ProgressionMapSettings Settings { get; private set; } = new();

    public ProgressionMapHelper Helper { get; private set; } = null!;

    public LevelNodeModels Nodes { get; private set; } = null!;

    public MapBands Bands { get; private set; } = null!;

    public MapCameraController CameraController { get; private set; } = null!;

    public MapScenery Scenery { get; private set; } = null!;

    public Camera? Camera { get; private set; }

    /// <summary>Moves the camera's origin with the model's focus.</summary>
    public MapCameraPositionSetter CameraPositionSetter { get; private set; } = null!;

    public bool IsPopulated { get; private set; }

    public MapWindow Window { get; private set; }

    /// <summary>The level nodes' models and their pooled views.</summary>
    public LevelNodesContainer LevelNodesContainer { get; private set; } = null!;

    /// <summary>The chapter bands' pooled views and the colour ramps they sample.</summary>
    public BackgroundsContainer BackgroundsContainer { get; private set; } = null!;

    /// <summary>The segments and their pooled scenery.</summary>
    public SegmentsContainer SegmentsContainer { get; private set; } = null!;

    /// <summary>The 512 by 1 ramps of the bands' main and secondary colours, bottom of the map to its top.</summary>
    public Texture GradientTexture => BackgroundsContainer.GradientTexture;

    public Texture SecondaryGradientTexture => BackgroundsContainer.SecondaryGradientTexture;

    public LevelNodePool NodePool => LevelNodesContainer.Pool;

    /// <summary>Where the mist at the map's top and bottom starts (map y): beyond a real end, or over the last stretch of a cut one.</summary>
    public float TopMistY { get; private set; }

    public float BottomMistY { get; private set; }

    /// <summary>A playable level was tapped.</summary>
    public event Action<int>? LevelClicked;

    public event Action<Theme>? CurrentThemeChanged;

    public Theme? CurrentTheme => currentTheme;

    /// <summary>The cover over the locked chapters.</summary>
    public LockedChapterView LockedChapter { get; private set; } = null!;

    /// <summary>Completes when the first band, segment and node of a populate have come into view.</summary>
    public Task OpenTask => shown.Task;

    public bool IsOpen => isOpen;

    /// <summary>How much the surface colour covers the map (1 closed, 0 open).</summary>
    public float Veil => veil;

    /// <summary>The length of the open and close fades.</summary>
    public const float OpenCloseSeconds = 0.3f;

    /// <summary>A theme lookup that asks <paramref name="find"/> once per chapter (the pieces ask every frame).</summary>
    public static Func<Theme, ThemeAsset?> CachedThemeAssets(Func<Theme, ThemeAsset?> find)
    {
        var known = new Dictionary<Theme, ThemeAsset?>();
        return theme =>
        {
            if (!known.TryGetValue(theme, out var asset)) known[theme] = asset = find(theme);
            return asset;
        };
    }

    /// <summary>The theme asset of a chapter (its landmarks), when there is one.</summary>
    public Func<Theme, ThemeAsset?> ThemeAssets { get; set; } = static _ => null;

    /// <summary>The colours of a chapter: from the shared palette, by chapter order.</summary>
    public Func<Theme, ChapterTheme> ThemeColors { get; set; }

    public ProgressionMapView() => ThemeColors = DefaultThemeColors;

    private ChapterTheme DefaultThemeColors(Theme theme) => UiPalette.ThemeOfChapter(Math.Max(0, Model.Themes.IndexOf(theme)));

    /// <summary>How much of their colour chapters above the current one lose.</summary>
    public const float LockedChapterDesaturation = 0.65f;

    /// <summary>A chapter's colours as drawn: chapters under the locked-chapter cover are desaturated.</summary>
    public ChapterTheme ColorsOf(Theme theme)
    {
        var c = ThemeColors(theme);
        var amount = LockedChapterDesaturation * DesaturationOf(theme);
        if (amount <= 0f) return c;
        // Drawn every frame by every piece: the grey version is made once per chapter and amount.
        if (greyed.TryGetValue(theme, out var known) && known.Amount == amount && ReferenceEquals(known.From, c)) return known.Grey;
        var grey = c with { Main = MapArt.Grey(c.Main, amount), Secondary = MapArt.Grey(c.Secondary, amount) };
        greyed[theme] = (amount, c, grey);
        return grey;
    }

    private readonly Dictionary<Theme, (float Amount, ChapterTheme From, ChapterTheme Grey)> greyed = [];

    /// <summary>0 for a chapter in colour, 1 for one under the cover.</summary>
    public float DesaturationOf(Theme theme)
    {
        if (LockedChapter is null || !IsPopulated) return theme.StartLevel <= Model.GetLastLevelOfCurrentChapter() ? 0f : 1f;
        float y;
        if (Nodes.TryGet(theme.StartLevel, out var first)) y = first.Position.Y;
        else if (theme.StartLevel < Model.MinLevel) return 0f;
        else y = float.MaxValue;
        return LockedChapter.DesaturationAt(y - 1f);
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
        Nodes = new LevelNodeModels(Model, Helper, chapters, records, static () => TileGameCategorySetManager.PolaroidsJournalEnabled);
        Bands = new MapBands(Model, settings);
        Scenery = new MapScenery(settings)
        {
            TemplateOf = band => ThemeAssets(band.Theme)?.SegmentPrefab,
            Segments = () => Bands.Segments,
        };
        CameraController = new MapCameraController(Model, new CameraProjection(camera));
        CameraController.OnCameraPositionChanged += OnCameraPositionChanged;
        CameraPositionSetter = new MapCameraPositionSetter(Model, camera.Transform.Parent ?? camera.Transform);
        CameraPositionSetter.Start();
        var collider = GameObject.AddComponent<BoxCollider>();
        collider.Size = new Vector3(100_000f, 100_000f, 0f);
        collider.Center = new Vector3(0, 0, 10f);
        var t = Transform;
        LevelNodesContainer = LevelNodesContainer.Create(this, Nodes);
        BackgroundsContainer = BackgroundsContainer.Create(this);
        SegmentsContainer = SegmentsContainer.Create(this);
        LockedChapter = LockedChapterView.Create(t, this);
        new GameObject("Mist", t).AddComponent<MapMistRenderer>().Map = this;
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
            if (!LockedChapter.IsBlockingPlayer) InitLockedChapterView();
            repaintColors = true;
            return;
        }
        IsPopulated = true;
        var w = MapWindow.Compute(Model, Helper, allLevelsPlayable);
        Window = w;
        Model.MinLevel = w.MinLevel;
        Model.Bounds = new Bounds2(Vector2.Zero, new Vector2(Settings.segmentSize.X, Settings.segmentSize.Y * w.SegmentCount));
        PositionMist(w.SeeFirstLevel, w.SeeMaxLevel);
        Nodes.CreateLevelNodes(w.MinLevel, w.SegmentCount, w.FirstVisibleSegment, w.LastVisibleSegment, w.SeeMaxLevel);
        Bands.CreateThemeBackgrounds(Nodes);
        Bands.CreateSegments(w.SegmentCount, w.FirstVisibleSegment);
        UpdateSnapPoint();
        CameraController.IsPopulated = true;
        SetCameraLookAtLevel(Model.ReachedLevel, instant: true);
        InitLockedChapterView();
        RefreshVisible();
    }

    /// <summary>
    /// The mist at the map's ends: beyond the path at an end of the map that is really its end (level 1, or the last
    /// level with its ghost nodes), over the last stretch where the built part of the map stops short of the end.
    /// </summary>
    public void PositionMist(bool seeFirstLevel, bool seeMaxLevel)
    {
        var bounds = Model.Bounds;
        TopMistY = bounds.Top - (seeMaxLevel ? MapMistRenderer.DefaultInset : MapMistRenderer.CoverInset);
        BottomMistY = bounds.Bottom + (seeFirstLevel ? MapMistRenderer.DefaultInset : MapMistRenderer.CoverInset);
    }

    /// <summary>Puts the cover's edge at the chapter after the last level whose unlock has been shown.</summary>
    public void InitLockedChapterView() => LockedChapter.Initialize(GetNextRainbowPosition(Model.ReachedLevel));

    /// <summary>Where the cover's edge goes once <paramref name="level"/> is unlocked: the first node of the next chapter.</summary>
    public Vector3 GetNextRainbowPosition(int level)
    {
        var next = Model.GetFirstLevelOfNextChapter(level);
        if (next > 0 && Nodes.TryGet(next, out var node)) return node.Position - new Vector3(0f, RainbowBelowNode, 0f);
        if (next > 0) return new Vector3(0f, Model.Bounds.Top + 3000f, 0f);
        var last = Model.GetLastLevelOfCurrentChapter();
        var position = Nodes.TryGet(last, out var end) ? end.Position : Nodes.LevelNodes.Count > 0 ? Nodes.LevelNodes[^1].Position : Vector3.Zero;
        return position + new Vector3(0f, 3000f, 0f);
    }

    /// <summary>How far below a chapter's first node the cover's edge lies, so the node is under the clouds.</summary>
    public const float RainbowBelowNode = 40f;

    /// <summary>
    /// When <paramref name="level"/> opens a chapter and the cover is up: the camera moves up and the cover lifts off
    /// the new chapter. The camera's snap point follows in every case.
    /// </summary>
    public void TryUnlockChapter(int level)
    {
        if (Nodes.TryGet(level, out _) && Model.IsStartOfChapter(level) && LockedChapter.GameObject.ActiveInHierarchy)
        {
            var target = Nodes.TryGet(level + 2, out var above) ? above.Position : Nodes.LevelNodes[^1].Position;
            CameraThenUnlock(GetNextRainbowPosition(level), target).Forget("the chapter unlock");
        }
        UpdateSnapPoint();
    }

    private async Task CameraThenUnlock(Vector3 unlockPosition, Vector3 cameraTarget)
    {
        _ = CameraController.SlideCameraToPosition(cameraTarget, Ease.InOutQuad, 0.8f);
        await Wait.Seconds(0.6);
        LockedChapter.PlayChapterUnlockAnimation(unlockPosition);
        await LockedChapter.ChapterUnlockAnimationCompletionTask;
    }

    /// <summary>Fades the map in from the surface colour; at once when it is already open.</summary>
    public Task StartAnimationOpen()
    {
        if (isOpen) return Task.CompletedTask;
        isOpen = true;
        return Fade(0f);
    }

    /// <summary>Fades the map out to the surface colour; at once when it is already closed.</summary>
    public Task StartAnimationClose()
    {
        if (!isOpen) return Task.CompletedTask;
        isOpen = false;
        return Fade(1f);
    }

    private Task Fade(float to)
    {
        veilDone?.TrySetResult();
        veilTarget = to;
        veilDone = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        return veilDone.Task;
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
        LevelNodesContainer.Clear(destroyExisting);
        BackgroundsContainer.Clear(destroyExisting);
        SegmentsContainer.Clear(destroyExisting);
        if (shown.Task.IsCompleted) shown = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        if (!destroyExisting) return;
        Model.Clear();
        Scenery.Clear();
        greyed.Clear();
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
        StepVeil(Time.UnscaledDeltaTime);
        if (repaintColors || LockedChapter.IsMovingOrigin)
        {
            repaintColors = LockedChapter.IsMovingOrigin;
            BackgroundsContainer.UpdateBackgroundGradientTexture();
        }
    }

    private void StepVeil(float dt)
    {
        if (veilDone is null) return;
        var step = dt / OpenCloseSeconds;
        veil = veil < veilTarget ? MathF.Min(veilTarget, veil + step) : MathF.Max(veilTarget, veil - step);
        if (veil != veilTarget) return;
        var done = veilDone;
        veilDone = null;
        done.TrySetResult();
    }

    protected override void OnDestroy()
    {
        CameraPositionSetter?.Dispose();
        veilDone?.TrySetResult();
        shown.TrySetResult();
    }

    /// <summary>The widest shape the map's width fills, a phone's 9:16; a wider window shows the same height of map, with scenery at its sides.</summary>
    public const float PortraitColumnAspect = 9f / 16f;

    /// <summary>
    /// The map's width fills the width of a portrait window; in a wider one (a tablet, landscape) it fills the portrait
    /// column the home screen's bar keeps to, so the map reads at the same size as on a phone instead of zooming in.
    /// </summary>
    private void FitCamera()
    {
        var camera = Camera!;
        var size = Settings.segmentSize.X / MathF.Min(camera.Aspect, PortraitColumnAspect) / 2f;
        if (MathF.Abs(camera.OrthographicSize - size) > 0.01f) camera.OrthographicSize = size;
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
        LevelNodesContainer.Refresh(low, high);
        BackgroundsContainer.Refresh(low, high);
        SegmentsContainer.Refresh(low, high);
        if (!shown.Task.IsCompleted && BackgroundsContainer.ShownCount > 0 && SegmentsContainer.ShownCount > 0
            && (LevelNodesContainer.ShownCount > 0 || Nodes.LevelNodes.Count == 0))
            shown.TrySetResult();
    }

    public int ShownNodeCount => LevelNodesContainer.ShownCount;

    public int ShownSegmentCount => SegmentsContainer.ShownCount;

    public int ShownBandCount => BackgroundsContainer.ShownCount;

    public LevelNode? GetLevelNodeView(int level) => LevelNodesContainer.GetLevelNodeView(level);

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
