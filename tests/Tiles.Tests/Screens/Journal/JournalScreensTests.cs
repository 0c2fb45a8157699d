/*
 * Plays the journal's path through a started game: home screen, journal, category, polaroid and
 * back, plus a chapter won in play and the debug level unlock. StartAt seeds the stored progress
 * and swaps in the analytics recorder; Win then moves the highest won level on, which makes a
 * theme new to the journal. OpenJournal and OpenCategory wait for their screen to settle before
 * handing it back. Checks read the screens' counters, the stored marks and the recorded events.
 * SDK.Analytics is static, and the Global collection keeps these tests from running beside others
 * of that collection.
 */
using System.Numerics;
using Harborlin;
using Harborlin.UI;
using Platform.Storage;
using Platform.Testing;
using Tiles.Tests.AdsAnalytics;
using Tiles.Tests.App;
using Xunit;

namespace Tiles.Tests.Journal;

/// <summary>
/// The journal in the game: the home screen's button and pip, the grid, a category's rows and a polaroid, with the
/// built-in category set (Great Outdoors: meadow, orchard, canyon, glacier, seaside; Harbour Life: harbour; Evening
/// Lights: lantern_festival, seaside). Chapters end at levels 10 (meadow), 24 (seaside), 40 (orchard), 78 (harbour).
/// </summary>
[Collection("Global")]
public sealed class JournalScreensTests
{
    /// <summary>Starts with <paramref name="won"/> levels won and their unlocks shown, and records the analytics from home on.</summary>
    private static (GameStartKit Kit, RecordingAnalytics Analytics) StartAt(int won)
    {
        // The two "shown" values sit one above the won level: StartAt(10) stores 10, 11, 10 and
        // 11, so those levels count as already presented.
        var kit = new GameStartKit(storedInts: new Dictionary<string, int>
        {
            [Records.KeyLastLevelWon] = won,
            [Records.KeyLastLevelUnlockShown] = won + 1,
            [Records.KeyMaxLevelNumberRewarded] = won,
            [Records.KeyLastLevelChapterCompleteShown] = won + 1,
        });
        kit.StartToHome();
        // The recorder goes in after the home screen is reached, so start-up events are not in its
        // list and exact event sequences can be compared.
        var analytics = new RecordingAnalytics();
        analytics.Init();
        SDK.Analytics = analytics;
        return (kit, analytics);
    }

    private static HomeScreen Home(GameStartKit kit) => (HomeScreen)kit.TopScreen!;

    /// <summary>Runs a screen action on the game's loop, as a tap would (its flows then resume there).</summary>
    private static void OnLoop(GameStartKit kit, Action action)
    {
        // The action runs inside a started task that ends at once, and one frame passes before the
        // return. Screen changes it sets going take further frames, hence the RunUntil that
        // follows at the call sites.
        kit.Host.Start(() =>
        {
            action();
            return Task.CompletedTask;
        });
        kit.Host.Frames(1);
    }

    /// <summary>Wins the last level of the chapter ending at <paramref name="level"/> as the map would record it.</summary>
    private static void Win(GameStartKit kit, int level) => kit.Project.Resolve<Records>().MaxLevelNumberWon = level;

    private static JournalScreen OpenJournal(GameStartKit kit)
    {
        var home = Home(kit);
        // The tap needs the idle map, the unlocked button and its Interactable flag together. The
        // journal counts as open once its own scroll has finished.
        kit.Host.RunUntil(() => kit.MapIdle && home.JournalButtonUnlocked && home.JournalButton!.Interactable, TimeSpan.FromSeconds(5), "the journal button");
        kit.Host.Tap(home.JournalButton!);
        kit.Host.RunUntil(() => kit.TopScreen is JournalScreen { ScrollFinished: true }, TimeSpan.FromSeconds(3), "the journal");
        kit.Host.Frames(20);
        return (JournalScreen)kit.TopScreen!;
    }

    private static JournalCategoryScreen OpenCategory(GameStartKit kit, JournalScreen journal, int id)
    {
        // Single throws when no unlocked card has the id or when two do, so a locked category
        // fails here and not in a later wait. It looks at the padding cards too, so they must
        // carry a model.
        var card = journal.Cards.Single(c => c.Model!.Id == id && c.Model.Unlocked);
        OnLoop(kit, card.Click);
        kit.Host.RunUntil(() => kit.TopScreen is JournalCategoryScreen, TimeSpan.FromSeconds(3), "the category");
        kit.Host.Frames(40);
        return (JournalCategoryScreen)kit.TopScreen!;
    }

    /// <summary>Errors but the one of the peer-only category look, which an offline game cannot know.</summary>
    private static IEnumerable<string> Errors(GameStartKit kit) =>
        kit.Host.Log.Errors.Select(e => e.Exception is { } x ? e.Message + ": " + x : e.Message).Where(m => !m.Contains("\"category_evening_lights\" is not present in config", StringComparison.Ordinal));

    /// <summary>
    /// Turns the journal's events into lines in recorded order, such as "Screen_Shown Journal
    /// level=25". The map's own Screen_Shown is dropped while its interactions stay, so a visit
    /// starts with the tap on the journal button.
    /// </summary>
    private static IEnumerable<string> Journal(RecordingAnalytics analytics) =>
        analytics.Events.Where(e => e.ScreenName is "Map" or "Journal" or "Category" or "Polaroid_Panorama" && e.Name is "Screen_Interaction" or "Screen_Shown"
                && !(e.ScreenName == "Map" && e.Name == "Screen_Shown"))
            .Select(e => e.Name + " " + e.ScreenName + " " + e.ArgumentType + "=" + e.ArgumentValue);

    [Fact]
    public void A_completed_chapter_lights_the_pip_and_the_journal_opens_padded_to_six_cards_and_clears_it()
    {
        // Level 10 ends meadow, so that theme is collected from the start and the pip must stay
        // off until another chapter ends.
        var (kit, analytics) = StartAt(10);
        using var _ = kit;
        var home = Home(kit);
        kit.Host.RunUntil(() => kit.MapIdle && home.JournalButtonUnlocked, TimeSpan.FromSeconds(5), "the journal button");
        Assert.False(home.JournalPipShown);

        Win(kit, 24);
        Assert.True(home.JournalPipShown);
        var journal = OpenJournal(kit);
        // Three built-in categories fill three cards and locked ones pad the rest. Harbour Life
        // stays locked because harbour ends at 78, which gives true, false, true and then three
        // times false.
        Assert.Equal(6, journal.Cards.Count);
        Assert.Equal([true, false, true, false, false, false], journal.Models.Select(m => m.Unlocked));
        Assert.False(journal.comingSoonPlaceholder!.ActiveSelf);
        var outdoors = journal.Cards[0];
        Assert.Equal("2/5", outdoors.progressText!.Text);
        // Two of five themes are collected, so the right inset is the missing three fifths of 290:
        // 290 * 3 / 5 = 174.
        Assert.Equal(290f * 3 / 5, outdoors.ProgressRightInset, 3);
        Assert.True(outdoors.redPip!.Shown);
        // Evening Lights was unlocked by seaside, alone since the last visit: its card plays "Unlock" once.
        Assert.Equal(1, journal.Cards[2].UnlockPlays);
        Assert.Equal(0, outdoors.UnlockPlays);
        Assert.Empty(kit.Project.Resolve<PolaroidRecordsProvider>().UnlockedCategories);

        OnLoop(kit, journal.CloseButtonPressed);
        kit.Host.RunUntil(() => kit.TopScreen is HomeScreen, TimeSpan.FromSeconds(3), "home again");
        kit.Host.Frames(5);
        Assert.False(home.JournalPipShown);
        // The level reported is the highest won plus one, here 25 after winning 24.
        Assert.Equal(["Screen_Interaction Map screen_element=journal", "Screen_Shown Journal level=25", "Screen_Interaction Journal screen_element=close"], Journal(analytics));
        Assert.Empty(Errors(kit));
    }

    [Fact]
    public void A_five_theme_category_lays_out_rows_of_two_two_and_one_develops_a_new_polaroid_once_and_its_visit_clears_its_pip()
    {
        var (kit, analytics) = StartAt(10);
        using var _ = kit;
        // A first visit with meadow collected before the journal knew of it: nothing is new to it.
        var journal = OpenJournal(kit);
        var first = OpenCategory(kit, journal, 1);
        Assert.Equal(1, first.UpdatesCount);
        Assert.All(first.rows.SelectMany(r => r.Cells), f => Assert.Equal(0, f.UnlockingPlays));
        OnLoop(kit, first.CloseButtonPressed);
        kit.Host.RunUntil(() => kit.TopScreen is HomeScreen, TimeSpan.FromSeconds(3), "straight home");

        Win(kit, 24);
        journal = OpenJournal(kit);
        var category = OpenCategory(kit, journal, 1);
        // Five themes at two per row give 2, 2 and 1. Collected ones come first: seaside is last
        // in the category's own order but stands second here, after meadow.
        Assert.Equal([2, 2, 1], category.rows.Select(r => r.Cells.Count));
        Assert.All(category.rows, r => Assert.True(r.row!.GameObject.ActiveSelf));
        var frames = category.rows.SelectMany(r => r.Cells).ToList();
        Assert.Equal([true, true, false, false, false], frames.Select(f => f.Model!.Polaroid is not null));
        // One polaroid came since the last visit: it develops, the other does not.
        Assert.Equal(1, category.UpdatesCount);
        Assert.Equal([0, 1, 0, 0, 0], frames.Select(f => f.UnlockingPlays));
        Assert.Equal(["seaside"], category.UnseenPolaroids);
        var unseen = kit.Project.Resolve<UnseenStateHandler>();
        // Opening category 1 has cleared its mark and that of seaside within it. Seaside also
        // belongs to Evening Lights, category 3, which was not opened and keeps its mark: marks go
        // by category, not by theme alone.
        Assert.False(unseen.IsCategoryUnseen(1));
        Assert.False(unseen.IsPolaroidUnseen(1, "seaside"));
        Assert.True(unseen.IsCategoryUnseen(3));

        // Back returns to the journal, whereas the close button leads straight home. The wait also
        // asks for the category to be gone and the journal resumed, because the same journal
        // object is read next.
        OnLoop(kit, category.BackButtonPressed);
        kit.Host.RunUntil(() => kit.TopScreen is JournalScreen && !journal.IsSuspended && !category.Exists, TimeSpan.FromSeconds(3), "the journal again");
        Assert.False(journal.Cards[0].redPip!.Shown);
        Assert.True(journal.Cards[2].redPip!.Shown);
        // The animations already played do not play again on the refresh.
        Assert.Equal(1, journal.Cards[2].UnlockPlays);

        // Opening it again: nothing new since, so nothing develops.
        var again = OpenCategory(kit, journal, 1);
        Assert.Equal(0, again.UpdatesCount);
        Assert.All(again.rows.SelectMany(r => r.Cells), f => Assert.Equal(0, f.UnlockingPlays));
        OnLoop(kit, again.CloseButtonPressed);
        kit.Host.RunUntil(() => kit.TopScreen is HomeScreen, TimeSpan.FromSeconds(3), "straight home");
        // The first visit reports level 11, from 10 won. The later one cannot reuse this array: it
        // reports 25 and shows the journal a second time after Back, without a new tap on the map.
        string[] visit = ["Screen_Interaction Map screen_element=journal", "Screen_Shown Journal level=11", "Screen_Interaction Journal screen_element=enter", "Screen_Shown Category category_id=1", "Screen_Interaction Category screen_element=close"];
        Assert.Equal(
        [
            .. visit,
            "Screen_Interaction Map screen_element=journal", "Screen_Shown Journal level=25",
            "Screen_Interaction Journal screen_element=enter", "Screen_Shown Category category_id=1",
            "Screen_Interaction Category screen_element=back", "Screen_Shown Journal level=25",
            "Screen_Interaction Journal screen_element=enter", "Screen_Shown Category category_id=1",
            "Screen_Interaction Category screen_element=close",
        ], Journal(analytics));
        // Index 1 is the second entry into the category, made after seaside was won; index 0
        // belongs to the visit before it. The payload holds numbers as text.
        var enter = analytics.Events.Where(e => e.ArgumentValue == "enter").ElementAt(1);
        Assert.Equal("unseen", enter.Payload!["category_status"]);
        Assert.Equal("unseen", enter.Payload["polaroid_status"]);
        Assert.Equal("5", enter.Payload["polaroid_total"]);
        Assert.Equal("2", enter.Payload["polaroid_unlocked"]);
        var seen = analytics.Events.Where(e => e.ScreenName == "Category" && e.Name == "Screen_Shown").ElementAt(1);
        Assert.Equal("1", seen.Payload!["polaroid_unseen"]);
        Assert.Empty(Errors(kit));
    }

    [Fact]
    public void A_polaroid_opens_full_screen_pans_and_reports_one_scroll()
    {
        var (kit, analytics) = StartAt(10);
        using var _ = kit;
        Win(kit, 24);
        var journal = OpenJournal(kit);
        var category = OpenCategory(kit, journal, 1);
        var seaside = category.rows[0].Cells[1];
        kit.Host.Tap(seaside);
        kit.Host.RunUntil(() => kit.TopScreen is PolaroidScreen, TimeSpan.FromSeconds(3), "the polaroid");
        kit.Host.Frames(40);
        var polaroid = (PolaroidScreen)kit.TopScreen!;
        // The category's picture, painted again at the size the full screen shows it.
        var shown = polaroid.picture!.Sprite!;
        Assert.Equal(seaside.Model!.Polaroid!.Name, shown.Name);
        // A picture kept at a small frame's size would be stretched here, so its pixel height must
        // reach 85 percent of the height it is shown at.
        Assert.True(shown.Rect.Height >= ((Platform.UI.RectTransform)polaroid.picture.Transform).WorldRect.Height * 0.85f, $"a picture of {shown.Rect.Height} pixels shown {((Platform.UI.RectTransform)polaroid.picture.Transform).WorldRect.Height} high");
        var scroll = polaroid.scrollView!;
        Assert.True(scroll.Range.Y > 0 && scroll.Range.X > 0);
        var before = scroll.Offset;
        var centre = kit.Host.ScreenCenterOf(scroll.GameObject);
        // The second drag goes back half the way of the first, (-60, 100) against (120, -200), so
        // it does not simply undo it. Having two drags also shows that the scroll is logged once
        // for the opened polaroid and not per drag.
        kit.Host.Drag(centre, centre + new Vector2(120, -200));
        kit.Host.Drag(centre, centre + new Vector2(-60, 100));
        Assert.NotEqual(before, scroll.Offset);
        Assert.InRange(scroll.Offset.Y, 0f, scroll.Range.Y);
        OnLoop(kit, polaroid.Close);
        kit.Host.RunUntil(() => kit.TopScreen is JournalCategoryScreen, TimeSpan.FromSeconds(3), "the category again");
        var events = Journal(analytics).ToList();
        Assert.Equal(1, events.Count(e => e == "Screen_Interaction Polaroid_Panorama screen_element=scroll"));
        Assert.Equal(1, events.Count(e => e == "Screen_Shown Polaroid_Panorama asset_bundle_id=seaside"));
        // Single also proves that one entry was logged. Its status is still unseen although
        // opening the category has cleared the stored mark, so the click does not report the mark
        // as it stands now.
        var click = analytics.Events.Single(e => e.ScreenName == "Category" && e.ArgumentValue == "enter");
        Assert.Equal("unseen", click.Payload!["polaroid_status"]);
        Assert.Equal("seaside", click.Payload["asset_bundle_id"]);
        // Seen on the category's load, so the frame's pip is off now.
        Assert.False(seaside.redPip!.Shown);
        Assert.Empty(Errors(kit));
    }

    [Fact]
    public void With_every_card_unlocked_the_coming_soon_card_follows_the_last_and_two_marks_at_once_animate_nothing()
    {
        var (kit, _) = StartAt(10);
        using var __ = kit;
        var manager = kit.Project.Resolve<TileGameCategorySetManager>();
        var records = kit.Project.Resolve<PolaroidRecordsProvider>();
        // Six one-theme categories of meadow, all collected; two marks wait (unlocked and completed).
        var categories = Enumerable.Range(1, 6).Select(i => new TileGameChapterCategory(
            new CategoryConfig { Id = 100 + i, LocalizationKey = "JOURNAL_CATEGORY_GREAT_OUTDOORS", AssetBundleCategory = "category_great_outdoors", AssetBundlesInCategory = ["meadow"] },
            ["meadow"], manager)).ToList();
        // Both marks are put on category 101, the first of ids 101 to 106, and must be in place
        // before the journal is pushed, since opening it uses them up.
        records.AddCompletedCategory(101);
        records.AddUnlockedCategory(101);
        var nav = kit.SceneContainer!.Resolve<INavigation>();
        kit.Host.RunUntil(() => kit.MapIdle && kit.TopScreen is HomeScreen, TimeSpan.FromSeconds(5), "the idle map");
        JournalScreen? journal = null;
        // Pushed directly because the home button would not pass these hand-made categories.
        // OnLoop runs a frame before it returns, so the captured variable is set by the time the
        // wait reads it.
        OnLoop(kit, () => journal = nav.Push<JournalScreen, JournalScreenIntent>(new JournalScreenIntent { Categories = categories }));
        kit.Host.RunUntil(() => journal!.ScrollFinished, TimeSpan.FromSeconds(3), "the journal");
        var content = journal!.listView.content!;
        Assert.True(journal.comingSoonPlaceholder!.ActiveSelf);
        // The cards take child indexes 0 to 5, so the coming soon card must sit at 6; two further
        // children make nine.
        Assert.Equal(6 + 1 + 2, content.ChildCount);
        Assert.Same(journal.comingSoonPlaceholder.Transform, content.GetChild(6));
        Assert.All(journal.Cards, c => Assert.Equal((0, 0), (c.UnlockPlays, c.CompletePlays)));
        Assert.All(journal.Cards, c => Assert.True(c.CompletedState));
        Assert.Empty(records.UnlockedCategories);
        Assert.Empty(records.CompletedCategories);
        // The default of -1 tells a stored 0 from a key that was never written.
        Assert.Equal(0, kit.Host.Preferences.GetInt(JournalScreen.JournalVisitStateKey, -1));
        // Scrolled to the row of the last card: four rows of cards and more below.
        Assert.True(journal.ScrollTarget > 0);
        Assert.Equal(journal.ScrollTarget, journal.scrollView!.Offset.Y, 1);
        // The test built these categories itself, so it disposes them, before the kit goes at the
        // end of the method.
        foreach (var c in categories) c.Dispose();
    }

    [Fact]
    public void The_stamped_photo_of_a_finished_chapter_logs_polaroid_unlocked_once_with_the_chapter_and_its_theme()
    {
        var (kit, analytics) = StartAt(9);
        using var _ = kit;
        kit.PlayFromHome();
        var cheats = kit.Project.Resolve<Cheats>().FinishGameCheats;
        // The condition does work on each poll: it clears overlays and forces the win unless the
        // cheat is blocked, until the game reports Victory. With 9 levels won, the game played is
        // level 10, the last of meadow.
        kit.Host.RunUntil(() =>
        {
            kit.DismissOverlays();
            // On the main thread, as a tap would: the win's flow must not go on on a pool thread.
            if (!cheats.IsWinLoseBlocked) kit.Host.Engine.WithMainThread(cheats.ForceWinGame);
            return kit.Project.Resolve<GameModel>().Game?.State == GameStates.Victory;
        }, TimeSpan.FromSeconds(20), "the chapter's last level won");
        Tiles.Tests.Progression.Flow.MapLoopTests.ReturnToMap(kit);

        var stamped = analytics.Events.Where(e => e.ScreenName == MapAnalytics.PolaroidUnlockedScreen).ToList();
        var shown = Assert.Single(stamped);
        Assert.Equal(("Screen_Interaction", "level_id", "10"), (shown.Name, shown.ArgumentType, shown.ArgumentValue));
        Assert.Equal("meadow", shown.Payload!["asset_bundle_id"]);
        var errors = Errors(kit).ToList();
        Assert.True(errors.Count == 0, string.Join("\n", errors));
    }

    /// <summary>
    /// Both levels reach the chapter ends at 10 and 24 and stay below orchard's at 40. 24 is the
    /// edge case: the jump lands right on seaside's last level and must still complete it.
    /// </summary>
    [Theory]
    [InlineData(30)]
    [InlineData(24)]
    public void The_debug_level_unlock_completes_the_chapters_on_the_way_once_each(int level)
    {
        var (kit, _) = StartAt(0);
        using var __ = kit;
        var records = kit.Project.Resolve<Records>();
        var helper = new DebugHelper(records, kit.Project.Resolve<Inventory>(), kit.Project.Resolve<IGameModel>(), kit.Project.Resolve<ITileGameChapterLevelManager>(), [],
            kit.Project.Resolve<TileGameCategorySetManager>());
        var passed = new List<string>();
        // Attached before the unlock, because ChapterPassed is raised during it. A chapter passed
        // twice would put its theme in the list twice, so comparing the whole list checks the
        // "once each".
        kit.Project.Resolve<TileGameCategorySetManager>().ChapterPassed += passed.Add;
        helper.UnlockLevel(level.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var unseen = kit.Project.Resolve<UnseenStateHandler>();
        var marks = kit.Project.Resolve<PolaroidRecordsProvider>();
        Assert.Equal(["meadow", "seaside"], passed.Order(StringComparer.Ordinal));
        // The categories and polaroids are marked as new, yet the journal as a whole must not be.
        Assert.False(unseen.JournalUnseen);
        Assert.True(TileGameCategorySetManager.PolaroidFtueShown);
        Assert.Equal([1, 3], marks.UnlockedCategories);
        Assert.True(unseen.IsPolaroidUnseen(1, "meadow"));
        Assert.True(unseen.IsPolaroidUnseen(3, "seaside"));
        Assert.Equal(["meadow", "seaside"], kit.Project.Resolve<TileGameCategorySetManager>().Categories[0].CompletedChapters.Order(StringComparer.Ordinal));
    }
}
