/*
 * Plays the undo, shuffle and magic match tutorials in a whole game started from the map, checking
 * what shows, which taps are let through and what remains once a tutorial ends or is left. Each
 * test builds a Rig, which seeds the stored level records and opens the level after the last one
 * won. The test then runs the host until a screen, tile or hand shows, taps at screen positions
 * and reads the game, the blocks and the stored preferences. The two layout tests gather faults
 * and fail once at the end. TutorialDriver plays tutorials without checks, one step per call.
 */
using System.Numerics;
using Harborlin.UI;
using Platform.Rendering;
using Platform.Storage;
using Platform.Testing;
using Platform.UI;
using Tiles.Tests.App;
using Xunit;

namespace Tiles.Tests.BoardView;

/// <summary>The undo tutorial at level 2 from the map, played through the pointer and the game screen's button; its clean-up when the game is left.</summary>
[Collection("Global")]
public class PowerUpTutorialTests
{
    /// <summary>
    /// Owns one started game. The scene's objects are resolved anew on each read, so a Rig property
    /// follows the kit's current scene rather than holding on to an old one.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        public Rig(int won)
        {
            // The records must be in place before the start, since they decide which level the map
            // plays. With won = 1 the last level won is 1 and the unlock shown is 2, so play opens
            // level 2.
            Kit = new GameStartKit(storedInts: new Dictionary<string, int>
            {
                [Records.KeyLastLevelWon] = won,
                [Records.KeyLastLevelUnlockShown] = won + 1,
                [Records.KeyMaxLevelNumberRewarded] = won,
                [Records.KeyLastLevelChapterCompleteShown] = won,
            });
            Kit.StartToHome();
            Kit.PlayFromHome();
        }

        public GameStartKit Kit { get; }

        public PowerUpTutorialUndo Undo => Kit.SceneContainer!.Resolve<PowerUpTutorialUndo>();

        public IGame Game => Kit.SceneContainer!.Resolve<IGameModel>().Game!;

        public Blocks Blocks => Kit.Project.Resolve<Blocks>();

        public GameScreen GameScreen => (GameScreen)Kit.SceneContainer!.Resolve<INavigation>().Stack.First(s => s is GameScreen);

        /// <summary>
        /// Single makes the lookup strict: no view, or two views, with this power-up type throws
        /// instead of picking one.
        /// </summary>
        public PowerUpView Button(string id) => GameScreen.PowerUpViewsContainer!.PowerUpViews.Single(v => v.PowerUp!.Type == id);

        /// <summary>
        /// Turns the tile view's world position into a screen point, so the tap goes through the
        /// pointer like a player's and blocked tiles can refuse it. The view is looked up by board
        /// position, so the tile must still be on the board.
        /// </summary>
        public void Tap(Tile tile)
        {
            var view = Kit.SceneContainer!.Resolve<TileGamePresenter>().TileViews[tile.Position];
            var s = Camera.Main!.WorldToScreenPoint(view.Transform.Position);
            Kit.Host.TapAt(new Vector2(s.X, s.Y));
        }

        /// <summary>
        /// Looks in every place this test class expects a tutorial to leave its reason: tiles on
        /// the board and in the hand, the power-up blocks and the settings button. One leftover in
        /// any of them gives true.
        /// </summary>
        public bool AnyReason(string reason) =>
            Game.Board.Concat(Game.Hand.Tiles).Any(t => t.BlockReasons.Contains(reason))
            || Blocks.PowerUpBlocks.All.Any(b => b.Reasons.Contains(reason))
            || Blocks.NavigationButtonBlocks.GetNavigationButtonBlock(NavigationButtonType.Settings)!.Reasons.Contains(reason);

        public void Dispose() => Kit.Dispose();
    }

    /// <summary>
    /// Winning level 1 makes level 2 the one played, where undo is taught. The steps follow the
    /// tutorial's own order: unlock screen, pointed tile, hint, undo button, clean-up.
    /// </summary>
    [Fact]
    public void LevelTwoUnlocksUndoOnItsScreenAndTeachesItWithATapToUndo()
    {
        using var rig = new Rig(won: 1);
        var host = rig.Kit.Host;
        host.RunUntil(() => rig.Kit.TopScreen is PowerUpUnlockScreen, TimeSpan.FromSeconds(20), "the unlock screen");
        var screen = (PowerUpUnlockScreen)rig.Kit.TopScreen!;
        var undo = rig.Undo.Screen!;
        Assert.Same(screen, undo);
        Assert.True(screen.PowerUpInUse!.ActiveInHierarchy);
        Assert.Equal("undo_tutorial/hint", screen.HintText!.Term);
        // The button stays hidden while the unlock screen presents the power-up, and is active by
        // the time a tile is pointed at.
        Assert.False(rig.Button(PowerUpConstants.Undo).GameObject.ActiveSelf);
        Assert.Equal(3, rig.Kit.Project.Resolve<Inventory>().GetItemCount(PowerUpConstants.Undo));

        host.RunUntil(() => rig.Undo.PointedTile is not null && rig.Undo.Pointer is { IsVisible: true }, TimeSpan.FromSeconds(10), "the pointed tile");
        Assert.True(rig.Kit.SceneContainer!.Resolve<UnlockerUndo>().PowerUp.IsUnlocked.Value);
        Assert.True(rig.Button(PowerUpConstants.Undo).GameObject.ActiveSelf);
        var tile = rig.Undo.PointedTile!;
        // A selectable tile other than the pointed one is tried first, while the tutorial still
        // waits for its tile. It has to stay on the board, which shows that the tutorial and not
        // the game's rules refuses it.
        var other = rig.Game.Board.First(t => t.IsSelectable && t != tile);
        rig.Tap(other);
        Assert.Equal(TileStates.OnBoard, other.State);
        rig.Tap(tile);
        Assert.Equal(TileStates.InHand, tile.State);

        // The hint, then the button: reachable above the blocker that covers the other two.
        host.RunUntil(() => rig.Undo.Pointer is null && screen.HintText!.GetComponent<Platform.UI.Label>()!.Text.Length > 0, TimeSpan.FromSeconds(5), "the hint");
        host.Frames(30);
        // Until the undo is used the whole board stays darkened, on the tiles and on their views, the tapped tile too.
        host.Advance(TimeSpan.FromSeconds(1.2));
        var presenter = rig.Kit.SceneContainer!.Resolve<TileGamePresenter>();
        var darkened = TileColorProvider.Blend(rig.Kit.SceneContainer.Resolve<TileColorProvider>().TutorialBlockedColor);
        // The tapped tile is in the hand by now, so it is appended to the board's tiles; the views
        // below are joined from board and hand for the same reason.
        Assert.All(rig.Game.Board.Append(tile), t => Assert.True(t.IsDarkened, $"tile at {t.Position} is bright"));
        Assert.All(presenter.TileViews.Values.Concat(presenter.TileViewsInHand), v => Assert.Equal(darkened, v.GetComponentInChildren<TileViewBodyFXController>()!.Color));
        // Another power-up's button must do nothing here: the tile is still in the hand
        // afterwards, so the undo tapped next has something to take back.
        host.Tap(rig.Button(PowerUpConstants.MagicMatch).GameObject);
        Assert.Equal(TileStates.InHand, tile.State);
        host.Tap(rig.Button(PowerUpConstants.Undo).GameObject);
        Assert.Equal(TileStates.OnBoard, tile.State);

        // Waits for both the game screen on top and the tutorial's own screen reference to clear,
        // because the checks below read the state after clean-up.
        host.RunUntil(() => rig.Kit.TopScreen is GameScreen && rig.Undo.Screen is null, TimeSpan.FromSeconds(10), "the tutorial's end");
        Assert.False(rig.AnyReason(BasePowerUpTutorial.BlockReason));
        Assert.DoesNotContain(rig.Game.Board, t => t.IsDarkened);
        // The unlock left 3 undos and the tutorial used one of them, so 2 remain.
        Assert.Equal(2, rig.Kit.Project.Resolve<Inventory>().GetItemCount(PowerUpConstants.Undo));
        Assert.Equal(1, PlayerPrefs.GetInt("was_powerup_unlocked_undo"));
        Assert.False(rig.GameScreen.PowerUpViewsContainer!.Blocker!.ActiveSelf);
        Assert.False(rig.Kit.SceneContainer!.Resolve<IGameModel>().IsPowerUpTutorialActive);
    }

    /// <summary>
    /// Each power-up's tutorial points at its button once the button takes the tap: all through the hand's tapping bob
    /// its finger lies on the button's icon and the hand and its shadow leave the count badge in sight.
    /// </summary>
    [Theory]
    [InlineData(1, PowerUpConstants.Undo)]
    [InlineData(2, PowerUpConstants.Shuffle)]
    [InlineData(3, PowerUpConstants.MagicMatch)]
    public void The_hand_points_at_the_power_ups_icon_and_leaves_its_count_badge_in_sight(int won, string powerUp)
    {
        using var rig = new Rig(won);
        var host = rig.Kit.Host;
        // Ends only when the hand's animator has reached its shown state, so the entrance is not
        // measured. The second half is there for its side effect: while the undo tutorial points
        // at a free tile it taps it, and Tapped returns false so that the wait goes on until the
        // hand is at the button.
        host.RunUntil(() => rig.Kit.TopScreen is PowerUpUnlockScreen { Pointer: { IsVisible: true } } screen && screen.Pointer.Animator!.GetCurrentAnimatorStateInfo(0).ShortNameHash == ShownState
            || rig.Undo.PointedTile is { IsOnBoard: true, IsInteractionBlocked: false } && Tapped(rig), TimeSpan.FromSeconds(20), "the hand on the button");
        var pointer = ((PowerUpUnlockScreen)rig.Kit.TopScreen!).Pointer!;
        var face = (Platform.UI.RectTransform)((Platform.UI.Image)rig.Button(powerUp).GetComponentInChildren<PowerUpButton>()!.TargetGraphic!).Transform;
        // The search from the face also returns the face's own image, so that one is skipped and
        // the first image below it is taken as the icon.
        var icon = face.GetComponentsInChildren<Platform.UI.Image>(false).First(i => !ReferenceEquals(i.Transform, face)).Rect().WorldRect;
        var badge = Named(face, "Counter").WorldRect;
        // Named also finds inactive objects, so the badge's visibility needs its own check;
        // otherwise missing a hidden badge would prove nothing.
        Assert.True(Named(face, "Counter").GameObject.ActiveInHierarchy, "the count badge shows");
        // Faults are collected rather than asserted one by one, so a failure shows in which frames
        // the hand strays.
        var faults = new List<string>();
        // One bob of the hand, a frame at a time.
        for (var frame = 0; frame < 60; frame++)
        {
            host.Frames(1);
            // The hand and its shadow, each as the turned square it is drawn in.
            var glyphs = pointer.Holder!.GetComponentsInChildren<Platform.UI.Image>(false).Select(g => g.Rect().GetWorldCorners()).ToList();
            // Each image of the hand must keep clear of the badge, but only the last one in the
            // holder has to meet the icon.
            foreach (var glyph in glyphs)
                if (Overlaps(glyph, badge)) faults.Add($"frame {frame}: the hand {string.Join(" ", glyph.Select(c => $"({c.X:0},{c.Y:0})"))} lies over the badge {badge}");
            if (!Overlaps(glyphs[^1], icon)) faults.Add($"frame {frame}: the hand is off the icon {icon}");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults.Take(5)));
    }

    /// <summary>
    /// Each power-up's hint card, once it shows, lies over no tile of the board (level 4's tall board reaches down to
    /// the hand bar at a phone's shape, where the card used to cover its two lowest rows), nor over the hand bar, the
    /// top bar, the button it points at or the pointing hand, stays in the window and shows its whole text, in English
    /// and in German, at a phone's, a wide window's, a tall narrow one's and a tablet's shape.
    /// </summary>
    [Theory]
    [InlineData(1, PowerUpConstants.Undo)]
    [InlineData(2, PowerUpConstants.Shuffle)]
    [InlineData(3, PowerUpConstants.MagicMatch)]
    public void The_hint_card_covers_no_tile_bar_or_button_and_shows_its_whole_text_at_every_window_shape(int won, string powerUp)
    {
        using var rig = new Rig(won);
        var host = rig.Kit.Host;
        var blocks = rig.Blocks;
        Platform.UI.Label? label = null;
        Platform.UI.RectTransform? card = null;
        // Besides answering, this stores the label and card for the measurements below. The hint
        // counts as shown once the button's block is lifted, the text is filled in and the group
        // around the card has faded in fully, so no half-shown card is measured.
        bool HintShown()
        {
            if (rig.Kit.TopScreen is not PowerUpUnlockScreen { HintText: { } hint } || blocks.PowerUpBlocks.GetPowerUpBlock(powerUp) is not { IsBlocked: false }) return false;
            label = hint.GetComponent<Platform.UI.Label>()!;
            card = (Platform.UI.RectTransform)label.Transform.Parent!.Parent!;
            return label.Text.Length > 0 && card.Parent!.GetComponent<Platform.UI.CanvasGroup>()!.Alpha >= 1f;
        }
        // HintShown is asked first, so no tap is made once the hint is up. Until then a pointed
        // tile is tapped to bring the undo tutorial to its button.
        host.RunUntil(() => HintShown() || rig.Undo.PointedTile is { IsOnBoard: true, IsInteractionBlocked: false } && Tapped(rig), TimeSpan.FromSeconds(20), "the hint");

        var screen = (PowerUpUnlockScreen)rig.Kit.TopScreen!;
        var presenter = rig.Kit.SceneContainer!.Resolve<TileGamePresenter>();
        var tileSettings = rig.Kit.SceneContainer.Resolve<TileViewSettings>();
        var tileSize = tileSettings.GetTileScaleCoefficientBySize(rig.Game.Board.TileSize) * tileSettings.TileDimensions;
        // Offset from a tile's centre to its corner in world units; adding and subtracting it
        // gives the two opposite corners projected below.
        var halfTile = new Vector3(tileSize.X * 0.5f, tileSize.Y * 0.5f, 0f);
        var hand = rig.Kit.SceneContainer.Resolve<MainGame>().HandView!;
        var selector = rig.Kit.Project.Resolve<LanguageSelector>();
        var faults = new List<string>();
        foreach (var language in new[] { "en", "de" })
        {
            // The language changes while the hint is open, so the same card has to take the new
            // text without its screen being reopened.
            host.Start(() =>
            {
                selector.SetCurrentLanguageCode(language);
                return Task.CompletedTask;
            });
            foreach (var (w, h) in new[] { (540, 960), (1200, 800), (400, 1000), (768, 1024) })
            {
                // The resize comes first and a few frames follow, so the layout has settled before
                // any rectangle is read. Two languages by four shapes make eight passes.
                host.Resize(w, h);
                host.Frames(3);
                var at = $"{language} {w}x{h}";
                var camera = Camera.Main!;
                var r = card!.WorldRect;
                // Half a pixel of slack absorbs rounding: in a 540 wide window a right edge at
                // 540.4 passes and one at 540.6 is a fault.
                if (r.X < -0.5f || r.XMax > w + 0.5f || r.Y < -0.5f || r.YMax > h + 0.5f) faults.Add($"{at}: the card {r} leaves the window");
                foreach (var tile in rig.Game.Board)
                {
                    var centre = presenter.TileViews[tile.Position].Transform.Position;
                    var a = camera.WorldToScreenPoint(centre - halfTile);
                    var b = camera.WorldToScreenPoint(centre + halfTile);
                    // Taking the smaller and larger of each coordinate gives a proper rectangle
                    // whichever of the projected corners comes out lower or further left.
                    var place = Platform.Rect.FromMinMax(new Vector2(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y)), new Vector2(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y)));
                    if (r.Overlaps(place)) faults.Add($"{at}: the card {r} covers the tile at {place}");
                }
                // The bar's top is taken 95 world units above the hand view's position and
                // projected, so it scales with the window. Screen Y grows upwards here, so the
                // card's lower edge must lie above it.
                var handTop = camera.WorldToScreenPoint(hand.Transform.Position + new Vector3(0f, 95f, 0f)).Y;
                if (r.Y <= handTop) faults.Add($"{at}: the card {r} reaches into the hand bar (top {handTop})");
                var topBar = ((Platform.UI.RectTransform)rig.GameScreen.NavigationButtons!.Transform).WorldRect;
                if (r.Overlaps(topBar)) faults.Add($"{at}: the card {r} covers the top bar {topBar}");
                var button = ((Platform.UI.RectTransform)rig.Button(powerUp).Transform).WorldRect;
                if (r.Overlaps(button)) faults.Add($"{at}: the card {r} covers the button {button} it points at");
                if (screen.Pointer?.Holder is { } pointer && r.Overlaps(pointer.WorldRect)) faults.Add($"{at}: the card {r} lies under the pointing hand {pointer.WorldRect}");
                if (!label!.Layout.Fits) faults.Add($"{at}: '{label.PlainText}' does not fit its card {r}");
                // A label can fit by shrinking its text, so fitting alone is not enough: the drawn
                // size may fall at most 0.5 below the caption size.
                if (label.RenderedFontSize < UiType.Caption.Size - 0.5f) faults.Add($"{at}: '{label.PlainText}' shrinks to {label.RenderedFontSize}");
            }
        }
        Assert.True(faults.Count == 0, faults.Count + " faults:\n" + string.Join("\n", faults.Take(12)));
    }

    private static readonly int ShownState = Platform.Animation.Animator.StringToHash("Shown");

    /// <summary>
    /// Taps the pointed tile from inside a wait's condition and returns false to keep the wait
    /// going. Callers must first check that a tile is pointed at.
    /// </summary>
    private static bool Tapped(Rig rig)
    {
        rig.Tap(rig.Undo.PointedTile!);
        return false;
    }

    /// <summary>
    /// Searches inactive objects too and throws when no descendant has the name.
    /// </summary>
    private static Platform.UI.RectTransform Named(Platform.UI.RectTransform root, string name) =>
        root.GetComponentsInChildren<Platform.UI.RectTransform>(true).First(t => t.GameObject.Name == name);

    /// <summary>Whether a convex four-cornered shape and an upright rectangle share any area (no axis of either's sides parts them).</summary>
    private static bool Overlaps(Vector3[] shape, Platform.Rect rect)
    {
        // Both corner lists run around their shape, so neighbouring entries, wrapping at the end,
        // form its sides.
        Vector2[] box = [new(rect.X, rect.Y), new(rect.XMax, rect.Y), new(rect.XMax, rect.YMax), new(rect.X, rect.YMax)];
        var quad = shape.Select(c => new Vector2(c.X, c.Y)).ToArray();
        foreach (var corners in new[] { quad, box })
            for (var i = 0; i < 4; i++)
            {
                var side = corners[(i + 1) % 4] - corners[i];
                // The axis is at right angles to the side. Its length does not matter, because
                // both shapes are projected on the same one.
                var axis = new Vector2(-side.Y, side.X);
                var (aMin, aMax) = (quad.Min(p => Vector2.Dot(p, axis)), quad.Max(p => Vector2.Dot(p, axis)));
                var (bMin, bMax) = (box.Min(p => Vector2.Dot(p, axis)), box.Max(p => Vector2.Dot(p, axis)));
                // One axis with a gap is enough to part convex shapes. Touching edges count as
                // parted: for a box from 0 to 10 and a square standing on it from 10 to 20, the
                // axis (0,10) gives 0 to 100 and 100 to 200, so the result is false.
                if (aMax <= bMin || bMax <= aMin) return false;
            }
        return true;
    }

    /// <summary>
    /// Goes back to the map while a tile is still pointed at. The blocks are resolved from the
    /// project rather than the scene, so reasons still held after leaving would be seen here.
    /// </summary>
    [Fact]
    public void LeavingMidTutorialGivesTheGatesBackAndKeepsTheUnlock()
    {
        using var rig = new Rig(won: 1);
        var host = rig.Kit.Host;
        host.RunUntil(() => rig.Undo.PointedTile is not null, TimeSpan.FromSeconds(20), "the pointed tile");
        var blocks = rig.Blocks;
        rig.Kit.BackToMap();
        Assert.DoesNotContain(blocks.PowerUpBlocks.All, b => b.Reasons.Contains(BasePowerUpTutorial.BlockReason));
        Assert.DoesNotContain(BasePowerUpTutorial.BlockReason, blocks.NavigationButtonBlocks.GetNavigationButtonBlock(NavigationButtonType.Settings)!.Reasons);
        // The undo was never used, yet both unlock marks are stored: the unlock does not wait for
        // the tutorial to be finished.
        Assert.Equal(1, PlayerPrefs.GetInt("was_powerup_unlocked_undo"));
        Assert.Equal(1, PlayerPrefs.GetInt("powerUpUnlocked_powerup_undo"));
    }

    [Fact]
    public void ANewLevelTypeIsIntroducedOnceAndItsReminderHoldIsGivenBackHoweverThePopUpCloses()
    {
        // Level 13 is the first match-four level.
        using var rig = new Rig(won: 12);
        var host = rig.Kit.Host;
        host.RunUntil(() => rig.Kit.TopScreen is SimplePopup, TimeSpan.FromSeconds(20), "the match-four pop-up");
        // The mark is already stored while the pop-up is still open, so it does not depend on how
        // the pop-up closes.
        Assert.Equal(1, PlayerPrefs.GetInt("match_4_tutorial_shown"));
        Assert.Contains(BaseLevelTypeTutorial.ReminderBlockReason, rig.Blocks.PowerUpReminderBlock.Reasons);
        // Closes with the Escape key instead of the accept button, the way out on which the
        // reminder hold could most easily be forgotten.
        host.Key(Platform.Input.Key.Escape);
        host.RunUntil(() => rig.Kit.TopScreen is GameScreen, TimeSpan.FromSeconds(5), "the pop-up closed");
        Assert.DoesNotContain(BaseLevelTypeTutorial.ReminderBlockReason, rig.Blocks.PowerUpReminderBlock.Reasons);
        Assert.Equal(0, PlayerPrefs.GetInt("goals_tutorial_shown"));
    }
}

/// <summary>Plays through the tutorials a game may show, as a player would: accepts a level type's pop-up, taps the pointed tile, uses the taught power-up.</summary>
internal static class TutorialDriver
{
    /// <summary>One step of whatever tutorial is up; false when none is.</summary>
    public static bool Step(GameStartKit kit)
    {
        // A pop-up is handled before anything else because it lies on top. True means a tap was
        // made or time was given, so callers repeat the step until it returns false.
        var host = kit.Host;
        if (kit.TopScreen is SimplePopup popup)
        {
            var yes = popup.GameObject.GetComponentsInChildren<Platform.UI.Button>(false).FirstOrDefault(b => b.GameObject.Name == "YesButton");
            // Taps only when both the button and its navigation accept input; otherwise one frame
            // passes and the next call tries again.
            if (yes is { Interactable: true } && popup.Navigation is NavigationScreen { InputEnabled: true }) host.Tap(yes.GameObject);
            else host.Frames(1);
            return true;
        }

        var scene = kit.SceneContainer;
        if (scene is null || !scene.Resolve<IGameModel>().IsPowerUpTutorialActive) return false;
        // Several power-up tutorials are registered; the one under way is recognised by having a
        // screen.
        var tutorial = scene.ResolveAll<IPowerUpTutorial>().OfType<BasePowerUpTutorial>().FirstOrDefault(t => t.Screen is not null);
        if (tutorial is PowerUpTutorialUndo { PointedTile: { IsOnBoard: true, IsInteractionBlocked: false } tile })
        {
            var view = scene.Resolve<TileGamePresenter>().TileViews[tile.Position];
            var s = Camera.Main!.WorldToScreenPoint(view.Transform.Position);
            host.TapAt(new Vector2(s.X, s.Y));
            return true;
        }

        // The taught button is tapped only once its block is lifted and it is visible. Until then
        // control falls through to the plain wait at the end.
        var blocks = kit.Project.Resolve<Blocks>();
        if (tutorial is not null && blocks.PowerUpBlocks.GetPowerUpBlock(tutorial.PowerUpType) is { IsBlocked: false }
            && scene.Resolve<INavigation>().Stack.OfType<GameScreen>().FirstOrDefault()?.PowerUpViewsContainer?.PowerUpViews
                .FirstOrDefault(v => v.PowerUp?.Type == tutorial.PowerUpType) is { } button && button.GameObject.ActiveInHierarchy)
        {
            host.Tap(button.GameObject);
            host.Frames(10);
            return true;
        }

        host.Frames(5);
        return true;
    }
}
