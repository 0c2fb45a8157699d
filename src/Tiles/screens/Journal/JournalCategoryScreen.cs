/*
 * Shows one category's polaroids in three rows and opens the picture that is pressed.
 * OnScreenLoading compares progress with the stored count, applies the category's colours and
 * fills the rows with models; OnScreenLoaded then records which collected polaroids are unseen,
 * logs the visit and raises ScreenLoaded. A click travels from cell to row to OnPolaroidClicked,
 * which turns the sprite back into its theme through polaroidSpritesBundlesIds. Build must have
 * given each row its content, node and templates before loading starts.
 */
using System.Numerics;
using Harborlin.UI;
using Platform;
using Platform.DI;
using Platform.Localization;
using Platform.Rendering;
using Platform.Scene;
using Platform.Storage;
using Platform.UI;

namespace Tiles;

/// <summary>
/// One journal category in its own colours: its icon and name, and its polaroids in up to three rows (a collected one
/// shows its chapter's game background, the others an empty frame). A polaroid collected since the category's last
/// visit, alone, develops in its frame. Opening the screen marks the category and its polaroids seen.
/// </summary>
public sealed class JournalCategoryScreen : UIScreen<JournalCategoryScreenIntent>
{
    /// <summary>
    /// Format of the PlayerPrefs key that holds how many chapters were completed at the last visit;
    /// category 3 uses "cat_3". Changing it loses the stored counts.
    /// </summary>
    public const string PolaroidsCountKey = "cat_{0}";

    public static readonly Template<JournalCategoryScreen> Template = new("JournalCategoryScreen", Build);

    private ITileGameChapterLevelManager? chapters;
    private IThemeAssetsProvider? themes;
    private UnseenStateHandler? unseen;
    private readonly List<ElementPhotoContainerModel> completedPolaroids = new();
    /// <summary>
    /// Runs parallel to completedPolaroids: the same index means the same chapter, so both lists
    /// must be cleared and filled together.
    /// </summary>
    private readonly List<string> collectedThemes = new();
    /// <summary>
    /// Finds the theme behind a clicked picture, since the click event carries nothing but the
    /// sprite.
    /// </summary>
    private readonly Dictionary<Sprite, string> polaroidSpritesBundlesIds = new();
    /// <summary>
    /// A snapshot taken when the screen has loaded; a theme leaves it on its first click, even if
    /// the shared unseen state has changed in between.
    /// </summary>
    private readonly List<string> unseenPolaroids = new();

    public Image? background;
    public Image? topGlow;
    public Image? bottomGlow;
    public readonly PolaroidsListView[] rows = [new(), new(), new()];
    public Label? nameLabel;
    public LocalizedLabel? nameLocalize;
    public Image? categoryIcon;

    public event Action? ScreenLoaded;

    public int CategoryId => Intent?.ChapterCategory?.Id ?? 0;

    /// <summary>
    /// Chapters completed since the last visit, worked out while loading.
    /// </summary>
    public int UpdatesCount { get; private set; }

    public IReadOnlyList<string> UnseenPolaroids => unseenPolaroids;

    public IReadOnlyList<ElementPhotoContainerModel> CompletedPolaroids => completedPolaroids;

    [Inject]
    public void Inject(ITileGameChapterLevelManager chapterLevels, IThemeAssetsProvider themeAssets, UnseenStateHandler unseenStates)
    {
        chapters = chapterLevels;
        themes = themeAssets;
        unseen = unseenStates;
    }

    /// <summary>The sizes of the top, middle and bottom rows for a category of <paramref name="count"/> polaroids.</summary>
    public static (int Top, int Middle, int Bottom) RowSizes(int count)
    {
        // Rows fill as evenly as possible with the larger ones on top, at most three to a row: 5
        // gives 2, 2, 1 and 7 gives 3, 2, 2. Any count outside 1 to 9 is logged as an error and
        // yields no rows.
        switch (count)
        {
            case 1: return (1, 0, 0);
            case 2: return (1, 1, 0);
            case 3: return (2, 1, 0);
            case 4: return (2, 2, 0);
            case 5: return (2, 2, 1);
            case 6: return (2, 2, 2);
            case 7: return (3, 2, 2);
            case 8: return (3, 3, 2);
            case 9: return (3, 3, 3);
            default:
                Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Received unknown amount of polaroids count {0}", count));
                return (0, 0, 0);
        }
    }

    public override void OnScreenLoading()
    {
        base.OnScreenLoading();
        if (Intent?.ChapterCategory is not { } category) return;
        var bundle = Intent.Bundle;
        var key = string.Format(System.Globalization.CultureInfo.InvariantCulture, PolaroidsCountKey, category.Id);
        // A category never visited counts from zero. With 3 stored and 4 completed the result is
        // 1, and with 5 completed it is 2.
        UpdatesCount = category.CompletedChaptersCount - PlayerPrefs.GetInt(key, 0);
        // Stored straight away, so opening the category again without new progress gives 0 and
        // plays no animation.
        PlayerPrefs.SetInt(key, category.CompletedChaptersCount);
        PlayerPrefs.Save();

        if (bundle is not null)
        {
            if (background is not null) background.Color = bundle.BackgroundColor;
            if (topGlow is not null) topGlow.Sprite = JournalArt.Glow(bundle.TopGradientColor, topDown: true);
            if (bottomGlow is not null) bottomGlow.Sprite = JournalArt.Glow(bundle.BottomGradientColor, topDown: false);
            if (categoryIcon is not null)
            {
                categoryIcon.Sprite = bundle.CategoryImage;
                // White leaves the picture's own colours as they are; without a picture the icon
                // area takes a muted tone.
                categoryIcon.Color = bundle.CategoryImage is null ? UiPalette.SurfaceSunken : Color.White;
            }
        }
        if (nameLocalize is not null)
        {
            nameLocalize.Fallback = category.Name;
            nameLocalize.Term = category.Name;
        }

        completedPolaroids.Clear();
        collectedThemes.Clear();
        polaroidSpritesBundlesIds.Clear();
        foreach (var theme in category.CompletedChapters)
        {
            var config = chapters?.ChaptersConfig;
            // A theme missing from the configuration gives -1, hence no chapter and no sprite. Its
            // model is still added, so it takes a place as an empty frame and the two lists stay
            // aligned.
            var index = config?.GetChapterIndexForTheme(theme) ?? -1;
            var chapter = index >= 0 ? config!.Chapters![index] : null;
            var sprite = chapter is not null ? themes?.GetThemeForChapter(chapter).GameBackgroundSprite : null;
            // The unlocking plays only for exactly one new chapter; after two or more, the frames
            // show their pictures at once. The frame itself also requires the polaroid to be
            // unseen.
            completedPolaroids.Add(new ElementPhotoContainerModel
            {
                Polaroid = sprite,
                Unseen = unseen?.IsPolaroidUnseen(category.Id, theme) ?? false,
                ShowUnlockingAnimation = UpdatesCount == 1,
            });
            collectedThemes.Add(theme);
            if (sprite is not null) polaroidSpritesBundlesIds[sprite] = theme;
        }

        // Rows are sized by all chapters of the category, not just the completed ones, so the
        // empty frames show what is left to collect.
        var (top, middle, bottom) = RowSizes(category.ChaptersCount);
        // Runs on across the rows. With 5 chapters and 3 completed, the top row takes two
        // pictures, the middle row one picture and one empty frame, and the bottom row one empty
        // frame.
        var next = 0;
        var sizes = new[] { top, middle, bottom };
        for (var r = 0; r < rows.Length; r++)
        {
            var view = rows[r];
            // Removed before being added again below, so loading the screen more than once still
            // leaves one handler per row.
            view.PolaroidClicked -= OnPolaroidClicked;
            // A row without frames is switched off, so it takes no space in the column.
            view.row?.GameObject.SetActive(sizes[r] > 0);
            var models = new List<ElementPhotoContainerModel>();
            for (var i = 0; i < sizes[r]; i++)
                models.Add(next < completedPolaroids.Count ? completedPolaroids[next++] : new ElementPhotoContainerModel());
            view.SetItems(models);
            view.PolaroidClicked += OnPolaroidClicked;
        }
    }

    public override void OnScreenLoaded()
    {
        base.OnScreenLoaded();
        unseenPolaroids.Clear();
        if (Intent?.ChapterCategory is { } category)
        {
            // Goes through the themes in the category's own order and keeps the completed ones
            // that are unseen.
            foreach (var theme in category.Themes)
                if (category.CompletedChapters.Contains(theme) && (unseen?.IsPolaroidUnseen(category.Id, theme) ?? false)) unseenPolaroids.Add(theme);
            PolaroidJournalAnalytics.LogCategorySeen(category.Id, category.ChaptersCount, category.CompletedChaptersCount, unseenPolaroids.Count);
        }
        // Raised last, so listeners find UnseenPolaroids already filled.
        ScreenLoaded?.Invoke();
    }

    public override void OnClose()
    {
        foreach (var view in rows) view.PolaroidClicked -= OnPolaroidClicked;
        base.OnClose();
    }

    public override void OnAndroidBackPressed() => BackButtonPressed();

    public void BackButtonPressed()
    {
        PolaroidJournalAnalytics.LogBackFromCategoryScreen();
        Close();
    }

    /// <summary>
    /// Leaves the whole journal for the home screen, whereas the back button closes just this
    /// category.
    /// </summary>
    public void CloseButtonPressed()
    {
        PolaroidJournalAnalytics.LogCategoryScreenCloseButton();
        Navigation?.PopTo<HomeScreen>(animated: true);
    }

    public void OnPolaroidClicked(Sprite picture)
    {
        // A sprite that is not among the collected polaroids is ignored.
        if (!polaroidSpritesBundlesIds.TryGetValue(picture, out var theme)) return;
        // Read before the theme is removed at the end, because both the log entry and the picture
        // screen need the state from before this click.
        var wasUnseen = unseenPolaroids.Contains(theme);
        PolaroidJournalAnalytics.LogPolaroidClick(wasUnseen, theme);
        var index = collectedThemes.IndexOf(theme);
        if (index >= 0)
        {
            // Takes the current unseen state, so the pip matches it on the redraw. Clearing the
            // animation flag keeps that redraw from playing the unlocking again.
            completedPolaroids[index].Unseen = unseen?.IsPolaroidUnseen(CategoryId, theme) ?? false;
            completedPolaroids[index].ShowUnlockingAnimation = false;
            // Cells are matched by model identity, so just the frame showing this very model is
            // redrawn.
            foreach (var view in rows)
                foreach (var cell in view.Cells)
                    if (ReferenceEquals(cell.Model, completedPolaroids[index])) cell.Refresh();
        }
        Navigation?.Push<PolaroidScreen, PolaroidScreenIntent>(new PolaroidScreenIntent { PolaroidSprite = picture, BundleId = theme, Unseen = wasUnseen }, animated: true);
        // A second click on the same polaroid therefore counts as already seen.
        unseenPolaroids.Remove(theme);
    }

    /// <summary>
    /// The screen component is added first so that the buttons can bind to its methods and the
    /// pieces can be stored in its fields as they are made.
    /// </summary>
    private static GameObject Build(Transform? parent)
    {
        TileGameTerms.EnsureAdded();
        var root = UiScreenTemplates.ScreenRoot("JournalCategoryScreen", parent);
        var screen = root.AddComponent<JournalCategoryScreen>();
        UiKit.FullScreenAnimator(root);
        screen.background = Ui.Image("Background", root.Transform, UiPalette.Surface);
        screen.background.Rect().Stretch();
        screen.background.GameObject.AddComponent<ScreenFill>();
        screen.topGlow = Ui.Image("TopGlow", root.Transform, Color.White);
        screen.topGlow.RaycastTarget = false;
        screen.topGlow.Rect().Anchor(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f));
        screen.topGlow.Rect().SizeDelta = new Vector2(0f, 760f);
        screen.topGlow.Rect().AnchoredPosition = Vector2.Zero;
        screen.bottomGlow = Ui.Image("BottomGlow", root.Transform, Color.White);
        screen.bottomGlow.RaycastTarget = false;
        screen.bottomGlow.Rect().Anchor(new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0f));
        screen.bottomGlow.Rect().SizeDelta = new Vector2(0f, 620f);
        screen.bottomGlow.Rect().AnchoredPosition = Vector2.Zero;

        var header = Ui.Node("Header", root.Transform);
        header.Anchor(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f));
        header.SizeDelta = new Vector2(0f, 470f);
        header.AnchoredPosition = Vector2.Zero;
        JournalArt.RoundButton(header, "BackButton", UiIcon.Back, screen.BackButtonPressed).Rect().Place(new Vector2(0f, 1f), new Vector2(110, -120), new Vector2(130, 130));
        UiKit.CloseButton(header, screen.CloseButtonPressed).Rect().Place(new Vector2(1f, 1f), new Vector2(-110, -120), new Vector2(120, 120));
        var iconFrame = Ui.Image("IconFrame", header, UiPalette.SurfaceRaised, UiShapes.Flat(UiShapes.RadiusMedium));
        iconFrame.Type = ImageType.Sliced;
        iconFrame.RaycastTarget = false;
        iconFrame.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0, -150), new Vector2(220, 220));
        screen.categoryIcon = Ui.Image("CategoryIcon", iconFrame.Transform, Color.White);
        screen.categoryIcon.RaycastTarget = false;
        screen.categoryIcon.Rect().Stretch(12, 12, 12, 12);
        var plate = Ui.Image("NamePlate", header, UiPalette.SurfaceRaised.WithAlpha(0.92f), UiShapes.Flat(UiShapes.RadiusMedium));
        plate.Type = ImageType.Sliced;
        plate.RaycastTarget = false;
        plate.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0, -360), new Vector2(760, 110));
        screen.nameLabel = UiKit.Text(plate.Transform, "Name", string.Empty, UiType.Heading);
        screen.nameLabel.Rect().Stretch(24, 4, 24, 4);
        screen.nameLabel.AutoSize = true;
        // The name shrinks to fit its plate, down to six below the body size.
        screen.nameLabel.FontSizeMin = UiType.Body.Size - 6f;
        screen.nameLabel.FontSizeMax = UiType.Heading.Size;
        screen.nameLocalize = screen.nameLabel.GameObject.AddComponent<LocalizedLabel>();

        var area = Ui.Node("Polaroids", root.Transform);
        // The 480 inset clears the 470 high header. Three rows of 350 with two gaps of 40 need
        // 1130 in height.
        area.Stretch(20, 60, 20, 480);
        var column = area.GameObject.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 40;
        column.ChildAlignment = TextAnchor.MiddleCenter;
        column.ChildControlHeight = false;
        column.ChildControlWidth = false;
        column.ChildForceExpandHeight = false;
        column.ChildForceExpandWidth = false;
        // One shared list of three tilts serves all rows.
        var looks = new List<Template<ElementPhotoContainer>>
        {
            ElementPhotoContainer.TemplateTilted("PolaroidFrameLeft", 4f),
            ElementPhotoContainer.TemplateTilted("PolaroidFrameMiddle", -1.5f),
            ElementPhotoContainer.TemplateTilted("PolaroidFrameRight", -4f),
        };
        string[] names = ["TopRow", "MiddleRow", "BottomRow"];
        for (var r = 0; r < 3; r++)
        {
            var row = Ui.Node(names[r], area);
            // Three frames of 290 with two gaps of 36 take 942, which fits the width of 1000;
            // wider frames or gaps need this number raised.
            row.SizeDelta = new Vector2(1000f, ElementPhotoContainer.FrameHeight);
            var line = row.GameObject.AddComponent<HorizontalLayoutGroup>();
            line.Spacing = 36;
            line.ChildAlignment = TextAnchor.MiddleCenter;
            line.ChildControlHeight = false;
            line.ChildControlWidth = false;
            line.ChildForceExpandHeight = false;
            line.ChildForceExpandWidth = false;
            // The row views already exist from the field initializer; here they get the nodes they
            // fill and switch on or off, in the order top, middle, bottom that RowSizes uses.
            screen.rows[r].content = row;
            screen.rows[r].row = row;
            screen.rows[r].cellTemplates = looks;
        }
        return root;
    }
}
