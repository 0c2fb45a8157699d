/*
 * Turns the categories of the intent into card models, shows them in a scrolling grid and opens a
 * category's own screen on a click. Build wires the scene objects into the public fields, and
 * Inject supplies records, assets and unseen states. OnScreenLoading then works in a fixed order:
 * measure progress since the last visit, build models, fill the grid, start the opening scroll,
 * store the new progress count. Showing, resuming, scrolling, clicking and leaving are reported to
 * analytics along the way. Missing services are tolerated and lead to locked cards, zero counts or
 * ignored clicks.
 */
using System.Numerics;
using Harborlin.UI;
using Platform;
using Platform.DI;
using Platform.Scene;
using Platform.Storage;
using Platform.UI;

namespace Tiles;

/// <summary>
/// The polaroid journal: a two-column grid of category cards in the set's order, padded with locked cards to six,
/// with a coming-soon card after them when every card is unlocked. It opens scrolled to the last unlocked category;
/// a card plays its unlock or completion animation once, when fewer than two marks arrived since the last visit.
/// </summary>
public sealed class JournalScreen : UIScreen<JournalScreenIntent>
{
    /// <summary>
    /// PlayerPrefs key for the progress count seen at the last visit; renaming it makes the next
    /// visit compare against 0.
    /// </summary>
    public const string JournalVisitStateKey = "JournalVisitState";
    public const int MinimumCards = 6;
    public const float ScrollSeconds = 0.3f;

    public static readonly Template<JournalScreen> Template = new("JournalScreen", Build);

    private ICategoryAssetProvider? assets;
    private PolaroidRecordsProvider? records;
    private IRecords? playerRecords;
    private UnseenStateHandler? unseen;
    /// <summary>
    /// Set by the first reported drag and cleared in OnResume, so a return to the journal can
    /// report one more.
    /// </summary>
    private bool loggedScroll;
    private readonly List<ElementCategoryPolaroidModel> models = new();

    public readonly JournalCategoriesListView listView = new();
    public JournalScrollArea? scrollView;
    public GridLayoutGroup? grid;
    public GameObject? comingSoonPlaceholder;
    public Template<RectTransform>? bottomSpacer;

    /// <summary>
    /// Difference between the current progress count and the stored one. With 5 stored and 6 now it
    /// is 1 and cards may animate; at 7 it is 2 and none do.
    /// </summary>
    public int UpdatesSinceLastTime { get; private set; }

    /// <summary>Where the opening scroll ends (content offset from the top).</summary>
    public float ScrollTarget { get; private set; }

    /// <summary>
    /// False while the opening scroll runs, true once it reaches its target. It stays false if the
    /// scroll is cancelled, because the cancel path returns before the last assignment.
    /// </summary>
    public bool ScrollFinished { get; private set; }

    public IReadOnlyList<ElementCategoryPolaroidModel> Models => models;

    public IReadOnlyList<ElementCategoryPolaroid> Cards => listView.Cells;

    [Inject]
    public void Inject(ICategoryAssetProvider categoryAssets, PolaroidRecordsProvider recordsProvider, IRecords progress, UnseenStateHandler unseenStates,
        IInstantiator instantiator)
    {
        assets = categoryAssets;
        records = recordsProvider;
        playerRecords = progress;
        unseen = unseenStates;
        listView.instantiator = instantiator;
    }

    private bool HasUnseenCategory => unseen?.HasUnseenCategory ?? false;

    /// <summary>
    /// A missing intent counts as an empty list, which leaves a grid of six locked cards.
    /// </summary>
    private IReadOnlyList<TileGameChapterCategory> Categories => Intent?.Categories ?? [];

    public override void OnScreenLoading()
    {
        base.OnScreenLoading();
        TileGameAdManager.Instance?.HideBanner();
        var current = CurrentUpdates();
        // Has to be set before the models are built, since ModelOf reads it to decide on
        // animations. Without a stored value the comparison starts from 0.
        UpdatesSinceLastTime = current - PlayerPrefs.GetInt(JournalVisitStateKey, 0);
        models.Clear();
        foreach (var category in Categories) models.Add(ModelOf(category));
        while (models.Count < MinimumCards) models.Add(new ElementCategoryPolaroidModel());

        // Handlers come off the old cells before SetItems and go onto the cells present
        // afterwards. A cell that is kept therefore holds one subscription, and one click opens
        // one category screen.
        foreach (var cell in listView.Cells) cell.CategoryClicked -= OnCategoryClicked;
        listView.SetItems(models);
        foreach (var cell in listView.Cells) cell.CategoryClicked += OnCategoryClicked;

        if (comingSoonPlaceholder is not null && listView.content is not null)
        {
            // Padding cards are locked, so this can be true only with at least six categories,
            // each with a completed chapter.
            var allUnlocked = models.All(m => m.Unlocked);
            comingSoonPlaceholder.SetActive(allUnlocked);
            // Moved into the grid after the cards and before the spacers, so that it takes the
            // slot right behind the last card.
            if (allUnlocked) comingSoonPlaceholder.Transform.SetParent(listView.content, false);
        }
        if (bottomSpacer is not null && listView.content is not null)
        {
            // Two card-sized blanks add exactly one row in a two-column grid: six cards go from 3
            // rows to 4, and six cards plus the coming-soon card (7 children) go from 4 rows to 5.
            for (var i = 0; i < 2; i++) bottomSpacer.Instantiate(listView.content);
        }

        // Not awaited: the method runs up to its first frame wait, then loading carries on while
        // the scroll continues over later frames.
        ScrollToLastUnlocked().Forget("the journal's opening scroll");
        // Stored only after the models have been built, so this visit keeps its animations and the
        // next one compares against the new count.
        PlayerPrefs.SetInt(JournalVisitStateKey, CurrentUpdates());
        PlayerPrefs.Save();
    }

    public override void OnScreenLoaded()
    {
        base.OnScreenLoaded();
        LogShown();
    }

    /// <summary>
    /// Coming back from another screen refreshes the existing cards and logs the journal as shown
    /// again; models and scroll position are not rebuilt here.
    /// </summary>
    public override void OnResume()
    {
        base.OnResume();
        listView.RefreshItems();
        loggedScroll = false;
        LogShown();
    }

    public override void OnClose()
    {
        foreach (var cell in listView.Cells) cell.CategoryClicked -= OnCategoryClicked;
        base.OnClose();
    }

    public override void OnAndroidBackPressed() => BackButtonPressed();

    public void BackButtonPressed()
    {
        PolaroidJournalAnalytics.LogBackFromJournalScreen(HasUnseenCategory);
        Close();
    }

    public void CloseButtonPressed()
    {
        PolaroidJournalAnalytics.LogJournalCloseButton(HasUnseenCategory);
        Close();
    }

    /// <summary>Once per showing: the first drag that ends on the grid is reported.</summary>
    public void OnGridDragEnded()
    {
        if (loggedScroll) return;
        loggedScroll = true;
        PolaroidJournalAnalytics.LogJournalScroll(HasUnseenCategory);
    }

    /// <summary>
    /// Looks the category up by id in the intent and does nothing if there is no match or no asset
    /// provider. The click is logged before the push, so the unseen flags describe the state before
    /// the category screen opens.
    /// </summary>
    public void OnCategoryClicked(int id)
    {
        if (Categories.FirstOrDefault(c => c.Id == id) is not { } category || assets is null) return;
        var bundle = assets.GetCategoryBundle(category.AssetBundleId);
        var polaroidUnseen = category.CompletedChapters.Any(theme => unseen?.IsPolaroidUnseen(id, theme) ?? false);
        PolaroidJournalAnalytics.LogCategoryClick(id, HasUnseenCategory, polaroidUnseen, category.ChaptersCount, category.CompletedChaptersCount);
        Navigation?.Push<JournalCategoryScreen, JournalCategoryScreenIntent>(new JournalCategoryScreenIntent { Bundle = bundle, ChapterCategory = category }, animated: true);
    }

    /// <summary>
    /// Sum of completed and unlocked category records. A category that is unlocked and later
    /// completed adds two in total if it stays in both collections.
    /// </summary>
    private int CurrentUpdates() => records is null ? 0 : records.CompletedCategories.Count + records.UnlockedCategories.Count;

    private ElementCategoryPolaroidModel ModelOf(TileGameChapterCategory category)
    {
        // Unlocked here means at least one completed chapter, not membership in
        // UnlockedCategories; that record only decides whether the unlock animation plays. Without
        // records every card is locked.
        if (category.CompletedChaptersCount == 0 || records is null) return new ElementCategoryPolaroidModel();
        var bundle = assets?.GetCategoryBundle(category.AssetBundleId);
        return new ElementCategoryPolaroidModel
        {
            Unlocked = true,
            TriggerUnlockAnimation = records.UnlockedCategories.Contains(category.Id) && UpdatesSinceLastTime < 2,
            Id = category.Id,
            Completed = category.AllChaptersCompleted,
            TriggerCompleteAnimation = records.CompletedCategories.Contains(category.Id) && UpdatesSinceLastTime < 2,
            UnlockedPolaroids = category.CompletedChaptersCount,
            TotalPolaroids = category.ChaptersCount,
            CategoryNameKey = category.Name,
            CategoryImage = bundle?.CategoryImage,
            GradientColor = bundle?.CategoryGradientColor ?? [],
        };
    }

    /// <summary>
    /// Sorts each category with a completed chapter into exactly one of six counters, so the six
    /// add up to available. An unseen category takes precedence over an unseen polaroid: a seen,
    /// complete category with one unseen polaroid lands in seenUnseenComplete. The counters are
    /// passed by position, so their order in the JournalCounts call matters.
    /// </summary>
    private void LogShown()
    {
        int available = 0, unseenIncomplete = 0, unseenComplete = 0, seenUnseenComplete = 0, seenUnseenIncomplete = 0, seenSeenComplete = 0, seenSeenIncomplete = 0;
        foreach (var category in Categories)
        {
            if (category.CompletedChaptersCount == 0) continue;
            available++;
            var complete = category.AllChaptersCompleted;
            var categoryUnseen = unseen?.IsCategoryUnseen(category.Id) ?? false;
            var polaroidUnseen = category.CompletedChapters.Any(t => unseen?.IsPolaroidUnseen(category.Id, t) ?? false);
            if (categoryUnseen)
            {
                if (complete) unseenComplete++;
                else unseenIncomplete++;
            }
            else if (polaroidUnseen)
            {
                if (complete) seenUnseenComplete++;
                else seenUnseenIncomplete++;
            }
            else if (complete)
            {
                seenSeenComplete++;
            }
            else
            {
                seenSeenIncomplete++;
            }
        }
        PolaroidJournalAnalytics.LogJournalScreenShown(playerRecords?.MaxMapLevelUnlocked ?? 1,
            new PolaroidJournalAnalytics.JournalCounts(available, unseenIncomplete, unseenComplete, seenUnseenComplete, seenUnseenIncomplete, seenSeenComplete, seenSeenIncomplete));
    }

    /// <summary>Scrolls, with vertical scrolling held off, to the row of the last category with a collected polaroid.</summary>
    private async Task ScrollToLastUnlocked()
    {
        if (scrollView is null || grid is null || listView.content is not { } content) return;
        ScrollFinished = false;
        var token = DestroyToken;
        // Keeps the player's drag from competing with the animation; Offset can still be set from
        // code.
        scrollView.Vertical = false;
        try
        {
            // Stays 0 when nothing is unlocked, which aims at the first row.
            var last = 0;
            for (var i = 0; i < Categories.Count; i++)
                if (Categories[i].CompletedChaptersCount > 0) last = i;
            // Offset is clamped to the scroll range, so the content needs its real height before
            // any offset is set.
            FitContent(content);
            var rowHeight = grid.CellSize.Y + grid.Spacing.Y;
            // Brings the bottom of the target row to the bottom of the viewport. Index 4 gives 4 /
            // 2 + 1 = 3 rows; three cell heights plus 120 of spacing end 10 units below that row,
            // whose edge lies at 30 padding plus 80 spacing. A target within the first screenful
            // becomes 0.
            ScrollTarget = MathF.Max(0f, (last / 2 + 1) * rowHeight - (scrollView.Viewport?.Rect.Height ?? 0f));
            scrollView.Offset = Vector2.Zero;
            await Wait.NextFrame(token);
            // Measures again after the frame, so that the range matches the children active by
            // then.
            FitContent(content);
            var from = scrollView.Offset.Y;
            var elapsed = 0f;
            while (elapsed < ScrollSeconds)
            {
                // Unscaled time keeps the scroll moving when game time is slowed or paused. The
                // motion is linear: after 0.15 s half the distance is covered.
                elapsed += Time.UnscaledDeltaTime;
                var t = Math.Clamp(elapsed / ScrollSeconds, 0f, 1f);
                scrollView.Offset = new Vector2(0f, from + (ScrollTarget - from) * t);
                if (t >= 1f) break;
                await Wait.NextFrame(token);
            }
            scrollView.Offset = new Vector2(0f, ScrollTarget);
        }
        catch (OperationCanceledException)
        {
            return;
        }
        finally
        {
            // Runs on cancellation too, when the scroll area may already be destroyed, hence the
            // check before dragging is given back.
            if (scrollView.Exists) scrollView.Vertical = true;
        }
        ScrollFinished = true;
    }

    /// <summary>The grid's content as tall as its rows (two columns), so the scroll area knows its range.</summary>
    private void FitContent(RectTransform content)
    {
        if (grid is null) return;
        // Inactive children take no grid slot and are left out. Odd counts round up: 9 active
        // children make 5 rows, with 4 gaps between them.
        var children = 0;
        for (var i = 0; i < content.ChildCount; i++)
            if (content.GetChild(i).GameObject.ActiveSelf) children++;
        var rows = (children + 1) / 2;
        var height = grid.Padding.Top + grid.Padding.Bottom + rows * grid.CellSize.Y + Math.Max(0, rows - 1) * grid.Spacing.Y;
        content.SizeDelta = new Vector2(content.SizeDelta.X, height);
        LayoutRebuilder.ForceRebuildLayoutImmediate(content);
    }

    /// <summary>
    /// Creates the hierarchy and hands the parts to the screen's fields; cards and spacers are
    /// added only in OnScreenLoading.
    /// </summary>
    private static GameObject Build(Transform? parent)
    {
        TileGameTerms.EnsureAdded();
        var root = UiScreenTemplates.ScreenRoot("JournalScreen", parent);
        var screen = root.AddComponent<JournalScreen>();
        UiKit.FullScreenAnimator(root);
        var background = Ui.Image("Background", root.Transform, UiPalette.Surface);
        background.Rect().Stretch();
        background.GameObject.AddComponent<ScreenFill>();

        var header = Ui.Node("Header", root.Transform);
        header.Anchor(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f));
        header.SizeDelta = new Vector2(0f, 240f);
        header.AnchoredPosition = Vector2.Zero;
        JournalArt.RoundButton(header, "BackButton", UiIcon.Back, screen.BackButtonPressed).Rect().Place(new Vector2(0f, 0.5f), new Vector2(110, -10), new Vector2(130, 130));
        var title = UiKit.Text(header, "Title", "Journal", UiType.Title);
        title.Localize("journal/title", "Journal");
        title.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0, -10), new Vector2(620, 120));
        UiKit.CloseButton(header, screen.CloseButtonPressed).Rect().Place(new Vector2(1f, 0.5f), new Vector2(-110, -10), new Vector2(120, 120));

        var viewport = Ui.Node("Viewport", root.Transform);
        // Leaves the top 240 units to the header, matching its height above.
        viewport.Stretch(0, 0, 0, 240);
        // Invisible but full size, so a drag that starts between cards still has a graphic to land
        // on.
        var catcher = Ui.Image("DragCatcher", viewport, Color.Clear);
        catcher.Rect().Stretch();
        viewport.GameObject.AddComponent<RectMask2D>();
        var scroll = viewport.GameObject.AddComponent<JournalScrollArea>();
        scroll.Viewport = viewport;
        scroll.DragEnded += screen.OnGridDragEnded;
        screen.scrollView = scroll;

        var content = Ui.Node("Grid", viewport);
        // Anchored and pivoted at the top centre, so position zero is the top rest that Offset
        // counts from. The height of 1200 is provisional until FitContent replaces it.
        content.Anchor(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
        content.SizeDelta = new Vector2(1000f, 1200f);
        content.AnchoredPosition = Vector2.Zero;
        var grid = content.GameObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(ElementCategoryPolaroid.CardWidth, ElementCategoryPolaroid.CardHeight);
        grid.Spacing = new Vector2(40f, 40f);
        grid.Padding = new RectOffset(0, 0, 30, 30);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 2;
        grid.ChildAlignment = TextAnchor.UpperCenter;
        screen.grid = grid;
        scroll.Content = content;
        screen.listView.content = content;
        screen.listView.cellPrefab = ElementCategoryPolaroid.Template;

        // Waits inactive under the root until OnScreenLoading moves it into the grid.
        screen.comingSoonPlaceholder = ComingSoonCard(root.Transform).GameObject;
        screen.comingSoonPlaceholder.SetActive(false);
        screen.bottomSpacer = new Template<RectTransform>("JournalBottomSpacer", p =>
        {
            var spacer = Ui.Node("BottomSpacer", p!);
            spacer.SizeDelta = new Vector2(ElementCategoryPolaroid.CardWidth, ElementCategoryPolaroid.CardHeight);
            return spacer.GameObject;
        });
        return root;
    }

    /// <summary>The card after the last category when every card is unlocked: more categories are on the way.</summary>
    private static RectTransform ComingSoonCard(Transform parent)
    {
        var root = Ui.Node("ComingSoon", parent);
        root.SizeDelta = new Vector2(ElementCategoryPolaroid.CardWidth, ElementCategoryPolaroid.CardHeight);
        var face = UiKit.Panel(root, "Face", UiPalette.SurfaceSunken, UiShapes.RadiusMedium);
        face.RaycastTarget = false;
        var star = UiIcons.Create(face.Transform, UiIcon.Star, UiPalette.RewardGold, 140f);
        star.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0, 80), new Vector2(140, 140));
        star.RaycastTarget = false;
        var text = UiKit.Text(face.Transform, "Text", "More categories\ncoming soon", UiType.Body.WithColor(UiPalette.TextMuted) with { Bold = true });
        text.Localize("journal/more_coming_soon", "More categories\ncoming soon");
        text.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0, -110), new Vector2(420, 150));
        return root;
    }
}
