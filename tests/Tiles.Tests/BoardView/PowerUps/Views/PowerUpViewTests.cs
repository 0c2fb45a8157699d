/*
 * Drives a bound power-up button through its states: locked, out of stock without a network,
 * counting down, and held together with a second button. Bind wires a PowerUpView to a
 * FakePowerUp, a fake video state and recording analytics, runs one frame and returns all four.
 * Each test then changes the fakes or sends pointer events, and reads the outcome from the view,
 * the use counter or the recorded calls. The fakes start locked with a count of 0, so a test that
 * needs a usable button unlocks it first.
 */
using Harborlin.GameServer;
using Platform.Testing;
using Platform.UI;
using Tiles.Tests.BoardView.PowerUps;
using Tiles.Tests.Core;
using Xunit;
using FakePowerUp = Tiles.Tests.BoardView.GameScreenTests.FakePowerUp;

namespace Tiles.Tests.BoardView;

/// <summary>
/// Tests in one xUnit collection do not run side by side, which matters because the button block
/// read in the last test is static.
/// </summary>
[Collection("Global")]
public class PowerUpViewTests
{
    /// <summary>
    /// Keeps the registered handler so that a test can play the server's answer by invoking it.
    /// Handler stays null until something registers, so invoking it proves that Initialize did.
    /// </summary>
    private sealed class InitCalls : IInitCallHandlers
    {
        public Action<InitCallResponse>? Handler { get; private set; }

        public void RegisterInitCallHandler(Action<InitCallResponse> handler) => Handler += handler;

        public void UnregisterInitCallHandler(Action<InitCallResponse> handler) => Handler -= handler;
    }

    private sealed record Bound(PowerUpView View, FakePowerUp PowerUp, FakeRewardedVideoState Video, RecordingPowerUpsAnalytics Analytics);

    private static Bound Bind(TestHost host, string id, PowerUpViewHelper? helper = null, GameEvents? events = null)
    {
        var view = PowerUpButtons.Create(Ui.Canvas("Test " + id).Transform, id);
        var powerUp = new FakePowerUp(id);
        var video = new FakeRewardedVideoState();
        var analytics = new RecordingPowerUpsAnalytics();
        // The cast holds only while PowerUpButtons.Create gives the view a PowerUpButton; tests
        // that pass no events never reach it.
        if (events is not null) ((PowerUpButton)view.Button!).InjectEvents(events);
        view.Bind(powerUp, video, analytics, new GameModel(new GameTimeStopwatches()), new FakeGameProcess(), helper);
        host.Frames(1);
        return new Bound(view, powerUp, video, analytics);
    }

    /// <summary>
    /// The padlock and the text "Level 3" are there in every row; only the ribbon varies. It stays
    /// hidden with no answer and no win, and either an answer alone or three won levels alone
    /// brings it out.
    /// </summary>
    [Theory]
    [InlineData(false, 0, false)]
    [InlineData(true, 0, true)]
    [InlineData(false, 3, true)]
    public void A_locked_button_shows_its_padlock_and_names_its_unlock_level_once_the_game_answered_or_a_level_was_won(bool initCall, int won, bool ribbon)
    {
        using var host = new TestHost();
        var records = new Records();
        for (var i = 1; i <= won; i++) records.AddRecord(i, true);
        var calls = new InitCalls();
        var helper = new PowerUpViewHelper(records, calls);
        helper.Initialize();
        if (initCall) calls.Handler!(new InitCallResponse());
        var b = Bind(host, PowerUpConstants.Shuffle, helper);

        Assert.Equal(PowerupStatusBadgeStates.Locked, b.View.Badge!.State);
        Assert.False(b.View.Interactable);
        Assert.Equal(ribbon, b.View.IsLockedShown);
        Assert.Equal(ribbon, b.View.UnlockRibbon!.ActiveSelf);
        Assert.Equal("Level 3", b.View.UnlockLabel!.Text);
        if (ribbon)
        {
            // The ribbon lies on the button, clear of the padlock it explains.
            b.View.Button!.Rect().Place(new System.Numerics.Vector2(0.5f, 0.5f), System.Numerics.Vector2.Zero, PowerUpButtons.Size);
            host.Frames(1);
            var band = ((RectTransform)b.View.UnlockRibbon.Transform).WorldRect;
            var padlock = b.View.Badge.Rect().WorldRect;
            var face = b.View.Button!.Rect().WorldRect;
            Assert.False(band.Overlaps(padlock), $"the ribbon {band} covers the padlock {padlock}");
            Assert.True(band.X >= face.X && band.XMax <= face.XMax && band.Y >= face.Y && band.YMax <= face.YMax, $"the ribbon {band} leaves the button {face}");
        }

        // Unlocking takes effect inside the setter: no frame runs before the ribbon and the badge
        // are read.
        b.PowerUp.IsUnlocked.Value = true;
        Assert.False(b.View.UnlockRibbon.ActiveSelf);
        Assert.NotEqual(PowerupStatusBadgeStates.Locked, b.View.Badge.State);
    }

    [Fact]
    public void With_none_left_and_no_network_the_button_is_inert_and_a_tap_on_it_shakes_it_and_reports_the_state()
    {
        using var host = new TestHost();
        var b = Bind(host, PowerUpConstants.Undo);
        // The fake's count is still 0, so once unlocked the badge has to come from the video
        // state.
        b.Video.Set(RewardedVideoState.NoAdNoInternet);
        b.PowerUp.IsUnlocked.Value = true;
        Assert.False(b.View.Interactable);
        Assert.True(b.View.InactiveButton!.GameObject.ActiveSelf);
        Assert.Equal(PowerupStatusBadgeStates.AdNoNetwork, b.View.Badge!.State);

        // The resting place is read before the tap, so the body can be seen away from it after 3
        // frames and back on it after 33.
        var rest = b.View.Body!.LocalPosition;
        b.View.InactiveButton.OnClick.Invoke();
        host.Frames(3);
        Assert.NotEqual(rest, b.View.Body.LocalPosition);
        host.Frames(30);
        Assert.Equal(rest, b.View.Body.LocalPosition);
        Assert.Contains("unavailable powerup_undo NoAdNoInternet", b.Analytics.Calls);
        Assert.Equal(0, b.PowerUp.Uses);

        b.Video.Set(RewardedVideoState.AdReady);
        Assert.True(b.View.Interactable);
        Assert.Equal(PowerupStatusBadgeStates.AdReady, b.View.Badge.State);
        Assert.Contains("button powerup_undo AdReady", b.Analytics.Calls);
    }

    [Fact]
    public void A_count_falling_from_two_to_one_nudges_the_counter_without_the_intro()
    {
        using var host = new TestHost();
        var b = Bind(host, PowerUpConstants.Undo);
        b.PowerUp.IsUnlocked.Value = true;
        b.PowerUp.Count = 2;
        // Sixty frames let the showing of the 2 settle first. The scale is then read with no frame
        // after the change, when a replayed intro would still have the counter small.
        host.Frames(60);
        b.PowerUp.Count = 1;
        Assert.Equal("1", b.View.Badge!.CounterText!.Text);
        Assert.True(b.View.Badge.CounterRoot!.LocalScale.X > 0.5f);
    }

    [Theory]
    [InlineData(false, "undo")]
    [InlineData(true, "")]
    public void Holding_one_power_up_button_keeps_the_others_from_clicking_and_a_tile_moved_meanwhile_cancels_the_click(bool tileMoved, string expected)
    {
        using var host = new TestHost();
        var events = new GameEvents();
        var undo = Bind(host, PowerUpConstants.Undo, events: events);
        var shuffle = Bind(host, PowerUpConstants.Shuffle, events: events);
        foreach (var b in new[] { undo, shuffle })
        {
            b.PowerUp.IsUnlocked.Value = true;
            b.PowerUp.Count = 1;
        }

        var undoButton = (PowerUpButton)undo.View.Button!;
        var shuffleButton = (PowerUpButton)shuffle.View.Button!;
        var data = new PointerEventData(EventSystem.Current!);
        // Undo goes down first and stays down through shuffle's whole press, so shuffle's click
        // must be dropped. Undo's own click counts on release unless the tile event came in
        // between, which leaves its uses at 0 and the compared text empty.
        undoButton.OnPointerDown(data);
        shuffleButton.OnPointerDown(data);
        shuffleButton.OnPointerUp(data);
        shuffleButton.OnPointerClick(data);
        if (tileMoved) events.InvokeTileMovedToHand(new Tile(), true);
        undoButton.OnPointerUp(data);
        undoButton.OnPointerClick(data);

        Assert.Equal(0, shuffle.PowerUp.Uses);
        Assert.Equal(expected, undo.PowerUp.Uses == 1 ? "undo" : string.Empty);
        // A block left behind by a release would carry over into later tests.
        Assert.False(PowerUpButton.PowerUpButtonsBlock.IsBlocked);
    }
}
