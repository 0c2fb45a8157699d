/*
 * Builds the scrapbook screen's object tree in code, together with the animator graph that
 * switches its parts on and off. Build makes a root with the backdrop, a content node and the
 * bottom bar, lets the private helpers hang the header, empty page, ribbon and confetti under the
 * content node, and stores the references the screen component needs in its fields. The graph
 * reaches those children by name paths below the content node, so a node's name and the clip curve
 * that uses it must change together. The graph and the backdrop sprite are made on first use and
 * kept in static fields, so later screens share them.
 */
using System.Numerics;
using Harborlin.UI;
using Platform;
using Platform.Animation;
using Platform.Localization;
using Platform.Rendering;
using Platform.Scene;
using Platform.UI;

namespace Tiles;

/// <summary>
/// The scrapbook screen in the shared look: a warm paper backdrop, the header with the season's title and progress,
/// the scrolling list of polaroids, the more-adventures page, the end-of-season ribbon, the completion confetti and
/// the bottom bar in its daily-challenge layouts (back to the map, play, today).
/// </summary>
public static class ScrapbookScreenTemplate
{
    public static readonly Template<ScrapbookScreen> Template = new("ScrapbookScreen", Build);

    public const float HeaderHeight = DcScreenTop.Height + 10f;
    public const float BarHeight = 300f;

    /// <summary>
    /// Made by the first Build and assigned to each later screen's animator, so a change to this
    /// object at run time reaches every screen that uses it.
    /// </summary>
    private static AnimatorController? screenController;

    private static GameObject Build(Transform? parent)
    {
        var root = UiScreenTemplates.ScreenRoot("ScrapbookScreen", parent);
        var screen = root.AddComponent<ScrapbookScreen>();
        screen.AndroidBackClosesScreen = false;
        UiKit.FullScreenAnimator(root);

        // First child of the root, so the content and the bar are drawn over it. It hangs on the
        // root rather than on the content node, which keeps it out of the banner padding.
        var backdrop = Ui.Image("Backdrop", root.Transform, Color.White, Backdrop());
        backdrop.Rect().Stretch();
        backdrop.GameObject.AddComponent<ScreenFill>();

        // The animator sits on this node, so clip paths such as "Pictures" or
        // "Header/Content/Progress" start here. Putting a wrapper between this node and its
        // children would break them.
        var content = Ui.Node("Content", root.Transform);
        content.Stretch();
        var padding = content.GameObject.AddComponent<UIPaddingInPixels>();
        padding.mode = UIPaddingInPixels.Mode.BottomPadding;
        padding.smallBannerPadding = 50f;
        padding.bigBannerPadding = 90f;
        padding.adjustForAdaptiveBanners = true;
        // Added switched off and handed to the screen through bannerPadding; nothing in this
        // template turns it on.
        padding.Enabled = false;
        screen.bannerPadding = padding;

        // The list of pictures between the header and the bar.
        var viewport = Ui.Image("Pictures", content, Color.Clear);
        // The bottom inset is 300 - 20 = 280, so the list runs 20 units in behind the bar's
        // height. The top inset takes back the 10 that HeaderHeight adds, so the list begins
        // exactly DcScreenTop.Height below the top.
        viewport.Rect().Stretch(0f, BarHeight - 20f, 0f, HeaderHeight - 10f);
        viewport.GameObject.AddComponent<RectMask2D>();
        var scroll = viewport.GameObject.AddComponent<ScrollRect>();
        var list = Ui.Node("ScrollContent", viewport.Transform);
        // Anchored across the top edge with the pivot at the top, so the list takes the viewport's
        // width and grows downwards as cells are added.
        list.Set(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, Vector2.Zero);
        var column = list.GameObject.AddComponent<VerticalLayoutGroup>();
        column.ChildControlWidth = true;
        column.ChildControlHeight = true;
        column.ChildForceExpandWidth = true;
        // Rows keep their own height; with expansion on, a short list would be spread out over the
        // spare space.
        column.ChildForceExpandHeight = false;
        column.Padding = new RectOffset(0, 0, 10, 40);
        // Sets the list's height to the sum of its rows and padding, which gives the scroll view
        // its range.
        list.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Content = list;
        screen.scrollViewContent = list;
        screen.pictureListView.content = list;
        screen.pictureListView.cellPrefab = ScrapbookPictureTemplates.Picture;
        // Has to agree with the height of the cell prefab set just above; both come from
        // ScrapbookPictureTemplates, so resize the cell there.
        screen.pictureListView.CellHeight = ScrapbookPictureTemplates.CellSize.Y;
        // Sits on the same object as the scroll view, so the screen hears where a drag begins and
        // ends while the list scrolls.
        var drags = viewport.GameObject.AddComponent<DragHandler>();
        drags.BeganDrag += screen.HandleDragStart;
        drags.EndDrag += screen.HandleDragEnd;

        // These four are added after the picture list, so they are drawn over it. Each makes a
        // direct child of the content node, as the clip paths expect.
        Header(content, screen);
        EmptyPage(content);
        Ribbon(content);
        Confetti(content);

        var animator = content.GameObject.AddComponent<Animator>();
        // The graph is built only when the field is still null; later screens take the stored one.
        animator.Controller = screenController ??= ScreenController();
        screen.scrapbookAnimator = animator;

        // The bar hangs on the root, so neither the content node's padding nor the screen's
        // animator touches it, and being added last it is drawn on top.
        screen.navigationButtons = Bar(root.Transform);
        return root;
    }

    private static void Header(RectTransform content, ScrapbookScreen screen)
    {
        var header = DcScreenTop.Template.Instantiate(content);
        // The clips look for "Header" to bump its scale and "Header/Content/Progress" to hide the
        // progress, so the instance must carry this name.
        header.GameObject.Name = "Header";
        screen.screenHeader = header;
    }

    private static void EmptyPage(RectTransform content)
    {
        var page = Ui.Node("EmptyPage", content).Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 0f), new Vector2(900f, 760f));
        var face = UiKit.Panel(page, "Panel", UiPalette.SurfaceRaised, UiShapes.RadiusLarge);
        var badge = Ui.Image("Badge", face.Transform, UiPalette.RewardGold, UiShapes.Circle(64));
        badge.RaycastTarget = false;
        // Measured down from the top of the 760 high page, the badge covers 70 to 290, the title
        // 320 to 420 and the message 440 to 680. A taller badge or title therefore means moving
        // what stands below it.
        badge.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0f, -70f), new Vector2(220f, 220f));
        UiIcons.Create(badge.Transform, UiIcon.Star, UiPalette.TextOnStrong, 130f).Rect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(130f, 130f));
        var title = Localized(face.Transform, "Title", "daily_challenge/more_adventures_soon_popup/title", "More adventures soon!", UiType.Heading);
        // Top-down: badge, title, message (a placed rectangle hangs from its anchor).
        title.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0f, -320f), new Vector2(800f, 100f));
        var body = Localized(face.Transform, "Message", "daily_challenge/more_adventures_soon", "A new scrapbook is on its way. Come back soon!", UiType.Body.WithColor(UiPalette.TextMuted));
        body.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0f, -440f), new Vector2(780f, 240f));
        // Hidden until the graph's "Page" layer switches it on, so it does not flash over the list
        // before the animator first runs.
        page.GameObject.SetActive(false);
    }

    private static void Ribbon(RectTransform content)
    {
        // Anchored at the bottom, 20 units above the bar's height: it covers 320 to 420 from the
        // lower edge, over the end of the picture list.
        var ribbon = Ui.Node("EndedRibbon", content).Place(new Vector2(0.5f, 0f), new Vector2(0f, BarHeight + 20f), new Vector2(820f, 100f));
        var face = Ui.Image("Face", ribbon, UiPalette.Text.WithAlpha(0.88f), UiShapes.Flat(UiShapes.RadiusLarge));
        face.Type = ImageType.Sliced;
        face.RaycastTarget = false;
        face.Rect().Stretch();
        var text = Localized(ribbon, "Text", "daily_challenge/scrapbook_ended", "That's all for this scrapbook!", UiType.Body.WithColor(UiPalette.TextOnStrong) with { Bold = true });
        text.Rect().Stretch(24f, 6f, 24f, 6f);
        ribbon.GameObject.SetActive(false);
    }

    private static void Confetti(RectTransform content)
    {
        var node = Ui.Node("Celebration", content).Place(new Vector2(0.5f, 1f), new Vector2(0f, -200f), new Vector2(10f, 10f));
        var ps = node.GameObject.AddComponent<ParticleSystem>();
        // The node is made active at the start of the "Completed" clip, and that alone must not
        // start the particles; the clip's PlayConfetti event does so at 0.05 s.
        ps.Main.PlayOnAwake = false;
        ps.Main.Loop = false;
        ps.Main.Duration = 1f;
        ps.Main.StartLifetime = new MinMax(1.4f, 2.4f);
        ps.Main.StartSpeed = new MinMax(500f, 1100f);
        ps.Main.StartSize = new MinMax(18f, 34f);
        ps.Main.StartColor = UiPalette.RewardGold;
        ps.Main.StartColorMax = UiPalette.Danger;
        ps.Main.GravityModifier = 900f;
        ps.Main.Damping = 0.6f;
        ps.Main.MaxParticles = 160;
        ps.Main.UseUnscaledTime = true;
        ps.Shape.Shape = ParticleShape.Circle;
        ps.Shape.Radius = 60f;
        // No steady stream: all 120 pieces come from the single burst at time 0, which stays under
        // the limit of 160.
        ps.Emission.RateOverTime = 0f;
        ps.Emission.AddBurst(new ParticleBurst(0f, 120));
        ps.RotationOverLifetime.Enabled = true;
        ps.RotationOverLifetime.AngularVelocity = new MinMax(-400f, 400f);
        var graphic = node.GameObject.AddComponent<UIParticleGraphic>();
        graphic.Texture = UiShapes.Flat(UiShapes.RadiusSmall).Texture;
        graphic.RaycastTarget = false;
        // The component goes on the content node, beside the animator that raises PlayConfetti,
        // and not on the confetti node, which is inactive most of the time.
        content.GameObject.AddComponent<ScrapbookCelebration>().confetti = ps;
        node.GameObject.SetActive(false);
    }

    /// <summary>
    /// Makes a label that shows the fallback text from the start and carries the term for its
    /// translation. Long translations shrink instead of overflowing: the size may fall from the
    /// style's own down to 80% of the caption size.
    /// </summary>
    private static Label Localized(Transform parent, string name, string term, string fallback, TextStyle style)
    {
        var label = UiKit.Text(parent, name, fallback, style);
        label.AutoSize = true;
        label.FontSizeMin = UiType.Caption.Size * 0.8f;
        label.FontSizeMax = style.Size;
        var localized = label.GameObject.AddComponent<LocalizedLabel>();
        localized.Fallback = fallback;
        localized.Term = term;
        return label;
    }

    /// <summary>
    /// The play button's width and centre on the bar (1040 wide, the back button on its first 200): room for the
    /// longest of its texts on one line beside the video badge, in every language.
    /// </summary>
    private const float PlayWidth = 720f;

    /// <summary>
    /// Offset from the bar's middle. On a 1040 wide bar the centre lies at 520 + 95 = 615, so the
    /// button spans 255 to 975: 55 clear of the back button, which ends at 30 + 170 = 200, and 65
    /// short of the right edge.
    /// </summary>
    private const float PlayCentre = 95f;

    /// <summary>The bar: back to the map on the left, the play button in the middle, today's season on the right.</summary>
    public static NavigationButtons Bar(Transform parent)
    {
        var (bar, panel) = HomeNavigationBar.CreateRoot(parent);

        var back = UiKit.Button(panel.Transform, "BackToMapButton", string.Empty, UiButtonKind.Secondary);
        // At the bar's left edge as the home bar's settings button stands (the rectangle's pivot is its left side).
        back.Rect().Place(new Vector2(0f, 0.5f), new Vector2(30, 4), new Vector2(170, 170));
        // The icon is parented to the button's target graphic rather than to the button itself.
        // That graphic must be an Image, or the cast throws.
        var home = UiIcons.Create(((Image)back.TargetGraphic!).Transform, UiIcon.Home, UiPalette.AccentDark, 96f);
        home.Rect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(96, 96));
        bar.SetButton(NavigationButtonType.BackToMap, back);

        var playView = DcPlayButtonView.Create(panel.Transform);
        var play = playView.Button!;
        play.GameObject.Name = "PlayChallengeButton";
        play.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(PlayCentre, 4), new Vector2(PlayWidth, 180));
        bar.SetButton(NavigationButtonType.PlayChallenge, play);
        // The screen sets the button's text on every look (play, watch a video, the time to the next segment).
        bar.SetButtonLocalize(NavigationButtonType.PlayChallenge,
            play.GetComponentsInChildren<LocalizedLabel>(true).ToArray());

        var today = UiKit.Button(panel.Transform, "DcTodayButton", string.Empty, UiButtonKind.Primary);
        // The same rectangle as the play button. The two never belong to the same bar state, so
        // they can share the place.
        today.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(PlayCentre, 4), new Vector2(PlayWidth, 180));
        bar.SetButton(NavigationButtonType.DcToday, today);
        bar.SetButtonLocalize(NavigationButtonType.DcToday, LocalizedButton(today, "daily_challenge/today_button", "Today's scrapbook"));

        var done = Localized(panel.Transform, "CompletedNote", "daily_challenge/scrapbook_completed", "Scrapbook complete!", UiType.Heading.WithColor(UiPalette.PositiveDark));
        done.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(PlayCentre, 4), new Vector2(PlayWidth, 160));
        var later = Localized(panel.Transform, "LockedNote", "daily_challenge/come_back_next_scrapbook", "See you in the next scrapbook!", UiType.Body.WithColor(UiPalette.TextMuted) with { Bold = true });
        later.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(PlayCentre, 4), new Vector2(PlayWidth, 160));

        // Each state lists the objects that belong to it. The back button is in all five, while
        // the play button, the today button and the two notes are in one each, which is what lets
        // them overlap. A new object in the middle needs an entry here too.
        bar.UiState.Add(NavigationButtonsStates.DailyChallenge, back.GameObject, play.GameObject);
        bar.UiState.Add(NavigationButtonsStates.DailyChallengeCompleted, back.GameObject, done.GameObject);
        bar.UiState.Add(NavigationButtonsStates.DailyChallengeLocked, back.GameObject, later.GameObject);
        bar.UiState.Add(NavigationButtonsStates.PastScrapbook, back.GameObject, today.GameObject);
        bar.UiState.Add(NavigationButtonsStates.EmptyScrapbook, back.GameObject);
        // Set after the states are registered. The bar starts with only the back button, so no
        // play or today button is offered before the screen has chosen a state.
        bar.SetState(NavigationButtonsStates.EmptyScrapbook);
        return bar;
    }

    /// <summary>
    /// Makes the label that the button already has translatable, instead of adding a second one.
    /// The search includes inactive children, and a button without a label would fail here.
    /// </summary>
    private static LocalizedLabel LocalizedButton(Button button, string term, string fallback)
    {
        var label = button.GetComponentInChildren<Label>(true)!;
        label.Text = fallback;
        var localized = label.GameObject.AddComponent<LocalizedLabel>();
        localized.Fallback = fallback;
        localized.Term = term;
        return localized;
    }

    /// <summary>
    /// The screen's graph: layer 0 rests in "Empty" and celebrates on "ScrapbookCompleted"; layer 1 shows the list or
    /// the more-adventures page by "ScrapbookEmpty"; layer 2 shows the end-of-season ribbon by "ScrapbookEnded".
    /// </summary>
    public static AnimatorController ScreenController()
    {
        var c = new AnimatorController("ScrapbookScreen");
        // The screen drives the graph through these names, and the transitions below repeat them
        // as plain strings, so a misspelt one is not caught by the compiler.
        c.AddTrigger("ScrapbookCompleted").AddBool("ScrapbookEmpty").AddBool("ScrapbookEnded");
        var layer = c.BaseLayer;
        var empty = layer.AddState("Empty", clip: new AnimationClip("ScrapbookRest") { Length = 0.1f }
            .Float("Celebration", "active", AnimationCurve.Constant(0f, 0.1f, 0f)));
        empty.Loop = true;
        // Runs 2.6 s so that the confetti can finish: the burst comes at 0.05 s and a piece lives
        // at most 2.4 s, so the last is gone by 2.45 s, before "Empty" switches the node off.
        var celebrate = layer.AddState("Completed", clip: new AnimationClip("ScrapbookCompleted") { Length = 2.6f }
            .Float("Celebration", "active", AnimationCurve.Constant(0f, 2.6f, 1f))
            .Vector3("Header", "localScale", Bump(), Bump(), AnimationCurve.Constant(0f, 1.6f, 1f))
            .AddEvent(0.05f, "PlayConfetti"));
        layer.DefaultState = empty;
        empty.AddTransition(celebrate).OnTrigger("ScrapbookCompleted");
        // Needs no parameter: the celebration ends by itself and the layer is ready for the next
        // trigger.
        celebrate.AddTransition(empty).AfterExitTime();

        var page = c.AddLayer("Page");
        var season = page.AddState("Season", clip: Pages("SeasonPage", list: 1f));
        season.Loop = true;
        var more = page.AddState("MoreAdventures", clip: Pages("MoreAdventuresPage", list: 0f));
        more.Loop = true;
        page.DefaultState = season;
        // The two transitions test the same flag for opposite values, so the page follows it both
        // ways and can change back when another season is shown.
        season.AddTransition(more).WhenBool("ScrapbookEmpty", true);
        more.AddTransition(season).WhenBool("ScrapbookEmpty", false);

        var ended = c.AddLayer("Ended");
        var off = ended.AddState("Off", clip: new AnimationClip("RibbonOff") { Length = 0.1f }.Float("EndedRibbon", "active", AnimationCurve.Constant(0f, 0.1f, 0f)));
        off.Loop = true;
        // Plays once as the ribbon's entrance, growing from 0.6 to 1.06 at 0.2 s and settling at 1
        // at 0.3 s. It is not looped; "OnRest" then keeps the ribbon visible without repeating the
        // pop.
        var on = ended.AddState("On", clip: new AnimationClip("RibbonOn") { Length = 0.3f }
            .Float("EndedRibbon", "active", AnimationCurve.Constant(0f, 0.3f, 1f))
            .Vector3("EndedRibbon", "localScale", AnimationCurve.Polyline((0f, 0.6f), (0.2f, 1.06f), (0.3f, 1f)), AnimationCurve.Polyline((0f, 0.6f), (0.2f, 1.06f), (0.3f, 1f)), AnimationCurve.Constant(0f, 0.3f, 1f)));
        var rest = ended.AddState("OnRest", clip: new AnimationClip("RibbonRest") { Length = 0.1f }.Float("EndedRibbon", "active", AnimationCurve.Constant(0f, 0.1f, 1f)));
        rest.Loop = true;
        ended.DefaultState = off;
        off.AddTransition(on).WhenBool("ScrapbookEnded", true);
        on.AddTransition(rest).AfterExitTime();
        rest.AddTransition(off).WhenBool("ScrapbookEnded", false);
        // Lets the ribbon go at once if the flag drops during the 0.3 s entrance, before "OnRest"
        // is reached.
        on.AddTransition(off).WhenBool("ScrapbookEnded", false);
        return c;

        // Both page clips write the same three paths, so neither leaves anything behind from the
        // other. With list = 1 the pictures and progress are on and the empty page is 1 - 1 = 0,
        // off; with list = 0 it is the reverse.
        static AnimationClip Pages(string name, float list) => new AnimationClip(name) { Length = 0.1f }
            .Float("Pictures", "active", AnimationCurve.Constant(0f, 0.1f, list))
            // The header keeps its arrows and dots on the more-adventures page; only the season's progress goes.
            .Float("Header/Content/Progress", "active", AnimationCurve.Constant(0f, 0.1f, list))
            .Float("EmptyPage", "active", AnimationCurve.Constant(0f, 0.1f, 1f - list));

        // Used for x and y alike so the header keeps its proportions: up to 1.06 at 0.2 s, back to
        // 1 at 0.5 s, then still until 1.6 s.
        static AnimationCurve Bump() => AnimationCurve.Polyline((0f, 1f), (0.2f, 1.06f), (0.5f, 1f), (1.6f, 1f));
    }

    /// <summary>
    /// Painted on the first call to Backdrop and kept, so the texture is not made again for each
    /// screen.
    /// </summary>
    private static Sprite? backdrop;

    /// <summary>The page behind the pictures: warm paper with a faint dotted grid.</summary>
    public static Sprite Backdrop() => backdrop ??= PaintBackdrop();

    private static Sprite PaintBackdrop()
    {
        // A small square is enough, since it holds only a smooth gradient between two cream tones
        // and the backdrop image stretches it over the screen.
        const int size = 64;
        var top = new Color(0.99f, 0.95f, 0.88f);
        var bottom = new Color(0.95f, 0.88f, 0.78f);
        var p = TexturePainter.Create(size, size, "scrapbook-backdrop").LinearGradient(new Rect(0, 0, size, size), top, bottom, 90f);
        var t = p.Done();
        return new Sprite(t, name: t.Name);
    }
}
