/*
 * Runs the journal button on the home screen: when it shows, its red pip, and its part in the
 * chapter photo's flight. Outside a photo, loading and resuming call UpdateJournalButtonState
 * directly. When a ChapterCompletedScreen is pushed, journalButtonUpdatingOnAnimation holds back
 * the resume and unseen updates until SettleJournalButton runs, either after the rainbow vanishes
 * or, past the last chapter, after the photo closes. OnJournalDestroy has to run at the end,
 * because the handlers hang on a navigation, an unseen-state handler and a static event that can
 * outlive this screen.
 */
using System.Numerics;
using Harborlin.UI;
using Platform;
using Platform.DI;
using Platform.Scene;
using Platform.UI;

namespace Tiles;

public sealed partial class HomeScreen
{
    private Button? journalButton;
    private JournalButtonRedPipHandler? journalPip;
    private UnseenStateHandler? unseenStates;
    private INavigation? sceneNavigation;
    /// <summary>
    /// True from the push of a chapter photo until SettleJournalButton; meanwhile resume and unseen
    /// changes leave the button and pip alone, so they don't change ahead of the animation.
    /// </summary>
    private bool journalButtonUpdatingOnAnimation;
    /// <summary>
    /// Exists only while the photo flies in for the first time; ReleaseJournalButton destroys it.
    /// </summary>
    private Canvas? journalButtonCanvas;

    /// <summary>The animator's "Unlocked": the button shows.</summary>
    public bool JournalButtonUnlocked => journalButton is { GameObject.ActiveSelf: true };

    public Button? JournalButton => journalButton;

    public bool JournalPipShown => journalPip?.Shown ?? false;

    [Inject]
    public void InjectJournal(INavigation navigation, UnseenStateHandler? unseen = null)
    {
        unseenStates = unseen;
        // A repeated injection first lets go of the earlier navigation, so one push is not handled
        // twice.
        if (sceneNavigation is not null) sceneNavigation.ScreenPushed -= OnJournalScreenPushed;
        sceneNavigation = navigation;
        sceneNavigation.ScreenPushed += OnJournalScreenPushed;
        if (unseenStates is not null)
        {
            unseenStates.Changed -= OnUnseenChanged;
            unseenStates.Changed += OnUnseenChanged;
        }
    }

    private void BuildJournalButton(Transform root)
    {
        journalButton = HomeJournalButton.Create(root, out journalPip);
        journalButton.OnClick.AddListener(OnJournalButtonClick);
    }

    private void OnJournalLoaded()
    {
        // Until the first photo has been shown the button stays hidden, as it was created. If a
        // chapter's photo is still to come, the button is updated but its pip is left for the
        // settling step.
        if (TileGameCategorySetManager.PolaroidFtueShown) UpdateJournalButtonState(!IsWaitingForChapterCompletionAnimation());
    }

    private void OnJournalResume()
    {
        if (!journalButtonUpdatingOnAnimation && TileGameCategorySetManager.PolaroidFtueShown) UpdateJournalButtonState(true);
    }

    private void OnJournalDestroy()
    {
        if (sceneNavigation is not null) sceneNavigation.ScreenPushed -= OnJournalScreenPushed;
        if (unseenStates is not null) unseenStates.Changed -= OnUnseenChanged;
        MapUnlockChainSequences.RainbowVanished -= OnRainbowVanished;
    }

    private void OnUnseenChanged()
    {
        if (!journalButtonUpdatingOnAnimation && JournalButtonUnlocked) journalPip?.SetRedPip(!(unseenStates?.JournalUnseen ?? true));
    }

    /// <summary>A chapter's last node between the unlocks shown and the highest unlocked level: its photo is still to come.</summary>
    private bool IsWaitingForChapterCompletionAnimation()
    {
        if (records is null || presenter is null) return false;
        // The upper end is exclusive of the highest unlocked level: with 10 shown and 12 unlocked,
        // nodes 10 and 11 are checked; with both at 12, none are.
        for (var level = records.LastLevelUnlockShown; level <= records.MaxMapLevelUnlocked - 1; level++)
        {
            if (presenter.Map.Nodes.TryGet(level, out var node) && node is { IsEndOfChapter: true }) return true;
        }
        return false;
    }

    public void UpdateJournalButtonState(bool updateRedPip)
    {
        if (journalButton is null || records is null) return;
        var won = records.MaxLevelNumberWon;
        var config = chapters?.ChaptersConfig;
        // The level after the highest one won tells which chapter the player is in. If the first
        // chapter has 20 levels, winning 19 gives level 20 and index 0, so the button stays
        // hidden; winning 20 gives level 21 and index 1, so it shows.
        var index = config?.GetChapterIndexForLevel(won + 1) ?? -1;
        // After the very last level there is no next level to look up, so a win count equal to the
        // level total also counts as a completed chapter. The won > 0 test keeps an empty set from
        // matching at zero, and the cap keeps the cast within int.
        var isLast = config is not null && won > 0 && won == (int)Math.Min(config.LevelsCount, int.MaxValue);
        var unlocked = (index > 0 || isLast) && TileGameCategorySetManager.PolaroidsJournalEnabled;
        journalButton.GameObject.SetActive(unlocked);
        // The play button's place depends on whether the journal button is visible, so it is laid
        // out again with each change.
        HomeNavigationBar.PlacePlay(navigationButtons, TileGameConfig.DailyChallengeConfig.Enabled, unlocked);
        if (updateRedPip) journalPip?.SetRedPip(!(unseenStates?.JournalUnseen ?? true));
    }

    private void OnJournalButtonClick()
    {
        PolaroidJournalAnalytics.LogJournalButtonClick(unseenStates?.HasUnseenCategory ?? false, unseenStates?.HasUnseenPolaroid ?? false, Intent?.SourceScreenName,
            records?.MaxMapLevelUnlocked ?? 1);
        Navigation?.Push<JournalScreen, JournalScreenIntent>(new JournalScreenIntent { Categories = categorySets?.Categories ?? [] }, animated: true);
    }

    private TileGameCategorySetManager? categorySets;

    [Inject]
    public void InjectCategorySets(TileGameCategorySetManager? manager = null) => categorySets = manager;

    private void OnJournalScreenPushed(UIScreenWithoutIntent screen)
    {
        if (screen is not ChapterCompletedScreen photo) return;
        // Removes itself on its first call, so one photo logs the completed area once. It is
        // hooked before the journal check below, so the area is logged even when the journal is
        // off.
        void Stamped(float _)
        {
            photo.PolaroidStampShowed -= Stamped;
            LogAreaCompleted();
        }
        photo.PolaroidStampShowed += Stamped;
        if (!TileGameCategorySetManager.PolaroidsJournalEnabled || journalButton is null) return;
        journalButtonUpdatingOnAnimation = true;
        photo.SetJournalButtonPosition(JournalButtonPositionOn(photo));
        // The event is static, so the handler is removed before it is added to keep a single
        // subscription across several photos.
        MapUnlockChainSequences.RainbowVanished -= OnRainbowVanished;
        MapUnlockChainSequences.RainbowVanished += OnRainbowVanished;
        // The flag is read here and set just below; only the first photo therefore brings the
        // button in during its flight. Setting it first would skip that entrance.
        if (!TileGameCategorySetManager.PolaroidFtueShown)
        {
            void Middle(float duration)
            {
                photo.PolaroidStampShowed -= Middle;
                OnChapterCompletedAnimationInTheMiddle(duration);
            }
            photo.PolaroidStampShowed += Middle;
        }
        TileGameCategorySetManager.PolaroidFtueShown = true;
        // After the set's last chapter no chapter unlock follows the photo, so no rainbow comes: the photo's end settles the button.
        if (records is not null && chapters is not null && !chapters.DoesLevelExist(records.MaxLevelNumberWon + 1)) SettleAfter(photo).Forget("the journal button after the photo");
    }

    /// <summary>The stamped photo is the chapter of the highest level won: "Polaroid_Unlocked" with its theme.</summary>
    private void LogAreaCompleted()
    {
        if (records is null) return;
        var won = records.MaxLevelNumberWon;
        if (chapters?.ChaptersConfig?.GetChapter(won) is { Config: { } config }) MapAnalytics.LogUserSeeAreaCompletedScreen(won, config.Theme);
    }

    private async Task SettleAfter(ChapterCompletedScreen photo)
    {
        await photo.CloseTask;
        SettleJournalButton();
    }

    /// <summary>The journal button's centre in the photo screen's space, where the photo's flight ends.</summary>
    private Vector2 JournalButtonPositionOn(ChapterCompletedScreen photo)
    {
        if (journalButton is null || photo.Transform is not RectTransform target) return Vector2.Zero;
        var world = journalButton.Rect().WorldRect.Center;
        var local = target.WorldToLocal2D(world);
        // WorldToLocal2D measures from the pivot, while the result is measured from the centre.
        // With a pivot of (0, 0) and a size of 1000 by 2000, a local point (900, 1900) becomes
        // (400, 900); with a centred pivot nothing changes.
        return local - (new Vector2(0.5f, 0.5f) - target.Pivot) * target.Rect.Size;
    }

    private void OnChapterCompletedAnimationInTheMiddle(float duration)
    {
        if (journalButton is null || !Exists) return;
        // The pip is left untouched here; it is set when the button settles.
        UpdateJournalButtonState(false);
        journalButton.Interactable = false;
        journalButtonCanvas = journalButton.GameObject.AddComponent<Canvas>();
        journalButtonCanvas.OverrideSorting = true;
        // One step above the parent canvas, on the same sorting layer, lifts the button over its
        // neighbours. It takes no presses until the flight is over.
        journalButtonCanvas.SortingOrder = (journalButtonCanvas.ParentCanvas?.SortingCanvas.SortingOrder ?? 0) + 1;
        journalButtonCanvas.SortingLayerName = journalButtonCanvas.ParentCanvas?.SortingCanvas.SortingLayerName ?? SortingLayers.Default;
        ReleaseJournalButton(duration).Forget("the journal button's own canvas");
    }

    private async Task ReleaseJournalButton(float duration)
    {
        try
        {
            await Wait.RealSeconds(duration, DestroyToken);
        }
        catch (OperationCanceledException)
        {
        }
        finally
        {
            // Runs after a cancelled wait too, when the screen may already be going away, so
            // button and canvas are each checked before use.
            if (journalButton is { Exists: true }) journalButton.Interactable = true;
            if (journalButtonCanvas is { Exists: true }) GameObject.Destroy(journalButtonCanvas);
            journalButtonCanvas = null;
        }
    }

    private void OnRainbowVanished()
    {
        // One rainbow settles one photo; the next photo subscribes again.
        MapUnlockChainSequences.RainbowVanished -= OnRainbowVanished;
        SettleJournalButton();
    }

    private void SettleJournalButton()
    {
        // Without a pending photo this does nothing, so a second trigger is harmless.
        if (!Exists || !journalButtonUpdatingOnAnimation) return;
        UpdateJournalButtonState(true);
        journalButtonUpdatingOnAnimation = false;
    }
}
