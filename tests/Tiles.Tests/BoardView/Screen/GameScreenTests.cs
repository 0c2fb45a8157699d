/*
 * Checks what the game screen shows for a given goal, level type, level number, power-up state or
 * ad state. Cell and BoundView build one piece of interface on a test canvas around fakes and run
 * a frame. The tests then change the goal or the fakes and read labels, badge states, scales and
 * visibility. FakePowerUp raises its change events from its setters, so many results can be read
 * without stepping a frame; frames are stepped where an animation or the ad button's polling has
 * to move on.
 */
using Harborlin.Analytics;
using Harborlin.UI;
using Platform;
using Platform.Scene;
using Platform.Testing;
using Platform.UI;
using Tiles.Tests.BoardView.PowerUps;
using Tiles.Tests.Core;
using Xunit;

namespace Tiles.Tests.BoardView;

/// <summary>The goal cells, the layouts by level type, the hard-level look, the power-up badges and the ad button.</summary>
public sealed class GameScreenTests
{
    /// <summary>
    /// Goes through a real list with the cell template, so the cell receives its goal the way list
    /// items do. The frame lets the list and the cell settle before the caller reads it.
    /// </summary>
    private static GoalView Cell(TestHost host, Goal goal)
    {
        var canvas = Ui.Canvas("Test");
        var list = new GoalsListView { content = Ui.Node("Goals", canvas.Transform), cellPrefab = GoalView.Template };
        list.SetItems([new GoalViewModel(goal, null)]);
        host.Frames(1);
        return list.Cells[0];
    }

    [Fact]
    public void A_goal_cell_pops_on_each_change_never_shows_below_zero_and_ticks_at_zero()
    {
        using var host = new TestHost();
        var goal = new Goal(4, 3);
        var cell = Cell(host, goal);
        // The first model pops: the remembered count starts at 0.
        Assert.Equal(1, cell.Pops);
        Assert.Equal("3", cell.MatchesLeftLabel!.Text);
        Assert.Equal(cell.IconPopScale, cell.IconContainer!.LocalScale.X, 3);
        host.Advance(TimeSpan.FromSeconds(0.5));
        Assert.Equal(1f, cell.IconContainer.LocalScale.X, 3);

        // Each change of the shown number pops once: 3 to 2 makes the second pop, read at its full
        // scale because no frame has run since.
        goal.DecreaseTilesCount(1);
        Assert.Equal(2, cell.Pops);
        Assert.Equal("2", cell.MatchesLeftLabel.Text);
        Assert.Equal(cell.LabelPopScale, cell.MatchesLeftLabel.Transform.LocalScale.X, 3);
        Assert.False(cell.IsChecked);

        // Taking 5 from the remaining 2 shows 0, not -3. That is still one change of the shown
        // number, so it makes one pop and sets the tick.
        goal.DecreaseTilesCount(5);
        Assert.Equal("0", cell.MatchesLeftLabel.Text);
        Assert.Equal(3, cell.Pops);
        Assert.True(cell.IsChecked);
        cell.OnCountChanged(-4);
        Assert.Equal(3, cell.Pops); // still 0 shown: no pop
        host.Frames(30);
        Assert.True(cell.Transform.Find("Check")!.GameObject.ActiveSelf);

        // A goal that starts at 0 matches the remembered count of 0, so it is ticked without any
        // pop.
        var done = Cell(host, new Goal(2, 0));
        Assert.Equal(0, done.Pops);
        Assert.True(done.IsChecked);
    }

    /// <summary>
    /// Types without a layout of their own fall back to the classic one and leave a log entry
    /// naming the value. The goals list may be visible in the goals layout only.
    /// </summary>
    [Theory]
    [InlineData(LevelType.Classic, GameScreenStates.Classic, false)]
    [InlineData(LevelType.Match4, GameScreenStates.Match4, false)]
    [InlineData(LevelType.Goals, GameScreenStates.Goals, false)]
    [InlineData(LevelType.TeleportingTiles, GameScreenStates.Classic, true)]
    [InlineData("unheard_of", GameScreenStates.Classic, true)]
    public void The_layout_follows_the_level_type(string levelType, GameScreenStates expected, bool logged)
    {
        using var host = new TestHost();
        var screen = (GameScreen)GameScreen.Template.InstantiateComponent(Ui.Canvas("Screens").Transform);
        screen.SetLayout(levelType);
        Assert.Equal(expected, screen.GameScreenState.CurrentKey);
        Assert.Equal(logged, host.Log.Entries.Any(e => e.Message == "Incorrect LevelType value: " + levelType));
        Assert.Equal(expected == GameScreenStates.Goals, screen.GoalsList.content!.GameObject.ActiveSelf);
    }

    // Chapters of 5 and 4 levels (levels 1–5 and 6–9); "h" marks the hard look.
    [Theory]
    [InlineData(2, true)]     // a hard level
    [InlineData(3, false)]    // a plain one
    [InlineData(5, false)]    // marked hard, but the chapter's last level
    [InlineData(4, false)]    // no per-level entry (null)
    [InlineData(7, true)]     // second chapter
    [InlineData(9, false)]    // the last level, marked hard
    [InlineData(10, false)]   // outside every chapter
    [InlineData(0, false)]
    public void The_hard_look_needs_a_marked_level_that_does_not_end_its_chapter(int level, bool hard)
    {
        // Levels count from 1 across the chapters, so level 7 is the second entry of the second
        // chapter, which is marked. Levels 5 and 9 are marked too but close their chapters, and
        // level 4 has a null entry that must be read as a plain level.
        var set = ChapterTestKit.ChapterSet([5, 4], [(1, 9)]);
        set.Chapters![0]!.ChapterLevelConfigs = [new() { VisualsCode = "" }, new() { VisualsCode = "h" }, new(), null, new() { VisualsCode = "h" }];
        set.Chapters[1]!.ChapterLevelConfigs = [new(), new() { VisualsCode = "h" }, new(), new() { VisualsCode = "h" }];
        var helper = new HardLevelVisualsHelper(new FakeChapterLevelManager { ChaptersConfig = set });
        Assert.Equal(hard, helper.GetIsHardLevelVisuals(level));
        // A manager without a chapter configuration gives the plain look for every level tried,
        // instead of failing.
        Assert.False(new HardLevelVisualsHelper(new FakeChapterLevelManager()).GetIsHardLevelVisuals(level));
    }

    /// <summary>
    /// Stands in for a power-up whose state the test sets by hand. Use only counts the call and
    /// reports success: it neither lowers Count nor raises an event, so a test sees just the
    /// changes it makes itself.
    /// </summary>
    internal sealed class FakePowerUp(string type) : IPowerUp
    {
        private int count;
        private bool tutored;

        public string Type { get; } = type;

        public string ItemId => Type;

        public int Count
        {
            get => count;
            // Raises the event on every assignment, even when the value stays the same, so setting
            // 0 on a new fake still notifies the view.
            set
            {
                count = value;
                OnCountChanged?.Invoke(value);
            }
        }

        public bool IsBlocked => false;

        public PlayerPrefsValueBool IsUnlocked { get; } = new("powerUpUnlocked_" + type, false, false);

        public bool IsBeingTutored
        {
            get => tutored;
            set
            {
                tutored = value;
                OnTutoringStatusChanged?.Invoke(value);
            }
        }

        /// <summary>
        /// Unlike Count and IsBeingTutored, this raises nothing, so a view learns of a change only
        /// when something else makes it refresh.
        /// </summary>
        public bool IsLockedByTutorial { get; set; }

        public int Uses { get; private set; }

        public event Action<bool>? OnTutoringStatusChanged;

        public event Action<int>? OnCountChanged;

        /// <summary>
        /// The empty accessors accept subscribers and drop them, because the fake never raises
        /// these events.
        /// </summary>
        public event Action? Used { add { } remove { } }

        public event Action? Clicked { add { } remove { } }

        public event Action? OnCompleted { add { } remove { } }

        public event Action? ReminderRequested { add { } remove { } }

        public bool Use()
        {
            Uses++;
            return true;
        }

        public bool UseForFree() => true;

        public void Block(string reason)
        {
        }

        public void Unblock(string reason)
        {
        }

        public void RequestReminder()
        {
        }
    }

    /// <summary>
    /// Public because it is a parameter of a public test method, and C# does not allow such a
    /// method a less accessible parameter type.
    /// </summary>
    public enum Lock
    {
        None,
        NotUnlocked,
        Tutorial,
        Tutored,
    }

    /// <summary>
    /// With power-ups enabled, a missing unlock or a running tutoring shows the padlock whatever
    /// the count. Otherwise a count above 0 shows the counter, and only at 0 does the video state
    /// choose the badge, unless a tutorial holds the power-up back, which leaves it empty. With
    /// power-ups disabled, every row is empty.
    /// </summary>
    [Theory]
    [InlineData(Lock.None, true, 2, RewardedVideoState.AdReady, PowerupStatusBadgeStates.Counter)]
    [InlineData(Lock.None, true, 0, RewardedVideoState.AdReady, PowerupStatusBadgeStates.AdReady)]
    [InlineData(Lock.None, true, 0, RewardedVideoState.AdLoading, PowerupStatusBadgeStates.AdLoading)]
    [InlineData(Lock.None, true, 0, RewardedVideoState.NoAdNoInternet, PowerupStatusBadgeStates.AdNoNetwork)]
    [InlineData(Lock.NotUnlocked, true, 2, RewardedVideoState.AdReady, PowerupStatusBadgeStates.Locked)]
    // A tutorial game holds back an unlocked power-up without a padlock: the badge shows what the player has.
    [InlineData(Lock.Tutorial, true, 0, RewardedVideoState.AdReady, PowerupStatusBadgeStates.Empty)]
    [InlineData(Lock.Tutorial, true, 3, RewardedVideoState.AdReady, PowerupStatusBadgeStates.Counter)]
    [InlineData(Lock.Tutored, true, 3, RewardedVideoState.AdReady, PowerupStatusBadgeStates.Locked)]
    [InlineData(Lock.NotUnlocked, false, 2, RewardedVideoState.AdReady, PowerupStatusBadgeStates.Empty)]
    [InlineData(Lock.None, false, 2, RewardedVideoState.AdReady, PowerupStatusBadgeStates.Empty)]
    public void The_badge_maps_the_power_up_and_video_state(Lock lockKind, bool powerUpsEnabled, int count, RewardedVideoState video, PowerupStatusBadgeStates expected)
    {
        using var host = new TestHost();
        var (view, powerUp, videoState) = BoundView(host, powerUpsEnabled);
        powerUp.IsUnlocked.Value = lockKind != Lock.NotUnlocked;
        // The order matters: this setter is silent, so it comes before the ones that notify. Count
        // is set last and always raises its event, by which time all the other values are in
        // place.
        powerUp.IsLockedByTutorial = lockKind == Lock.Tutorial;
        powerUp.IsBeingTutored = lockKind == Lock.Tutored;
        videoState.Set(video);
        powerUp.Count = count;
        Assert.Equal(expected, view.Badge!.State);
        Assert.Equal(powerUpsEnabled && lockKind == Lock.None && (count > 0 || video == RewardedVideoState.AdReady), view.Interactable);
        // The pattern after "is" takes in both alternatives, so this reads as enabled and either
        // not unlocked or tutored. A disabled power-up that is not unlocked therefore has no
        // ribbon.
        Assert.Equal(powerUpsEnabled && lockKind is Lock.NotUnlocked or Lock.Tutored, view.UnlockRibbon!.ActiveSelf);
        // The invariant culture keeps the expected digits independent of the machine's language
        // settings.
        var text = count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (expected == PowerupStatusBadgeStates.Counter) Assert.Equal(text, view.Badge.CounterText!.Text);
        // A locked power-up the player owns (a gift received before its unlock, say) shows the count on its padlock.
        if (expected == PowerupStatusBadgeStates.Locked)
        {
            Assert.Equal(count > 0, view.Badge.LockedCounter!.ActiveInHierarchy);
            Assert.Equal(text, view.Badge.LockedCounterText!.Text);
        }
    }

    [Fact]
    public void The_badge_follows_the_video_state_at_zero_and_a_tap_uses_the_power_up()
    {
        using var host = new TestHost();
        var (view, powerUp, videoState) = BoundView(host, true);
        powerUp.IsUnlocked.Value = true;
        powerUp.Count = 0;
        videoState.Set(RewardedVideoState.AdLoading);
        Assert.Equal(PowerupStatusBadgeStates.AdLoading, view.Badge!.State);
        videoState.Set(RewardedVideoState.AdReady);
        Assert.Equal(PowerupStatusBadgeStates.AdReady, view.Badge.State);
        view.Button!.OnClick.Invoke();
        Assert.Equal(1, powerUp.Uses);
        // Received while at 0: the counter pops in large.
        powerUp.Count = 2;
        // Read before any frame has run, while the counter is still small at the start of its
        // entrance.
        Assert.True(view.Badge.CounterRoot!.LocalScale.X < 0.5f);
    }

    private static (PowerUpView View, FakePowerUp PowerUp, FakeRewardedVideoState Video) BoundView(TestHost host, bool powerUpsEnabled)
    {
        var canvas = Ui.Canvas("Test");
        var view = PowerUpButtons.Create(canvas.Transform, PowerUpConstants.Undo);
        var powerUp = new FakePowerUp(PowerUpConstants.Undo);
        var video = new FakeRewardedVideoState();
        var model = new GameModel(new GameTimeStopwatches())
        {
            TypeHelper = new GameTypeHelper(GameType.DailyChallenge, new QuietGameType(), new QuietGameType(), new QuietGameType(),
                new QuietGameType(), null, new DailyChallengePowerUpHelper(new FakePowerUpSettings { DailyChallengePowerUpsDisabled = !powerUpsEnabled })),
        };
        view.Bind(powerUp, video, new RecordingPowerUpsAnalytics(), model, new FakeGameProcess());
        host.Frames(1);
        return (view, powerUp, video);
    }

    /// <summary>
    /// Fills the game type helper's slots for logging, home transition, background and finish flow
    /// with one class that does nothing. The home transition returns a completed task, so code
    /// awaiting it continues at once.
    /// </summary>
    private sealed class QuietGameType : IGameEventLogger, IHomeScreenTransition, IGameBackgroundSpriteProvider, IGameFinishFlow
    {
        public void LogGameStart(string? screenSource, GameStateData gameStateData) { }

        public void LogGameEnd(GameEndReason endReason, GameStateData gameStateData) { }

        public void LogGameEndWithReplay(IGame game, int levelNumber, GameStateData gameStateData) { }

        public GameStateData GetStateDataForGame(IGame game, int levelNumber, string? levelHash, int gameDurationSecs, string? gameTypeFlow) => new();

        public Task ShowHomeScreen(string? screenSource, int levelNumber) => Task.CompletedTask;

        public Platform.Rendering.Sprite? GetGameBackgroundSprite(int levelNumber) => null;

        public void FinishGame(GameFinishData gameFinishData) { }
    }

    [Fact]
    public void The_ad_button_becomes_pressable_the_frame_a_video_is_ready_and_stops_looking_when_hidden()
    {
        using var host = new TestHost();
        var ads = new FakeRewardedAds();
        var canvas = Ui.Canvas("Test");
        var button = UiKit.Button(canvas.Transform, "Revive", "Revive");
        // The button is inactive while the component is added, so that Ads is set before the
        // component first looks for a video.
        button.GameObject.SetActive(false);
        var adButton = button.GameObject.AddComponent<AdRewardButton>();
        adButton.Ads = ads;
        button.GameObject.SetActive(true);
        host.Frames(2);
        Assert.False(button.Interactable);
        Assert.True(adButton.IsPolling);

        // One frame is enough for the poll to see the video. It then stops polling, which is why
        // losing the video afterwards no longer changes the button.
        ads.HasCachedRewardedVideo = true;
        host.Frames(1);
        Assert.True(button.Interactable);
        Assert.False(adButton.IsPolling);
        ads.HasCachedRewardedVideo = false;
        host.Frames(2);
        Assert.True(button.Interactable); // once pressable it stays so

        // Shown again with no video: it checks again and waits; hidden, it stops looking.
        button.GameObject.SetActive(false);
        // Activation itself resets the button and starts the polling again; no frame runs before
        // the two checks.
        button.GameObject.SetActive(true);
        Assert.False(button.Interactable);
        Assert.True(adButton.IsPolling);
        button.GameObject.SetActive(false);
        Assert.False(adButton.IsPolling);
        // A video that arrives while the button is hidden must go unnoticed, since nothing is
        // polling.
        ads.HasCachedRewardedVideo = true;
        host.Frames(2);
        Assert.False(button.Interactable);
    }
}
