/*
 * Tours the game's screens once per language in a headless game and compares what the labels show.
 * The English tour runs first and becomes the reference; each other tour is matched to it label by
 * label, through a key made of the stop's name and the label's place in the scene tree. Tour
 * starts a fresh game, sets the language and hands each stop to Visit, which opens the screen,
 * reads its labels and closes it. Stops for the home scene must run before the game scene replaces
 * it. Tours also fill the shared LanguageNames set, which the text comparison relies on.
 */
using System.Globalization;
using System.Text;
using Harborlin.UI;
using Platform;
using Platform.Animation;
using Platform.Scene;
using Platform.Testing;
using Platform.UI;
using Tiles.Tests.App;
using Xunit;

namespace Tiles.Tests.UI;

/// <summary>
/// Every screen a player reaches, opened headless in every language the game offers: a visible text that still reads
/// as the English one (names and numbers aside) is a text that never went through the localisation, and a label that
/// renders smaller than it does in English had to shrink for a longer translation where its row should have been
/// sized for the longest language once. A text that does not fit its rectangle fails in any language.
/// </summary>
[Collection("Global")]
public class ScreenLanguageTests
{
    /// <summary>Words a language uses as English does: the game's name, and loanwords a translation keeps as they are.</summary>
    private static readonly Dictionary<string, string[]> SameWords = new()
    {
        [""] = ["Tiles", "WhatsApp", "OK"],
        ["de"] = ["Level", "Puzzle", "Version"],
        ["fr"] = ["Puzzle", "Journal", "Version", "Message", "mail"],
        ["es"] = [],
        ["pt-BR"] = ["mail"],
    };

    /// <summary>One visible label of one screen: where it sits, what it reads, at which size, and whether it fits.</summary>
    private sealed record Seen(string Screen, string Path, string Text, float Size, bool AutoSize, bool Fits);

    /// <summary>A screen of the tour: its name, how to open it (null: it is on screen already) and whether it stays for the next.</summary>
    private sealed record Stop(string Name, Func<GameStartKit, UIScreenWithoutIntent?>? Open);

    /// <summary>
    /// Visit compares this hash with the animator's current state to tell when the opening
    /// animation is over.
    /// </summary>
    private static readonly int OpenState = Animator.StringToHash("Open");

    /// <summary>
    /// Faults are collected rather than asserted one at a time, so a single run lists the problems
    /// of all languages together.
    /// </summary>
    [Fact]
    public void Every_screen_shows_only_the_chosen_languages_texts_at_the_size_of_the_longest_language()
    {
        // This tour must come before the loop: it supplies both the reference labels and the list
        // of languages to visit.
        var reference = Tour("en", out var languages);
        Assert.True(languages.Count >= 2, "the game offers more than one language: " + string.Join(", ", languages));
        var faults = new List<string>();
        // English has nothing to be compared with, so fitting its rectangle is the one check its
        // labels get here.
        foreach (var seen in reference.Values.Where(s => !s.Fits)) faults.Add($"en {seen.Screen}: '{seen.Text}' does not fit ({seen.Path})");
        foreach (var language in languages.Where(l => l != "en"))
        {
            var shown = Tour(language, out _);
            foreach (var (key, seen) in shown)
            {
                if (!seen.Fits) faults.Add($"{language} {seen.Screen}: '{seen.Text}' does not fit ({seen.Path})");
                // A label with no English counterpart under the same key has been checked for fit
                // above, and there is no text or size to compare it with.
                if (!reference.TryGetValue(key, out var english)) continue;
                // Equal text alone is no fault: "6/16" reads the same everywhere and has no
                // letters, so ReadsAsWords lets it pass.
                if (seen.Text == english.Text && ReadsAsWords(seen.Text, language))
                    faults.Add($"{language} {seen.Screen}: '{seen.Text}' is the English text ({seen.Path})");
                // Half a unit of tolerance absorbs small differences in fitting: 23.6 against an
                // English 24 passes, 23.4 is reported. The invariant culture keeps the decimal
                // point in the message whatever the machine's locale.
                if (seen.Size < english.Size - 0.5f)
                    faults.Add(string.Create(CultureInfo.InvariantCulture, $"{language} {seen.Screen}: '{seen.Text}' shrinks to {seen.Size:0.#} from {english.Size:0.#} ({seen.Path})"));
            }
        }

        Assert.True(faults.Count == 0, faults.Count + " faults:\n" + string.Join("\n", faults));
    }

    /// <summary>A text with a word of letters that is neither a number nor a word the language shares with English.</summary>
    private static bool ReadsAsWords(string text, string language)
    {
        // Each language's own name (the language picker shows them all) is a name in every language.
        if (LanguageNames.Contains(text)) return false;
        // The empty key holds the words shared by all languages, and a language without an entry
        // adds none. Matching is by exact case, so "mail" is excused in French while "Mail" would
        // count as an untranslated word.
        var same = SameWords[""].Concat(SameWords.GetValueOrDefault(language, [])).ToHashSet(StringComparer.Ordinal);
        var word = new StringBuilder();
        var any = false;
        // The added space ends the last word; without it a text that finishes on a letter would
        // never have that word checked. "Level 12" yields the single word "Level", which is
        // excused in German but reported in French.
        foreach (var c in text + " ")
        {
            if (char.IsLetter(c))
            {
                word.Append(c);
                continue;
            }
            // Single letters are ignored, so the "x" of "x2" does not make a count look like
            // English. Any non-letter ends a word, apostrophes and hyphens included.
            if (word.Length > 1 && !same.Contains(word.ToString())) any = true;
            word.Clear();
        }
        return any;
    }

    /// <summary>
    /// Filled by Tour and read by ReadsAsWords, so a tour has to run before any text is judged. A
    /// label must equal a name as a whole; a sentence that merely contains one is still checked
    /// word by word.
    /// </summary>
    private static readonly HashSet<string> LanguageNames = new(StringComparer.Ordinal);

    /// <summary>Opens every screen of the tour in one language and reads what each shows.</summary>
    private static Dictionary<string, Seen> Tour(string language, out List<string> languages)
    {
        // Keyed by stop name and label path, which lets the caller find the same label in another
        // language's tour.
        var shown = new Dictionary<string, Seen>();
        // Each tour gets its own game with the same stored progress and the same fixed clock, so
        // that a difference between two tours comes from the language and not from saved state or
        // the date.
        using var kit = new GameStartKit(storedInts: new Dictionary<string, int>
        {
            [Records.KeyLastLevelWon] = 85,
            [Records.KeyLastLevelUnlockShown] = 86,
            [Records.KeyMaxLevelNumberRewarded] = 85,
            [Records.KeyLastLevelChapterCompleteShown] = 86,
        }, clockUtc: new DateTime(2027, 1, 12, 9, 0, 0, DateTimeKind.Utc));
        kit.StartToHome();
        var selector = kit.Project.Resolve<LanguageSelector>();
        // Copied into a list of its own because the caller goes on using it after this tour's game
        // is disposed.
        languages = selector.Languages.ToList();
        // Collects the name each language gives itself, skipping a missing or empty translation.
        // Later tours add the same names again, which a set ignores.
        foreach (var code in languages)
            if (Platform.Localization.LocalizationManager.GetTranslation(LanguageSelector.NameTerm, code) is { Length: > 0 } name) LanguageNames.Add(name);
        // The switch runs through the host's loop like the game's own flows, and the frames after
        // it let the labels on screen take up the new texts before the first stop is read.
        kit.Host.Start(() =>
        {
            selector.SetCurrentLanguageCode(language);
            return Task.CompletedTask;
        });
        kit.Host.Frames(10);

        foreach (var stop in MetaStops()) Visit(kit, stop, shown);
        // Replaces the home scene, and with it the scene container and its navigation stack. The
        // stops before this line need the home scene, those after it the game scene.
        kit.PlayFromHome();
        foreach (var stop in GameStops()) Visit(kit, stop, shown);
        return shown;
    }

    /// <summary>
    /// The openers are delegates that run when Visit reaches the stop, so each one resolves its
    /// services from the scene alive at that moment. Stop names must stay unique within a tour:
    /// with a repeated name, labels at the same path would be dropped as already seen.
    /// </summary>
    private static IEnumerable<Stop> MetaStops()
    {
        // A null opener means the screen is already up; Visit reads it and leaves the stack alone.
        yield return new Stop("Home", null);
        yield return new Stop("Splash", kit => Push<SplashScreen>(kit));
        yield return new Stop("Settings", kit => Push<SettingsScreen, SettingsIntent>(kit, new SettingsIntent { State = SettingsScreenStates.Home }));
        yield return new Stop("Language", kit => Push<LanguageScreen>(kit));
        yield return new Stop("Invite", kit => Push<InviteFriendsScreen>(kit));
        yield return new Stop("Journal", kit => Push<JournalScreen, JournalScreenIntent>(kit,
            new JournalScreenIntent { Categories = kit.Project.Resolve<TileGameCategorySetManager>().Categories }));
        yield return new Stop("Rewards", kit => Push<RewardsScreen, RewardsScreenIntent>(kit, new RewardsScreenIntent
        {
            RewardResultData = new RewardResultData { IsChest = true, Items = [new ItemData { Id = "powerup_undo", Count = 2 }, new ItemData { Id = "powerup_shuffle", Count = 1 }] },
            AnimationParams = new RewardScreenAnimationParams(),
        }));
        yield return new Stop("ChapterCompleted", kit => Push<ChapterCompletedScreen, ChapterCompletedIntent>(kit, new ChapterCompletedIntent { PhotoSprite = TileArt.Background, ChapterName = "Spring Meadow" }));
        yield return new Stop("Scrapbook", kit => Push<ScrapbookScreen, ScrapbookScreenIntent>(kit, new ScrapbookScreenIntent()));
        yield return new Stop("DcReminder", kit => Push<DailyChallengeReminderScreen>(kit));
        yield return new Stop("DcMessage", kit => Push<NewDailyChallengeMessageScreen, NewDailyChallengeMessageIntent>(kit,
            new NewDailyChallengeMessageIntent { DescriptionKey = "MG_SCB_FEB_1_MESSAGE", ScreenName = "Daily_Challenge_New_Scrapbook" }));
        // These messages are raised through the DailyChallengePopups service instead of a direct
        // push, so the text under test is the one the service itself sets.
        yield return new Stop("DcInternet", kit => Popup(kit, p => p.ShowDcRequiresInternetPopup()));
        yield return new Stop("DcMoreAdventures", kit => Popup(kit, p => p.ShowDcMoreAdventuresPopup()));
        yield return new Stop("LevelDownloading", kit => Push<LevelDownloadingScreen>(kit));
        yield return new Stop("AllLevelsCompleted", kit => Push<SagaMapCompleteScreen>(kit));
        yield return new Stop("IncompatibleLevel", kit => Push<IncompatibleLevelScreen>(kit));
        yield return new Stop("Update", kit => Push<UpdatePopup>(kit));
        yield return new Stop("DailyGift", kit => Push<DailyGiftScreen, DailyGiftScreenIntent>(kit, new DailyGiftScreenIntent
        {
            RewardResultData = new RewardResultData { Items = [new ItemData { Id = "powerup_undo", Count = 1 }] },
        }));
    }

    private static IEnumerable<Stop> GameStops()
    {
        yield return new Stop("Game", null);
        yield return new Stop("GameSettings", kit => Push<SettingsScreen, SettingsIntent>(kit, new SettingsIntent { State = SettingsScreenStates.Game }));
        yield return new Stop("DcGameSettings", kit => Push<SettingsScreen, SettingsIntent>(kit, new SettingsIntent { State = SettingsScreenStates.DailyChallengeGame }));
        // The two wins differ only in the reshow flag; both carry the chest progress that the
        // plain victory result lacks.
        yield return new Stop("Win", kit => Push<ResultScreen, ResultIntent>(kit, Win(reshow: true)));
        yield return new Stop("WinChest", kit => Push<ResultScreen, ResultIntent>(kit, Win(reshow: false)));
        yield return new Stop("WinMatchFour", kit => Push<ResultScreen, ResultIntent>(kit, Result(GameCompletionResult.Victory, "match_four")));
        yield return new Stop("Loss", kit => Push<ResultScreen, ResultIntent>(kit, Result(GameCompletionResult.Loss)));
        yield return new Stop("LossRevivable", kit => Push<ResultScreen, ResultIntent>(kit, Result(GameCompletionResult.LossRevivable)));
        yield return new Stop("DcWin", kit => Push<DailyChallengeResultScreen, DailyChallengeResultIntent>(kit,
            new DailyChallengeResultIntent { CompletionResult = GameCompletionResult.Victory }));
        yield return new Stop("DcLoss", kit => Push<DailyChallengeResultScreen, DailyChallengeResultIntent>(kit,
            new DailyChallengeResultIntent { CompletionResult = GameCompletionResult.Loss }));
        yield return new Stop("DcLossRevivable", kit => Push<DailyChallengeResultScreen, DailyChallengeResultIntent>(kit,
            new DailyChallengeResultIntent { CompletionResult = GameCompletionResult.LossRevivable }));
        yield return new Stop("PowerUpUnlock", kit => Push<PowerUpUnlockScreen, PowerUpUnlockScreenIntent>(kit, new PowerUpUnlockScreenIntent()));
        yield return new Stop("MainTutorial", kit => Push<MainTutorialScreen>(kit));
    }

    /// <summary>
    /// Builds the intent shared by the result stops, with a reshow as the default. The localisation
    /// parameters repeat the level number and chapter length as strings and have to be kept in step
    /// with them.
    /// </summary>
    private static ResultIntent Result(GameCompletionResult result, string? levelType = null) => new()
    {
        CompletionResult = result,
        LevelType = levelType,
        ThumbnailSprite = TileArt.Background,
        IsReshow = true,
        ChapterProgressData = new ResultScreenChapterProgressData
        {
            LevelNumber = 6,
            LevelsInChapter = 16,
            LocalizationKey = GameFinishFlowMap.ChapterProgressKey,
            LocalizationParams = ["6", "16"],
        },
    };

    private static ResultIntent Win(bool reshow)
    {
        var intent = Result(GameCompletionResult.Victory);
        intent.IsReshow = reshow;
        // The figures agree with each other: 2 levels done and 3 to go make 2/5 = 0.4 now, and 1/5
        // = 0.2 one level earlier. The parameter "3" is the levels still to go.
        intent.RewardProgressData = new ResultScreenRewardProgressData
        {
            ShouldShowChestProgress = true,
            LevelsUntilNextChest = 3,
            LevelsSinceLastChest = 2,
            ChestProgress = 0.4f,
            PreviousChestProgress = 0.2f,
            LocalizationKey = GameFinishFlowMap.ChestProgressKey,
            LocalizationParam = "3",
        };
        return intent;
    }

    private static UIScreenWithoutIntent? Push<TScreen>(GameStartKit kit) where TScreen : UIScreen<EmptyIntent> =>
        OnLoop(kit, nav => nav.Push<TScreen>());

    private static UIScreenWithoutIntent? Push<TScreen, TIntent>(GameStartKit kit, TIntent intent) where TScreen : UIScreen<TIntent> where TIntent : class =>
        OnLoop(kit, nav => nav.Push<TScreen, TIntent>(intent));

    /// <summary>Asks the daily challenge's pop-ups for a message; the pop-up it pushes is the new top.</summary>
    private static UIScreenWithoutIntent? Popup(GameStartKit kit, Func<DailyChallengePopups, Task> show) =>
        OnLoop(kit, nav =>
        {
            // The message's task is not awaited, as it may last as long as the pop-up stays open.
            // Reading the top of the stack next depends on the pop-up having been pushed by the
            // time this call returns.
            show(kit.SceneContainer!.Resolve<DailyChallengePopups>()).Forget("a daily-challenge message in the language tour");
            return nav.Stack[^1];
        });

    /// <summary>
    /// Runs a push inside the host's loop and hands the new screen back through a captured
    /// variable. The container is resolved on each call because a scene change replaces it; the
    /// frame that follows gives the push time to take effect.
    /// </summary>
    private static UIScreenWithoutIntent? OnLoop(GameStartKit kit, Func<INavigation, UIScreenWithoutIntent> push)
    {
        UIScreenWithoutIntent? screen = null;
        kit.Host.Start(() =>
        {
            screen = push(kit.SceneContainer!.Resolve<INavigation>());
            return Task.CompletedTask;
        });
        kit.Host.Frames(1);
        return screen;
    }

    /// <summary>Opens a stop's screen, lets it settle, reads every visible label and closes the screen again.</summary>
    private static void Visit(GameStartKit kit, Stop stop, Dictionary<string, Seen> shown)
    {
        var screen = stop.Open?.Invoke(kit);
        if (screen is not null)
        {
            var animator = screen.GetComponent<Animator>();
            // Waits for the opening animation to end, up to five seconds. A screen that has closed
            // itself or has no animator ends the wait at once, and existence is tested first so
            // that a destroyed screen's animator is not queried.
            kit.Host.RunUntil(() => !screen.Exists || animator is null || animator.GetCurrentAnimatorStateInfo(0).ShortNameHash != OpenState,
                TimeSpan.FromSeconds(5), stop.Name + " opens");
        }
        // Late layout (rows sized together, texts set by their flows) settles in a few frames.
        kit.Host.Frames(20);
        foreach (var label in kit.Host.VisibleLabels())
        {
            var text = label.PlainText.Trim();
            // Labels without readable text have nothing to translate.
            if (text.Length == 0) continue;
            var path = PathOf(label);
            // The first reading under a key wins, so a second label with the same key neither
            // throws nor overwrites it.
            shown.TryAdd(stop.Name + ":" + path, new Seen(stop.Name, path, text, label.RenderedFontSize, label.AutoSize, label.Layout.Fits));
        }

        // Nothing was opened, or the screen has already gone, so there is nothing to pop.
        if (screen is null || !screen.Exists) return;
        var nav = kit.SceneContainer!.Resolve<INavigation>();
        // Pops until the scene's base screen is on top, not just once, because the opened screen
        // may have put others above itself. Leaving one behind would add its labels to the next
        // stop's reading.
        kit.Host.Start(async () =>
        {
            while (nav.Stack.Count > 0 && nav.Stack[^1] is not (HomeScreen or GameScreen)) await nav.Pop(animated: false);
        });
        kit.Host.RunUntil(() => nav.Stack.Count > 0 && nav.Stack[^1] is HomeScreen or GameScreen, TimeSpan.FromSeconds(5), stop.Name + " closes");
        kit.Host.Frames(2);
    }

    /// <summary>
    /// Walks from the label up to the root and reverses the result, giving a path such as
    /// "Canvas#0/Panel#2/Title#0". The sibling index tells equally named objects apart, but it also
    /// means that a label whose siblings differ between languages gets a different key and is not
    /// compared.
    /// </summary>
    private static string PathOf(Label label)
    {
        var parts = new List<string>();
        for (var t = label.Transform; t is not null; t = t.Parent)
            parts.Add(t.GameObject.Name + "#" + t.GetSiblingIndex().ToString(CultureInfo.InvariantCulture));
        parts.Reverse();
        return string.Join("/", parts);
    }
}
